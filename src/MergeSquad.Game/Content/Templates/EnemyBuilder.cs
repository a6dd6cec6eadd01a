using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Navigation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Presentation;
using MergeSquad.Game.Content.Hud;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Presentation.Fight;

namespace MergeSquad.Game.Content.Templates;

/// <summary>Builds an enemy from its level entry: a body unlike a soldier's, hidden until the fight.</summary>
public static class EnemyBuilder
{
    /// <summary>The layer of a blob's reach zone: it looks for soldiers, not for other enemies (the game scene keeps the two apart).</summary>
    public const int ArmLayer = 14;

    // The shared meshes below are made on first use, by whichever world builds an enemy first.
    private static readonly Lazy<Mesh> s_blobMesh = new(() => Primitives.Chain(BlobMesh(14, 10), BlobMesh(10, 7), BlobMesh(6, 4)));
    private static readonly Lazy<Mesh> s_face = new(() =>
    {
        Mesh cone = Primitives.Shared(PrimitiveType.Cone), box = Primitives.Shared(PrimitiveType.Box);
        Mesh Step(Mesh horn) => Placed(
            "Face",
            (horn, new Vector3(0f, 1.45f, 0.1f), new Vector3(0.18f, 0.3f, 0.18f)),
            (box, new Vector3(0f, 0.8f, 0.4f), new Vector3(0.34f, 0.06f, 0.06f)));
        return Primitives.Chain(Step(cone), Step(cone.Coarser!));
    });

    public static SceneObject Build(World w, ContentSet set, EnemyData d, Transform parent)
    {
        SceneObject root = Content.Templates.Build.Object(w, d.Boss ? "Boss" : d.Kind.ObjectName, parent, new Vector3(d.X, Content.Templates.Build.GroundY, d.Z));
        root.Layer = Layers.Enemy;
        root.Transform.LocalScale = new Vector3(d.Scale);
        root.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        Content.Templates.Build.Capsule(root, new Vector3(0f, 0.75f, 0f), 0.45f, 1.5f, trigger: true);

        Color bodyColour = d.Boss ? d.Kind.BossColour : d.Kind.BodyColour;
        if (d.Tnt)
        {
            bodyColour = Color.FromHex("#C0392B");
        }
        else if (d.Money)
        {
            bodyColour = Color.FromHex("#D4AC0D");
        }

        // Each enemy owns its materials: they flash on every hit.
        var skin = new Material(bodyColour, "enemy");
        var dark = new Material(Lerp(bodyColour, Color.Black, 0.45f), "enemy dark");
        var limbs = new List<Renderer>();
        // Every visible part hangs from one node that only the look moves (a hit pushes it back);
        // the enemy's own transform and the blob's reach zone stay where the game puts them.
        SceneObject visual = Content.Templates.Build.Object(w, "Visual", root.Transform, Vector3.Zero);
        EnemyLook look = root.AddComponent<EnemyLook>();
        look.visual = visual.Transform;
        look.bodyColor = bodyColour;
        SkinnedMeshRenderer body = d.Kind.MakeBody(new EnemyBody(w, root, visual, skin, dark, limbs, set));
        body.Enabled = false;
        foreach (Renderer r in limbs)
        {
            r.Enabled = false;
        }

        if (d.Tnt)
        {
            SceneObject keg = Content.Templates.Build.Part(w, "Keg", visual.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.9f, -0.38f), new Vector3(0.36f, 0.25f, 0.36f), set.Palette.Crate);
            Content.Templates.Build.Part(w, "Fuse", keg.Transform, PrimitiveType.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(0.1f, 0.5f, 0.1f), set.Glow(new Color(1f, 0.6f, 0.1f)));
            limbs.AddRange(keg.GetComponentsInChildren<Renderer>(true));
            foreach (Renderer r in keg.GetComponentsInChildren<Renderer>(true))
            {
                r.Enabled = false;
            }

            root.AddComponent<Tnt>();
        }

        if (d.Money)
        {
            SceneObject bag = Content.Templates.Build.Part(w, "MoneyBag", visual.Transform, PrimitiveType.Sphere, new Vector3(0f, 1.85f, 0f), new Vector3(0.4f), set.Palette.Gold);
            bag.RequireComponent<MeshRenderer>().Enabled = false;
            limbs.Add(bag.RequireComponent<MeshRenderer>());
        }

        LinkedVisibility link = root.AddComponent<LinkedVisibility>();
        link.source = body;
        link.followers = limbs;

        NavMeshAgent agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = d.Speed;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 540f;
        agent.StoppingDistance = 0.9f;
        agent.Radius = 0.4f * d.Scale;

