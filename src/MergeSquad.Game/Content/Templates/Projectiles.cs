using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Presentation;
using MergeSquad.Game.Squad;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Presentation.EffectParts;
using MergeSquad.Game.Presentation.Fight;

namespace MergeSquad.Game.Content.Templates;

/// <summary>Bullets, the plane and its bombs, and the four pickups.</summary>
public static class Projectiles
{
    /// <summary>
    /// A bullet: a small trigger sphere pushed along its forward axis. It is seen as a hot head
    /// with a bright streak trailing back along its path inside a soft halo, all unlit so they
    /// read as light from the fight camera's distance. A squad fires many a second, so spent
    /// bullets are parked and renewed for later shots rather than built again.
    /// </summary>
    public static Template Bullet(string name, Material m, float size = 1f)
    {
        var glow = new Material(Color.Lerp(m.Color, Color.White, 0.3f) with { A = 1f }, name + " streak") { Unlit = true };
        var halo = new Material(Color.Lerp(m.Color, new Color(1f, 0.5f, 0.05f), 0.5f) with { A = 0.42f }, name + " halo") { Unlit = true };
        var hot = new Material(new Color(1f, 1f, 0.95f), name + " head") { Unlit = true };
        return new Template(name, w =>
        {
            SceneObject o = w.CreateObject(name);
            o.Layer = Layers.Bullet;
            Rigidbody rb = o.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Mass = 1f;
            Build.Sphere(o, Vector3.Zero, 0.14f * size, trigger: true);
            SceneObject streak = Build.Part(w, "Tracer", o.Transform, PrimitiveType.Box, Vector3.Zero, new Vector3(0.16f * size, 0.16f * size, 0.02f), glow);
            SceneObject sheath = Build.Part(w, "TracerHalo", o.Transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.42f * size, 0.42f * size, 0.02f), halo);
            Build.Part(w, "Head", o.Transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.3f * size), hot);
            o.AddComponent<Bullet>().speed = Squad.Bullet.TemplateSpeed;
            TracerStreak trail = o.AddComponent<TracerStreak>();
            trail.streak = streak.Transform;
            trail.halo = sheath.Transform;
            trail.width = 0.16f * size;
            trail.haloWidth = 0.42f * size;
            trail.maxLength = 2.8f * size;
            return o;
        }).Recycled(static o =>
        {
            o.RequireComponent<Bullet>().Rearm();
            o.RequireComponent<TracerStreak>().Rewind();
        });
    }

    public static Template Bomb(ContentSet set) => new("Bomb", w =>
    {
        SceneObject o = w.CreateObject("Bomb");
        o.Layer = Layers.Effect;
        Rigidbody rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = true;
        Build.Sphere(o, Vector3.Zero, 0.22f, trigger: false);
        // Drawn larger than it hits, nose down, with a trail, so it is seen falling from the plane.
        Build.Part(w, "Shell", o.Transform, PrimitiveType.Capsule, Vector3.Zero, new Vector3(0.42f, 0.5f, 0.42f), set.Palette.Bomb);
        Build.Part(w, "Band", o.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.45f, 0.06f, 0.45f), set.Palette.PlaneWing);
        Build.Part(w, "Fin", o.Transform, PrimitiveType.Box, new Vector3(0f, 0.55f, 0f), new Vector3(0.55f, 0.2f, 0.06f), set.Palette.PlaneWing);
        Build.Part(w, "Fin2", o.Transform, PrimitiveType.Box, new Vector3(0f, 0.55f, 0f), new Vector3(0.06f, 0.2f, 0.55f), set.Palette.PlaneWing);
        ParticleEmitter p = Build.Trail(w, "BombTrail", o.Transform, new Vector3(0f, 0.6f, 0f), capacity: 40, rate: 45f);
        p.StartSpeed = 0.2f;
        p.StartSize = 0.3f;
        p.EndSize = 0.05f;
        p.StartColor = new Color(1f, 1f, 1f, 0.8f);
        p.EndColor = AirStrikeLook.Ours with { A = 0f };
        p.Lifetime = 0.45f;
        o.AddComponent<Bomb>().BombExplosion = set.BombExplosion;
        return o;
    });

    public static Template Plane(ContentSet set) => new("Plane", w =>
    {
        Palette pal = set.Palette;
        SceneObject o = w.CreateObject("Plane");
        Build.Part(w, "Fuselage", o.Transform, PrimitiveType.Capsule, Vector3.Zero, new Vector3(0.6f, 0.6f, 1.6f), pal.PlaneBody, new Vector3(90f, 0f, 0f));
        Build.Part(w, "Wing", o.Transform, PrimitiveType.Box, new Vector3(0f, 0f, 0.2f), new Vector3(4.2f, 0.08f, 0.8f), pal.PlaneWing);
        Build.Part(w, "Tail", o.Transform, PrimitiveType.Box, new Vector3(0f, 0.3f, -1.3f), new Vector3(1.4f, 0.06f, 0.4f), pal.PlaneWing);
        Build.Part(w, "Fin", o.Transform, PrimitiveType.Box, new Vector3(0f, 0.5f, -1.3f), new Vector3(0.06f, 0.5f, 0.4f), pal.PlaneWing);
        Build.Part(w, "Nose", o.Transform, PrimitiveType.Sphere, new Vector3(0f, 0f, 1.55f), new Vector3(0.35f), pal.Dark);
        Squad.Plane plane = o.AddComponent<Squad.Plane>();
        plane.bomb = set.Bomb;
        o.AddComponent<AirStrikeLook>();
        return o;
    });

    /// <summary>The pickups, in the manager's slot order, one per power-up.</summary>
    public static Template[] Pickups(ContentSet set) =>
        PowerUpTable.BySlot.Select(row => Pickup(row.PickupName, row.Type, set, row.Colour, row.Symbol)).ToArray();

    /// <summary>A trail of glints left along the pickup's flight into the squad.</summary>
    private static void Sparkles(World w, Transform parent, Color colour)
    {
        ParticleEmitter p = Build.Trail(w, "Sparkles", parent, Vector3.Zero, capacity: 40, rate: 55f);
        p.StartSpeed = 0.8f;
        p.SpeedVariation = 0.5f;
        p.StartSize = 0.42f;
        p.EndSize = 0.05f;
        p.StartColor = Color.Lerp(colour, Color.White, 0.5f) with { A = 1f };
        p.EndColor = colour with { A = 0f };
        p.Lifetime = 0.4f;
        p.LifetimeVariation = 0.3f;
    }

    private static Template Pickup(string name, Item.ItemType kind, ContentSet set, Color colour, PrimitiveType shape)
    {
        var halo = new Material(Color.Lerp(colour, Color.White, 0.3f) with { A = 0.45f }, name + " halo") { Unlit = true };
        return new Template(name, w => PickupObject(w, name, kind, set, colour, shape, halo));
    }

    private static SceneObject PickupObject(World w, string name, Item.ItemType kind, ContentSet set, Color colour, PrimitiveType shape, Material halo)
    {
        SceneObject o = w.CreateObject(name);
        Material m = set.Glow(colour);
        // A disc facing the camera with a symbol: the pickup turns its forward axis to the camera.
        // A soft halo and a rim in the pickup's colour lift it off a busy fight.
        Build.Part(w, "Halo", o.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0f, -0.04f), new Vector3(1.25f, 0.02f, 1.25f), halo, new Vector3(90f, 0f, 0f));
        Build.Part(w, "Disc", o.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.7f, 0.05f, 0.7f), set.Palette.White, new Vector3(90f, 0f, 0f));
        SceneObject rim = Build.Object(w, "Rim", o.Transform, new Vector3(0f, 0f, 0.03f));
        rim.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        rim.Transform.LocalScale = new Vector3(0.4f);
        MeshRenderer rimRenderer = rim.AddComponent<MeshRenderer>();
        rimRenderer.Mesh = FxMeshes.FlatRing;
        rimRenderer.Material = m;
        Sparkles(w, o.Transform, colour);
        Vector3 symbolScale = shape switch
        {
            PrimitiveType.Cylinder => new Vector3(0.45f, 0.04f, 0.45f),
            PrimitiveType.Capsule => new Vector3(0.22f, 0.2f, 0.22f),
            _ => new Vector3(0.4f, 0.4f, 0.4f),
        };
        if (kind == Item.ItemType.PlanePowerUp)
        {
            // A little plane seen from above, nose up: fuselage, wings and tail.
            Build.Part(w, "Fuselage", o.Transform, PrimitiveType.Capsule, new Vector3(0f, 0f, 0.08f), new Vector3(0.1f, 0.2f, 0.1f), m);
            Build.Part(w, "Wing", o.Transform, PrimitiveType.Box, new Vector3(0f, 0.04f, 0.1f), new Vector3(0.52f, 0.09f, 0.04f), m);
            Build.Part(w, "Tail", o.Transform, PrimitiveType.Box, new Vector3(0f, -0.15f, 0.1f), new Vector3(0.22f, 0.06f, 0.04f), m);
        }
        else
        {
            Vector3 symbolTurn = shape is PrimitiveType.Cylinder ? new Vector3(90f, 0f, 0f) : Vector3.Zero;
            Build.Part(w, "Symbol", o.Transform, shape, new Vector3(0f, 0f, 0.08f), symbolScale, m, symbolTurn);
        }

        // Its name over it, in its colour, drawn over the fight.
        SceneObject tag = Build.Object(w, "Name", o.Transform, new Vector3(0f, PickupNames.BaseHeight, 0f));
        tag.Layer = Layers.Effect;
        TextMesh label = tag.AddComponent<TextMesh>();
        label.Text = PickupLook.Name(kind);
        label.FontSize = PickupLook.NameSize;
        label.Billboard = true;
        label.Color = Color.Lerp(colour, Color.White, 0.25f) with { A = 1f };
        label.Outline = 0.12f;
        label.OutlineColor = Color.Lerp(colour, Color.Black, 0.75f) with { A = 1f };
        label.OnTop = true;

        o.AddComponent<Item>().itemType = kind;
        return o;
    }
}
