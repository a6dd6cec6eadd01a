/*
 * Checks ray queries against the collider shapes, both through the physics world and through a
 * collider's own Raycast. Each test fills a fresh PhysicsScene and casts straight away, without
 * running a frame or a physics step, so a query has to see colliders as they stand at that moment.
 * The shape table covers hit geometry; the other tests cover range, layer masks, triggers, rays
 * that start inside a shape, the order of RaycastAll and colliders that move or are switched off.
 */
using System.Numerics;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine.Tests.Physics;

public class RaycastTests
{
    private static readonly Quaternion Yaw45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

    /// <summary>
    /// The target is centred at z = 10 and reaches 1 unit from there along its main axes. Turned by
    /// 45 degrees, the box points a corner at the ray, at z = 10 - sqrt(2), and the face climbs one
    /// for one, so x = 0.3 adds 0.3. On the sphere, x = 0.6 leaves a depth of sqrt(1 - 0.36) = 0.8,
    /// hence 9.2. That ray's direction has length 3, yet the distance is expected in world units,
    /// not in multiples of the direction.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3, Vector3> ShapeHits() => new()
    {
        // shape, ray origin, ray direction, distance, point, normal
        { "box", Vector3.Zero, Vector3.UnitZ, 9f, new Vector3(0f, 0f, 9f), -Vector3.UnitZ },
        { "box", new Vector3(0f, 5f, 10f), -Vector3.UnitY, 4f, new Vector3(0f, 1f, 10f), Vector3.UnitY },
        { "box", new Vector3(5f, 0.5f, 10.2f), -Vector3.UnitX, 4f, new Vector3(1f, 0.5f, 10.2f), Vector3.UnitX },

        // Crosses the near z plane outside the box, so the x face it meets later is the one it enters.
        { "box", new Vector3(-4f, 0f, 7f), Vector3.Normalize(new Vector3(1f, 0f, 1f)), 3f * MathF.Sqrt(2f), new Vector3(-1f, 0f, 10f), -Vector3.UnitX },
        { "rotated box", new Vector3(0.3f, 0f, 0f), Vector3.UnitZ, 10.3f - MathF.Sqrt(2f), new Vector3(0.3f, 0f, 10.3f - MathF.Sqrt(2f)), Vector3.Normalize(new Vector3(1f, 0f, -1f)) },
        { "sphere", Vector3.Zero, Vector3.UnitZ, 9f, new Vector3(0f, 0f, 9f), -Vector3.UnitZ },
        { "sphere", new Vector3(0.6f, 0f, 0f), new Vector3(0f, 0f, 3f), 9.2f, new Vector3(0.6f, 0f, 9.2f), new Vector3(0.6f, 0f, -0.8f) },
        { "capsule", new Vector3(0f, 0.2f, 0f), Vector3.UnitZ, 9.5f, new Vector3(0f, 0.2f, 9.5f), -Vector3.UnitZ },
        { "capsule", new Vector3(0f, 5f, 10f), -Vector3.UnitY, 4f, new Vector3(0f, 1f, 10f), Vector3.UnitY },
        { "lying capsule", Vector3.Zero, Vector3.UnitZ, 9f, new Vector3(0f, 0f, 9f), -Vector3.UnitZ },
        { "lying capsule", new Vector3(0f, 5f, 10.5f), -Vector3.UnitY, 4.5f, new Vector3(0f, 0.5f, 10.5f), Vector3.UnitY },
    };

    /// <summary>
    /// Points and normals are compared by the length of their difference, so one tolerance covers
    /// the whole vector and a failure prints the value that was found.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapeHits))]
    public void Ray_hits_each_shape_at_the_right_point_and_distance(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 point, Vector3 normal)
    {
        var scene = new PhysicsScene();
        var at = new Vector3(0f, 0f, 10f);
        Collider target = shape switch
        {
            "box" => scene.Box("Target", at, new Vector3(2f, 2f, 2f)),
            "rotated box" => scene.Box("Target", at, new Vector3(2f, 2f, 2f), rotation: Yaw45),
            "sphere" => ScaledSphere(scene, at),
            "capsule" => scene.Capsule("Target", at, 0.5f, 2f),

            // Laid along local x, then turned so that x runs along world z: from z 9 to 11.
            _ => scene.Capsule("Target", at, 0.5f, 2f, direction: 0, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f)),
        };

