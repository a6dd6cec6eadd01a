/*
 * Checks which colliders a sphere overlap query returns and in what order: creation order,
 * filtered by layer mask, with triggers included. The tests change radius, parent, layer, trigger
 * state or enabled state and query again, mostly without running a frame between, so the answer
 * must reflect the current state and not that of the last step. Destruction is the exception and
 * shows only after a frame. The last test compares the query with a plain scan of all its
 * colliders through many random changes.
 */
using System.Numerics;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine.Tests.Physics;

public class OverlapSphereTests
{
    [Fact]
    public void Results_come_in_creation_order_with_the_mask_applied()
    {
        var scene = new PhysicsScene();

        // Made in an order unrelated to distance or position.
        scene.Sphere("First", new Vector3(0.9f, 0f, 0f), 0.2f, layer: Layers.Socket);
        // A trigger among solids: the expected lists hold it in its creation place, so queries
        // neither skip triggers nor group them apart.
        scene.Box("Second", new Vector3(-0.8f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true, layer: Layers.Socket);
        scene.Capsule("Soldier", new Vector3(0f, 0f, 0.2f), 0.3f, 1f, layer: Layers.Soldier);
        // Centred on the query point yet made after the others in range, so sorting by distance
        // would put it first.
        scene.Sphere("Third", Vector3.Zero, 0.1f, layer: Layers.Socket);
        // Its nearest point is 2.5 away, beyond the query radius of 1, so only distance keeps it
        // out.
        scene.Sphere("TooFar", new Vector3(3f, 0f, 0f), 0.5f, layer: Layers.Socket);

        var results = new List<Collider>();
        // This overload fills the caller's list and returns the number of hits. The capsule is in
        // range too, but the mask leaves its layer out.
        Assert.Equal(3, scene.Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.Of(Layers.Socket), results));
        Assert.Equal(new[] { "First", "Second", "Third" }, results.Select(c => c.SceneObject.Name));

        Assert.Equal(new[] { "First", "Second", "Soldier", "Third" }, scene.Physics.OverlapSphere(Vector3.Zero, 1f).Select(c => c.SceneObject.Name));
        Assert.Equal(new[] { "Soldier" }, scene.Physics.OverlapSphere(Vector3.Zero, 1f, Layers.Names.GetMask("Soldier")).Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void A_collider_enabled_late_keeps_its_creation_place_and_a_layer_change_applies_at_once()
    {
        var scene = new PhysicsScene();
        SphereCollider early = scene.Sphere("Early", Vector3.Zero, 0.5f);
        // Early is switched on again after Late is made, so ordering by the time of enabling would
        // give Late first.
        early.Enabled = false;
        scene.Sphere("Late", Vector3.Zero, 0.5f);
        early.Enabled = true;

        Assert.Equal(new[] { "Early", "Late" }, scene.Physics.OverlapSphere(Vector3.Zero, 0.1f).Select(c => c.SceneObject.Name));

        // A dragged soldier leaves the soldier layer and the drop query no longer finds it.
        early.SceneObject.Layer = Layers.Default;
        Assert.Empty(scene.Physics.OverlapSphere(Vector3.Zero, 0.1f, LayerMask.Of(Layers.Soldier)));
        early.SceneObject.Layer = Layers.Soldier;
        Assert.Equal("Early", Assert.Single(scene.Physics.OverlapSphere(Vector3.Zero, 0.1f, LayerMask.Of(Layers.Soldier))).SceneObject.Name);
    }

    [Fact]
    public void Back_to_back_queries_see_every_change_made_between_them()
    {
        var scene = new PhysicsScene();
        // The nearest point of S is 3 - 0.5 = 2.5 from the centre, outside the query radius of 1.
        // With a radius of 2.5 it is 0.5 away and found.
        SphereCollider s = scene.Sphere("S", new Vector3(3f, 0f, 0f), 0.5f);
        var holder = scene.World.CreateObject("Holder");
        BoxCollider box = scene.Box("Box", new Vector3(0f, 0f, 5f), Vector3.One);
        box.Transform.SetParent(holder.Transform);
        // Queries afresh at each call, so a change must show in the very next call even when no
        // frame has run.
        string[] Hits() => scene.Physics.OverlapSphere(Vector3.Zero, 1f).Select(c => c.SceneObject.Name).ToArray();

        Assert.Empty(Hits());

        // A size setting, with no transform touched.
        s.Radius = 2.5f;
        Assert.Equal(new[] { "S" }, Hits());

        // A parent moving carries its child's collider along.
        holder.Transform.Position = new Vector3(0f, 0f, -5f);
        // The box was at z = 5 below a holder at the origin, so moving the holder to -5 brings it
        // to the query centre.
        Assert.Equal(new[] { "S", "Box" }, Hits());

        // Removed at the end of the frame.
        s.SceneObject.Destroy();
        // A destroyed object still answers until the frame ends, so this list only shrinks after
        // the run below.
        Assert.Equal(new[] { "S", "Box" }, Hits());
        scene.Runner.RunFrames(1);
        Assert.Equal(new[] { "Box" }, Hits());

        // The offset moves the box out of reach while its transform stays where it is.
        box.Center = new Vector3(3f, 0f, 0f);
        Assert.Empty(Hits());
    }

    [Fact]
    public void A_query_of_a_layer_sees_the_triggers_that_came_to_it_whichever_way_they_came()
    {
        var scene = new PhysicsScene();
        scene.Box("Wall", new Vector3(0f, 0f, 0f), Vector3.One, layer: 6);
        SphereCollider trigger = scene.Sphere("Trigger", new Vector3(0.5f, 0f, 0f), 0.5f, trigger: true, layer: 2);
        // Running frames first lets both colliders settle on their layers, so the later changes
        // start from an established scene.
        scene.Runner.RunFrames(2);
        string[] Hits() => scene.Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 6).Select(c => c.SceneObject.Name).ToArray();

        // The trigger is in range, but its layer 2 isn't in the mask. Layer 6 holds only a solid
        // at this point.
        Assert.Equal(new[] { "Wall" }, Hits());
        trigger.SceneObject.Layer = 6;
        Assert.Equal(new[] { "Wall", "Trigger" }, Hits());
        trigger.SceneObject.Layer = 2;
        Assert.Equal(new[] { "Wall" }, Hits());

        // Made a solid on the layer, then a trigger again, then switched off and on.
        trigger.IsTrigger = false;
        trigger.SceneObject.Layer = 6;
        Assert.Equal(new[] { "Wall", "Trigger" }, Hits());
        trigger.IsTrigger = true;
        scene.Runner.RunFrames(1);
        Assert.Equal(new[] { "Wall", "Trigger" }, Hits());
        trigger.Enabled = false;
        Assert.Equal(new[] { "Wall" }, Hits());
        // Enabling and moving happen back to back with no frame between, and the query must find
        // it at the new position.
        trigger.Enabled = true;
        trigger.Transform.Position = new Vector3(-0.5f, 0f, 0f);
        Assert.Equal(new[] { "Wall", "Trigger" }, Hits());
    }

    [Fact]
    public void Grid_answers_match_a_full_scan_on_a_random_scene()
    {
        var scene = new PhysicsScene();
        // The ground is 300 wide, or 200 cells of this size, while many of the small shapes fit in
        // a few cells, so the grid meets both extremes.
        scene.Physics.CellSize = 1.5f;
        // One seeded source drives the shapes, changes and queries, so their order of use fixes
        // the scene. An added draw changes everything after it.
        var rng = new Random(11);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        // The ground is at index 0, and the picks below start at 1, so it is never moved, flipped
        // or given another layer.
        var all = new List<Collider> { scene.Box("Ground", new Vector3(0f, -1f, 0f), new Vector3(300f, 1f, 300f)) };
        for (int i = 0; i < 600; i++)
        {
            var at = new Vector3(R(-40, 40), R(-3, 3), R(-40, 40));
            // Shapes alternate by i, and spheres with an even i start as triggers. Layers run from
            // 0 to 4, which leaves layer 6 empty until the loop below moves colliders there.
            all.Add((i % 3) switch
            {
                0 => scene.Sphere("S" + i, at, R(0.1f, 2f), trigger: i % 2 == 0, layer: i % 5),
                1 => scene.Box("B" + i, at, new Vector3(R(0.1f, 4f), R(0.1f, 4f), R(0.1f, 4f)), layer: i % 5, rotation: Quaternion.CreateFromYawPitchRoll(R(0, 6), R(0, 6), R(0, 6))),
                _ => scene.Capsule("C" + i, at, R(0.1f, 1f), R(0.5f, 5f), direction: i % 3, layer: i % 5),
            });
        }

        var results = new List<Collider>();
        for (int q = 0; q < 200; q++)
        {
            // Move a few colliders between queries so the grid has to keep up.
            for (int m = 0; m < 5; m++)
            {
                all[1 + rng.Next(all.Count - 1)].Transform.Position = new Vector3(R(-40, 40), R(-3, 3), R(-40, 40));
            }

            // Solids and triggers are kept apart and placed at different times: switch some over,
            // and let steps pass, so both kinds of placement have to keep up.
            if (q % 7 == 3)
            {
                Collider flipped = all[1 + rng.Next(all.Count - 1)];
                flipped.IsTrigger = !flipped.IsTrigger;
            }

            if (q % 10 == 5)
            {
                scene.Runner.RunFrames(2);
            }

            // A layer of its own that holds only solids for a while: a query of it alone skips the triggers.
            if (q % 13 == 6)
            {
                all[1 + rng.Next(all.Count - 1)].SceneObject.Layer = 6;
            }

            var center = new Vector3(R(-45, 45), R(-4, 4), R(-45, 45));
            // Queries 0, 50, 100 and 150 use a radius of 60, which covers much of the scene, and
            // the others stay small.
            float radius = q % 50 == 0 ? 60f : R(0.5f, 6f);
            // Masks take turns: all layers, layer 6 alone, then two random picks from layers 0 to
            // 4, which may be the same layer.
            int mask = (q % 4) switch
            {
                0 => ~0,
                1 => 1 << 6,
                _ => (1 << rng.Next(5)) | (1 << rng.Next(5)),
            };
            // The same list goes into each query, so results left from the last one would break
            // the comparison.
            scene.Physics.OverlapSphere(center, radius, mask, results);

            var probe = WorldShape.Sphere(center, radius);
            // The scan tests each collider's current shape directly, without the grid. The list is
            // in creation order, so the comparison checks order as well as content.
            var expected = all.Where(c => (mask & (1 << c.SceneObject.Layer)) != 0 && ShapeMath.Overlaps(probe, c.Shape)).ToList();
            Assert.Equal(expected, results);
        }
    }
}
