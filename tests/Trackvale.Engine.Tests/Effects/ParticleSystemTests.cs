/*
 * Tests particle systems by stepping a headless host frame by frame and reading counts, ages,
 * positions and colours. Scene builds one system with its steady emission turned off, so a test
 * sees just the bursts or the rate it asks for, and the numbers expected follow from 60 frames a
 * second. ParticleBufferTests looks at the storage instead: buffers taken over by the next scene,
 * and live particles kept when the capacity changes. Births and ageing happen while frames are
 * stepped, so most tests step at least once before reading.
 */
using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Engine.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>A host with scene "s": one particle system on "Effect", set up by <paramref name="setup"/> while the scene is built.</summary>
    private static (HeadlessHost host, ParticleSystem ps) Scene(Action<ParticleSystem> setup, int seed = 0)
    {
        ParticleSystem? ps = null;
        var host = new HeadlessHost(s => s.Register("s", () =>
        {
            ps = new SceneObject("Effect").AddBehaviour<ParticleSystem>();
            // Set before setup runs, so a test that wants steady emission can still give a rate of
            // its own.
            ps.EmissionRate = 0f;
            setup(ps);
        }), seed: seed);
        host.LoadScene("s");
        return (host, ps!);
    }

    [Theory]
    [InlineData(1f, 59, 60)]   // a 1 s particle lives 60 frames of 1/60 s
    [InlineData(17f, 3, 4)]    // at 17 times speed it lives 1/17 s of game time: gone between frames 3 and 4
    [InlineData(0.5f, 119, 120)]
    public void A_particle_lives_its_lifetime_divided_by_the_simulation_speed(float speed, int aliveAfter, int deadAfter)
    {
        var (host, ps) = Scene(p =>
        {
            p.BurstCount = 5;
            p.StartLifetime = 1f;
            // Without looping the burst comes once, and the 0.01 s of emission is over long before
            // the particles die. A second burst would hide the deaths being timed.
            p.Loop = false;
            p.Duration = 0.01f;
            p.SimulationSpeed = speed;
        });
        using var _ = host;
        host.StepFrames(aliveAfter);
        Assert.Equal(5, ps.ParticleCount);
        Assert.True(ps.IsAlive);
        // One frame in each row, so the particles must vanish on exactly that frame. At half speed
        // a 1 s life takes 2 s, which is 120 frames.
        host.StepFrames(deadAfter - aliveAfter);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void The_simulation_speed_set_right_after_instantiating_a_template_applies_from_the_first_frame()
    {
        var explosion = new Template("explosion", () =>
        {
            var o = new SceneObject("explosion");
            var ps = o.AddBehaviour<ParticleSystem>();
            ps.BurstCount = 12;
            ps.EmissionRate = 0f;
            ps.StartLifetime = 1f;
            ps.Loop = false;
            ps.Duration = 0.5f;
            // A second system on a child object, so that the search through children has more than
            // the root's own to find.
            new SceneObject("sparks", o.Transform).AddBehaviour<ParticleSystem>().BurstCount = 3;
            return o;
        });
        using var host = new HeadlessHost(s => s.Register("s", () => { }));
        host.LoadScene("s");
        var effect = SceneObject.Instantiate(explosion, new Vector3(5, 0, 0), Quaternion.Identity);
        var all = effect.GetBehavioursInChildren<ParticleSystem>();
        Assert.Equal(2, all.Count);
        // Set after the copy exists but before its first frame. At 17 times speed a 1 s life lasts
        // about 3.5 frames, so the particles are there after one frame and gone after four.
        foreach (var ps in all) ps.SimulationSpeed = 17f;
        host.StepFrame();
        Assert.Equal(12, all[0].ParticleCount);
        host.StepFrames(3);
        Assert.Equal(0, all[0].ParticleCount);
    }

    [Fact]
    public void A_looping_system_bursts_at_the_start_of_every_cycle_and_a_one_shot_only_once()
    {
        var (host, looping) = Scene(p => { p.BurstCount = 4; p.StartLifetime = 10f; p.Duration = 0.5f; });
        using var _ = host;
        host.StepFrame();
        Assert.Equal(4, looping.ParticleCount);
        host.StepSeconds(1.0f); // two more cycles have begun
        // Bursts of 4 fall at 0, 0.5 and 1 s, and a 10 s lifetime means that none has died: 3 × 4
        // = 12.
        Assert.Equal(12, looping.ParticleCount);

        var (host2, once) = Scene(p => { p.BurstCount = 4; p.StartLifetime = 10f; p.Duration = 0.5f; p.Loop = false; });
        using var __ = host2;
        host2.StepSeconds(2f);
        Assert.Equal(4, once.ParticleCount);
        Assert.False(once.IsEmitting);
        // Emission is over, but the system still counts as playing while its particles live.
        Assert.True(once.IsPlaying);
        Assert.True(once.IsAlive);
    }

    [Fact]
    public void The_emission_rate_spreads_births_over_simulated_time()
    {
        var (host, ps) = Scene(p => { p.EmissionRate = 30f; p.StartLifetime = 10f; p.Duration = 10f; p.SimulationSpeed = 2f; });
        using var _ = host;
        host.StepSeconds(1f); // two simulated seconds
        // 30 a second over two simulated seconds is 60 births. The range allows the last one to
        // fall just beyond the final frame through rounding.
        Assert.InRange(ps.ParticleCount, 59, 60);
        // births are spread over the frame: the particles have different ages
        var ages = ps.Particles.ToArray().Select(p => p.Age).Distinct().Count();
        Assert.True(ages > 50);
    }

    [Fact]
    public void Colour_and_size_change_over_each_particles_life()
    {
        var (host, ps) = Scene(p =>
        {
            p.BurstCount = 1;
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.StartColor = new Color(1, 1, 1, 0.5f);
            p.ColorOverLifetime = new ColorGradient(Color.Red, Color.Blue);
            p.SizeOverLifetime = new SizeOverLife(1f, 0f);
        });
        using var _ = host;
        host.StepFrames(30); // half its life
        var part = ps.Particles[0];
        Assert.Equal(0.5f, part.NormalizedAge, 3);
        // Start values are multiplied by the curves at half life: size 2 × 0.5 = 1, and white
        // times the blend of red and blue gives 0.5, 0, 0.5. Alpha keeps its starting 0.5 because
        // both gradient colours are opaque.
        Assert.Equal(1f, part.Size, 3);
        Assert.Equal(0.5f, part.Color.R, 3);
        Assert.Equal(0f, part.Color.G, 3);
        Assert.Equal(0.5f, part.Color.B, 3);
        Assert.Equal(0.5f, part.Color.A, 3);
    }

    [Fact]
    public void Gravity_pulls_particles_in_world_axes()
    {
        var (host, ps) = Scene(p =>
        {
            p.BurstCount = 1;
            // No starting speed and no spread, so all movement comes from gravity.
            p.StartSpeed = 0f;
            p.Radius = 0f;
            p.StartLifetime = 5f;
            p.Gravity = new Vector3(0, -10, 0);
            p.SimulationSpace = SimulationSpace.World;
        });
        using var _ = host;
        host.StepFrames(60);
        var part = ps.Particles[0];
        // One second of fall is ½ × 10 × 1² = 5. Adding velocity times frame time would give about
        // 5.08 or 4.92, depending on which is updated first, and fail at two decimals. A change to
        // the motion step has to keep this accuracy.
        Assert.Equal(-5f, part.Position.Y, 2);
        Assert.Equal(-10f, part.Velocity.Y, 2);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 100f)]
    public void World_space_particles_stay_behind_when_the_object_moves_local_ones_go_along(SimulationSpace space, float expectedX)
    {
        var (host, ps) = Scene(p =>
        {
            p.BurstCount = 3;
            p.StartSpeed = 0f;
            p.Radius = 0f;
            p.StartLifetime = 5f;
            p.SimulationSpace = space;
        });
        using var _ = host;
        host.StepFrame();
        // Moved after the particles were born at the origin, so the next frame shows whether they
        // follow.
        ps.Transform.Position = new Vector3(100, 0, 0);
        host.StepFrame();
        // ParticlesToWorld fits whichever space was chosen, so the same conversion serves both
        // rows: world particles stay at x = 0 and local ones are carried to 100.
        foreach (var part in ps.Particles)
            Assert.Equal(expectedX, Vector3.Transform(part.Position, ps.ParticlesToWorld).X, 3);
    }

    [Theory]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Sphere)]
    public void Shapes_aim_the_particles(ParticleShape shape)
    {
        var (host, ps) = Scene(p =>
        {
            p.Shape = shape;
            p.ConeAngle = 10f;
            p.Radius = 2f;
            p.BurstCount = 200;
            p.StartSpeed = 3f;
            // Room for the whole burst, so that none of the 200 samples is dropped.
            p.MaxParticles = 200;
            p.SimulationSpace = SimulationSpace.World;
        });
        using var _ = host;
        // Turned before the first frame, in which the burst is born, so the particles take their
        // direction from the new rotation.
        ps.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, 90, 0)); // forward is now +x
        host.StepFrame();
        var parts = ps.Particles.ToArray();
        Assert.All(parts, p => Assert.Equal(3f, p.Velocity.Length(), 3));
        // Within 10 degrees of +x, the x part of the velocity is at least cos 10°, about 0.985, of
        // the speed. The small allowance is for rounding.
        if (shape == ParticleShape.Cone)
            Assert.All(parts, p => Assert.True(p.Velocity.X / 3f >= MathF.Cos(10f * MathUtil.Deg2Rad) - 1e-4f));
        else
        {
            // every direction: some particles fly backwards, all start inside the ball
            Assert.Contains(parts, p => p.Velocity.X < -2f);
            // Going back along the velocity by the particle's age gives its birth point, which
            // must lie within the radius of 2.
            Assert.All(parts, p => Assert.True((p.Position - p.Velocity * p.Age).Length() <= 2.001f));
        }
    }

    [Fact]
    public void Births_beyond_the_capacity_are_dropped()
    {
        var (host, ps) = Scene(p => { p.MaxParticles = 10; p.BurstCount = 50; });
        using var _ = host;
        host.StepFrame();
        Assert.Equal(10, ps.ParticleCount);
        // Emit keeps to the same limit as a burst: with all 10 places taken, the 5 extra births
        // are lost without an error.
        ps.Emit(5);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Stop_lets_particles_play_out_clear_removes_them_and_play_starts_over()
    {
        var (host, ps) = Scene(p => { p.EmissionRate = 60f; p.StartLifetime = 0.5f; });
        using var _ = host;
        host.StepSeconds(0.25f);
        ps.Stop();
        var left = ps.ParticleCount;
        Assert.True(left > 0);
        Assert.False(ps.IsEmitting);
        host.StepFrame();
        // No births are left to raise the count, and one frame is too short for all of the
        // particles to die.
        Assert.InRange(ps.ParticleCount, 1, left);
        // Longer than the 0.5 s lifetime, so even the youngest particle has gone and the system
        // stops playing by itself.
        host.StepSeconds(0.6f);
        Assert.False(ps.IsAlive);
        Assert.False(ps.IsPlaying);

        ps.Play();
        host.StepSeconds(0.25f);
        Assert.True(ps.ParticleCount > 0);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        // Clear removes the particles but leaves emission running. Stop with clear ends both, so
        // IsPlaying is false without another frame.
        Assert.True(ps.IsEmitting);
        ps.Stop(clear: true);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Hiding_the_object_clears_the_effect_and_showing_it_again_bursts_anew()
    {
        var (host, ps) = Scene(p => { p.BurstCount = 8; p.StartLifetime = 10f; p.Loop = false; p.Duration = 0.1f; });
        using var _ = host;
        host.StepFrame();
        Assert.Equal(8, ps.ParticleCount);
        ps.SceneObject.SetActive(false);
        host.StepFrame();
        Assert.Equal(0, ps.ParticleCount);
        // A system that does not loop bursts once each time it plays, so the second 8 shows that
        // being switched on starts a new play and does not resume the old one.
        ps.SceneObject.SetActive(true);
        host.StepFrame();
        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void A_system_that_does_not_play_on_awake_waits_for_play_and_time_scale_zero_freezes_it()
    {
        var (host, ps) = Scene(p => { p.PlayOnAwake = false; p.EmissionRate = 20f; p.StartLifetime = 10f; });
        using var _ = host;
        host.StepSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        host.StepSeconds(0.5f);
        var n = ps.ParticleCount;
        var age = ps.Particles[0].Age;
        // With no game time passing, neither births nor ageing may go on. The age is compared
        // exactly, so even a tiny advance would fail.
        host.Runtime.TimeScale = 0f;
        host.StepFrames(30);
        Assert.Equal(n, ps.ParticleCount);
        Assert.Equal(age, ps.Particles[0].Age);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Each call builds its own host with seed 42, so both runs begin from the same random
        // state. The sphere shape and the speed range make the positions depend on the numbers
        // drawn.
        Vector3[] Run()
        {
            var (host, ps) = Scene(p => { p.Shape = ParticleShape.Sphere; p.BurstCount = 20; p.StartSpeed = new FloatRange(1f, 9f); }, seed: 42);
            using var _ = host;
            host.StepFrames(10);
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }
}

public class ParticleBufferTests
{
    [Fact]
    public void A_scene_built_again_keeps_its_particles_in_the_buffers_of_the_one_before()
    {
        var systems = new List<ParticleSystem>();
        using var host = new HeadlessHost(s => s.Register("s", () =>
        {
            // Two systems ask for the same room, which tests that they are not handed one buffer
            // between them when the scene is built again.
            foreach (var n in new[] { 120, 80, 120 })
            {
                // The room goes in through the constructor, so a finished instance is attached
                // with AddComponent; AddBehaviour creates the instance itself.
                var ps = (ParticleSystem)new SceneObject("Effect").AddComponent(new ParticleSystem(n) { BurstCount = 10, EmissionRate = 0f });
                systems.Add(ps);
            }
        }));
        host.LoadScene("s");
        host.StepFrames(3);
        Assert.All(systems, ps => Assert.True(ps.ParticleCount > 0));
        // Taken before the list is cleared, because these buffers are what the second build is
        // compared with.
        var first = systems.Select(ps => ps.Buffer).ToArray();

        // The build function adds to this same list when the scene loads again. Without clearing,
        // the old systems would be counted too.
        systems.Clear();
        host.Runtime.Scenes.Load("s");
        // The load is carried out at the end of the first of these frames, which leaves two for
        // the new systems to burst.
        host.StepFrames(3);

        Assert.Equal(3, systems.Count);
        // Sorted on both sides, since which of the two equal buffers goes to which system does not
        // matter.
        Assert.Equal(first.Select(b => b.Length).Order(), systems.Select(ps => ps.Buffer.Length).Order());
        Assert.All(systems, ps => Assert.Contains(ps.Buffer, first));
        Assert.Equal(3, systems.Select(ps => ps.Buffer).Distinct().Count());
        // a buffer taken again holds no particle of the old scene
        Assert.All(systems, ps => Assert.InRange(ps.ParticleCount, 1, 10));
    }

    [Fact]
    public void Changing_the_room_keeps_the_live_particles()
    {
        ParticleSystem? ps = null;
        using var host = new HeadlessHost(s => s.Register("s", () =>
            ps = (ParticleSystem)new SceneObject("Effect").AddComponent(new ParticleSystem(20) { BurstCount = 12, EmissionRate = 0f, StartLifetime = 5f })));
        host.LoadScene("s");
        host.StepFrames(2);
        // A copy, so it stays unchanged when the system's storage is replaced. No frame is stepped
        // after it, so the ages must match exactly too.
        var before = ps!.Particles.ToArray();
        ps.MaxParticles = 50;
        Assert.Equal(50, ps.MaxParticles);
        Assert.Equal(before, ps.Particles.ToArray());
        // Less room than the 12 live particles need: the first five stay, in their order, and the
        // rest are dropped at once.
        ps.MaxParticles = 5;
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(before.Take(5), ps.Particles.ToArray());
    }
}