        // With no range or mask given, the defaults must reach at least the 10.2 units used in the
        // table.
        Assert.True(scene.Physics.Raycast(new Ray(origin, direction), out RaycastHit hit));
        Assert.Same(target, hit.Collider);
        Assert.Equal(distance, hit.Distance, 1e-3f);
        Assert.True(Vector3.Distance(point, hit.Point) < 1e-3f, $"point {hit.Point}");
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"normal {hit.Normal}");

        // The collider's own ray test agrees with the world's.
        Assert.True(target.Raycast(new Ray(origin, direction), out RaycastHit own));
        // This tolerance is tighter than the one above because it compares two computed distances,
        // not a computed one with a hand-worked one.
        Assert.Equal(hit.Distance, own.Distance, 1e-5f);
    }

    /// <summary>
    /// The wall is 2 deep around z = 10, so its near face is at 9. The two ranges fall 0.1 short of
    /// it and 0.1 beyond it.
    /// </summary>
    [Theory]
    [InlineData(8.9f, false)]
    [InlineData(9.1f, true)]
    public void Max_distance_is_respected(float maxDistance, bool hits)
    {
        var scene = new PhysicsScene();
        scene.Box("Wall", new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f));
        Assert.Equal(hits, scene.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, maxDistance));
    }

    /// <summary>
    /// Along the ray the front faces lie at 9.5 (Near), 14 (Zone) and 19.5 (Far). Each query rules
    /// out the previous winner, so the next one must come through: the mask drops Near, then
    /// leaving out triggers drops Zone.
    /// </summary>
    [Fact]
    public void Nearest_hit_wins_within_the_layer_mask_and_triggers_count()
    {
        var scene = new PhysicsScene();
        scene.Box("Far", new Vector3(0f, 0f, 20f), Vector3.One, layer: Layers.Ground);
        scene.Box("Near", new Vector3(0f, 0f, 10f), Vector3.One, layer: Layers.Enemy);
        scene.Sphere("Zone", new Vector3(0f, 0f, 15f), 1f, trigger: true, layer: Layers.Ground);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(scene.Physics.Raycast(ray, out RaycastHit any));
        Assert.Equal("Near", any.Collider!.SceneObject.Name);

        Assert.True(scene.Physics.Raycast(ray, out RaycastHit ground, 100f, LayerMask.Of(Layers.Ground)));
        Assert.Equal("Zone", ground.Collider!.SceneObject.Name);
        Assert.Equal(14f, ground.Distance, 1e-4f);

        Assert.True(scene.Physics.Raycast(ray, out RaycastHit solid, 100f, LayerMask.Of(Layers.Ground), includeTriggers: false));
        Assert.Equal("Far", solid.Collider!.SceneObject.Name);

        // Nothing is placed on this layer, so the ray must miss although three colliders lie in
        // its path.
        Assert.False(scene.Physics.Raycast(ray, out _, 100f, LayerMask.Of(Layers.Soldier)));
    }

    /// <summary>
    /// The ray starts at the centre of the 4-unit box. Neither a hit at distance 0 nor one on the
    /// far face at z = 2 may be reported, or the ray would never get to the box ahead.
    /// </summary>
    [Fact]
    public void Ray_starting_inside_a_collider_passes_out_of_it()
    {
        var scene = new PhysicsScene();
        scene.Box("Around", Vector3.Zero, new Vector3(4f, 4f, 4f));
        scene.Box("Ahead", new Vector3(0f, 0f, 10f), Vector3.One);
        Assert.True(scene.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out RaycastHit hit));
        Assert.Equal("Ahead", hit.Collider!.SceneObject.Name);
    }

    /// <summary>
    /// The objects are created out of order, so creation order cannot pass for distance order. Off
    /// spans x from 4.5 to 5.5 and is missed by a ray at x = 0. The trigger sphere counts by
    /// default.
    /// </summary>
    [Fact]
    public void Ray_all_lists_every_hit_nearest_first()
    {
        var scene = new PhysicsScene();
        scene.Box("C", new Vector3(0f, 0f, 30f), Vector3.One);
        scene.Box("A", new Vector3(0f, 0f, 10f), Vector3.One);
        scene.Sphere("B", new Vector3(0f, 0f, 20f), 0.5f, trigger: true);
        scene.Box("Off", new Vector3(5f, 0f, 20f), Vector3.One);
        var hits = new List<RaycastHit>();
        Assert.Equal(3, scene.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), hits));
        Assert.Equal(new[] { "A", "B", "C" }, hits.Select(h => h.Collider!.SceneObject.Name));
        Assert.Equal(new[] { 9.5f, 19.5f, 29.5f }, hits.Select(h => h.Distance));
    }

    /// <summary>
    /// No step runs between a change and the next ray, so bounds kept from an earlier query would
    /// give a wrong answer here.
    /// </summary>
    [Fact]
    public void Moved_and_hidden_colliders_are_seen_where_they_are_now()
    {
        var scene = new PhysicsScene();
        BoxCollider box = scene.Box("Box", new Vector3(0f, 0f, 10f), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(scene.Physics.Raycast(ray, out _));

        // The box now spans y from 4.5 to 5.5, clear of the ray at y = 0.
        box.Transform.Position = new Vector3(0f, 5f, 10f);
        Assert.False(scene.Physics.Raycast(ray, out _));

        box.Transform.Position = new Vector3(0f, 0f, 6f);
        Assert.True(scene.Physics.Raycast(ray, out RaycastHit hit));
        Assert.Equal(5.5f, hit.Distance, 1e-4f);

        box.SceneObject.SetActive(false);
        Assert.False(scene.Physics.Raycast(ray, out _));
        // The object is made active again first, so the last miss can only come from the disabled
        // collider.
        box.SceneObject.SetActive(true);
        box.Enabled = false;
        Assert.False(scene.Physics.Raycast(ray, out _));
    }

    private static SphereCollider ScaledSphere(PhysicsScene scene, Vector3 at)
    {
        // Radius 0.5 on an object scaled by 2: a sphere of radius 1 in the world.
        SphereCollider s = scene.Sphere("Target", at, 0.5f);
        // The scale is set after the collider has its radius, so the world radius must follow the
        // transform and not be fixed when the radius is assigned.
        s.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        return s;
    }
}
