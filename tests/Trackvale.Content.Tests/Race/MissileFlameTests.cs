/*
 * Launches one missile in a running race on a fixed seed and tracks the peak particle count of its
 * flame, frame by frame, against the room the flame is given.
 */
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content.Tests.Race;

public class MissileFlameTests
{
    /// <summary>The flame's room is what it needs: no particle is ever turned away, so it looks as with room to spare.</summary>
    [Fact]
    public void A_missile_s_flame_never_fills_its_room_over_the_missile_s_life()
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes, seed: 3);
        Autopilot.Attach(host.Runtime);
        host.LoadScene("Euro City");
        Assert.True(host.StepUntil(() => InGameScriptCS.instance is { m_IsGameRunning: true }, 20f), "the run never started");
        check.instance!._missiledown();
        // Single throws unless exactly one particle system in the pool is active.
        var flame = SceneObject.Find("MissilePool")!.GetBehavioursInChildren<ParticleSystem>(includeInactive: true)
            .Single(p => p.SceneObject.ActiveInHierarchy);
        Assert.Equal(TrafficEffects.FlameParticles, flame.MaxParticles);

        var most = 0;
        for (var t = 0f; t < missile.Life && flame.SceneObject.ActiveInHierarchy; t += host.FrameTime)
        {
            host.StepFrame();
            most = Math.Max(most, flame.ParticleCount);
        }
        // The lower bound proves the flame really burned, and the upper keeps four places free,
        // since a full system could hide refused particles.
        Assert.InRange(most, 100, TrafficEffects.FlameParticles - 4);
    }
}
