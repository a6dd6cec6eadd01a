using System.Numerics;

namespace MergeSquad.Engine.Rendering;

/// <summary>
/// Low-poly, flat-shaded shapes made by code, centred on the origin. Each call makes a fresh mesh;
/// <see cref="Shared"/> hands out one read-only copy per shape so identical objects share one upload,
/// the round ones with coarser stand-ins for copies seen small.
/// </summary>
public static class Primitives
{
    private static readonly Mesh?[] s_shared = new Mesh?[Enum.GetValues<PrimitiveType>().Length];
    private static readonly object s_lock = new();

    /// <summary>The default-sized shape, made once. Do not edit it: everything that draws it shares it.</summary>
    public static Mesh Shared(PrimitiveType type)
    {
        lock (s_lock)
        {
            return s_shared[(int)type] ??= CreateShared(type);
        }
    }

    /// <summary>The default shape with a chain of coarser ones: each keeps the outline at the size it is drawn at.</summary>
    private static Mesh CreateShared(PrimitiveType type)
    {
        Mesh mesh = Create(type);
        mesh.Coarser = type switch
        {
            PrimitiveType.Sphere => Chain(Sphere(0.5f, 8, 6), Sphere(0.5f, 6, 4), Sphere(0.5f, 4, 3)),
            PrimitiveType.Capsule => Chain(Capsule(0.5f, 2f, 8, 2), Capsule(0.5f, 2f, 6, 1)),
            PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 8),
            PrimitiveType.Cone => Cone(0.5f, 1f, 8),
            _ => null,
        };
        return mesh;
    }

    /// <summary>Each mesh given the next as its coarser stand-in; the first, the finest, is returned.</summary>
    public static Mesh Chain(params Mesh[] finestFirst)
    {
        for (int i = 0; i + 1 < finestFirst.Length; i++)
        {
            finestFirst[i].Coarser = finestFirst[i + 1];
        }

        return finestFirst[0];
    }

    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Box(Vector3.One),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Cone => Cone(),
        PrimitiveType.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown primitive."),
    };

    public static Mesh Box(Vector3 size)
    {
        Vector3 h = size * 0.5f;
        var b = new FlatMeshBuilder();
        // One quad per face, corners listed around the face.
        b.AddQuad(new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(h.X, -h.Y, h.Z), Vector3.UnitX);
        b.AddQuad(new(-h.X, -h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z), -Vector3.UnitX);
        b.AddQuad(new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), Vector3.UnitY);
        b.AddQuad(new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z), -Vector3.UnitY);
        b.AddQuad(new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), Vector3.UnitZ);
        b.AddQuad(new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, -h.Y, -h.Z), -Vector3.UnitZ);
        return b.Build("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A latitude-longitude sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 12, int rings = 8)
    {
        Check(segments >= 3 && rings >= 2, "A sphere needs at least 3 segments and 2 rings.");
        Span<Vector2> profile = stackalloc Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float lat = -MathF.PI / 2f + MathF.PI * i / rings;
            profile[i] = new Vector2(radius * MathF.Cos(lat), radius * MathF.Sin(lat));
        }

        Pin(profile);
        return Revolved(profile, segments, "Sphere");
    }

    /// <summary>A capsule along y; <paramref name="height"/> includes both round caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 4)
    {
        Check(segments >= 3 && capRings >= 1, "A capsule needs at least 3 segments and 1 cap ring.");
        float half = MathF.Max(0f, height * 0.5f - radius);
        Span<Vector2> profile = stackalloc Vector2[2 * (capRings + 1)];
        for (int i = 0; i <= capRings; i++)
        {
            float lat = -MathF.PI / 2f + MathF.PI / 2f * i / capRings;
            profile[i] = new Vector2(radius * MathF.Cos(lat), -half + radius * MathF.Sin(lat));
            float top = MathF.PI / 2f * i / capRings;
            profile[capRings + 1 + i] = new Vector2(radius * MathF.Cos(top), half + radius * MathF.Sin(top));
        }

        Pin(profile);
        return Revolved(profile, segments, "Capsule");
    }

    /// <summary>A closed cylinder along y, <paramref name="height"/> tall.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16)
    {
        Check(segments >= 3, "A cylinder needs at least 3 segments.");
        float h = height * 0.5f;
        ReadOnlySpan<Vector2> profile = stackalloc Vector2[] { new(0f, -h), new(radius, -h), new(radius, h), new(0f, h) };
        return Revolved(profile, segments, "Cylinder");
    }

    /// <summary>A cone along y with its base at -height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        Check(segments >= 3, "A cone needs at least 3 segments.");
        float h = height * 0.5f;
        ReadOnlySpan<Vector2> profile = stackalloc Vector2[] { new(0f, -h), new(radius, -h), new(0f, h) };
        return Revolved(profile, segments, "Cone");
    }

    /// <summary>A flat square in the xz plane facing +y, split into <paramref name="subdivisions"/> cells a side.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        Check(subdivisions >= 1, "A plane needs at least one cell.");
        var b = new FlatMeshBuilder();
        for (int i = 0; i < subdivisions; i++)
        {
            for (int j = 0; j < subdivisions; j++)
            {
                float x0 = width * (i / (float)subdivisions - 0.5f);
                float x1 = width * ((i + 1) / (float)subdivisions - 0.5f);
                float z0 = depth * (j / (float)subdivisions - 0.5f);
                float z1 = depth * ((j + 1) / (float)subdivisions - 0.5f);
                b.AddQuad(new(x0, 0f, z0), new(x0, 0f, z1), new(x1, 0f, z1), new(x1, 0f, z0), Vector3.UnitY);
            }
        }

        return b.Build("Plane");
    }

    /// <summary>Poles land exactly on the axis, so the cap triangles close without cracks.</summary>
    private static void Pin(Span<Vector2> profile)
    {
        profile[0].X = 0f;
        profile[^1].X = 0f;
    }

    private static void Check(bool ok, string message)
    {
        if (!ok)
        {
            throw new ArgumentException(message);
        }
    }

    /// <summary>A profile in the x-y half plane turned about the y axis.</summary>
    private static Mesh Revolved(ReadOnlySpan<Vector2> profile, int segments, string name)
    {
        var b = new FlatMeshBuilder();
        b.AddRevolution(profile, segments);
        return b.Build(name);
    }
}
