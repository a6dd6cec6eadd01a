/*
 * Checks the enter, stay and exit messages that overlapping colliders get when at least one is a
 * trigger. A test builds a PhysicsScene, hangs a ContactRecorder on the objects it watches, moves
 * time on, and then reads the log by kind, partner name and step. Time advances in two ways that
 * are not interchangeable: Physics.Step() runs one physics step alone, while the Runner plays
 * whole frames, and six frames hold only five steps. Objects marked with Destroy() leave at the
 * end of a frame, so a bare step still finds them in the scene.
 */
using System.Numerics;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine.Tests.Physics;

public class TriggerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Passing_through_a_trigger_gives_enter_a_stay_every_step_then_exit(bool kinematicBody)
    {
        // The ball touches the zone from x = -1.5 to x = 1.5, its radius of 0.5 added to the
        // zone's half width of 1. Starting at -4 and moving 2 units a second, it enters after
        // about 1.25 s and leaves after about 2.75 s, so the five seconds cover the whole passage
        // with time to spare.
        var scene = new PhysicsScene();
        BoxCollider zone = scene.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<ContactRecorder>();
        SphereCollider ball = scene.Sphere("Ball", new Vector3(-4f, 0f, 0f), 0.5f);
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();
        if (kinematicBody)
        {
            ball.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        }

        ball.SceneObject.AddComponent<Pusher>().Speed = new Vector3(2f, 0f, 0f);
        scene.Runner.RunSeconds(5);

        // Overlap while the ball's centre is within 1.5 of the zone's: 1.5 s at 2 units a second.
        foreach (var log in new[] { zoneLog.Events, ballLog.Events })
        {
            Assert.Equal("enter", log[0].Kind);
            Assert.Equal("exit", log[^1].Kind);
            Assert.All(log.Skip(1).SkipLast(1), e => Assert.Equal("stay", e.Kind));

            // One call per step, none skipped.
            Assert.Equal(Enumerable.Range(0, log.Count).Select(i => log[0].Step + i), log.Select(e => e.Step));
            // A step lasts 0.02 s, so 1.5 s of overlap is 75 steps, and the exit adds one more
            // call. The range leaves room for rounding at the two borders.
            Assert.InRange(log.Count, 74, 77);
        }

        Assert.All(zoneLog.Events, e => Assert.Equal("Ball", e.Other));
        Assert.All(ballLog.Events, e => Assert.Equal("Zone", e.Other));
        // Both sides must hear of the same contact in the same step, so neither log may lag behind
        // the other.
        Assert.Equal(zoneLog.Events.Select(e => (e.Kind, e.Step)), ballLog.Events.Select(e => (e.Kind, e.Step)));
    }

    [Fact]
    public void Destroying_or_disabling_an_overlapping_collider_ends_the_contact_for_the_one_left()
    {
        var scene = new PhysicsScene();

        // The coin is made before the zone and the bullet after it, so each side of a pair is tried.
        SphereCollider coin = scene.Sphere("Coin", new Vector3(0.5f, 0f, 0f), 0.2f);
        var coinLog = coin.SceneObject.AddComponent<ContactRecorder>();
        var zoneLog = scene.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true).SceneObject.AddComponent<ContactRecorder>();
        SphereCollider bullet = scene.Sphere("Bullet", Vector3.Zero, 0.2f);
        var bulletLog = bullet.SceneObject.AddComponent<ContactRecorder>();
        // Stepping directly keeps the frame's end out of the way; a run frame would remove the
        // destroyed bullet before the case under test could arise.
        scene.Physics.Step();
        Assert.Equal(new[] { "enter" }, zoneLog.Kinds("Bullet"));
        Assert.Equal(new[] { "enter" }, zoneLog.Kinds("Coin"));

        // Both objects are still active at the next step: the bullet's removal waits for the frame's end.
        bullet.SceneObject.Destroy();
        coin.Enabled = false;
        scene.Physics.Step();
        // Further frames let the bullet really go. The exact lists below would show a second exit
        // if its removal were reported again.
        scene.Runner.RunFrames(5);

        Assert.Equal(new[] { "enter", "exit" }, zoneLog.Kinds("Bullet"));
        Assert.Equal(new[] { "enter", "exit" }, zoneLog.Kinds("Coin"));
        // The side that was destroyed or disabled gets no exit. A handler that counts contacts by
        // enter and exit must therefore reset itself when its own collider goes.
        Assert.Equal(new[] { "enter" }, bulletLog.Kinds("Zone"));
        Assert.Equal(new[] { "enter" }, coinLog.Kinds("Zone"));

        // Switched back on inside the zone: a fresh contact.
        coin.Enabled = true;
        scene.Physics.Step();
        Assert.Equal(new[] { "enter", "exit", "enter" }, zoneLog.Kinds("Coin"));
        // The coin's log holds two enters with no exit between them, since it was disabled when
        // the first contact ended.
        Assert.Equal(new[] { "enter", "enter" }, coinLog.Kinds("Zone"));
    }

    [Fact]
    public void A_collider_destroyed_by_a_handler_gets_no_further_contacts_that_step()
    {
        // Pairs come in creation order: First with Second, First with Bullet, then Second with
        // Bullet. The handler destroys the bullet during the middle pair, so the last pair is
        // already found but must be dropped before it is delivered.
        var scene = new PhysicsScene();
        var firstLog = scene.Sphere("First", Vector3.Zero, 1f, trigger: true).SceneObject.AddComponent<ContactRecorder>();
        var secondLog = scene.Sphere("Second", new Vector3(0.5f, 0f, 0f), 1f, trigger: true).SceneObject.AddComponent<ContactRecorder>();
        SphereCollider bullet = scene.Sphere("Bullet", new Vector3(0.2f, 0f, 0f), 0.1f);
        var bulletLog = bullet.SceneObject.AddComponent<ContactRecorder>();
        firstLog.OnTrigger = other =>
        {
            if (other == bullet)
            {
                bullet.SceneObject.Destroy();
            }
        };

        scene.Physics.Step();
        Assert.Equal(new[] { "enter" }, firstLog.Kinds("Bullet"));
        Assert.Empty(secondLog.Kinds("Bullet"));
        // The pair being delivered is still finished: the bullet hears of First even though
        // First's handler has just destroyed it.
        Assert.Equal(new[] { "enter" }, bulletLog.Kinds("First"));
        Assert.Equal(new[] { "enter" }, secondLog.Kinds("First"));
    }

    [Fact]
    public void Hiding_the_trigger_ends_the_contact_for_the_collider_inside()
    {
        var scene = new PhysicsScene();
        BoxCollider zone = scene.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var ballLog = scene.Sphere("Ball", Vector3.Zero, 0.5f).SceneObject.AddComponent<ContactRecorder>();
        scene.Runner.RunFrames(3);
        zone.SceneObject.SetActive(false);
        scene.Runner.RunFrames(3);
        Assert.Equal("exit", ballLog.Events[^1].Kind);
        // Three frames run after the zone is hidden, so a contact that was not forgotten would
        // show up here as a second exit.
        Assert.Single(ballLog.Events, e => e.Kind == "exit");
    }

    [Fact]
    public void Two_triggers_meet_once_per_step_and_solids_alone_never_do()
    {
        // A and B overlap as triggers. C spans x from -1.5 to -0.5 and reaches into A, whose edge
        // is at -1, while D overlaps C but both are solid. A pair of two triggers must still be
        // reported once a step, not once for each trigger.
        var scene = new PhysicsScene();
        var aLog = scene.Sphere("A", Vector3.Zero, 1f, trigger: true).SceneObject.AddComponent<ContactRecorder>();
        var bLog = scene.Sphere("B", new Vector3(1f, 0f, 0f), 1f, trigger: true).SceneObject.AddComponent<ContactRecorder>();
        var cLog = scene.Box("C", new Vector3(-1f, 0f, 0f), Vector3.One).SceneObject.AddComponent<ContactRecorder>();
        var dLog = scene.Box("D", new Vector3(-1.2f, 0f, 0f), Vector3.One).SceneObject.AddComponent<ContactRecorder>();
        scene.Runner.RunFrames(6); // 5 steps

        Assert.Equal(new[] { "enter", "stay", "stay", "stay", "stay" }, aLog.Kinds("B"));
        Assert.Equal(new[] { "enter", "stay", "stay", "stay", "stay" }, bLog.Kinds("A"));
        Assert.Equal(5, cLog.Kinds("A").Count());
        Assert.Empty(cLog.Kinds("D"));
        Assert.Empty(dLog.Kinds("C"));
    }

    [Fact]
    public void Colliders_on_the_same_object_do_not_meet_and_ignored_layers_stay_apart()
    {
        // The added sphere shares the zone's object and the bullet sits on an ignored layer, so
        // one empty log covers both rules.
        var scene = new PhysicsScene();
        BoxCollider zone = scene.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true, layer: Layers.Enemy);
        zone.SceneObject.AddComponent<SphereCollider>();
        var log = zone.SceneObject.AddComponent<ContactRecorder>();
        scene.Sphere("Bullet", Vector3.Zero, 0.2f, layer: Layers.Bullet);
        scene.Physics.IgnoreLayerCollision(Layers.Enemy, Layers.Bullet);
        // The layers are asked for in the opposite order to show that the setting holds both ways
        // round.
        Assert.True(scene.Physics.GetIgnoreLayerCollision(Layers.Bullet, Layers.Enemy));
        scene.Runner.RunFrames(5);
        Assert.Empty(log.Events);

        scene.Physics.IgnoreLayerCollision(Layers.Enemy, Layers.Bullet, false);
        scene.Runner.RunFrames(2);
        // The bullet must be the very first event, which also shows that the zone's own sphere
        // never got in before it.
        Assert.Equal(("enter", "Bullet"), (log.Events[0].Kind, log.Events[0].Other));
    }

    [Fact]
    public void Contacts_arrive_in_creation_order_whatever_the_positions()
    {
        var scene = new PhysicsScene();
        var zoneLog = scene.Box("Zone", Vector3.Zero, new Vector3(20f, 2f, 2f), trigger: true).SceneObject.AddComponent<ContactRecorder>();
        scene.Sphere("A", new Vector3(8f, 0f, 0f), 0.5f);
        scene.Sphere("B", new Vector3(-8f, 0f, 0f), 0.5f);
        scene.Sphere("C", new Vector3(0f, 0f, 0f), 0.5f);
        // Two frames must contain exactly one step, as a second would add stays and make the list
        // longer than three names.
        scene.Runner.RunFrames(2);
        Assert.Equal(new[] { "A", "B", "C" }, zoneLog.Events.Select(e => e.Other));
    }

    [Fact]
    public void A_fast_sphere_does_not_skip_through_a_thin_trigger()
    {
        // The gate reaches 0.1 to either side and the bullet's radius is 0.1, so they overlap only
        // while |x| is at most 0.2. The bullet stops at -3.05, -1.05, 0.95, 2.95 and so on, never
        // inside that band.
        var scene = new PhysicsScene();
        var wallLog = scene.Box("Gate", Vector3.Zero, new Vector3(0.2f, 4f, 4f), trigger: true).SceneObject.AddComponent<ContactRecorder>();
        SphereCollider bullet = scene.Sphere("Bullet", new Vector3(-5.05f, 0f, 0f), 0.1f);
        var body = bullet.SceneObject.AddComponent<Rigidbody>();
        body.UseGravity = false;

        // 2 units a step: no step ends inside the gate.
        body.Velocity = new Vector3(100f, 0f, 0f);
        for (int i = 0; i < 6; i++)
        {
            scene.Physics.Step();
            // Guards the set-up: if a step did end inside the gate, a plain overlap test would
            // find the contact and the path between steps would go unchecked.
            Assert.False(MathF.Abs(bullet.Transform.Position.X) <= 0.2f);
        }

        // The crossing gives an enter in the step that jumps the gate and an exit in the next,
        // with no stay between.
        Assert.Equal(new[] { "enter", "exit" }, wallLog.Kinds("Bullet"));
    }
}
