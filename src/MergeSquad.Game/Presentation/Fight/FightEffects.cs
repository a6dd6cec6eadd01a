using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Board;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;
using MergeSquad.Game.Content.Templates;
using MergeSquad.Game.Presentation.EffectParts;

namespace MergeSquad.Game.Presentation.Fight;

/// <summary>
/// The fight's feedback on top of the game: a muzzle flash on every shot; sparks, a white glow
/// and a push-back of the body on every hit; a poof with a flash and a ring for every enemy that
/// dies (bigger for a boss, with a shake of the picture); a star burst and a fading ghost for a
/// soldier. Sprays come from a few emitters kept here and moved to where they throw, so a strong
/// squad costs no new objects for its sparks; their pools cap how many fly at once.
/// </summary>
public sealed class FightEffects : Behaviour
{
    /// <summary>How long the white glow of a hit lasts, seconds.</summary>
    public const float GlowTime = 0.12f;

    /// <summary>How long a hit pushes the body back and lets it return, seconds.</summary>
    public const float RecoilTime = 0.16f;

    /// <summary>Impact stars alive at once at most; a strong squad lands far more hits than can be read anyway.</summary>
    public const int ImpactPool = 24;

    private static readonly Color HitGlow = new(0.95f, 0.95f, 0.95f);
    private static readonly Color HitStarColour = new(1f, 1f, 0.92f, 1f);
    private static readonly Color HitRingColour = new(1f, 0.45f, 0.08f, 0.95f);

    private readonly List<(Material Material, Color Resting, float Left)> _glows = new();
    private readonly List<(Transform Visual, Vector3 Push, float Age)> _recoils = new();
    private readonly Dictionary<(Color, bool), ParticleEmitter> _puffs = new();
    private readonly Dictionary<Color, Material> _lumps = new();
    private readonly List<FxMotion> _flashes = new();
    private readonly List<ImpactPiece> _hitStars = new();
    private readonly List<ImpactPiece> _hitRings = new();
    private Material[] _starSteps = null!;
    private Material[] _ringSteps = null!;
    private readonly Random _random = new(0x0F1E);
    private GameFeedback? _feedback;
    private ParticleEmitter _sparks = null!;
    private ParticleEmitter _glints = null!;
    private ParticleEmitter _stars = null!;
    private Material _muzzleCore = null!;
    private Material _muzzleBlade = null!;
    private Material _muzzleHalo = null!;
    private Material _starMaterial = null!;

    /// <summary>Hangs the fight's effects on a scene's feedback hub; they die with the scene.</summary>
    public static FightEffects Create(World w, GameManager gm)
    {
        SceneObject o = w.CreateObject("FightEffects");
        FightEffects fx = o.AddComponent<FightEffects>();
        fx.Listen(gm.Feedback);
        return fx;
    }

    /// <summary>Glows still fading, for tests and the stress figures.</summary>
    public int ActiveGlows => _glows.Count;

    /// <summary>Bodies still pushed back.</summary>
    public int ActiveRecoils => _recoils.Count;

    protected override void Awake()
    {
        Transform t = Transform;
        _sparks = Fx.Spray(World, t, "Sparks", new Color(1f, 1f, 0.85f), new Color(1f, 0.6f, 0.1f, 0.2f), 8.5f, 0.26f, 0.06f, 0.3f, 0.9f, EmitterShape.Cone, 480);
        _glints = Fx.Spray(World, t, "Glints", new Color(1f, 1f, 0.95f, 0.95f), new Color(1f, 0.95f, 0.7f, 0f), 0f, 0.75f, 0.35f, 0.1f, 0f, EmitterShape.Sphere, 96);
        _glints.LifetimeVariation = 0f;
        _stars = Fx.Spray(World, t, "StarBurst", new Color(1f, 1f, 0.8f), new Color(1f, 0.6f, 0.15f, 0f), 5.5f, 0.3f, 0.06f, 0.5f, 0.5f, EmitterShape.Sphere, 160);
        _muzzleCore = new Material(new Color(1f, 1f, 0.85f), "muzzle core") { Unlit = true };
        _muzzleBlade = new Material(new Color(1f, 0.78f, 0.25f), "muzzle blade") { Unlit = true };
        _starSteps = FadeSteps("hit star", HitStarColour, new Color(1f, 0.7f, 0.2f, 0.3f), 3);
        _ringSteps = FadeSteps("hit ring", HitRingColour, HitRingColour.WithAlpha(0.15f), 3);
        _muzzleHalo = new Material(new Color(1f, 0.7f, 0.2f, 0.32f), "muzzle halo") { Unlit = true };
        _starMaterial = new Material(new Color(1f, 0.93f, 0.3f), "star") { Unlit = true };
    }

