/*
 * Plays the visual burst for one merge and cleans up after itself. Spawn creates an object at the
 * cell and hands over to Build, which makes the rings, particle bursts, stars, glow copies and
 * hidden badge in one go. From then on Update derives the look of rings, glow and badge from the
 * single clock _age, while the stars move by themselves. Glow copies and badge hang from the
 * soldier, not from this object, so OnDestroy has to remove the copies and restore the badge's
 * scale.
 */
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Board;
using MergeSquad.Game.Content.Templates;
using MergeSquad.Game.Presentation.EffectParts;

namespace MergeSquad.Game.Presentation.Merging;

/// <summary>
/// The flourish of one merge: a white flash, a spray of sparks and a burst of spinning stars at the cell, two rings running
/// out over the board (white, then the new tier's colour), a white glow over the new soldier that
/// fades in a few frames, and its tier badge popping in with a little overshoot. Driven by its own
/// clock, no tweens and no game randomness; the glow is a set of see-through copies of the
/// soldier's drawn parts, and it all removes itself (glow included) when done.
/// </summary>
public sealed class MergePop : Behaviour
{
    /// <summary>
    /// Must outlast every part timed in Update: the glow ends at 0.32 s, the badge at 0.1 + 0.38 =
    /// 0.48 s and the second ring at 0.08 + 0.6 = 0.68 s.
    /// </summary>
    public const float Lifetime = 0.9f;
    public const float GlowTime = 0.32f;
    public const float BadgeDelay = 0.1f;
    public const float BadgeTime = 0.38f;

    /// <summary>
    /// One mesh shared by every pop, built on first use. Its outer radius is 1, so a ring's X and Z
    /// scale is its radius.
    /// </summary>
    private static readonly Lazy<Mesh> s_ring = new(() => RingMesh(0.78f, 1f, 40));

    private readonly List<SceneObject> _glow = new();
    private Material _glowMaterial = null!;
    private SceneObject? _soldier;
    private Transform? _badge;
    private Transform _ringA = null!;
    private Transform _ringB = null!;
    private Material _ringAMaterial = null!;
    private Material _ringBMaterial = null!;
    private Color _tier;
    private float _age;

    /// <summary>Seconds since the merge.</summary>
    public float Age => _age;

    /// <summary>The glow copies still on the soldier.</summary>
    public int GlowParts => _glow.Count;

    public static MergePop Spawn(World w, SceneObject soldier, Vector3 cell, Color tier)
    {
        SceneObject root = w.CreateObject("MergePop");
        // Set before Build, because Stars reads this position for its centre. The small lift keeps
        // the flat rings above the cell.
        root.Transform.Position = cell + new Vector3(0f, 0.04f, 0f);
        MergePop pop = root.AddComponent<MergePop>();
        pop.Build(soldier, tier);
        return pop;
    }

