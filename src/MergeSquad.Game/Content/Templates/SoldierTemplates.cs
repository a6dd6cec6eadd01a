using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Board;
using MergeSquad.Game.Presentation;
using MergeSquad.Game.Squad;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Presentation.Merging;

namespace MergeSquad.Game.Content.Templates;

/// <summary>
/// The eleven soldier templates: each tier its own colour ramp, size, gear and gun, its number on a
/// badge at its feet. The colliders, the gun's fire point and every other place the game reads sit
/// where they always sat; the visible body is a child grown around them (see <see cref="LookScale"/>).
/// </summary>
public static class SoldierTemplates
{
    public const int ReachLayer = 15;

    /// <summary>
    /// How much bigger the visible body is drawn than the frame the game's parts hang in, so a tier
    /// reads at a glance on the board. Only looks are scaled: colliders and the fire point keep their size and place.
    /// </summary>
    public const float LookScale = 1.3f;

    /// <summary>
    /// The body stands a little left of the soldier's centre, so the gun at the right hip, whose
    /// muzzle is the fire point, shows beside the body from behind, and body and gun together are centred.
    /// </summary>
    public const float LookShift = -0.22f;

    /// <summary>The height the soldiers' shadows lie at: the top of the board's cells, so a held soldier still casts one over them.</summary>
    public const float ShadowHeight = Build.GroundY + 0.125f;

    public static List<Template> Create(ContentSet set)
    {
        var list = new List<Template>();
        foreach (SoldierTier tier in SoldierTier.All)
        {
            list.Add(new Template("Lvl" + (tier.Index + 1) + "Soldier", w => BuildSoldier(w, set, tier)));
        }

        return list;
    }

    private static SceneObject BuildSoldier(World w, ContentSet set, SoldierTier tier)
    {
        Palette pal = set.Palette;
        float s = tier.Size;
        int t = tier.Index;
        SceneObject root = w.CreateObject("Lvl" + (t + 1) + "Soldier");
        root.Layer = Layers.Soldier;
        Build.Capsule(root, new Vector3(0f, 0.6f * s, 0f), 0.32f * s, 1.2f * s, trigger: true);

        // The frame the gun hangs in: its fire point is where bullets start, so it keeps its old place exactly.
        // Body and badge hang from one node that the hand's lift moves; at rest it is the soldier's own place.
        SceneObject lift = Build.Object(w, "Lift", root.Transform, Vector3.Zero);
        SceneObject model = Build.Object(w, "Model", lift.Transform, Vector3.Zero);
        model.Transform.LocalScale = new Vector3(s);
        SceneObject gun = Build.Object(w, "Gun", model.Transform, new Vector3(0.18f, 0.8f, 0.28f));
        float gunLength = 0.42f + 0.03f * t;
        SceneObject firePoint = Build.Object(w, "FirePoint", gun.Transform, new Vector3(0f, 0.02f, gunLength - 0.05f));
        GunLook(w, set, gun.Transform, tier, gunLength);

        SceneObject look = Build.Object(w, "Look", model.Transform, new Vector3(LookShift, 0f, 0f));
        look.Transform.LocalScale = new Vector3(LookScale);
        BodyLook(w, set, look.Transform, tier);

        SceneObject label = Badge(w, set, lift.Transform, tier);
        BoardPose pose = root.AddComponent<BoardPose>();
        pose.badge = label.Transform;
        pose.model = model.Transform;
        pose.overHead = 1.36f * LookScale * s + 0.28f;

        HeldLift held = root.AddComponent<HeldLift>();
        held.lift = lift.Transform;
        held.bodyMiddle = 0.75f * LookScale * s;

        BlobShadow shadow = root.AddComponent<BlobShadow>();
        shadow.Size = new Vector2(1.1f, 0.95f) * (s * LookScale * 0.85f);
        shadow.Height = ShadowHeight;
        shadow.Darkness = 0.5f;

        SceneObject reach = Build.Object(w, "Reach", root.Transform, new Vector3(0f, 0.6f * s, 0f));
        reach.Layer = ReachLayer;
        Build.Sphere(reach, Vector3.Zero, 0.3f, trigger: true);

        SceneObject speedFx = Effects.SpeedTrail(w, root.Transform);
        speedFx.SetActive(false);

        Animator animator = root.AddComponent<Animator>();
        animator.Controller = set.SoldierController;

        AudioSource shot = root.AddComponent<AudioSource>();
        shot.Clip = set.Sounds.Shot;
        shot.Volume = 0.35f;

        root.AddComponent<DrawnBody>();
        Soldier soldier = root.AddComponent<Soldier>();
        soldier.layer = LayerMask.Of(Layers.Ground);
        soldier.soldierLayer = LayerMask.Of(Layers.Soldier);
        soldier.socketLayer = LayerMask.Of(Layers.Socket);
        soldier.soldierType = (SoldierType)t;
        soldier.health = tier.Health;
        soldier.dieParticle = set.SoldierDeath;
        soldier.bloodExplosion = set.Blood;
        soldier.green = pal.CellGreen;
        soldier.blue = pal.CellBlue;
        soldier.grey = pal.CellGrey;
        soldier.soldierLevelText = label;
        soldier.mergeParticle = set.MergeEffect;

        ShootController gunController = root.AddComponent<ShootController>();
        gunController.Enabled = false;
        gunController.bullet = set.Bullet;
        gunController.bulletRed = set.BulletRed;
        gunController.firePoint = firePoint.Transform;
        gunController.damage = tier.Damage;
        gunController.attackSpeed = tier.AttackSpeed;
        gunController.gun = gun.Transform;
        gunController.speedParticle = speedFx;
        return root;
    }

