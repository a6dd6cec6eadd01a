using MergeSquad.Engine.Rendering;

namespace MergeSquad.Game.Presentation.EffectParts;

/// <summary>Builds the pieces effects are made of: free objects with a mesh and an <see cref="FxMotion"/> that ends them.</summary>
public static class Fx
{
    /// <summary>
    /// The object every free piece is: a mesh and its motion. A fight throws many a second (a
    /// kill's lumps, flash and ring), so spent pieces are renewed for later ones.
    /// </summary>
    private static readonly Template s_piece = new Template("FxPiece", static w =>
    {
        SceneObject o = w.CreateObject("FxPiece");
        o.Layer = Layers.Effect;
        o.AddComponent<MeshRenderer>();
        o.AddComponent<FxMotion>();
        return o;
    }).Recycled(static o =>
    {
        MeshRenderer r = o.RequireComponent<MeshRenderer>();
        r.Mesh = null;
        r.Material = null;
        o.RequireComponent<FxMotion>().Rewind();
    });

    /// <summary>A free piece with its own mesh and material, already showing its first moment once set up and begun.</summary>
    public static FxMotion Piece(World w, string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation, float lifetime)
    {
        FxMotion m = Take(w, name, mesh, position, rotation, lifetime);
        m.SceneObject.RequireComponent<MeshRenderer>().Material = material;
        return m;
    }

    private static FxMotion Take(World w, string name, Mesh mesh, Vector3 position, Quaternion rotation, float lifetime)
    {
        SceneObject o = w.Instantiate(s_piece, position, rotation);
        o.Name = name;
        o.RequireComponent<MeshRenderer>().Mesh = mesh;
        FxMotion m = o.RequireComponent<FxMotion>();
        m.lifetime = lifetime;
        return m;
    }

    public static FxMotion Piece(World w, string name, PrimitiveType shape, Material material, Vector3 position, Quaternion rotation, float lifetime) =>
        Piece(w, name, Primitives.Shared(shape), material, position, rotation, lifetime);

    /// <summary>A piece that fades from <paramref name="from"/> to <paramref name="to"/> through its own unlit material.</summary>
    public static FxMotion Fading(World w, string name, Mesh mesh, Color from, Color to, Vector3 position, Quaternion rotation, float lifetime)
    {
        FxMotion piece = Take(w, name, mesh, position, rotation, lifetime);

        // A renewed piece fades through the material it made in an earlier life, set as a new one.
        Material m = piece.ownMaterial ??= new Material(from, name) { Unlit = true };
        m.Name = name;
        m.Color = from;
        m.Emission = Color.Black;
        m.Unlit = true;
        piece.SceneObject.RequireComponent<MeshRenderer>().Material = m;
        piece.material = m;
        piece.startColor = from;
        piece.endColor = to;
        return piece;
    }

    public static FxMotion Scales(this FxMotion m, float start, float peak, float end, float peakAt)
    {
        m.startScale = new Vector3(start);
        m.peakScale = new Vector3(peak);
        m.endScale = new Vector3(end);
        m.peakAt = peakAt;
        return m;
    }

    public static FxMotion Scales(this FxMotion m, Vector3 start, Vector3 peak, Vector3 end, float peakAt)
    {
        m.startScale = start;
        m.peakScale = peak;
        m.endScale = end;
        m.peakAt = peakAt;
        return m;
    }

    /// <summary>A pool-backed spray: an emitter that stays put between uses and throws particles where it is moved.</summary>
    public static ParticleEmitter Spray(World w, Transform parent, string name, Color start, Color end, float speed, float size, float endSize, float lifetime, float gravity, EmitterShape shape, int capacity)
    {
        SceneObject o = w.CreateObject(name, parent);
        o.Layer = Layers.Effect;
        ParticleEmitter p = o.AddComponent<ParticleEmitter>();
        p.PlayOnEnable = false;
        p.Capacity = capacity;
        p.Shape = shape;
        p.SpreadAngle = 55f;
        p.StartSpeed = speed;
        p.SpeedVariation = 0.5f;
        p.StartSize = size;
        p.EndSize = endSize;
        p.StartColor = start;
        p.EndColor = end;
        p.Lifetime = lifetime;
        p.LifetimeVariation = 0.35f;
        p.GravityFactor = gravity;
        return p;
    }

    /// <summary>Throws <paramref name="count"/> particles from a point, aimed along <paramref name="forward"/> for a cone.</summary>
    public static void Throw(ParticleEmitter p, Vector3 at, Vector3 forward, int count)
    {
        p.Transform.Position = at;
        if (forward.LengthSquared() > 1e-6f)
        {
            p.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(forward), MathF.Abs(forward.Y) > 0.95f * forward.Length() ? Vector3.UnitZ : Vector3.UnitY);
        }

        p.Emit(count);
    }
}
