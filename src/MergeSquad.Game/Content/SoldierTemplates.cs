/*
 * Builds the soldier templates, one for each entry of SoldierTier.All. Create hands each Template
 * a delegate, and BuildSoldier does the real work when that delegate runs: an unscaled root with
 * the collider and game components, and under it a Model child scaled by the tier's size that
 * holds the visible parts. Limb makes the jointed arms and legs, whose names the clips in
 * Animations use to pose them. Colours, effects, sounds and the animation graph come from the
 * shared ContentSet, while numbers come from the tier.
 */
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Board;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Content;

/// <summary>The eleven soldier templates: each tier its own colour, size and gear, its number over its head.</summary>
public static class SoldierTemplates
{
    public const int ReachLayer = 15;

    /// <summary>
    /// List order follows SoldierTier.All, and StressFight picks a soldier by list position, so
    /// that order has to stay in step with the tier indices.
    /// </summary>
    public static List<Template> Create(ContentSet set)
    {
        var list = new List<Template>();
        foreach (SoldierTier tier in SoldierTier.All)
        {
            // The loop variable is fresh on each pass, so every delegate keeps its own tier. Names
            // count from one: index 0 gives "Lvl1Soldier".
            list.Add(new Template("Lvl" + (tier.Index + 1) + "Soldier", w => BuildSoldier(w, set, tier)));
        }

        return list;
    }