    /// <summary>
    /// Torso, head, legs and the arms that hold the gun, then the tier's gear: a cap, then a helmet,
    /// a vest, a backpack, shoulder pads, knee pads, a visor, an antenna, a crest, and for the last
    /// tier full dark armour with a glowing visor. Part names are the ones the animation poses.
    /// </summary>
    private static void BodyLook(World w, ContentSet set, Transform look, SoldierTier tier)
    {
        Palette pal = set.Palette;
        int t = tier.Index;
        Material body = pal.Tier[t];
        Material dark = set.Shade(body, 0.62f);
        Material light = set.Shade(body, 1.25f);
        Material trousers = t == 10 ? set.Shade(body, 0.8f) : pal.Dark;
        Material trim = t >= 6 ? pal.Gold : pal.Metal;

        SceneObject torso = Build.Part(w, "Body", look, PrimitiveType.Box, new Vector3(0f, 0.72f, 0f), new Vector3(0.46f, 0.5f, 0.3f), body);
        Build.Part(w, "Belt", torso.Transform, PrimitiveType.Box, new Vector3(0f, -0.42f, 0f), new Vector3(1.05f, 0.14f, 1.06f), pal.Dark);
        Build.Part(w, "Buckle", torso.Transform, PrimitiveType.Box, new Vector3(0f, -0.42f, 0.5f), new Vector3(0.22f, 0.12f, 0.08f), trim);
        SceneObject head = Build.Part(w, "Head", look, PrimitiveType.Sphere, new Vector3(0f, 1.15f, 0f), new Vector3(0.34f), t == 10 ? dark : pal.Skin);
        if (t < 7)
        {
            Build.Part(w, "EyeL", head.Transform, PrimitiveType.Sphere, new Vector3(-0.17f, 0.02f, 0.44f), new Vector3(0.12f, 0.16f, 0.1f), pal.Dark);
            Build.Part(w, "EyeR", head.Transform, PrimitiveType.Sphere, new Vector3(0.17f, 0.02f, 0.44f), new Vector3(0.12f, 0.16f, 0.1f), pal.Dark);
        }

        Limb(w, look, "LegL", new Vector3(-0.12f, 0.47f, 0f), new Vector3(0.16f, 0.45f, 0.18f), trousers, null);
        Limb(w, look, "LegR", new Vector3(0.12f, 0.47f, 0f), new Vector3(0.16f, 0.45f, 0.18f), trousers, null);

        // Both hands on the gun at the right hip: the arms swing from shoulders turned forward.
        Limb(w, look, "ArmL", new Vector3(-0.3f, 0.93f, 0f), new Vector3(0.13f, 0.4f, 0.14f), body, new Vector3(-72f, 0f, 40f));
        Limb(w, look, "ArmR", new Vector3(0.3f, 0.93f, 0f), new Vector3(0.13f, 0.4f, 0.14f), body, new Vector3(-38f, 0f, 0f));

        if (t <= 1)
        {
            // Recruits wear a soft cap with a peak.
            Build.Part(w, "Cap", head.Transform, PrimitiveType.Sphere, new Vector3(0f, 0.2f, 0f), new Vector3(1.06f, 0.6f, 1.06f), t == 0 ? dark : light);
            Build.Part(w, "Peak", head.Transform, PrimitiveType.Box, new Vector3(0f, 0.16f, 0.42f), new Vector3(0.7f, 0.08f, 0.4f), dark);
        }
        else
        {
            Build.Part(w, "Helmet", head.Transform, PrimitiveType.Sphere, new Vector3(0f, 0.16f, 0f), new Vector3(1.18f, 0.78f, 1.18f), dark);
            Build.Part(w, "Brim", head.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(1.26f, 0.03f, 1.26f), dark);
        }

        if (t >= 3)
        {
            // Armour: a vest over the torso that thickens with the tiers.
            float thick = 1.1f + 0.02f * t;
            Build.Part(w, "Vest", torso.Transform, PrimitiveType.Box, new Vector3(0f, 0.08f, 0f), new Vector3(thick, 0.7f, thick + 0.08f), t >= 9 ? trim : dark);
            Build.Part(w, "Plate", torso.Transform, PrimitiveType.Box, new Vector3(0f, 0.12f, 0.6f), new Vector3(0.7f, 0.45f, 0.1f), light);
        }

        if (t >= 4)
        {
            Build.Part(w, "Backpack", torso.Transform, PrimitiveType.Box, new Vector3(0f, 0.05f, -0.72f), new Vector3(0.8f, 0.78f, 0.45f), t >= 8 ? dark : pal.Metal);
            Build.Part(w, "Roll", torso.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.5f, -0.72f), new Vector3(0.3f, 0.42f, 0.3f), light, new Vector3(0f, 0f, 90f));
        }

