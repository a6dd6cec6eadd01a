/*
 * Checks how a ParticleEmitter creates, moves, fades and drops its particles. MakeEmitter
 * configures the emitter before it becomes enabled, so a burst is already there when the helper
 * returns and can be examined before any time has passed. Tests about ageing then run a
 * HeadlessRunner, while the allocation test calls the rendering update directly to leave the rest
 * of the frame out. Emission has random directions, so those tests check ranges over many
 * particles, not exact values.
 */
using MergeSquad.Engine.Rendering;
using System.Numerics;
using MergeSquad.Engine.Tests.Core;

namespace MergeSquad.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    private static ParticleEmitter MakeEmitter(World world, Action<ParticleEmitter> setup, Vector3? position = null, Quaternion? rotation = null)
    {
        // Set up inside construction, the way a template builds an effect, so enabling sees the settings.
        SceneObject obj;
        ParticleEmitter e;
        // Enabling waits until this block is left. If setup ran after it, the emitter would start
        // with its default settings and the burst count would come too late.
        using (world.BeginConstruction())
        {
            obj = world.CreateObject("Effect");
            obj.Transform.Position = position ?? Vector3.Zero;
            obj.Transform.Rotation = rotation ?? Quaternion.Identity;
            e = obj.AddComponent<ParticleEmitter>();
            setup(e);
        }

        return e;
    }

    [Fact]
    public void A_burst_appears_at_the_emitter_and_dies_after_its_lifetime()
    {
        var world = new World();
        var runner = new HeadlessRunner(world);
        ParticleEmitter e = MakeEmitter(world, e => { e.BurstCount = 20; e.Lifetime = 0.5f; }, new Vector3(1f, 2f, 3f));

        Assert.Equal(20, e.ParticleCount);
        foreach (Particle p in e.Particles)
        {
            Assert.Equal(new Vector3(1f, 2f, 3f), p.Position);
        }

        // The two runs add up to 0.4 s and 0.55 s, one on either side of the 0.5 s lifetime.
        runner.RunSeconds(0.4);
        Assert.Equal(20, e.ParticleCount);
        runner.RunSeconds(0.15);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void A_full_pool_drops_the_extra_particles()
    {
        var world = new World();
        // With playing on enable switched off, Emit is the only source of particles, so the count
        // of 10 comes from the capacity alone.
        ParticleEmitter e = MakeEmitter(world, e => { e.Capacity = 10; e.PlayOnEnable = false; });

        e.Emit(25);

        Assert.Equal(10, e.ParticleCount);
    }

    [Fact]
    public void A_stream_emits_its_rate_and_stops_after_its_duration()
    {
        var world = new World();
        var runner = new HeadlessRunner(world);
        // The long lifetime and roomy pool keep particles from dying or being dropped, so the
        // count equals the number emitted: 30 after one second, and 60 once the two-second
        // duration is over, although 2.5 s have passed.
        ParticleEmitter e = MakeEmitter(world, e => { e.Rate = 30f; e.Lifetime = 10f; e.Capacity = 200; e.Duration = 2f; });

        runner.RunSeconds(1.0);
        Assert.InRange(e.ParticleCount, 29, 31);
        Assert.True(e.IsPlaying);

        runner.RunSeconds(1.5);
        Assert.InRange(e.ParticleCount, 59, 61);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void Cone_particles_leave_within_the_spread_of_the_objects_forward()
    {
        var world = new World();
        ParticleEmitter e = MakeEmitter(
            world,
            e => { e.BurstCount = 200; e.Capacity = 200; e.SpreadAngle = 10f; e.StartSpeed = 3f; },
            rotation: MathUtil.Euler(0f, 90f, 0f));

        float widest = 0f;
        foreach (Particle p in e.Particles)
        {
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN; the clamp prevents that.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitX), -1f, 1f)) * MathUtil.Rad2Deg;
            widest = MathF.Max(widest, angle);
            Assert.Equal(3f, p.Velocity.Length(), 1e-3f);
        }

        // The lower limit matters as well: if every particle flew straight ahead, the upper limit
        // alone would still pass.
        Assert.InRange(widest, 5f, 10.01f);
    }

    [Fact]
    public void Sphere_particles_leave_in_every_direction()
    {
        var world = new World();
        ParticleEmitter e = MakeEmitter(world, e => { e.BurstCount = 300; e.Capacity = 300; e.Shape = EmitterShape.Sphere; });

        // Both extremes start at zero, so a direction missing on one axis would leave that
        // component near 0 and fail the limits below.
        Vector3 lo = Vector3.Zero, hi = Vector3.Zero, sum = Vector3.Zero;
        foreach (Particle p in e.Particles)
        {
            Vector3 d = Vector3.Normalize(p.Velocity);
            lo = Vector3.Min(lo, d);
            hi = Vector3.Max(hi, d);
            sum += d;
        }

        Assert.True(lo.X < -0.9f && lo.Y < -0.9f && lo.Z < -0.9f, $"lowest {lo}");
        Assert.True(hi.X > 0.9f && hi.Y > 0.9f && hi.Z > 0.9f, $"highest {hi}");
        // The mean of 300 even random directions has a length of about 1 / sqrt(300), or 0.06, so
        // 0.15 leaves room for chance but not for a lean to one side.
        Assert.True((sum / 300f).Length() < 0.15f, $"mean direction {sum / 300f}");
    }

    [Fact]
    public void Gravity_size_and_colour_follow_the_particles_life()
    {
        var world = new World();
        var runner = new HeadlessRunner(world);
        ParticleEmitter e = MakeEmitter(world, e =>
        {
            e.BurstCount = 1;
            // No starting speed, so the velocity and the fall come from gravity alone.
            e.StartSpeed = 0f;
            e.Lifetime = 1f;
            e.GravityFactor = 1f;
            e.StartSize = 1f;
            e.EndSize = 0f;
            e.StartColor = Color.White;
            e.EndColor = new Color(0f, 0f, 0f, 0f);
        });

        runner.RunSeconds(0.5);

        Particle p = e.Particles[0];
        Assert.Equal(0.5f, p.NormalizedAge, 0.02f);
        Assert.Equal(-9.81f * 0.5f, p.Velocity.Y, 0.1f);
        // Exact free fall for 0.5 s is 0.5 * 9.81 * 0.25, about 1.23 units; the looser limit
        // allows for the error of moving in frame-sized steps.
        Assert.True(p.Position.Y < -1f, $"fell only to {p.Position.Y}");
        Assert.Equal(0.5f, p.Size, 0.02f);
        Assert.Equal(0.5f, p.Color.R, 0.02f);
        Assert.Equal(0.5f, p.Color.A, 0.02f);
    }

    [Fact]
    public void Particles_stay_in_the_world_when_the_emitter_moves()
    {
        var world = new World();
        var runner = new HeadlessRunner(world);
        ParticleEmitter e = MakeEmitter(world, e => { e.BurstCount = 5; e.StartSpeed = 0f; e.Lifetime = 5f; });

        e.Transform.Position = new Vector3(10f, 0f, 0f);
        runner.RunFrames(5);

        foreach (Particle p in e.Particles)
        {
            Assert.Equal(Vector3.Zero, p.Position);
        }
    }

    [Fact]
    public void An_emitter_that_destroys_itself_goes_once_its_last_particle_dies()
    {
        var world = new World();
        var runner = new HeadlessRunner(world);
        ParticleEmitter e = MakeEmitter(world, e => { e.BurstCount = 3; e.Lifetime = 0.3f; e.DestroyWhenDone = true; });

        runner.RunSeconds(0.2);
        Assert.True(e.SceneObject.IsAlive());
        runner.RunSeconds(0.2);
        Assert.False(e.SceneObject.IsAlive());
        // The emitter must also leave the render list, or a destroyed effect would still be drawn.
        Assert.Empty(world.Rendering.ParticleEmitters);
    }

    [Fact]
    public void Stepping_particles_allocates_nothing()
    {
        var world = new World();
        ParticleEmitter e = MakeEmitter(world, e => { e.Rate = 120f; e.Lifetime = 0.5f; e.Capacity = 100; e.GravityFactor = 0.5f; });
        // Thirty updates are 0.5 s, one full lifetime. From then on births and deaths balance at
        // about 120 * 0.5 = 60 particles, below the capacity of 100.
        for (int i = 0; i < 30; i++)
        {
            world.Rendering.Update(1f / 60f);
        }

        long allocated = SteadyAllocation.Of(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                world.Rendering.Update(1f / 60f);
            }
        });

        // An emitter that had stopped would allocate nothing either, so this makes sure that there
        // was work to measure.
        Assert.True(e.ParticleCount > 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Sparks_do_not_shift_the_games_random_sequence()
    {
        var quiet = new World(seed: 7);
        var busy = new World(seed: 7);
        MakeEmitter(busy, e => { e.BurstCount = 50; e.Rate = 100f; });
        new HeadlessRunner(quiet).RunFrames(30);
        new HeadlessRunner(busy).RunFrames(30);

        // Equal seeds give equal draws only if both worlds have drawn equally often, so a single
        // draw by the emitter from the world's generator would show here. The wide range makes a
        // chance match very unlikely.
        Assert.Equal(quiet.Random.Range(0, 1_000_000), busy.Random.Range(0, 1_000_000));
    }
}
