/*
 * Checks how rigid bodies move, collide and take forces. A test places objects in a PhysicsScene,
 * adds a Rigidbody and, where contacts matter, a ContactRecorder, then advances time and reads
 * back velocity, position and the recorded contacts. Time passes either through the runner, which
 * plays whole frames for a number of seconds, or through direct calls to Physics.Step where the
 * exact number of steps decides the result. Recorders are added before time runs, so the first
 * contact is not lost.
 */
using System.Numerics;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_free_body_falls_under_gravity_step_by_step()
    {
        var scene = new PhysicsScene();
        var body = scene.Sphere("Ball", new Vector3(0f, 10f, 0f), 0.5f).SceneObject.AddComponent<Rigidbody>();
        scene.Runner.RunSeconds(1);

        // One second holds 50 steps of 0.02 s, but 49 is accepted too. The formulas below use the
        // count that was actually reached, so they hold for either.
        long n = scene.Physics.StepCount;
        Assert.InRange(n, 49, 50);
        float dt = PhysicsWorld.FixedDeltaTime;
        Assert.Equal(-9.81f * dt * n, body.Velocity.Y, 1e-3f);

        // Velocity first, then position: the drop is g dt^2 (1 + 2 + ... + n).
        Assert.Equal(10f - 9.81f * dt * dt * n * (n + 1) / 2f, body.Position.Y, 1e-3f);
    }

    /// <summary>
    /// The ball stays on the floor for the rest of the three seconds, yet each side may record only
    /// the first touch. The normal points towards the object that receives the report: up for the
    /// ball, down for the ground.
    /// </summary>
    [Fact]
    public void A_falling_body_meets_the_ground_once_and_rests_on_it()
    {
        var scene = new PhysicsScene();
        BoxCollider ground = scene.Floor();
        var groundLog = ground.SceneObject.AddComponent<ContactRecorder>();
        SphereCollider ball = scene.Sphere("Bomb", new Vector3(0f, 3f, 0f), 0.5f);
        var body = ball.SceneObject.AddComponent<Rigidbody>();
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();
        scene.Runner.RunSeconds(3);

        Collision hit = Assert.Single(ballLog.Collisions);
        Assert.Same(ground, hit.Collider);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-4f, $"normal {hit.Normal}");
        // The centre drops from 3 to 0.5, which gives about sqrt(2 * 9.81 * 2.5) = 7 units per
        // second, so -5 is a loose bound that still proves the speed was taken before the contact
        // stopped the ball.
        Assert.True(hit.RelativeVelocity.Y < -5f, $"relative velocity {hit.RelativeVelocity}");
        Collision groundHit = Assert.Single(groundLog.Collisions);
        Assert.Same(ball, groundHit.Collider);
        Assert.Same(body, groundHit.Rigidbody);
        Assert.True(Vector3.Distance(-Vector3.UnitY, groundHit.Normal) < 1e-4f);

        // The floor's top is at y = 0, so the centre rests one radius above it.
        Assert.Equal(0.5f, body.Position.Y, 2e-3f);
        Assert.Equal(0f, body.Velocity.Y, 1e-4f);
    }

    [Fact]
    public void A_body_sliding_along_the_ground_keeps_its_sideways_speed_and_is_stopped_by_a_wall()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        // The wall spans x from 3 to 4, so the crate, half a unit wide each way, must stop with
        // its centre at 2.5.
        scene.Box("Wall", new Vector3(3.5f, 1f, 0f), new Vector3(1f, 2f, 10f));
        var body = scene.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One).SceneObject.AddComponent<Rigidbody>();
        body.Velocity = new Vector3(2f, 0f, 0f);
        // At speed 2 the crate has covered about 1 unit by now and is still clear of the wall, so
        // a loss of speed here could only come from the floor.
        scene.Runner.RunSeconds(0.5);
        Assert.Equal(2f, body.Velocity.X, 1e-3f);
        Assert.Equal(0.5f, body.Position.Y, 5e-3f);

        scene.Runner.RunSeconds(2);
        Assert.Equal(2.5f, body.Position.X, 5e-3f);
        Assert.Equal(0f, body.Velocity.X, 1e-4f);
    }

    /// <summary>
    /// The ball falls about 11 units in 1.5 s, well past the zone's lower face at -0.5. The last
    /// recorded event must therefore be the exit, and no solid contact may appear among the events.
    /// </summary>
    [Fact]
    public void A_trigger_does_not_stop_a_falling_body()
    {
        var scene = new PhysicsScene();
        var zoneLog = scene.Box("Zone", new Vector3(0f, 0f, 0f), new Vector3(4f, 1f, 4f), trigger: true).SceneObject.AddComponent<ContactRecorder>();
        var body = scene.Sphere("Ball", new Vector3(0f, 2f, 0f), 0.25f).SceneObject.AddComponent<Rigidbody>();
        scene.Runner.RunSeconds(1.5);
        Assert.True(body.Position.Y < -3f);
        Assert.Equal("exit", zoneLog.Events[^1].Kind);
        Assert.DoesNotContain(zoneLog.Events, e => e.Kind == "collision");
    }

    /// <summary>
    /// With a push of 10, Force gives 10 / mass * 0.02, so doubling the mass halves it to 0.1.
    /// Acceleration ignores mass and gives 10 * 0.02 = 0.2. Impulse gives 10 / 2 = 5 and
    /// VelocityChange the full 10, neither scaled by the step.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f, 0.2f, 0f)] // 10 / 1 over one step of 0.02 s
    [InlineData(ForceMode.Force, 2f, 0.1f, 0f)]
    [InlineData(ForceMode.Acceleration, 2f, 0.2f, 0f)]
    [InlineData(ForceMode.Impulse, 2f, 5f, 5f)] // applied at once, before any step
    [InlineData(ForceMode.VelocityChange, 2f, 10f, 10f)]
    public void Force_modes_change_velocity_by_the_right_amount(ForceMode mode, float mass, float afterStep, float atOnce)
    {
        var scene = new PhysicsScene();
        var body = scene.World.CreateObject("Body").AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = mass;
        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        Assert.Equal(atOnce, body.Velocity.X, 1e-5f);
        scene.Physics.Step();
        Assert.Equal(afterStep, body.Velocity.X, 1e-5f);

        // A continuous force lasts one step only: the next step adds nothing.
        scene.Physics.Step();
        Assert.Equal(afterStep, body.Velocity.X, 1e-5f);
    }

    /// <summary>
    /// The two pushes must add up: (5 + 5) * 0.02 = 0.2 at the default mass of 1. If the second
    /// replaced the first, the result would be 0.1.
    /// </summary>
    [Fact]
    public void Forces_added_in_several_frames_before_a_step_all_count()
    {
        var scene = new PhysicsScene();
        var body = scene.World.CreateObject("Bullet").AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.AddForce(new Vector3(0f, 0f, 5f));
        body.AddForce(new Vector3(0f, 0f, 5f));
        scene.Physics.Step();
        Assert.Equal(0.2f, body.Velocity.Z, 1e-5f);
    }

    /// <summary>
    /// MovePosition only sets a target: the position still reads zero right after the call and
    /// arrives once steps have run. The impulse must leave no velocity behind, even though that
    /// mode otherwise acts at once.
    /// </summary>
    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_and_follows_move_position()
    {
        var scene = new PhysicsScene();
        var body = scene.World.CreateObject("Platform").AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.AddForce(new Vector3(100f, 0f, 0f), ForceMode.Impulse);
        body.MovePosition(new Vector3(1f, 2f, 3f));
        Assert.Equal(Vector3.Zero, body.Position);
        scene.Runner.RunSeconds(1);
        Assert.Equal(new Vector3(1f, 2f, 3f), body.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    /// <summary>
    /// The surfaces start 1 unit apart and close at 4 units per second, so they meet after about
    /// 0.25 s. The radii add up to 1, the least distance allowed between the centres. The bodies
    /// have equal mass and opposite speeds, so both end at rest with no bounce.
    /// </summary>
    [Fact]
    public void Two_moving_bodies_meet_once_and_push_apart()
    {
        var scene = new PhysicsScene();
        SphereCollider a = scene.Sphere("A", new Vector3(-1f, 0f, 0f), 0.5f);
        SphereCollider b = scene.Sphere("B", new Vector3(1f, 0f, 0f), 0.5f);
        var ra = a.SceneObject.AddComponent<Rigidbody>();
        var rb = b.SceneObject.AddComponent<Rigidbody>();
        var aLog = a.SceneObject.AddComponent<ContactRecorder>();
        var bLog = b.SceneObject.AddComponent<ContactRecorder>();
        ra.UseGravity = rb.UseGravity = false;
        ra.Velocity = new Vector3(2f, 0f, 0f);
        rb.Velocity = new Vector3(-2f, 0f, 0f);
        scene.Runner.RunSeconds(1);

        Assert.Same(b, Assert.Single(aLog.Collisions).Collider);
        Assert.Same(a, Assert.Single(bLog.Collisions).Collider);
        Assert.True(Vector3.Distance(ra.Position, rb.Position) >= 1f - 1e-3f);
        Assert.Equal(0f, ra.Velocity.X, 1e-4f);
        Assert.Equal(0f, rb.Velocity.X, 1e-4f);
    }

    /// <summary>
    /// The bomb's x = 0 lies within the soldier's span of -0.1 to 0.9, so it lands on the soldier's
    /// top when its centre is near y = 1.6. The callback destroys it there, and the remaining time
    /// must add no contact with the soldier or the floor.
    /// </summary>
    [Fact]
    public void A_body_destroyed_by_its_first_collision_reports_no_other()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        scene.Box("Soldier", new Vector3(0.4f, 0.5f, 0f), Vector3.One);
        SphereCollider bomb = scene.Sphere("Bomb", new Vector3(0f, 3f, 0f), 0.6f);
        bomb.SceneObject.AddComponent<Rigidbody>();
        var log = bomb.SceneObject.AddComponent<ContactRecorder>();
        log.OnCollision = _ => log.SceneObject.Destroy();
        scene.Runner.RunSeconds(2);
        Assert.Single(log.Collisions);
        Assert.True(bomb.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Mass_must_be_positive()
    {
        var body = new PhysicsScene().World.CreateObject("Body").AddComponent<Rigidbody>();
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        // NaN is tested apart from zero because a check such as value <= 0 is false for NaN and
        // would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = float.NaN);
    }
}