        if (t >= 5)
        {
            Build.Part(w, "PadL", look, PrimitiveType.Sphere, new Vector3(-0.31f, 0.96f, 0f), new Vector3(0.24f, 0.16f, 0.24f), trim);
            Build.Part(w, "PadR", look, PrimitiveType.Sphere, new Vector3(0.31f, 0.96f, 0f), new Vector3(0.24f, 0.16f, 0.24f), trim);
        }

        if (t >= 7)
        {
            Build.Part(w, "KneeL", look, PrimitiveType.Box, new Vector3(-0.12f, 0.26f, 0.07f), new Vector3(0.18f, 0.12f, 0.08f), trim);
            Build.Part(w, "KneeR", look, PrimitiveType.Box, new Vector3(0.12f, 0.26f, 0.07f), new Vector3(0.18f, 0.12f, 0.08f), trim);
            Material visor = t == 10 ? set.Glow(new Color(1f, 0.25f, 0.2f)) : set.Glow(new Color(0.35f, 0.95f, 1f));
            Build.Part(w, "Visor", head.Transform, PrimitiveType.Box, new Vector3(0f, 0.02f, 0.44f), new Vector3(0.82f, 0.2f, 0.16f), visor);
        }

        if (t >= 8)
        {
            Build.Part(w, "Antenna", torso.Transform, PrimitiveType.Cylinder, new Vector3(0.3f, 1.2f, -0.8f), new Vector3(0.05f, 0.5f, 0.05f), pal.Dark);
            Build.Part(w, "AntennaTip", torso.Transform, PrimitiveType.Sphere, new Vector3(0.3f, 1.72f, -0.8f), new Vector3(0.1f, 0.07f, 0.12f), set.Glow(new Color(1f, 0.3f, 0.25f)));
        }

