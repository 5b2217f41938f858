/*
 * Loads the showroom scene without a window, steps it for 30 frames and checks where its effects
 * have ended up. Particle positions are first taken to world space through ParticlesToWorld, then
 * compared with the car or the road.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;

namespace Trackvale.Tests.Desktop;

/// <summary>The showroom's effects, run headless: what the first picture of the showroom shows.</summary>
public class ShowroomEffectsTests
{
    [Fact]
    public void Smoke_leaves_the_tail_pipe_backwards_and_rises_while_glints_and_the_racing_line_stay_on_the_road()
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes).LoadScene("showroom");
        host.StepFrames(30);
        var car = SceneObject.Find("Car")!.Transform;
        var fx = host.Runtime.System<EffectsSystem>();

        var smoke = SceneObject.Find("ExhaustSmoke")!.GetBehaviour<ParticleSystem>()!;
        Assert.True(smoke.IsPlaying);
        Assert.True(smoke.ParticleCount > 20, $"only {smoke.ParticleCount} smoke puffs");
        foreach (var p in smoke.Particles)
        {
            // From particle space to world space to the car's own space, so the limits hold
            // wherever the car stands and whichever way it faces. Behind the car is negative Z.
            var local = car.InverseTransformPoint(Vector3.Transform(p.Position, smoke.ParticlesToWorld));
            Assert.True(local.Z < -2.1f, $"a puff at {local} is not behind the car");
            Assert.True(local.Y > 0.1f, $"a puff at {local} sank into the road");
        }

        var glints = SceneObject.Find("RoadSparkles")!.GetBehaviour<ParticleSystem>()!;
        Assert.True(glints.Additive);
        Assert.True(glints.ParticleCount > 50, $"only {glints.ParticleCount} glints");
        foreach (var p in glints.Particles)
        {
            var w = Vector3.Transform(p.Position, glints.ParticlesToWorld);
            // Glints may lie up to 0.5 beyond either road edge, whereas the racing line below gets
            // no such margin.
            Assert.InRange(w.X, -ShowroomScene.RoadHalfWidth - 0.5f, ShowroomScene.RoadHalfWidth + 0.5f);
            Assert.InRange(w.Y, 0f, 1.2f);
        }

        var line = Assert.Single(fx.Lines);
        Assert.True(line.Visible);
        for (var i = 0; i < line.PositionCount; i++)
        {
            var w = line.GetWorldPosition(i);
            Assert.InRange(w.X, -ShowroomScene.RoadHalfWidth, ShowroomScene.RoadHalfWidth);
            // Half the width is the furthest the strip can reach below its centre, even standing
            // on edge: a width of 0.2 needs a height above 0.1.
            Assert.True(w.Y > line.StartWidth / 2f, "the strip would dip into the asphalt");
        }
    }
}
