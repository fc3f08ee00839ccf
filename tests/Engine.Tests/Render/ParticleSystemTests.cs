/*
 * Checks particle emission, lifetime, limits and blending by stepping a headless host and counting
 * what is alive. Make creates a system at (1, 2, 3) and applies the test's settings before the
 * first step, so they are in place when the system starts. After that, time passes only through
 * Step and StepSeconds, which keeps the counts repeatable.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Render;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// GameObject takes no world argument, so the host parameter makes callers have a live host
    /// before the object is created.
    /// </summary>
    private static ParticleSystem Make(HeadlessHost host, Action<ParticleSystem> setup)
    {
        var go = new GameObject("Sparks");
        go.Transform.Position = new Vector3(1, 2, 3);
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        _ = host;
        return ps;
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector3[] Run()
        {
            using var host = new HeadlessHost(new HeadlessOptions { Seed = 7 });
            var ps = Make(host, p => { p.EmissionRate = 30; p.Shape = ParticleShape.Sphere; p.StartLifetime = 10; });
            host.Step(60);
            // The positions are copied out while the host is still alive, since it is disposed
            // when Run returns.
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        var first = Run();
        // A lifetime of 10 keeps particles from dying during the run, so the count is what was
        // emitted: 30 per second for about one second, give or take one.
        Assert.Equal(29, first.Length, 1.0);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void Bursts_fire_each_cycle_and_particles_die_at_the_end_of_their_life()
    {
        using var host = new HeadlessHost();
        var ps = Make(host, p => { p.EmissionRate = 0; p.BurstCount = 12; p.Duration = 1f; p.StartLifetime = 0.5f; p.StartSpeed = 4f; });
        host.Step(2); // start pass, then the first simulated frame
        Assert.Equal(12, ps.ParticleCount);
        // Born at the emitter, flying outwards from it.
        Assert.All(ps.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(1, 2, 3)) > 0f && p.Velocity.Length() > 3.99f));
        // 0.6 s is past the 0.5 s lifetime but short of the 1 s cycle, so nothing is alive.
        // Another 0.5 s makes about 1.1 s, just after the second burst.
        host.StepSeconds(0.6);
        Assert.Equal(0, ps.ParticleCount);
        host.StepSeconds(0.5);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_and_the_cap_holds()
    {
        using var host = new HeadlessHost();
        var ps = Make(host, p => { p.Looping = false; p.Duration = 1f; p.EmissionRate = 1000; p.MaxParticles = 50; p.StartLifetime = 5; });
        host.Step(10);
        Assert.Equal(50, ps.ParticleCount);
        host.StepSeconds(1.2);
        // Emission ends after the 1 s duration although the particles live for 5 s, so they are
        // still waited out below.
        Assert.False(ps.IsPlaying);
        host.StepSeconds(5);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsEmittingOrShowing);
    }

    [Fact]
    public void Colour_and_size_blend_over_a_particle_life()
    {
        using var host = new HeadlessHost();
        var ps = Make(host, p =>
        {
            // Without this the system would emit by itself during the steps below and spoil the
            // counts of 0 and 3.
            p.PlayOnAwake = false;
            p.StartColor = new Color(1, 0, 0, 1);
            p.EndColor = new Color(0, 0, 1, 0);
            p.StartSize = 2f;
            p.EndSizeScale = 0f;
        });
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), ps.ColorAt(0.5f));
        // Age 1 of 2 is halfway, where the size scale has gone from 1 to 0.5, so 2 × 0.5 = 1.
        var half = new Particle { Age = 1, Lifetime = 2, Size = 2 };
        Assert.Equal(1f, ps.SizeAt(half), 0.0001f);
        host.Step(5);
        Assert.Equal(0, ps.ParticleCount);
        ps.Emit(3);
        Assert.Equal(3, ps.ParticleCount);
    }
}
