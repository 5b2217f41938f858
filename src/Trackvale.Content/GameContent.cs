using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>The game's build list and resources.</summary>
public static class GameContent
{
    /// <summary>Makes the embedded text resources reachable by name.</summary>
    public static void Initialize() => TextResources.AddAssembly(typeof(GameContent).Assembly);

    /// <summary>Fills the build list, race scenes with the plain menus; index 0 is the first scene the program opens.</summary>
    public static void RegisterScenes(SceneList scenes) => RegisterScenes(scenes, MenuSystem.Plain);

    /// <summary>Fills the build list, race scenes carrying <paramref name="menus"/>.</summary>
    public static void RegisterScenes(SceneList scenes, MenuSystem menus)
    {
        Initialize();
        scenes.Register("showroom", ShowroomScene.Build);
        scenes.Register("ui-gallery", UiGalleryScene.Build);
        foreach (var track in TrackThemes.All) scenes.Register(track.SceneName, RaceSceneBuilder.For(track, menus: menus));
    }
}