    private void Build(SceneObject soldier, Color tier)
    {
        World w = World;
        _soldier = soldier;
        _tier = tier;
        // Ring and glow materials are made per pop because Update rewrites their colours; shared
        // ones would make overlapping merges fade each other.
        _ringAMaterial = new Material(new Color(1f, 1f, 1f, 0.9f), "merge ring") { Unlit = true };
        _ringBMaterial = new Material(new Color(tier.R, tier.G, tier.B, 0.8f), "merge ring tier") { Unlit = true };
        _ringA = Ring(w, "RingA", _ringAMaterial);
        _ringB = Ring(w, "RingB", _ringBMaterial);
        // Slightly higher than the first ring, so the two flat bands never lie in the same plane.
        _ringB.LocalPosition = new Vector3(0f, 0.01f, 0f);

        // A short white flash, sparks in gold, white and the tier's colour, thrown up and falling back.
        SceneObject flash = w.CreateObject("Flash", Transform);
        flash.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        Spray(flash, new Color(1f, 1f, 1f, 0.95f), new Color(1f, 1f, 0.9f, 0f), 4, 0.4f, 2.4f, 0.2f, 0f, EmitterShape.Sphere);
        SceneObject sparks = w.CreateObject("Sparks", Transform);
        sparks.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        ParticleEmitter gold = Spray(sparks, new Color(1f, 0.92f, 0.4f), new Color(1f, 0.6f, 0.1f, 0f), 26, 5.5f, 0.3f, 0.75f, 1.1f, EmitterShape.Cone);
        gold.SpreadAngle = 55f;
        ParticleEmitter tint = Spray(sparks, new Color(tier.R, tier.G, tier.B, 1f), new Color(1f, 1f, 1f, 0f), 18, 4f, 0.34f, 0.7f, 0.9f, EmitterShape.Cone);
        tint.SpreadAngle = 70f;

        Stars(w, tier);

        _glowMaterial = new Material(new Color(1f, 1f, 1f, 0.85f), "merge glow") { Unlit = true };
        // A soldier without a "Model" child gets no glow; everything else still plays.
        Transform? look = soldier.Transform.FindDeep("Model");
        if (look != null)
        {
            var parts = new List<MeshRenderer>();
            // Collected in full before any copy is added, so the loop never meets its own copies.
            look.SceneObject.GetComponentsInChildren(parts, includeInactive: false);
            foreach (MeshRenderer r in parts)
            {
                SceneObject g = w.CreateObject("Glow", r.Transform);
                // A little larger than the part it copies, so the glow wraps the surface instead
                // of coinciding with it.
                g.Transform.LocalScale = new Vector3(1.12f);
                MeshRenderer copy = g.AddComponent<MeshRenderer>();
                copy.Mesh = r.Mesh;
                copy.Material = _glowMaterial;
                _glow.Add(g);
            }
        }

        Soldier? s = soldier.GetComponent<Soldier>();
        _badge = s?.soldierLevelText?.Transform;
        if (_badge != null)
        {
            // Hidden at once, so the badge doesn't show full size before the first Update takes
            // over its scale.
            _badge.LocalScale = Vector3.Zero;
        }
    }

    protected override void Update()
    {
        _age += World.DeltaTime;
        // The first ring grows from radius 0.35 to 2.25 in 0.45 s, fast then slow: halfway
        // through, a = 0.5 and OutCubic gives 0.875, so the radius is already about 2.01 while
        // alpha has dropped to 0.45.
        float a = Math.Clamp(_age / 0.45f, 0f, 1f);
        _ringA.LocalScale = new Vector3(0.35f + 1.9f * OutCubic(a), 1f, 0.35f + 1.9f * OutCubic(a));
        _ringAMaterial.Color = new Color(1f, 1f, 1f, 0.9f * (1f - a));
        float b = Math.Clamp((_age - 0.08f) / 0.6f, 0f, 1f);
        _ringB.LocalScale = new Vector3(0.3f + 1.5f * OutCubic(b), 1f, 0.3f + 1.5f * OutCubic(b));
        // Fully transparent until its 0.08 s delay has passed, otherwise it would sit at its
        // starting size under the first ring.
        _ringBMaterial.Color = new Color(_tier.R, _tier.G, _tier.B, b <= 0f ? 0f : 0.8f * (1f - b));

        float glow = 1f - _age / GlowTime;
        if (glow > 0f)
        {
            // Squaring makes the glow drop quickly: at 0.16 s glow is 0.5 and alpha about 0.21.
            _glowMaterial.Color = new Color(1f, 1f, 1f, 0.85f * glow * glow);
        }
        else
        {
            DropGlow();
        }

        // The soldier can be destroyed while the pop still runs, and its badge must not be touched
        // then.
        if (_badge != null && _soldier.IsAlive())
        {
            // Stays 0 during the delay, and OutBack(0) is 0, so the badge remains hidden until its
            // turn.
            float k = Math.Clamp((_age - BadgeDelay) / BadgeTime, 0f, 1f);
            _badge.LocalScale = new Vector3(k >= 1f ? 1f : OutBack(k));
        }

        if (_age >= Lifetime)
        {
            DropGlow();
            SceneObject.Destroy();
        }
    }

    protected override void OnDestroy()
    {
        DropGlow();
        if (_badge != null && _soldier.IsAlive())
        {
            // A pop removed early would otherwise leave the badge hidden or half grown.
            _badge.LocalScale = Vector3.One;
        }
    }