        if (t >= 9)
        {
            // The crest of the top tiers: a fin along the helmet, gold.
            Build.Part(w, "Crest", head.Transform, PrimitiveType.Box, new Vector3(0f, 0.62f, -0.05f), new Vector3(0.14f, 0.3f, 0.9f), pal.Gold);
        }
    }

    /// <summary>
    /// The gun, in the frame of the game's gun: its muzzle ends at the fire point, so shots leave
    /// the barrel, and it shares the gun's recoil. It grows with the tier: a carbine, a scoped rifle,
    /// a heavy rifle with a muzzle brake, a drum-fed machine gun, and a three-barrel cannon at the top.
    /// </summary>
    private static void GunLook(World w, ContentSet set, Transform gun, SoldierTier tier, float length)
    {
        Palette pal = set.Palette;
        int t = tier.Index;
        Material steel = pal.Dark;
        Material accent = t >= 9 ? pal.Gold : set.Shade(pal.Tier[t], 0.8f);
        float k = 1.3f + 0.06f * t;
        float muzzle = length - 0.05f;
        float receiverEnd = 0.22f;

        Build.Part(w, "Receiver", gun, PrimitiveType.Box, new Vector3(0f, 0f, 0.04f), new Vector3(0.11f, 0.14f, 0.38f) * k, steel);
        Build.Part(w, "Stock", gun, PrimitiveType.Box, new Vector3(0f, -0.03f, -0.22f), new Vector3(0.09f, 0.13f, 0.2f) * k, accent);
        Build.Part(w, "Mag", gun, PrimitiveType.Box, new Vector3(0f, -0.13f, 0.1f), new Vector3(0.07f, 0.16f, 0.09f) * k, steel, new Vector3(-12f, 0f, 0f));
        Build.Part(w, "Guard", gun, PrimitiveType.Box, new Vector3(0f, 0.01f, receiverEnd + 0.06f), new Vector3(0.1f, 0.1f, 0.14f) * k, accent);

        float barrelFrom = receiverEnd;
        float barrelLength = muzzle - barrelFrom;
        if (t >= 8)
        {
            // Three barrels round a spindle.
            for (int i = 0; i < 3; i++)
            {
                float a = i * MathF.Tau / 3f;
                var off = new Vector3(MathF.Cos(a) * 0.035f, 0.02f + MathF.Sin(a) * 0.035f, barrelFrom + barrelLength * 0.5f) * new Vector3(k, 1f, 1f);
                Build.Part(w, "Barrel" + i, gun, PrimitiveType.Cylinder, off, new Vector3(0.04f * k, barrelLength * 0.5f, 0.04f * k), pal.Metal, new Vector3(90f, 0f, 0f));
            }

            Build.Part(w, "Collar", gun, PrimitiveType.Cylinder, new Vector3(0f, 0.02f, muzzle - 0.04f), new Vector3(0.13f * k, 0.03f, 0.13f * k), accent, new Vector3(90f, 0f, 0f));
        }
        else
        {
            float bore = t >= 4 ? 0.06f : 0.045f;
            Build.Part(w, "Barrel", gun, PrimitiveType.Cylinder, new Vector3(0f, 0.02f, barrelFrom + barrelLength * 0.5f), new Vector3(bore * k, barrelLength * 0.5f, bore * k), pal.Metal, new Vector3(90f, 0f, 0f));
            if (t >= 4)
            {
                Build.Part(w, "Brake", gun, PrimitiveType.Box, new Vector3(0f, 0.02f, muzzle - 0.035f), new Vector3(0.09f, 0.08f, 0.07f) * k, steel);
            }
        }

        if (t >= 2)
        {
            Build.Part(w, "Scope", gun, PrimitiveType.Cylinder, new Vector3(0f, 0.12f * k, 0.05f), new Vector3(0.06f * k, 0.11f, 0.06f * k), steel, new Vector3(90f, 0f, 0f));
            Build.Part(w, "Lens", gun, PrimitiveType.Cylinder, new Vector3(0f, 0.12f * k, 0.165f), new Vector3(0.05f * k, 0.008f, 0.05f * k), set.Glow(new Color(0.4f, 0.9f, 1f)), new Vector3(90f, 0f, 0f));
        }

        if (t >= 6)
        {
            Build.Part(w, "Drum", gun, PrimitiveType.Cylinder, new Vector3(0f, -0.15f * k, 0.08f), new Vector3(0.2f * k, 0.06f, 0.2f * k), accent, new Vector3(0f, 0f, 90f));
        }

        if (t == 10)
        {
            Build.Part(w, "Cell", gun, PrimitiveType.Box, new Vector3(0f, 0.09f * k, -0.06f), new Vector3(0.06f, 0.04f, 0.2f) * k, set.Glow(new Color(1f, 0.35f, 0.25f)));
        }
    }

    /// <summary>The tier number on a round badge at the feet: white on dark, rimmed in the tier's colour, lying on the cell.</summary>
    private static SceneObject Badge(World w, ContentSet set, Transform root, SoldierTier tier)
    {
        Palette pal = set.Palette;
        SceneObject label = Build.Object(w, "LevelText", root, BoardPose.AtFeet);
        // Sized so its digits stand at least 12 pixels tall on the board at 540 x 960.
        Build.Part(w, "Rim", label.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.58f, 0.012f, 0.58f), set.Shade(pal.Tier[tier.Index], 1.1f));
        Build.Part(w, "Face", label.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.006f, 0f), new Vector3(0.47f, 0.012f, 0.47f), pal.Dark);
        SceneObject number = Build.Object(w, "Number", label.Transform, new Vector3(0f, 0.03f, 0.005f));
        // Flat on the badge, its top away from the camera, so it reads upright from the board view.
        number.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        TextMesh text = number.AddComponent<TextMesh>();
        text.Text = (tier.Index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.FontSize = tier.Index >= 9 ? 0.32f : 0.34f;
        text.Color = Color.White;
        return label;
    }

    /// <summary>
    /// A limb hangs from a joint at its top, so turning the joint swings it. A shoulder, when given,
    /// sets the limb's resting angle; the animation's swing is added on top of it.
    /// </summary>
    private static void Limb(World w, Transform parent, string name, Vector3 joint, Vector3 size, Material m, Vector3? shoulder)
    {
        Transform at = parent;
        if (shoulder is { } turn)
        {
            SceneObject sh = Build.Object(w, name + "Shoulder", parent, joint);
            sh.Transform.LocalEulerAngles = turn;
            at = sh.Transform;
            joint = Vector3.Zero;
        }

        SceneObject j = Build.Object(w, name, at, joint);
        Build.Part(w, name + "Mesh", j.Transform, PrimitiveType.Box, new Vector3(0f, -size.Y * 0.5f, 0f), size, m);
    }
}