    protected override void OnDestroy()
    {
        if (_feedback != null)
        {
            _feedback.Shot -= OnShot;
            _feedback.EnemyHit -= OnEnemyHit;
            _feedback.EnemyDied -= OnEnemyDied;
            _feedback.SoldierDied -= OnSoldierDied;
            _feedback.PickupCollected -= OnPickupCollected;
            _feedback = null;
        }

        // A glow caught by the scene's end leaves its material as it found it.
        foreach ((Material m, Color rest, float _) in _glows)
        {
            m.Emission = rest;
        }

        _glows.Clear();
    }

    private void Listen(GameFeedback feedback)
    {
        _feedback = feedback;
        feedback.Shot += OnShot;
        feedback.EnemyHit += OnEnemyHit;
        feedback.EnemyDied += OnEnemyDied;
        feedback.SoldierDied += OnSoldierDied;
        feedback.PickupCollected += OnPickupCollected;
    }

    /// <summary>A power-up taken: rings in its colour run out from the squad and stars fly up.</summary>
    private void OnPickupCollected(Item.ItemType kind, Vector3 position)
    {
        // The pickup's own colour, so the rings answer the pickup the player saw fly in.
        Color colour = PowerUpTable.Of(kind)?.Colour ?? Color.White;
        Vector3 ground = position with { Y = Content.Templates.Build.GroundY };
        Ring(ground, colour.WithAlpha(0.95f), 0.5f, 3.4f, 0.5f);
        Ring(ground, new Color(1f, 1f, 1f, 0.9f), 0.3f, 2.2f, 0.3f);
        Fx.Throw(_stars, position + new Vector3(0f, 0.6f, 0f), Vector3.Zero, 26);
    }

    protected override void Update()
    {
        float dt = World.DeltaTime;
        FadeImpacts(_hitStars);
        FadeImpacts(_hitRings);
        for (int i = _glows.Count - 1; i >= 0; i--)
        {
            (Material m, Color rest, float left) = _glows[i];
            left -= dt;
            if (left <= 0f)
            {
                m.Emission = rest;
                _glows.RemoveAt(i);
                continue;
            }

            float k = left / GlowTime;
            m.Emission = Color.Lerp(rest, HitGlow, k);
            _glows[i] = (m, rest, left);
        }

        for (int i = _recoils.Count - 1; i >= 0; i--)
        {
            (Transform visual, Vector3 push, float age) = _recoils[i];
            age += dt;
            if (!visual.SceneObject.IsAlive() || age >= RecoilTime)
            {
                if (visual.SceneObject.IsAlive())
                {
                    visual.LocalPosition = Vector3.Zero;
                }

                _recoils.RemoveAt(i);
                continue;
            }

            visual.LocalPosition = push * RecoilCurve(age / RecoilTime);
            _recoils[i] = (visual, push, age);
        }
    }

    /// <summary>Out fast, back slower: 0 at both ends, 1 at a fifth of the way.</summary>
    public static float RecoilCurve(float t)
    {
        if (t <= 0f || t >= 1f)
        {
            return 0f;
        }

        if (t < 0.2f)
        {
            float u = t / 0.2f;
            return 1f - (1f - u) * (1f - u);
        }

        float v = (t - 0.2f) / 0.8f;
        return 1f - v * v * (3f - 2f * v);
    }

    private void OnShot(ShootController shooter, SceneObject bullet, Transform target)
    {
        Transform muzzle = shooter.firePoint;
        if (!muzzle.SceneObject.IsAlive())
        {
            return;
        }

        Vector3 at = muzzle.Position;
        // The flash and the streak point from the gun at the enemy it shoots, chest high.
        Vector3 aimed = target.IsAlive() ? target.Position + new Vector3(0f, 0.8f, 0f) - at : muzzle.Forward;
        Quaternion toward = aimed.LengthSquared() > 1e-6f ? MathUtil.LookRotation(Vector3.Normalize(aimed)) : muzzle.Rotation;
        bullet.GetComponent<TracerStreak>()?.AimAt(at, at + aimed);
        Quaternion aim = toward * MathUtil.Euler(0f, 0f, (float)_random.NextDouble() * 360f);
        float size = bullet.Name.EndsWith("Red", StringComparison.Ordinal) ? 1.3f : 1f;
        FxMotion flash = MuzzleFlash();
        flash.Transform.Rotation = aim;
        flash.Transform.Position = at;
        flash.Scales(0.6f * size, 0.85f * size, 0.12f, 0.25f);
        flash.follow = muzzle;
        flash.Restart();
        Fx.Throw(_glints, at + Vector3.Transform(Vector3.UnitZ, toward) * 0.2f, Vector3.Zero, 1);
    }

