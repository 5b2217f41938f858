using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Game.Tests.Run;

namespace Trackvale.Game.Tests.Progress;

/// <summary>
/// Race scenes on the straight test road with lists of missions and achievements of a test's own (each under
/// a name no other test uses, so tests running side by side never see each other's lists), in a data folder
/// a test can keep across program starts.
/// </summary>
internal static class ProgressFixtures
{
    /// <summary>Puts a list in the resources under a fresh name and returns that name.</summary>
    public static string List(string text)
    {
        var name = "test-list-" + Guid.NewGuid().ToString("N");
        TextResources.Override(name, text);
        return name;
    }

    /// <summary>Three lines per entry, each with its line feed.</summary>
    public static string Lines(params (string description, object count, object type)[] entries) =>
        string.Concat(entries.Select(e => $"{e.description}\n{e.count}\n{e.type}\n"));

    /// <summary>The race scene (plain menus unless told), started, with these lists; null keeps the game's own.</summary>
    public static HeadlessHost Scene(string? missions = null, string? achievements = null, string? dataDir = null,
        MenuSystem menus = MenuSystem.Plain, Action<HeadlessHost>? before = null)
    {
        GameContent.Initialize();
        var host = new HeadlessHost(scenes => scenes.Register("race", RaceSceneBuilder.For(StraightRoad.Solid, menus: menus)), dataDir);
        host.LoadScene("race");
        var player = SceneObject.Find("Player")!;
        if (missions != null) player.GetRequired<MissionsControllerCS>().listResource = missions;
        if (achievements != null) player.GetRequired<GlobalAchievementControllerCS>().listResource = achievements;
        before?.Invoke(host);
        host.StepFrame();
        return host;
    }

    public static MissionsControllerCS Missions(this HeadlessHost _) => SceneObject.Find("Player")!.GetRequired<MissionsControllerCS>();
    public static GlobalAchievementControllerCS Achievements(this HeadlessHost _) => SceneObject.Find("Player")!.GetRequired<GlobalAchievementControllerCS>();
    public static PowerupsMainControllerCS Powerups(this HeadlessHost _) => SceneObject.Find("Player")!.GetRequired<PowerupsMainControllerCS>();
    public static HUDControllerCS Hud(this HeadlessHost _) => SceneObject.Find("HUDMainGroup")!.GetRequired<HUDControllerCS>();
    public static MenuScriptCS Menu(this HeadlessHost _) => SceneObject.Find("MenuGroup")!.GetRequired<MenuScriptCS>();

    /// <summary>A collectible of the kind, as the generator places one: under "PFHandlesGroup", reset, at the point.</summary>
    public static PowerupScriptCS PlacePickup(this HeadlessHost _, EPowerUps kind, Vector3 position)
    {
        var group = SceneObject.Find("PFHandlesGroup") ?? new SceneObject("PFHandlesGroup");
        var o = new SceneObject(kind + " pick-up", group.Transform);
        o.AddComponent(new MeshRenderer(new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("pick-up")));
        o.Transform.Position = position;
        var p = o.AddBehaviour<PowerupScriptCS>();
        p.powerupType = kind;
        p.frequency = 1;
        p.initPowerupScript();
        return p;
    }

    /// <summary>A fresh data folder for tests that start the program twice; removed by the caller.</summary>
    public static string DataDir() => Directory.CreateTempSubdirectory("trackvale-progress-").FullName;
}