    /// <summary>
    /// Gun, muzzle, label and speed trail are made before the components at the end, because those
    /// components take references to them.
    /// </summary>
    private static SceneObject BuildSoldier(World w, ContentSet set, SoldierTier tier)
    {
        Palette pal = set.Palette;
        float s = tier.Size;
        SceneObject root = w.CreateObject("Lvl" + (tier.Index + 1) + "Soldier");
        root.Layer = Layers.Soldier;
        // The root is not scaled, so the tier size is multiplied in by hand. The centre is half
        // the height: at size 1.2 the centre is 0.72 and the height 1.44.
        Build.Capsule(root, new Vector3(0f, 0.6f * s, 0f), 0.32f * s, 1.2f * s, trigger: true);

        SceneObject model = Build.Object(w, "Model", root.Transform, Vector3.Zero);
        model.Transform.LocalScale = new Vector3(s);
        Material body = pal.Tier[tier.Index];
        SceneObject bodyPart = Build.Part(w, "Body", model.Transform, PrimitiveType.Box, new Vector3(0f, 0.72f, 0f), new Vector3(0.46f, 0.5f, 0.3f), body);
        // Belt is a child of the scaled body, so its numbers are fractions of the body: 1.05 of
        // 0.46 makes it about 0.48 wide, just proud of the torso.
        Build.Part(w, "Belt", bodyPart.Transform, PrimitiveType.Box, new Vector3(0f, -0.42f, 0f), new Vector3(1.05f, 0.12f, 1.05f), pal.Dark);
        SceneObject head = Build.Part(w, "Head", model.Transform, PrimitiveType.Sphere, new Vector3(0f, 1.15f, 0f), new Vector3(0.34f), pal.Skin);
        // Joint height 0.47 less leg length 0.45 leaves the foot at 0.02, just above the model's
        // origin. The limb names must match those in the soldier clips.
        Limb(w, model.Transform, "LegL", new Vector3(-0.12f, 0.47f, 0f), new Vector3(0.16f, 0.45f, 0.18f), pal.Dark);
        Limb(w, model.Transform, "LegR", new Vector3(0.12f, 0.47f, 0f), new Vector3(0.16f, 0.45f, 0.18f), pal.Dark);
        Limb(w, model.Transform, "ArmL", new Vector3(-0.3f, 0.93f, 0f), new Vector3(0.13f, 0.4f, 0.14f), body);
        SceneObject armR = Limb(w, model.Transform, "ArmR", new Vector3(0.3f, 0.93f, 0f), new Vector3(0.13f, 0.4f, 0.14f), body);

        // The gun is held forward at chest height; its tip is the muzzle.
        SceneObject gun = Build.Object(w, "Gun", model.Transform, new Vector3(0.18f, 0.8f, 0.28f));
        float gunLength = 0.42f + 0.03f * tier.Index;
        // The offset makes the barrel run from -0.1 to gunLength - 0.1, so longer guns grow
        // forwards only. At index 0 the length is 0.42, the barrel ends at 0.32 and the fire point
        // sits at 0.37, slightly in front of it.
        Build.Part(w, "Barrel", gun.Transform, PrimitiveType.Box, new Vector3(0f, 0f, gunLength * 0.5f - 0.1f), new Vector3(0.09f, 0.11f, gunLength), pal.Metal);
        Build.Part(w, "Grip", gun.Transform, PrimitiveType.Box, new Vector3(0f, -0.08f, -0.04f), new Vector3(0.07f, 0.14f, 0.08f), pal.Dark);
        SceneObject firePoint = Build.Object(w, "FirePoint", gun.Transform, new Vector3(0f, 0.02f, gunLength - 0.05f));
        _ = armR;

        // Gear adds up, since each test is a lower bound: index 6 has helmet, backpack and pads.
        // Index 10 wears the same gear as index 9 and differs by colour, size and gun length.
        if (tier.Index >= 2)
        {
            Build.Part(w, "Helmet", head.Transform, PrimitiveType.Sphere, new Vector3(0f, 0.18f, 0f), new Vector3(1.12f, 0.7f, 1.12f), Darker(body, 0.7f, set));
        }

        if (tier.Index >= 4)
        {
            Build.Part(w, "Backpack", bodyPart.Transform, PrimitiveType.Box, new Vector3(0f, 0.05f, -0.7f), new Vector3(0.8f, 0.75f, 0.45f), pal.Metal);
        }

        if (tier.Index >= 6)
        {
            Build.Part(w, "PadL", model.Transform, PrimitiveType.Sphere, new Vector3(-0.3f, 0.98f, 0f), new Vector3(0.2f, 0.12f, 0.2f), pal.Gold);
            Build.Part(w, "PadR", model.Transform, PrimitiveType.Sphere, new Vector3(0.3f, 0.98f, 0f), new Vector3(0.2f, 0.12f, 0.2f), pal.Gold);
        }

        if (tier.Index >= 8)
        {
            Build.Part(w, "Visor", head.Transform, PrimitiveType.Box, new Vector3(0f, 0.02f, 0.42f), new Vector3(0.8f, 0.22f, 0.2f), pal.Dark);
        }

        if (tier.Index >= 9)
        {
            Build.Part(w, "Crown", head.Transform, PrimitiveType.Cone, new Vector3(0f, 0.62f, 0f), new Vector3(0.7f, 0.5f, 0.7f), pal.Gold);
        }

        // Hung from the root, so the text keeps one size across tiers while its height follows the
        // tier size.
        SceneObject label = Build.Object(w, "LevelText", root.Transform, new Vector3(0f, 1.75f * s + 0.1f, 0f));
        TextMesh text = label.AddComponent<TextMesh>();
        text.Text = (tier.Index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.FontSize = 0.55f;
        text.Billboard = true;
        text.Color = Color.White;

        // A separate child is needed because the root already has the soldier layer. Its height
        // follows the tier size, but the radius stays 0.3.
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

        Soldier soldier = root.AddComponent<Soldier>();
        soldier.layer = LayerMask.Of(Layers.Ground);
        soldier.soldierLayer = LayerMask.Of(Layers.Soldier);
        soldier.socketLayer = LayerMask.Of(Layers.Socket);
        // The cast is unchecked, so the values of SoldierType must follow the tier indices.
        soldier.soldierType = (SoldierType)tier.Index;
        soldier.health = tier.Health;
        soldier.dieParticle = set.SoldierDeath;
        soldier.bloodExplosion = set.Blood;
        soldier.green = pal.CellGreen;
        soldier.blue = pal.CellBlue;
        soldier.grey = pal.CellGrey;
        soldier.soldierLevelText = label;
        soldier.mergeParticle = set.MergeEffect;

        ShootController gunController = root.AddComponent<ShootController>();
        // Starts switched off; other code has to enable it before the soldier can shoot.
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

    /// <summary>A limb hangs from a joint at its top, so turning the joint swings it.</summary>
    private static SceneObject Limb(World w, Transform parent, string name, Vector3 joint, Vector3 size, Material m)
    {
        // The joint takes the plain name and the mesh gets the suffix, so a clip that turns "LegL"
        // turns the joint. Shifting the mesh down by half its length puts its top at the pivot.
        SceneObject j = Build.Object(w, name, parent, joint);
        Build.Part(w, name + "Mesh", j.Transform, PrimitiveType.Box, new Vector3(0f, -size.Y * 0.5f, 0f), size, m);
        return j;
    }

    private static Material Darker(Material m, float k, ContentSet set) => set.Shade(m, k);
}