    /// <summary>A flash from the pool: a squad fires dozens a second, and each shows for a few frames only.</summary>
    private FxMotion MuzzleFlash()
    {
        for (int i = 0; i < _flashes.Count; i++)
        {
            if (!_flashes[i].SceneObject.ActiveSelf)
            {
                return _flashes[i];
            }
        }

        FxMotion flash = Fx.Piece(World, "MuzzleFlash", PrimitiveType.Sphere, _muzzleCore, Vector3.Zero, Quaternion.Identity, 0.08f);
        flash.SceneObject.Transform.SetParent(Transform, worldPositionStays: false);
        flash.recycle = true;

        // The blade points along the barrel: a cone laid forward, tip first.
        SceneObject blade = World.CreateObject("Blade", flash.Transform);
        blade.Transform.LocalPosition = new Vector3(0f, 0f, 0.9f);
        blade.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        blade.Transform.LocalScale = new Vector3(0.7f, 1.8f, 0.7f);
        MeshRenderer r = blade.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared(PrimitiveType.Cone);
        r.Material = _muzzleBlade;

        // A soft halo round the core, so the flash reads as light rather than a dot.
        SceneObject halo = World.CreateObject("Halo", flash.Transform);
        halo.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.9f);
        halo.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        MeshRenderer h = halo.AddComponent<MeshRenderer>();
        h.Mesh = Primitives.Shared(PrimitiveType.Sphere);
        h.Material = _muzzleHalo;
        _flashes.Add(flash);
        return flash;
    }

    private void OnEnemyHit(Enemy enemy, Vector3 point)
    {
        Transform body = enemy.Transform;
        Vector3 away = body.Position - point;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -body.Forward;

        // Sparks fly back toward the gun and up; a hot star and a quick ring mark the spot. They
        // start a little toward the camera, or the body they hit would hide half of them.
        Camera? cam = World.Rendering.MainCamera;
        Vector3 seen = cam != null ? point - cam.Transform.Forward * 0.6f : point;
        Fx.Throw(_sparks, seen, -away + new Vector3(0f, 0.6f, 0f), 10);
        Fx.Throw(_glints, seen, Vector3.Zero, 1);
        Impact(seen, cam, enemy.isBoss ? 1.6f : 1f);

        for (int i = 0; i < enemy.materials.Count; i++)
        {
            if (enemy.materials[i] is { } m)
            {
                Glow(m);
            }
        }

        if (enemy.GetComponent<EnemyLook>() is { } look && look.visual.SceneObject.IsAlive())
        {
            Vector3 local = Vector3.Transform(away, Quaternion.Conjugate(body.Rotation));
            Recoil(look.visual, local * (enemy.isBoss ? 0.07f : 0.16f));
        }
    }

    /// <summary>
    /// A comic impact where the bullet landed: a hot star and a thin orange ring opening round it,
    /// both standing up to the camera and gone in a few frames. Pooled and capped: when every one
    /// is busy, the hit goes without rather than building more. They fade through a few shared
    /// materials, so a busy fight draws them in a handful of batches.
    /// </summary>
    private void Impact(Vector3 point, Camera? cam, float size)
    {
        Quaternion facing = cam != null ? cam.Transform.Rotation : Quaternion.Identity;
        if (Pooled(_hitStars, "HitStar", FxMeshes.StarShape, _starSteps, 0.11f) is { } star)
        {
            star.Transform.Position = point;
            star.Transform.Rotation = facing * MathUtil.Euler(0f, 0f, (float)_random.NextDouble() * 72f);
            star.Scales(0.25f * size, 0.6f * size, 0.1f * size, 0.3f);
            star.Restart();
        }

        // The flat ring stood up onto the camera's plane.
        if (Pooled(_hitRings, "HitRing", FxMeshes.ThinRing, _ringSteps, 0.17f) is { } ring)
        {
            ring.Transform.Position = point;
            ring.Transform.Rotation = facing * MathUtil.Euler(90f, 0f, 0f);
            ring.Scales(0.3f * size, 0.85f * size, 1f * size, 0.45f);
            ring.Restart();
        }
    }

    private FxMotion? Pooled(List<ImpactPiece> pool, string name, Mesh mesh, Material[] steps, float lifetime)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            if (!pool[i].Piece.SceneObject.ActiveSelf)
            {
                pool[i].Renderer.Material = steps[0];
                return pool[i].Piece;
            }
        }

        if (pool.Count >= ImpactPool)
        {
            return null;
        }

        FxMotion piece = Fx.Piece(World, name, mesh, steps[0], Vector3.Zero, Quaternion.Identity, lifetime);
        piece.SceneObject.Transform.SetParent(Transform, worldPositionStays: false);
        piece.recycle = true;
        pool.Add(new ImpactPiece(piece, piece.SceneObject.RequireComponent<MeshRenderer>(), steps));
        return piece;
    }

    /// <summary>Moves each showing impact on to the fade step its age has reached.</summary>
    private static void FadeImpacts(List<ImpactPiece> pool)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            ImpactPiece it = pool[i];
            if (!it.Piece.SceneObject.ActiveSelf)
            {
                continue;
            }

            int step = Math.Min(it.Steps.Length - 1, (int)(it.Piece.Age / it.Piece.lifetime * it.Steps.Length));
            if (!ReferenceEquals(it.Renderer.Material, it.Steps[step]))
            {
                it.Renderer.Material = it.Steps[step];
            }
        }
    }

    private static Material[] FadeSteps(string name, Color from, Color to, int count)
    {
        var steps = new Material[count];
        for (int i = 0; i < count; i++)
        {
            steps[i] = new Material(Color.Lerp(from, to, (i + 0.5f) / count), name) { Unlit = true };
        }

        return steps;
    }

    private readonly record struct ImpactPiece(FxMotion Piece, MeshRenderer Renderer, Material[] Steps);

    private void Glow(Material m)
    {
        for (int i = 0; i < _glows.Count; i++)
        {
            if (ReferenceEquals(_glows[i].Material, m))
            {
                _glows[i] = (m, _glows[i].Resting, GlowTime);
                m.Emission = HitGlow;
                return;
            }
        }

        _glows.Add((m, m.Emission, GlowTime));
        m.Emission = HitGlow;
    }

    private void Recoil(Transform visual, Vector3 push)
    {
        for (int i = 0; i < _recoils.Count; i++)
        {
            if (ReferenceEquals(_recoils[i].Visual, visual))
            {
                _recoils[i] = (visual, push, 0f);
                return;
            }
        }

        _recoils.Add((visual, push, 0f));
    }

    private void OnEnemyDied(Enemy enemy, Vector3 position)
    {
        Color body = enemy.GetComponent<EnemyLook>()?.bodyColor ?? new Color(0.6f, 0.3f, 0.7f);
        float scale = MathF.Max(0.5f, enemy.Transform.LossyScale.Y);
        bool boss = enemy.isBoss;
        float k = boss ? 1.6f : 1f;
        Vector3 centre = position + new Vector3(0f, 0.8f * scale, 0f);

        // A poof of the body's own colour, a white flash and a ring along the ground.
        ParticleEmitter puffs = Puffs(body, boss);
        puffs.StartRadius = 0.25f * scale;
        Fx.Throw(puffs, centre, Vector3.Zero, boss ? 40 : 18);
        Chunks(body, centre, scale * k, boss ? 12 : 7);
        Fx.Fading(World, "DeathFlash", Primitives.Shared(PrimitiveType.Sphere), new Color(1f, 1f, 1f, 0.95f), new Color(1f, 1f, 1f, 0f), centre, Quaternion.Identity, 0.18f)
            .Scales(0.6f * scale, 1.9f * scale * k, 2.1f * scale * k, 0.45f)
            .Begin();
        Ring(position, new Color(1f, 1f, 1f, 1f), 0.3f * scale, 2f * scale * k, 0.35f);
        if (boss)
        {
            Ring(position, new Color(1f, 0.85f, 0.3f, 0.9f), 0.5f * scale, 3.2f * scale, 0.55f);
            Fx.Throw(_stars, centre, Vector3.Zero, 40);
            World.Rendering.ViewShake.Add(0.3f, 0.5f);
        }
    }

    /// <summary>Round lumps of the body that burst outward, slow down and shrink away.</summary>
    private void Chunks(Color body, Vector3 centre, float scale, int count)
    {
        Material lump = Lump(body);
        for (int i = 0; i < count; i++)
        {
            Vector3 dir = RandomDirection();
            dir.Y = MathF.Abs(dir.Y) * 0.8f + 0.2f;
            float size = scale * (0.32f + 0.18f * (float)_random.NextDouble());
            FxMotion m = Fx.Piece(World, "Poof", PrimitiveType.Sphere, lump, centre + dir * (0.2f * scale), Quaternion.Identity, 0.38f + 0.12f * (float)_random.NextDouble())
                .Scales(size, size * 1.25f, 0f, 0.25f);
            m.velocity = dir * (scale * (3.5f + 2f * (float)_random.NextDouble()));
            m.drag = 5f;
            m.Begin();
        }
    }

    private Material Lump(Color body)
    {
        if (!_lumps.TryGetValue(body, out Material? m))
        {
            m = new Material(Color.Lerp(body, Color.White, 0.2f) with { A = 1f }, "poof") { Emission = (body * 0.25f) with { A = 0f } };
            _lumps[body] = m;
        }

        return m;
    }

    private Vector3 RandomDirection()
    {
        float z = 2f * (float)_random.NextDouble() - 1f;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float phi = MathF.Tau * (float)_random.NextDouble();
        return new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
    }

    private void Ring(Vector3 ground, Color colour, float from, float to, float seconds)
    {
        Vector3 at = new(ground.X, Content.Templates.Build.GroundY + 0.06f, ground.Z);
        Fx.Fading(World, "DeathRing", FxMeshes.FlatRing, colour, colour.WithAlpha(0f), at, Quaternion.Identity, seconds)
            .Scales(new Vector3(from, 1f, from), new Vector3(to, 1f, to), new Vector3(to, 1f, to), 1f)
            .Begin();
    }

    private ParticleEmitter Puffs(Color body, bool big)
    {
        if (!_puffs.TryGetValue((body, big), out ParticleEmitter? p))
        {
            Color light = Color.Lerp(body, Color.White, 0.35f);
            p = Fx.Spray(World, Transform, "Puffs", light with { A = 1f }, body with { A = 0f }, big ? 5f : 3.4f, big ? 0.95f : 0.6f, big ? 0.3f : 0.18f, big ? 0.7f : 0.5f, -0.08f, EmitterShape.Sphere, 160);
            _puffs[(body, big)] = p;
        }

        return p;
    }

    private void OnSoldierDied(Soldier soldier, Vector3 position)
    {
        Vector3 chest = position + new Vector3(0f, 0.8f, 0f);
        Fx.Throw(_stars, chest, Vector3.Zero, 24);

        // A star standing up to the camera, so the death shows even inside a crowd.
        Camera? cam = World.Rendering.MainCamera;
        Quaternion facing = cam != null ? cam.Transform.Rotation : Quaternion.Identity;
        FxMotion star = Fx.Piece(World, "DeathStar", FxMeshes.StarShape, _starMaterial, chest + new Vector3(0f, 0.6f, 0f), facing, 0.45f)
            .Scales(0.3f, 1.5f, 0f, 0.35f);
        star.velocity = new Vector3(0f, 1.5f, 0f);
        star.spin = new Vector3(0f, 0f, 300f);
        star.Begin();
        Ghost(soldier);
    }

    /// <summary>A white see-through copy of the soldier that tips over backwards as it rises and fades.</summary>
    private void Ghost(Soldier soldier)
    {
        Transform root = soldier.Transform;
        var material = new Material(new Color(1f, 1f, 1f, 0.8f), "ghost") { Unlit = true };
        SceneObject ghost = World.CreateObject("SoldierGhost");
        ghost.Layer = Layers.Effect;
        ghost.Transform.Position = root.Position;
        ghost.Transform.Rotation = root.Rotation;
        if (!Matrix4x4.Invert(root.LocalToWorldMatrix, out Matrix4x4 toRoot))
        {
            ghost.Destroy();
            return;
        }

        foreach (MeshRenderer part in soldier.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (part.Mesh == null || !part.Enabled)
            {
                continue;
            }

            Matrix4x4 local = part.Transform.LocalToWorldMatrix * toRoot;
            if (!Matrix4x4.Decompose(local, out Vector3 scale, out Quaternion rotation, out Vector3 offset))
            {
                continue;
            }

            SceneObject copy = World.CreateObject("GhostPart", ghost.Transform);
            copy.Transform.LocalPosition = offset;
            copy.Transform.LocalRotation = rotation;
            copy.Transform.LocalScale = scale;
            MeshRenderer r = copy.AddComponent<MeshRenderer>();
            r.Mesh = part.Mesh;
            r.Material = material;
        }

        FxMotion m = ghost.AddComponent<FxMotion>();
        m.lifetime = 0.55f;
        m.material = material;
        m.startColor = material.Color;
        m.endColor = material.Color.WithAlpha(0f);
        m.Scales(1f, 1.12f, 0.85f, 0.3f);
        m.velocity = new Vector3(0f, 3f, 0f);
        m.drag = 1.5f;
        m.spin = new Vector3(-160f, 0f, 0f);
        m.Begin();
    }
}
