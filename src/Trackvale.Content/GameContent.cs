using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>The game's build list and resources.</summary>
public static class GameContent
{
    /// <summary>Makes the embedded text resources reachable by name.</summary>
    public static void Initialize() => TextResources.AddAssembly(typeof(GameContent).Assembly);

    /// <summary>Fills the build list, race scenes with the plain menus; index 0 is the first scene the program opens.</summary>
    public static void RegisterScenes(SceneList scenes) => RegisterScenes(scenes, MenuSystem.Plain);

    /// <summary>
    /// Fills the build list, race scenes carrying <paramref name="menus"/>: the splash first (index 0, where the
    /// program opens), the main menu, every track's race, the character
    /// choice and its two scenes, then the check scenes.
    /// </summary>
    public static void RegisterScenes(SceneList scenes, MenuSystem menus)
    {
        Initialize();
        scenes.Register(SplashScene.Name, SplashScene.Build);
        scenes.Register(MenuScene.Name, MenuScene.Build);
        foreach (var level in FrontEndLevels.List)
            scenes.Register(level.Theme.SceneName, RaceSceneBuilder.For(level.Theme, menus: menus));
        scenes.Register(QrScanScene.Name, QrScanScene.Build);
        scenes.Register(ExpansionScene.Name, ExpansionScene.Build);
        CharacterScenes.RegisterAll(scenes);
        scenes.Register("showroom", ShowroomScene.Build);
        scenes.Register("ui-gallery", UiGalleryScene.Build);
    }
}
