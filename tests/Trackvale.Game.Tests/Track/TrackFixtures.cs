using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Game.Tests.Track;

/// <summary>Small tracks for the patch ring and path tests: bare straight patches, no road or props.</summary>
internal static class TrackFixtures
{
    public const float PatchLength = 3000f;

    /// <summary>Four straight patches 3000 long, shared so each stored path is computed once per test run.</summary>
    public static readonly Template[] StraightPatches =
        [Straight("Straight A"), Straight("Straight B"), Straight("Straight C"), Straight("Straight D")];

    public static Template Straight(string name) =>
        PatchTemplates.Create(name, [new(0, 0, 0), new(PatchLength / 2, 0, 0), new(PatchLength, 0, 0)]);

    public static TrackTheme Theme(string name, params Template[] patches) => new()
    {
        Name = name,
        Palette = new TrackPalette(),
        Patches = patches,
    };

    /// <summary>A host whose scene "ring" holds a "Player" with the track installed; one frame stepped (start-up done) unless told otherwise.</summary>
    public static HeadlessHost RingHost(TrackTheme theme, bool stepFirstFrame = true, float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(scenes => scenes.Register("ring", () =>
        {
            var player = new SceneObject("Player");
            TrackInstaller.Install(player, theme);
        }));
        host.FrameTime = frameTime;
        host.LoadScene("ring");
        if (stepFirstFrame) host.StepFrame();
        return host;
    }

    public static PatchesRandomizerCS Ring(this HeadlessHost host) =>
        SceneObject.Find("Player")!.GetRequired<PatchesRandomizerCS>();

    public static CheckPointsMainCS Paths(this HeadlessHost host) =>
        SceneObject.Find("Player")!.GetRequired<CheckPointsMainCS>();

    /// <summary>A carrier with the given children (name, position) under a bare root, built in the current runtime.</summary>
    public static PathLineDrawerCS Carrier(params (string name, Vector3 position)[] controlPoints)
    {
        var root = new SceneObject("Fixture patch");
        var carrier = new SceneObject(PatchTemplates.CarrierName, root.Transform);
        foreach (var (name, position) in controlPoints)
            new SceneObject(name, carrier.Transform).Transform.LocalPosition = position;
        return carrier.AddBehaviour<PathLineDrawerCS>();
    }
}
