/*
 * Checks the geometry that colliders report in world space: the closest point of a volume to a
 * given point, and the box that bounds it. Shapes are placed, turned or scaled through their
 * transforms and then asked at once, with no physics step in between, so the answers have to
 * follow the current transform. Results are compared by distance with a small tolerance, as
 * rotation and square roots round.
 */
using System.Numerics;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine.Tests.Physics;

public class ClosestPointTests
{
    /// <summary>
    /// Each row gives a shape, the point asked about and the point expected. A point inside the
    /// volume comes back unchanged, as in the capsule row (0.1, 0.6): it is about 0.14 from the
    /// cap's centre at y 0.5, within the radius 0.5. At height 0.2 the capsule's side is straight,
    /// so a point to its side keeps its height.
    /// </summary>
    [Theory]
    [InlineData("sphere", 3f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData("sphere", 0f, -4f, 0f, 0f, -1f, 0f)]
    [InlineData("sphere", 0.2f, 0.1f, 0f, 0.2f, 0.1f, 0f)] // inside: the point itself
    [InlineData("box", 5f, 0.5f, 0f, 1f, 0.5f, 0f)]
    [InlineData("box", 5f, 5f, 5f, 1f, 1f, 1f)]
    [InlineData("box", 0.3f, -0.4f, 0.9f, 0.3f, -0.4f, 0.9f)]
    [InlineData("turned box", 5f, 0f, 0f, 1.41421f, 0f, 0f)] // the near vertical edge of a box turned 45 degrees
    [InlineData("scaled box", 5f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData("capsule", 0f, 5f, 0f, 0f, 1f, 0f)]
    [InlineData("capsule", 3f, 0.2f, 0f, 0.5f, 0.2f, 0f)]
    [InlineData("capsule", 0.1f, 0.6f, 0f, 0.1f, 0.6f, 0f)]
    [InlineData("controller", 0f, 5f, 0f, 0f, 2f, 0f)]
    public void Closest_point_lies_on_the_volume(string shape, float px, float py, float pz, float ex, float ey, float ez)
    {
        var scene = new PhysicsScene();
        Collider c = shape switch
        {
            "sphere" => scene.Sphere("S", Vector3.Zero, 1f),
            "box" => scene.Box("B", Vector3.Zero, new Vector3(2f, 2f, 2f)),
            "turned box" => scene.Box("B", Vector3.Zero, new Vector3(2f, 2f, 2f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f)),
            "scaled box" => Scaled(scene.Box("B", Vector3.Zero, Vector3.One), 2f),
            "capsule" => scene.Capsule("C", Vector3.Zero, 0.5f, 2f),
            _ => Controller(scene),
        };

        Vector3 p = c.ClosestPoint(new Vector3(px, py, pz));
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), p) < 1e-4f, $"got {p}");
    }

    [Fact]
    public void Bounds_cover_the_turned_and_scaled_shape()
    {
        var scene = new PhysicsScene();
        BoxCollider box = scene.Box("B", new Vector3(1f, 2f, 3f), new Vector3(2f, 2f, 2f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
        Bounds b = box.Bounds;
        // Turned by 45 degrees, a half size of 1 reaches cos 45 + sin 45 = 1.414 along x and z.
        // The turn is about y, so the height stays at 1 to either side of the centre.
        float r = MathF.Sqrt(2f);
        Assert.True(Vector3.Distance(new Vector3(1f - r, 1f, 3f - r), b.Min) < 1e-4f, $"min {b.Min}");
        Assert.True(Vector3.Distance(new Vector3(1f + r, 3f, 3f + r), b.Max) < 1e-4f, $"max {b.Max}");

        // Direction 2 lays the capsule along z, so z is the axis whose scale stretches its length.
        CapsuleCollider cap = scene.Capsule("C", Vector3.Zero, 0.5f, 2f, direction: 2);
        cap.Transform.LocalScale = new Vector3(1f, 3f, 2f);

        // Length scales with z (4 in all), the radius with the larger of x and y (1.5).
        Assert.True(Vector3.Distance(new Vector3(-1.5f, -1.5f, -2f), cap.Bounds.Min) < 1e-4f, $"min {cap.Bounds.Min}");
        Assert.True(Vector3.Distance(new Vector3(1.5f, 1.5f, 2f), cap.Bounds.Max) < 1e-4f, $"max {cap.Bounds.Max}");
    }

    /// <summary>
    /// Scales after the collider exists, so the test also shows that a later change of scale
    /// reaches the shape. A unit box scaled by 2 has its face at 1.
    /// </summary>
    private static Collider Scaled(Collider c, float s)
    {
        c.Transform.LocalScale = new Vector3(s);
        return c;
    }

    private static Collider Controller(PhysicsScene scene)
    {
        // A controller's capsule stands on its centre: radius 0.5, from y 0 to 2 here.
        var cc = scene.World.CreateObject("Mover").AddComponent<CharacterController>();
        cc.Center = new Vector3(0f, 1f, 0f);
        return cc;
    }
}
