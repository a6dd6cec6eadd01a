using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Content.Templates;
using MergeSquad.Game.Presentation.EffectParts;

namespace MergeSquad.Game.Presentation.Fight;

/// <summary>
/// The look of a blast, layered: a white flash, a shaded fireball of several swelling balls, rising
/// smoke, flying debris and sparks, a shock ring and a scorch on the ground, and a short shake of
/// the drawn picture. Everything is spawned as free pieces that end themselves, so the blast object
/// keeps its own trigger, tag and lifetimes untouched.
/// </summary>
public sealed class ExplosionLook : Behaviour
{
    public float radius = 1f;
    public Color colour = new(1f, 0.7f, 0.2f);

    /// <summary>Picture shake per unit of blast radius, in world units.</summary>
    public const float ShakePerRadius = 0.11f;

    // Shared by every blast: pieces that keep one colour need no material of their own.
    private static readonly Material s_debris = new(new Color(0.28f, 0.22f, 0.18f), "debris");
    private static readonly Material s_debrisLight = new(new Color(0.55f, 0.42f, 0.3f), "debris light");

    protected override void Start()
    {
        World w = World;
        Vector3 at = Transform.Position;
        float r = radius;
        // Seeded from the moment and the place, so a replay looks the same and no game random is touched.
        var random = new Random(unchecked((int)World.FrameCount * 7919 + (int)(at.X * 131f) + (int)(at.Z * 977f)));
        float ground = Content.Templates.Build.GroundY;

        // In a chain of blasts only the first shows in full; the others echo it with less.
        bool echo = BlastCrowd.Of(w).Echoes(w.Time, at, r);
        if (!echo)
        {
            // The flash: a white ball that swells past the blast and fades at once.
            Fx.Fading(w, "BlastFlash", Primitives.Shared(PrimitiveType.Sphere), new Color(1f, 1f, 0.92f, 0.9f), new Color(1f, 0.9f, 0.6f, 0f), at, Quaternion.Identity, 0.13f)
                .Scales(r * 0.7f, r * 1.8f, r * 2f, 0.4f)
                .Begin();
        }

        // The fireball: lit balls glowing from yellow to a dark red, so they show their shape.
        int balls = echo ? 3 : 7;
        for (int i = 0; i < balls; i++)
        {
            Vector3 offset = RandomIn(random) * (r * 0.45f);
            offset.Y = MathF.Abs(offset.Y) * 0.8f;
            float size = r * (0.6f + 0.4f * (float)random.NextDouble());
            float life = 0.42f + 0.2f * (float)random.NextDouble();
            var m = new Material(colour with { A = 1f }, "fireball");
            FxMotion ball = Fx.Piece(w, "Fireball", PrimitiveType.Sphere, m, at + offset, Quaternion.Identity, life)
                .Scales(size * 0.3f, size, 0f, 0.3f);
            ball.material = m;
            ball.startColor = m.Color;
            ball.endColor = Color.Lerp(colour, new Color(0.3f, 0.05f, 0.02f), 0.6f) with { A = 1f };
            ball.startEmission = i == 0 ? new Color(0.8f, 0.6f, 0.3f) : new Color(0.45f, 0.2f, 0.02f);
            ball.endEmission = new Color(0.2f, 0.02f, 0f);
            ball.velocity = offset * 1.2f + new Vector3(0f, 1.2f, 0f);
            ball.drag = 3f;
            ball.Begin();
        }

        // Smoke: grey lit puffs that rise out of the fire as it dies, paling and shrinking away.
        for (int i = 0, n = echo ? 1 : 4; i < n; i++)
        {
            Vector3 offset = RandomIn(random) * (r * 0.4f);
            offset.Y = MathF.Abs(offset.Y);
            float size = r * (0.45f + 0.3f * (float)random.NextDouble());
            float grey = 0.42f + 0.12f * (float)random.NextDouble();
            var m = new Material(new Color(grey, grey, grey), "smoke");
            FxMotion puff = Fx.Piece(w, "Smoke", PrimitiveType.Sphere, m, at + offset + new Vector3(0f, r * 0.3f, 0f), Quaternion.Identity, 0.8f + 0.3f * (float)random.NextDouble())
                .Scales(size * 0.3f, size, 0f, 0.3f);
            puff.delay = 0.12f + 0.08f * i;
            puff.material = m;
            puff.startColor = new Color(grey * 0.7f, grey * 0.68f, grey * 0.66f);
            puff.endColor = new Color(grey + 0.3f, grey + 0.3f, grey + 0.3f);
            puff.velocity = new Vector3(offset.X * 0.6f, 1.6f + (float)random.NextDouble(), offset.Z * 0.6f);
            puff.drag = 1.2f;
            puff.Begin();
        }

        // Debris: chunks thrown up and out that tumble, bounce on the ground and shrink away.
        for (int i = 0, n = echo ? 3 : 9; i < n; i++)
        {
            Vector3 dir = RandomIn(random);
            dir.Y = 0.6f + MathF.Abs(dir.Y);
            dir = Vector3.Normalize(dir);
            float speed = r * (2.5f + 2.5f * (float)random.NextDouble());
            float size = 0.12f + 0.14f * (float)random.NextDouble();
            FxMotion chunk = Fx.Piece(w, "Debris", PrimitiveType.Box, i % 3 == 0 ? s_debrisLight : s_debris, at, MathUtil.Euler(RandomIn(random) * 180f), 0.9f + 0.3f * (float)random.NextDouble())
                .Scales(size, size, 0f, 0.7f);
            chunk.velocity = dir * speed;
            chunk.gravity = 14f;
            chunk.floorY = ground + 0.06f;
            chunk.spin = RandomIn(random) * 720f;
            chunk.Begin();
        }

        w.Rendering.ViewShake.Add(ShakePerRadius * r * (echo ? 0.5f : 1f), 0.4f);
        if (echo)
        {
            return;
        }

        // A shock ring and a scorch on the ground.
        Vector3 floor = new(at.X, ground + 0.05f, at.Z);
        Fx.Fading(w, "ShockRing", FxMeshes.FlatRing, Color.Lerp(colour, Color.White, 0.7f) with { A = 0.9f }, colour with { A = 0f }, floor, Quaternion.Identity, 0.35f)
            .Scales(new Vector3(r * 0.4f, 1f, r * 0.4f), new Vector3(r * 2.3f, 1f, r * 2.3f), new Vector3(r * 2.3f, 1f, r * 2.3f), 1f)
            .Begin();
        Fx.Fading(w, "Scorch", Primitives.Shared(PrimitiveType.Cylinder), new Color(0.1f, 0.08f, 0.06f, 0.7f), new Color(0.1f, 0.08f, 0.06f, 0f), floor + new Vector3(0f, -0.02f, 0f), Quaternion.Identity, 1.6f)
            .Scales(new Vector3(r * 0.5f, 0.01f, r * 0.5f), new Vector3(r * 1.3f, 0.01f, r * 1.3f), new Vector3(r * 1.4f, 0.01f, r * 1.4f), 0.1f)
            .Begin();
    }

    private static Vector3 RandomIn(Random random)
    {
        float z = 2f * (float)random.NextDouble() - 1f;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float phi = MathF.Tau * (float)random.NextDouble();
        return new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
    }
}