    private void DropGlow()
    {
        foreach (SceneObject g in _glow)
        {
            // Copies may already have gone along with the soldier's parts.
            if (g.IsAlive())
            {
                g.Destroy();
            }
        }

        // Emptying the list lets Update and OnDestroy call this repeatedly at no cost.
        _glow.Clear();
    }

    /// <summary>Little stars, gold and the tier's colour, bursting out round the new soldier in the camera's plane and spinning away.</summary>
    private void Stars(World w, Color tier)
    {
        Camera? cam = w.Rendering.MainCamera;
        if (cam == null)
        {
            return;
        }

        Transform view = cam.Transform;
        var gold = new Material(new Color(1f, 0.88f, 0.25f), "merge star") { Unlit = true };
        var tinted = new Material(Color.Lerp(tier, Color.White, 0.25f) with { A = 1f }, "merge star tier") { Unlit = true };
        Vector3 centre = Transform.Position + new Vector3(0f, 0.9f, 0f);
        for (int i = 0; i < StarCount; i++)
        {
            // Eight stars stand 45 degrees apart, and the half step starts them at 22.5, so none
            // flies straight along a screen axis.
            float a = MathF.Tau * (i + 0.5f) / StarCount;
            Vector3 dir = view.Right * MathF.Cos(a) + view.Up * MathF.Sin(a);
            FxMotion star = Fx.Piece(w, "MergeStar", FxMeshes.StarShape, i % 2 == 0 ? gold : tinted, centre + dir * 0.3f, view.Rotation, 0.55f)
                .Scales(0.12f, 0.3f, 0f, 0.3f);
            star.velocity = dir * 5.5f + new Vector3(0f, 1f, 0f);
            star.drag = 4.5f;
            // Neighbours differ in both colour and direction of spin.
            star.spin = new Vector3(0f, 0f, i % 2 == 0 ? 420f : -420f);
            star.Begin();
        }
    }

    /// <summary>Stars thrown by one merge.</summary>
    public const int StarCount = 8;

    private Transform Ring(World w, string name, Material m)
    {
        SceneObject o = w.CreateObject(name, Transform);
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = s_ring.Value;
        r.Material = m;
        o.Transform.LocalScale = new Vector3(0.35f, 1f, 0.35f);
        return o.Transform;
    }

    private static ParticleEmitter Spray(SceneObject o, Color start, Color end, int count, float speed, float size, float life, float gravity, EmitterShape shape)
    {
        ParticleEmitter p = Effects.AddBurst(o, start, end, count, speed, size, life, gravity, shape);
        p.EndSize = size * 0.4f;
        return p;
    }

    /// <summary>A flat band between two circles, facing up and down alike.</summary>
    private static Mesh RingMesh(float inner, float outer, int segments)
    {
        var v = new List<Vector3>();
        var tris = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 i0 = new(MathF.Sin(a0) * inner, 0f, MathF.Cos(a0) * inner), i1 = new(MathF.Sin(a1) * inner, 0f, MathF.Cos(a1) * inner);
            Vector3 o0 = new(MathF.Sin(a0) * outer, 0f, MathF.Cos(a0) * outer), o1 = new(MathF.Sin(a1) * outer, 0f, MathF.Cos(a1) * outer);
            // The first two triangles cover the segment and the last two repeat it with reversed
            // winding, for the other side. Vertices aren't shared, so opposite normals can't
            // cancel out when recalculated.
            foreach ((Vector3 p, Vector3 q, Vector3 r) in new[] { (i0, o0, o1), (i0, o1, i1), (i0, o1, o0), (i0, i1, o1) })
            {
                tris.Add(v.Count);
                v.Add(p);
                tris.Add(v.Count);
                v.Add(q);
                tris.Add(v.Count);
                v.Add(r);
            }
        }

        var mesh = new Mesh("merge ring") { Vertices = v.ToArray(), Triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }

    private static float OutCubic(float t) => 1f - (1f - t) * (1f - t) * (1f - t);

    /// <summary>Overshoots a little past 1 and settles back.</summary>
    private static float OutBack(float t)
    {
        // c3 = c1 + 1 makes the curve start at exactly 0; it peaks near 1.12 at t = 0.56 and ends
        // at 1.
        const float c1 = 1.9f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
