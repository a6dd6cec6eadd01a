/*
 * Builds a small world for the physics tests. The constructor makes a World with a fixed seed and
 * a runner bound to that same world, so what the helpers place is what the runner steps. The shape
 * helpers go through Place for the object, its layer and pose, then add and size the collider.
 * They return the collider, and tests reach its object through it to add bodies or recorders.
 */
using System.Numerics;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine.Tests.Physics;

/// <summary>A headless world with helpers that place collider objects.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene()
    {
        World = new World(seed: 1);
        Runner = new HeadlessRunner(World);
    }

    public World World { get; }

    public HeadlessRunner Runner { get; }

    public PhysicsWorld Physics => World.Physics;

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0, Quaternion? rotation = null)
    {
        SceneObject obj = Place(name, position, layer, rotation);
        var c = obj.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, int layer = 0)
    {
        SceneObject obj = Place(name, position, layer, null);
        var c = obj.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// The height includes the round caps: radius 0.5 and height 2 reach 1 unit either side of the
    /// centre. Direction 0 lays the capsule along local x, and the default 1 stands it along local
    /// y.
    /// </summary>
    public CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int direction = 1, bool trigger = false, int layer = 0, Quaternion? rotation = null)
    {
        SceneObject obj = Place(name, position, layer, rotation);
        var c = obj.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A wide floor whose top face lies at y = 0.</summary>
    public BoxCollider Floor() => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    private SceneObject Place(string name, Vector3 position, int layer, Quaternion? rotation)
    {
        SceneObject obj = World.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        if (rotation is { } r)
        {
            obj.Transform.Rotation = r;
        }

        return obj;
    }
}
