/*
 * Gives the templates short calls for assembling object trees. Object creates and places a node,
 * and Part and Trail build on it to add a mesh or a particle emitter. The collider helpers work
 * differently: they attach to an object the caller already has and return the new component for
 * further setup.
 */
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;

namespace MergeSquad.Game.Content.Templates;

/// <summary>Small helpers for building object trees in code.</summary>
public static class Build
{
    /// <summary>The height of the level's ground surface.</summary>
    public const float GroundY = -2f;

    /// <summary>
    /// The position is relative to the parent, so a scaled parent also scales the offset. The
    /// parent may be null, as the signature allows.
    /// </summary>
    public static SceneObject Object(World world, string name, Transform? parent, Vector3 localPosition)
    {
        SceneObject o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>A child drawn with the effects that streams particles from a small sphere while it lives: a trail behind what it hangs from.</summary>
    public static ParticleEmitter Trail(World world, string name, Transform parent, Vector3 localPosition, int capacity, float rate)
    {
        SceneObject o = Object(world, name, parent, localPosition);
        o.Layer = Layers.Effect;
        ParticleEmitter p = o.AddComponent<ParticleEmitter>();
        p.Shape = EmitterShape.Sphere;
        p.Capacity = capacity;
        p.Rate = rate;
        // Lets the trail start without a separate play call, so callers control it by switching
        // its object on and off.
        p.PlayOnEnable = true;
        return p;
    }

    /// <summary>A visible part: a child with a shared primitive mesh, scaled and placed in its parent.</summary>
    public static SceneObject Part(World world, string name, Transform parent, PrimitiveType shape, Vector3 localPosition, Vector3 scale, Material material, Vector3? euler = null) =>
        Part(world, name, parent, Primitives.Shared(shape), localPosition, scale, material, euler);

    /// <summary>
    /// The primitive overload ends up here too, so a change reaches both kinds of part. The scale
    /// also applies to children hung from the part, which must allow for it in their own numbers.
    /// </summary>
    public static SceneObject Part(World world, string name, Transform parent, Mesh mesh, Vector3 localPosition, Vector3 scale, Material material, Vector3? euler = null)
    {
        SceneObject o = Object(world, name, parent, localPosition);
        o.Transform.LocalScale = scale;
        // Leaving the angles out keeps the rotation the new object came with.
        if (euler is { } e)
        {
            o.Transform.LocalEulerAngles = e;
        }

        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    /// <summary>
    /// Centre and size are in the object's own space. Each call adds another collider, so calling
    /// twice on one object does not replace the first.
    /// </summary>
    public static BoxCollider Box(SceneObject o, Vector3 center, Vector3 size, bool trigger)
    {
        BoxCollider c = o.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(SceneObject o, Vector3 center, float radius, bool trigger)
    {
        SphereCollider c = o.AddComponent<SphereCollider>();
        c.Center = center;
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// No scale is applied here; a caller whose object is unscaled, such as the soldier root,
    /// multiplies its own size into centre, radius and height.
    /// </summary>
    public static CapsuleCollider Capsule(SceneObject o, Vector3 center, float radius, float height, bool trigger)
    {
        CapsuleCollider c = o.AddComponent<CapsuleCollider>();
        c.Center = center;
        c.Radius = radius;
        c.Height = height;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Makes a new material on every call, so keep the result where several parts should share one.
    /// </summary>
    public static Material Mat(string hex, string name = "") => new(Color.FromHex(hex), name);
}