        Animator animator = root.AddComponent<Animator>();
        animator.Controller = set.EnemyController;
        animator.ClearUnusedTriggers = true;
        // Limbs are only seen: an enemy out of view keeps its clock and events but skips posing them.
        animator.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
        animator.CullingRadius = 2.5f;
        // Far off in a crowd an enemy is a few pixels tall: fewer poses there go unseen.
        animator.PoseLessWhenSmall = true;

        Enemy enemy = root.AddComponent<Enemy>();
        enemy.isBoss = d.Boss;
        enemy._health = d.Health;
        enemy.damage = d.Damage;
        enemy.dieParticle = set.EnemyDeath;
        enemy.bloodParticle = set.EnemyBlood;
        enemy.dieAudio = set.DieAudio;
        enemy.dieSoldierAudio = set.DieSoldierAudio;
        enemy.itemType = d.Drop;
        enemy.TNTEnemy = d.Tnt;
        enemy.TNTExplosion = d.Tnt ? set.TntExplosion : null;
        enemy.MoneyEnemy = d.Money;
        if (d.Boss)
        {
            BossHealthBar bar = root.AddComponent<BossHealthBar>();
            bar.body = body;
            bar.height = 2.1f * d.Scale;
        }

        return root;
    }

    internal static SkinnedMeshRenderer GruntBody(EnemyBody b)
    {
        (World w, SceneObject parent, Material skin, Material dark, List<Renderer> limbs, ContentSet set) = (b.World, b.Visual, b.Skin, b.Dark, b.Limbs, b.Set);
        SceneObject bodyObj = Content.Templates.Build.Object(w, "Body", parent.Transform, new Vector3(0f, 0.55f, 0f));
        SkinnedMeshRenderer body = bodyObj.AddComponent<SkinnedMeshRenderer>();
        body.SharedMesh = Primitives.Shared(PrimitiveType.Sphere);
        body.Materials.Add(skin);
        bodyObj.Transform.LocalScale = new Vector3(0.95f, 1.0f, 0.8f);
        bodyObj.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);

        void Add(SceneObject o) => limbs.AddRange(o.GetComponentsInChildren<Renderer>(true));
        Add(Content.Templates.Build.Part(w, "Face", parent.Transform, HornAndMouth(), Vector3.Zero, Vector3.One, dark));
        Add(Eyes(w, parent.Transform, new Vector3(0f, 1.05f, 0.38f), 0.07f, 0.16f, set.Palette.White));
        Add(Limb(w, parent.Transform, "LegL", new Vector3(-0.22f, 0.42f, 0f), new Vector3(0.22f, 0.42f, 0.24f), dark));
        Add(Limb(w, parent.Transform, "LegR", new Vector3(0.22f, 0.42f, 0f), new Vector3(0.22f, 0.42f, 0.24f), dark));
        Add(Limb(w, parent.Transform, "ArmL", new Vector3(-0.5f, 1.05f, 0.05f), new Vector3(0.2f, 0.6f, 0.2f), skin));
        Add(Limb(w, parent.Transform, "ArmR", new Vector3(0.5f, 1.05f, 0.05f), new Vector3(0.2f, 0.6f, 0.2f), skin));
        return body;
    }

    internal static SkinnedMeshRenderer BlobBody(EnemyBody b)
    {
        (World w, SceneObject root, SceneObject visual, Material skin, Material dark, List<Renderer> limbs) = (b.World, b.Root, b.Visual, b.Skin, b.Dark, b.Limbs);
        SceneObject bodyObj = Content.Templates.Build.Object(w, "Body", visual.Transform, new Vector3(0f, 0.7f, 0f));
        bodyObj.Transform.LocalScale = new Vector3(1.3f, 1.2f, 1.3f);
        SkinnedMeshRenderer body = bodyObj.AddComponent<SkinnedMeshRenderer>();
        body.SharedMesh = BlobMesh();
        body.Materials.Add(skin);
        root.AddComponent<Blob>();

        limbs.AddRange(Eyes(w, visual.Transform, new Vector3(0f, 1.0f, 0.62f), 0.08f, 0.2f, dark).GetComponentsInChildren<Renderer>(true));

        // The arm reaches along its local z; at full scale it spans 1.99 units.
        SceneObject arm = Content.Templates.Build.Object(w, "Arm", root.Transform, new Vector3(0.45f, 0.8f, 0.3f));
        arm.Layer = ArmLayer;
        SceneObject hand = Content.Templates.Build.Object(w, "Hand", arm.Transform, Vector3.Zero);
        SceneObject handMesh = Content.Templates.Build.Part(w, "HandMesh", hand.Transform, PrimitiveType.Capsule, new Vector3(0f, 0f, BlobHand.FullReach * 0.5f), new Vector3(0.22f, 0.22f, BlobHand.FullReach * 0.5f), skin, new Vector3(90f, 0f, 0f));
        limbs.AddRange(handMesh.GetComponentsInChildren<Renderer>(true));
        hand.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0f);
        Content.Templates.Build.Sphere(arm, Vector3.Zero, 2.2f, trigger: true);
        arm.AddComponent<BlobHand>().hand = hand.Transform;
        return body;
    }

    private static SceneObject Limb(World w, Transform parent, string name, Vector3 joint, Vector3 size, Material m)
    {
        SceneObject j = Content.Templates.Build.Object(w, name, parent, joint);
        Content.Templates.Build.Part(w, name + "Mesh", j.Transform, PrimitiveType.Box, new Vector3(0f, -size.Y * 0.5f, 0f), size, m);
        return j;
    }

    /// <summary>
    /// Both eyes as one part: a crowd draws every part of every enemy as a copy of its own, and
    /// each copy costs a software renderer about as much as a small mesh's faces, so the pair
    /// halves what the eyes cost.
    /// </summary>
    private static SceneObject Eyes(World w, Transform parent, Vector3 at, float radius, float apart, Material material) =>
        Content.Templates.Build.Part(w, "Eyes", parent, EyePair(radius, apart), at, Vector3.One, material);

    private static readonly Dictionary<(float, float), Mesh> s_eyePairs = new();

    /// <summary>
    /// Two spheres <paramref name="apart"/> either side of the middle, with coarser pairs for a
    /// face seen small. The pair spans about three and a half eyes, so where a single eye would
    /// step down at 32, 12 and 8 pixels, the pair's steps fall at eyes of about 10 and 3.5 pixels.
    /// </summary>
    public static Mesh EyePair(float radius, float apart)
    {
        lock (s_eyePairs)
        {
            if (!s_eyePairs.TryGetValue((radius, apart), out Mesh? full))
            {
                full = Primitives.Chain(Twice(Primitives.Sphere(radius, 12, 8), apart), Twice(Primitives.Sphere(radius, 4, 3), apart), Twice(Primitives.Sphere(radius, 4, 2), apart));
                s_eyePairs.Add((radius, apart), full);
            }

            return full;
        }
    }

    private static Mesh Twice(Mesh one, float apart) =>
        Placed("Eyes", (one, new Vector3(-apart, 0f, 0f), Vector3.One), (one, new Vector3(apart, 0f, 0f), Vector3.One));

    /// <summary>
    /// The horn and the mouth, both dark, as one part (see <see cref="Eyes"/>), placed as they
    /// stood: the full horn with the mouth, and the horn's coarser cone with the mouth.
    /// </summary>
    public static Mesh HornAndMouth() => s_face.Value;

    /// <summary>Copies of meshes, each scaled and then moved as a part's transform would, in one mesh.</summary>
    private static Mesh Placed(string name, params (Mesh Mesh, Vector3 At, Vector3 Scale)[] parts)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach ((Mesh mesh, Vector3 at, Vector3 scale) in parts)
        {
            int first = vertices.Count;
            foreach (Vector3 v in mesh.Vertices)
            {
                vertices.Add(v * scale + at);
            }

            foreach (int t in mesh.Triangles)
            {
                triangles.Add(first + t);
            }
        }

        var placed = new Mesh(name) { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        placed.RecalculateNormals();
        return placed;
    }

    /// <summary>
    /// A low sphere with three blend shapes: a squash, a sideways bulge and a lifted top; with
    /// coarser spheres bearing the same shapes for a blob seen small, as a plain sphere has.
    /// </summary>
    public static Mesh BlobMesh() => s_blobMesh.Value;

    private static Mesh BlobMesh(int segments, int rings)
    {
        Mesh m = Primitives.Sphere(0.5f, segments, rings);
        Vector3[] v = m.Vertices;
        var squash = new Vector3[v.Length];
        var bulge = new Vector3[v.Length];
        var lift = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 p = v[i];
            squash[i] = new Vector3(p.X * 0.25f, -p.Y * 0.3f, p.Z * 0.25f);
            bulge[i] = new Vector3(p.X * 0.3f, 0f, -p.Z * 0.1f);
            lift[i] = p.Y > 0f ? new Vector3(0f, p.Y * 0.35f, 0f) : Vector3.Zero;
        }

        m.AddBlendShape("Squash", squash);
        m.AddBlendShape("Bulge", bulge);
        m.AddBlendShape("Lift", lift);
        return m;
    }

    private static Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t) with { A = 1f };
}
