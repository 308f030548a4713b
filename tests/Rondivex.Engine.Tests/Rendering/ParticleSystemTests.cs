/*
 * Checks how many particles a system holds as time passes, and how they move, fade and shrink.
 * Make configures a system before attaching it, since attaching it to an active object starts it
 * at once. The tests then let the world run through its host and compare ParticleCount with rate
 * times time, within a small margin. The last class instead feeds the runtime one very long step.
 */
using System.Numerics;

namespace Rondivex.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// With active false the object is switched off before the system is attached, so nothing plays
    /// until a test switches it on.
    /// </summary>
    static ParticleSystem Make(Action<ParticleSystem> setup, bool active = true)
    {
        var o = SceneObject.Spawn("Particle System");
        if (!active) o.SetActive(false);
        var ps = new ParticleSystem { Seed = 3 };
        setup(ps);
        o.AddComponent(ps);
        return ps;
    }

    [Fact]
    public void A_burst_plays_once_and_its_particles_die_at_the_end_of_their_lifetime()
    {
        var w = new TestWorld();
        var ps = Make(p =>
        {
            p.Loop = false;
            p.Duration = 0.5f;
            p.EmissionRate = 0;
            p.Lifetime = new Vector2(1f, 1f);
            p.Bursts.Add(new ParticleBurst { Time = 0, Count = 40 });
            p.Bursts.Add(new ParticleBurst { Time = 0.25f, Count = 10 });
        });
        // The burst at time 0 is there as soon as the system is attached, before any frame has
        // run.
        Assert.Equal(40, ps.ParticleCount);
        w.Host.Seconds(0.3f);
        Assert.Equal(50, ps.ParticleCount);
        w.Host.Seconds(0.5f);
        Assert.False(ps.IsEmitting);
        // At 0.8 s the 0.5 s duration is over, but the particles live until about 1.0 and 1.25 s,
        // and the system counts as playing until the last is gone.
        Assert.True(ps.IsPlaying);
        w.Host.Seconds(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Emission_follows_the_rate_and_stops_at_the_cap()
    {
        var w = new TestWorld();
        var ps = Make(p => { p.EmissionRate = 120; p.Lifetime = new Vector2(10, 10); p.MaxParticles = 1000; });
        w.Host.Seconds(1f);
        Assert.InRange(ps.ParticleCount, 118, 122);
        // About 120 particles are alive and none dies within ten seconds, so another second would
        // bring 240 without the cap.
        ps.MaxParticles = 150;
        w.Host.Seconds(1f);
        Assert.Equal(150, ps.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_can_clear_and_a_disabled_object_shows_none()
    {
        var w = new TestWorld();
        var ps = Make(p => { p.EmissionRate = 100; p.Lifetime = new Vector2(5, 5); });
        w.Host.Seconds(0.5f);
        ps.Stop();
        int n = ps.ParticleCount;
        w.Host.Seconds(0.5f);
        // Particles live five seconds, so none dies here and any change would come from emission.
        Assert.Equal(n, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        w.Host.Seconds(0.2f);
        ps.Object.SetActive(false);
        // No frame runs in between: switching the object off empties the system at once.
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void An_object_switched_on_plays_its_system_and_gravity_pulls_particles_down()
    {
        var w = new TestWorld();
        var ps = Make(p =>
        {
            p.Loop = false;
            p.EmissionRate = 0;
            p.Bursts.Add(new ParticleBurst { Count = 20 });
            p.Speed = new Vector2(0, 0);
            p.Gravity = 1;
            p.Lifetime = new Vector2(3, 3);
        }, active: false);
        Assert.Equal(0, ps.ParticleCount);
        ps.Object.SetActive(true);
        Assert.Equal(20, ps.ParticleCount);
        w.Host.Seconds(1f);
        // With no starting speed, one second of fall is about 0.5 * 9.8 = 4.9; the range leaves
        // room for moving in steps.
        foreach (var p in ps.Particles.ToArray()) Assert.InRange(p.Position.Y, -5.5f, -4.4f);
    }

    [Fact]
    public void Unscaled_systems_keep_running_while_the_game_is_paused()
    {
        var w = new TestWorld();
        var scaled = Make(p => { p.EmissionRate = 60; p.Lifetime = new Vector2(9, 9); });
        var unscaled = Make(p => { p.EmissionRate = 60; p.Lifetime = new Vector2(9, 9); p.UnscaledTime = true; });
        Time.Scale = 0;
        w.Host.Seconds(0.5f);
        Assert.Equal(0, scaled.ParticleCount);
        // 60 a second for half a second of real time gives about 30.
        Assert.InRange(unscaled.ParticleCount, 28, 32);
    }

    [Fact]
    public void Colours_fade_out_and_sizes_change_over_a_lifetime()
    {
        _ = new TestWorld();
        var ps = Make(p => { p.StartColor = Color.Red; p.EndColor = Color.Blue; p.EndSizeFactor = 0; p.Size = new Vector2(1, 1); });
        var young = new Particle { Lifetime = 1, Age = 0, StartColor = Color.Red, StartSize = 1 };
        // A copy at 99% of its life: the blend is almost wholly the end colour, and the size is
        // down to about 0.01.
        var old = young with { Age = 0.99f };
        Assert.Equal(Color.Red, ps.ColorOf(young));
        Assert.True(ps.ColorOf(old).B > 0.9f && ps.ColorOf(old).A < 0.05f);
        Assert.Equal(1f, ps.SizeOf(young));
        Assert.True(ps.SizeOf(old) < 0.02f);
    }
}

public class RealTimeParticleTests
{
    [Fact]
    public void A_held_up_frame_slows_a_real_time_effect_instead_of_replaying_its_burst_at_once()
    {
        var w = new TestWorld();
        var o = SceneObject.Spawn("Stars");
        var ps = new ParticleSystem
        {
            Seed = 3, UnscaledTime = true, Loop = true, Duration = 5f, EmissionRate = 7f, Lifetime = new Vector2(6f, 6f),
            Bursts = { new ParticleBurst { Time = 0, Count = 70 } },
        };
        o.AddComponent(ps);
        Assert.Equal(70, ps.ParticleCount);
        // The window was held up for six seconds: one frame of that much real time.
        w.Host.Runtime.Step(6f);
        // Taken whole, six seconds would pass the 5 s duration and fire the burst of 70 again. The
        // step is cut to MaxRealStep, which leaves time for one new particle at most.
        Assert.InRange(ps.ParticleCount, 70, 71);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Age <= ParticleSystem.MaxRealStep + 1e-4f));
    }
}
