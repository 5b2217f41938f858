using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Testing;

/// <summary>Hosts for the patch ring and path tests: a track installed on a bare "Player", and a lone path carrier.</summary>
internal static class TrackFixtures
{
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
