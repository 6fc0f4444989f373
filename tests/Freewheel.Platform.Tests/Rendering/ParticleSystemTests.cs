/*
 * Runs a particle system inside a real engine and checks emission, lifetime, pausing, gravity, the
 * particle limit and allocation. Scene builds a one-object scene and gives back the engine with
 * its particle system; Run then steps the engine in fixed frames, so simulated time depends on the
 * frame count and not on the speed of the machine. The tests own the engine they get and dispose
 * it through a using variable. Expected counts and positions follow from rate, lifetime and speed,
 * with some room for frame rounding.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The builder passed to reg.Add runs during LoadSceneNow, so ps is set by the time the tuple
    /// is returned. setUp is applied after AddComponent, and tests rely on settings such as
    /// PlayOnAwake = false still deciding how the system starts.
    /// </summary>
    static (Engine, ParticleSystem) Scene(Action<ParticleSystem> setUp)
    {
        var reg = new SceneRegistry();
        ParticleSystem ps = null!;
        reg.Add(0, "S", _ =>
        {
            ps = new GameObject("dust").AddComponent<ParticleSystem>();
            ps.RandomSeed = 7;
            setUp(ps);
        });
        var e = TestEngine.New(reg);
        e.LoadSceneNow("S");
        return (e, ps);
    }

    static void Run(Engine e, float seconds, float dt = 1f / 60f)
    {
        // Adding 1/60 repeatedly can end just under the target, which would run one frame too
        // many; the 1e-4 of slack prevents that, so 1 s is 60 frames.
        for (float t = 0; t < seconds - 1e-4f; t += dt) e.Frame(dt);
    }

    [Fact]
    public void Emit_adds_exactly_the_asked_number_whether_playing_or_not()
    {
        var (e, ps) = Scene(p => { p.PlayOnAwake = false; p.EmissionRate = 0; });
        using var _ = e;
        Assert.False(ps.IsPlaying);
        ps.Emit(1);
        Assert.Equal(1, ps.ParticleCount);
        ps.Emit(5);
        Assert.Equal(6, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Playing_emits_at_its_rate_on_the_engine_clock_and_stop_lets_particles_die()
    {
        // The long lifetime and high limit keep deaths and the cap out of the count: 20 per second
        // for 1 s gives 20, one more or less for rounding.
        var (e, ps) = Scene(p => { p.EmissionRate = 20; p.StartLifetime = 10f; p.MaxParticles = 1000; });
        using var _ = e;
        Assert.True(ps.IsPlaying);
        Run(e, 1f);
        Assert.InRange(ps.ParticleCount, 19, 21);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        int left = ps.ParticleCount;
        Run(e, 1f);
        Assert.Equal(left, ps.ParticleCount);      // no new ones, the old ones live on
        // The youngest particle was born at about 1 s and lives 10 s, so it is gone by 11 s; the
        // three runs add up to 11.1 s.
        Run(e, 9.1f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Stop_with_clear_removes_the_particles_at_once()
    {
        var (e, ps) = Scene(p => { p.EmissionRate = 50; });
        using var _ = e;
        Run(e, 0.5f);
        Assert.True(ps.ParticleCount > 0);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_play_that_does_not_loop_ends_once_its_particles_are_gone()
    {
        var (e, ps) = Scene(p => { p.Looping = false; p.Duration = 1f; p.EmissionRate = 10; p.StartLifetime = 0.5f; });
        using var _ = e;
        // Emission ends at 1 s but the last particles live until about 1.5 s, so at 1.2 s the
        // system is still playing, and at 1.7 s it is not.
        Run(e, 1.2f);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Run(e, 0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_paused_game_freezes_the_particles_unless_they_run_on_real_time()
    {
        // A box of zero size puts the particle exactly at the origin, so its position afterwards
        // is movement alone.
        var (e, ps) = Scene(p => { p.PlayOnAwake = false; p.StartSpeed = 1f; p.Shape = ParticleShape.Box; p.BoxSize = Vector3.Zero; });
        using var _ = e;
        ps.Emit(1);
        e.Clock.TimeScale = 0f;
        Run(e, 0.5f);
        Assert.Equal(Vector3.Zero, ps.Particles[0].Position);
        ps.UseUnscaledTime = true;
        Run(e, 0.5f);
        Assert.Equal(0.5f, ps.Particles[0].Position.Z, 2);   // box shape emits along +Z
    }

    [Fact]
    public void Gravity_pulls_world_space_particles_down_and_colour_fades_to_the_end_colour()
    {
        var (e, ps) = Scene(p =>
        {
            p.PlayOnAwake = false; p.StartSpeed = 0f; p.GravityModifier = 1f; p.StartLifetime = 2f;
            p.SimulationSpace = ParticleSpace.World; p.StartColor = Color.White; p.EndColor = Color.Clear;
        });
        using var _ = e;
        ps.Transform.Position = new Vector3(0, 10, 0);
        ps.Emit(1);
        Run(e, 1f);
        var p = ps.Particles[0];
        Assert.InRange(ps.WorldPosition(p).Y, 10f - 5.2f, 10f - 4.6f);  // about g t²/2
        // After 1 s of a 2 s life Life01 is about 0.5, halfway from alpha 1 to alpha 0.
        Assert.Equal(0.5f, ps.ColorAt(p.Life01).A, 1);
    }

    [Fact]
    public void Emission_stops_at_the_particle_limit()
    {
        // At 100 per second the limit of 8 is reached in under 0.1 s, and with 5 s of life no
        // particle dies to make room.
        var (e, ps) = Scene(p => { p.MaxParticles = 8; p.StartLifetime = 5f; p.EmissionRate = 100; });
        using var _ = e;
        Run(e, 1f);
        Assert.Equal(8, ps.ParticleCount);
        ps.Emit(3);
        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void Deactivating_the_object_clears_it_and_reactivating_plays_again()
    {
        var (e, ps) = Scene(p => { p.EmissionRate = 30; });
        using var _ = e;
        Run(e, 0.5f);
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.DoesNotContain(ps, RenderWorld.For(e).ParticleSystems);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        Assert.Contains(ps, RenderWorld.For(e).ParticleSystems);
    }

    [Fact]
    public void Simulation_does_not_allocate_per_frame()
    {
        var (e, ps) = Scene(p => { p.EmissionRate = 100; p.StartLifetime = 0.5f; p.GravityModifier = 0.5f; });
        using var _ = e;
        // Warm-up past the 0.5 s lifetime, so about 50 particles are alive and both births and
        // deaths go on while allocation is measured.
        Run(e, 1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Simulate is called directly to keep the rest of the engine's frame out of the
        // measurement.
        for (int i = 0; i < 120; i++) ps.Simulate(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
