/*
 * Checks how a CharacterController moves against floors, walls, triggers and bodies, and how other
 * objects see it in turn. Most tests place a controller with Mover, call Move directly and compare
 * its position, grounded state and collision flags, with no physics step needed in between. The
 * tests about falling and contact events run the scene's frames instead. Expected positions come
 * from the controller's default size: a capsule of radius 0.5 that reaches 1 above and below its
 * centre.
 */
using System.Numerics;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine.Tests.Physics;

public class CharacterControllerTests
{
    [Fact]
    public void Stands_on_a_floor_box_and_is_grounded_only_while_touching_it()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        // The feet are 1 below the centre, so this starts 0.2 above the floor. The first move
        // leaves a gap of 0.1, and the second asks for 0.5 but is cut short at y 1.
        CharacterController cc = Mover(scene, new Vector3(0f, 1.2f, 0f));

        cc.Move(new Vector3(0f, -0.1f, 0f));
        Assert.False(cc.IsGrounded);
        Assert.Equal(1.1f, cc.Transform.Position.Y, 1e-4f);

        CollisionFlags flags = cc.Move(new Vector3(0f, -0.5f, 0f));
        Assert.True(cc.IsGrounded);
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.Equal(1f, cc.Transform.Position.Y, 1e-4f);

        // Walking along the floor keeps it grounded; a hop leaves the ground.
        cc.Move(new Vector3(0.2f, 0f, 0f));
        Assert.True(cc.IsGrounded);
        cc.Move(new Vector3(0f, 0.5f, 0f));
        Assert.False(cc.IsGrounded);
    }

    [Fact]
    public void Falling_under_its_own_gravity_settles_on_the_floor()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        CharacterController cc = Mover(scene, new Vector3(0f, 4f, 0f));
        var walker = cc.SceneObject.AddComponent<GravityWalker>();
        // The walker turns this into 5 units per second, about 10 over the two seconds. The check
        // for more than 7 leaves room for lost movement but fails if the landing stops the walk.
        walker.Stick = new Vector3(0f, 0f, 1f);
        scene.Runner.RunSeconds(2);

        Assert.True(cc.IsGrounded);
        Assert.Equal(1f, cc.Transform.Position.Y, 1e-3f);
        Assert.True(cc.Transform.Position.Z > 7f);
    }

    [Fact]
    public void Slides_along_a_wall_it_walks_into()
    {
        var scene = new PhysicsScene();
        scene.Floor();

        // A wall whose near face is the plane x = 2.
        scene.Box("Wall", new Vector3(2.5f, 1f, 0f), new Vector3(1f, 4f, 40f));
        CharacterController cc = Mover(scene, new Vector3(0f, 1f, 0f));
        for (int i = 0; i < 30; i++)
        {
            // The small downward part presses the controller onto the floor, which is what puts
            // Below in the flags next to Sides.
            cc.Move(new Vector3(0.1f, -0.01f, 0.1f));
        }

        Vector3 p = cc.Transform.Position;
        // x stops at the wall's face less the radius, 2 - 0.5 = 1.5, while z gets its full 30 *
        // 0.1 = 3. A blocked move must lose the part into the wall and keep the part along it.
        Assert.Equal(1.5f, p.X, 2e-3f);
        Assert.Equal(3f, p.Z, 2e-3f);
        Assert.Equal(1f, p.Y, 2e-3f);
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, cc.CollisionFlags);
    }

    [Fact]
    public void Does_not_pass_through_a_thin_wall_in_one_long_move()
    {
        var scene = new PhysicsScene();
        scene.Box("Pane", new Vector3(0f, 1f, 2f), new Vector3(10f, 4f, 0.05f));
        CharacterController cc = Mover(scene, new Vector3(0f, 1f, 0f));
        // The move is 100 times the pane's thickness, so testing the end position alone would miss
        // the pane. Its near face is at 1.975, which puts the stop near 1.475.
        cc.Move(new Vector3(0f, 0f, 5f));
        Assert.True(cc.Transform.Position.Z < 1.5f + 1e-3f, $"z {cc.Transform.Position.Z}");
    }

    /// <summary>
    /// The lengths run from a hard fall to absurd values, where rounding or a limited number of
    /// sub-steps could carry the controller through the slab. The last row comes in at a slant and
    /// travels at most about 170 sideways, well within the slab's reach of 1000.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f, 10f)]
    [InlineData(0f, -1f, 0f, 98.1f)]
    [InlineData(0f, -1f, 0f, 1e4f)]
    [InlineData(0f, -1f, 0f, 1e9f)]
    [InlineData(0.3f, -1f, 0.2f, 500f)]
    public void A_move_of_any_length_into_a_slab_lands_on_it(float x, float y, float z, float length)
    {
        // A slab one unit thick, like a level's ground, under a controller resting just above it.
        var scene = new PhysicsScene();
        scene.Box("Slab", new Vector3(0f, -0.5f, 0f), new Vector3(2000f, 1f, 2000f));
        CharacterController cc = Mover(scene, new Vector3(0f, 1.02f, 0f));
        Vector3 direction = Vector3.Normalize(new Vector3(x, y, z));

        CollisionFlags flags = cc.Move(direction * length);

        // Tests the one bit, since a slanted move may report other flags along with it.
        Assert.True((flags & CollisionFlags.Below) != 0, $"flags {flags}, at {cc.Transform.Position}");
        Assert.True(cc.IsGrounded);
        Assert.Equal(1f, cc.Transform.Position.Y, 2e-3f);
    }

    [Fact]
    public void A_long_move_through_open_space_stops_at_a_thin_wall()
    {
        var scene = new PhysicsScene();
        scene.Box("Pane", new Vector3(0f, 1f, 200f), new Vector3(10f, 4f, 0.05f));
        CharacterController cc = Mover(scene, new Vector3(0f, 1f, 0f));
        cc.Move(new Vector3(0f, 0f, 400f));
        // The stop belongs near 199.475. The lower bound catches a sweep that gives up early in
        // open space, the upper one a controller that went through.
        Assert.InRange(cc.Transform.Position.Z, 199f, 199.5f + 1e-3f);
    }

    [Fact]
    public void A_disabled_controller_does_not_move()
    {
        var scene = new PhysicsScene();
        CharacterController cc = Mover(scene, new Vector3(0f, 1f, 0f));
        cc.Enabled = false;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(3f, 0f, 0f)));
        Assert.Equal(new Vector3(0f, 1f, 0f), cc.Transform.Position);

        // Nor is it a collider while switched off.
        Assert.False(scene.Physics.Raycast(new Ray(new Vector3(0f, 1f, -5f), Vector3.UnitZ), out _));
    }

    [Fact]
    public void Ignores_its_own_children_triggers_and_moving_bodies()
    {
        var scene = new PhysicsScene();
        CharacterController cc = Mover(scene, new Vector3(0f, 1f, 0f));
        // A child travels along with its parent. If its collider counted, it would be in the way
        // again on every move.
        SceneObject area = scene.World.CreateObject("Area", cc.Transform);
        area.Transform.LocalPosition = new Vector3(0.8f, 0f, 0f);
        area.AddComponent<BoxCollider>();
        scene.Box("Zone", new Vector3(1f, 1f, 0f), Vector3.One, trigger: true);
        var rock = scene.Sphere("Rock", new Vector3(2f, 1f, 0f), 0.5f).SceneObject.AddComponent<Rigidbody>();
        rock.UseGravity = false;

        for (int i = 0; i < 30; i++)
        {
            cc.Move(new Vector3(0.1f, 0f, 0f));
        }

        // The full 30 * 0.1 was covered, through the zone at x 1 and the rock at x 2.
        Assert.Equal(3f, cc.Transform.Position.X, 1e-4f);
        Assert.Equal(CollisionFlags.None, cc.CollisionFlags);
    }

    [Fact]
    public void Triggers_and_falling_bodies_see_it_as_a_collider()
    {
        var scene = new PhysicsScene();
        CharacterController cc = Mover(scene, Vector3.Zero);
        var zoneLog = scene.Box("Pickup", new Vector3(3f, 1f, 0f), Vector3.One, trigger: true).SceneObject.AddComponent<ContactRecorder>();
        // The controller is centred on the origin, so its top is at y 1 and the bomb falls about
        // 2.7 onto it, well within the 1.5 seconds run below.
        SphereCollider bomb = scene.Sphere("Bomb", new Vector3(0f, 4f, 0f), 0.3f);
        bomb.SceneObject.AddComponent<Rigidbody>();
        var bombLog = bomb.SceneObject.AddComponent<ContactRecorder>();
        var ccLog = cc.SceneObject.AddComponent<ContactRecorder>();
        var pusher = cc.SceneObject.AddComponent<Pusher>();
        pusher.Speed = new Vector3(3f, 0f, 0f);
        // Switched off at first so that the controller stays under the bomb; it is switched on
        // later for the pickup.
        pusher.Enabled = false;
        scene.Runner.RunSeconds(1.5);

        // Single also checks that one landing is reported once, although the bomb then lies there
        // for many steps.
        Assert.Same(cc, Assert.Single(bombLog.Collisions).Collider);
        Assert.Equal("collision", Assert.Single(ccLog.Events, e => e.Other == "Bomb").Kind);
        Assert.Equal(0f, bomb.SceneObject.GetComponent<Rigidbody>()!.Velocity.Y, 1e-4f);

        Assert.Empty(zoneLog.Events);
        pusher.Enabled = true;
        scene.Runner.RunSeconds(1);
        // Looks at the first event alone, because stay events may follow it while the two still
        // overlap.
        Assert.Equal("enter", zoneLog.Events[0].Kind);
        Assert.Equal("Mover", zoneLog.Events[0].Other);
    }

    [Fact]
    public void Cannot_be_a_trigger()
    {
        var cc = new PhysicsScene().World.CreateObject("Mover").AddComponent<CharacterController>();
        Assert.Throws<InvalidOperationException>(() => cc.IsTrigger = true);
    }

    [Fact]
    public void Blocks_moved_or_switched_between_moves_count_at_once_and_triggers_never_block()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        CharacterController cc = Mover(scene, new Vector3(0f, 1f, 0f));
        BoxCollider block = scene.Box("Block", new Vector3(20f, 1f, 0f), new Vector3(1f, 4f, 4f));
        // Reaches from x 0.5 to 2.5, so the first move both enters it and ends inside it.
        scene.Sphere("Zone", new Vector3(1.5f, 1f, 0f), 1f, trigger: true);
        SphereCollider crowd = scene.Sphere("Crowd", new Vector3(-10f, 1f, 0f), 1f, trigger: true);

        // Switched on again while a trigger, so it starts out as one.
        crowd.Enabled = false;
        crowd.Enabled = true;

        // A trigger in the way: walked through.
        cc.Move(new Vector3(1f, 0f, 0f));
        Assert.Equal(1f, cc.Transform.Position.X, 1e-4f);

        // The block moved into the way with no step in between: it stops the next move
        // at its near face (x = 2.5, minus the radius 0.5).
        block.Transform.Position = new Vector3(3f, 1f, 0f);
        cc.Move(new Vector3(2f, 0f, 0f));
        Assert.Equal(2f, cc.Transform.Position.X, 1e-3f);

        // Made a trigger, it no longer blocks; made solid again, the sphere does.
        block.IsTrigger = true;
        crowd.Transform.Position = new Vector3(5f, 1f, 0f);
        crowd.IsTrigger = false;
        // From x 2 this would reach 4.5, through the block, which is now a trigger. The sphere's
        // near side is at 5 - 1 = 4, and less the radius that gives 3.5.
        cc.Move(new Vector3(2.5f, 0f, 0f));
        Assert.Equal(3.5f, cc.Transform.Position.X, 1e-3f);
    }

    /// <summary>
    /// Makes a controller with its default size. The position is the capsule's centre, so y 1 puts
    /// the feet at y 0.
    /// </summary>
    private static CharacterController Mover(PhysicsScene scene, Vector3 position)
    {
        SceneObject obj = scene.World.CreateObject("Mover");
        obj.Transform.Position = position;
        return obj.AddComponent<CharacterController>();
    }
}
