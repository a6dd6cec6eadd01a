/*
 * Gathers in one constructor run what a game scene is assembled from, so that its parts draw on
 * the same materials, sounds and templates. GameScene.Create makes a set on each call, hands
 * pieces of it to the manager and the HUD, and returns it for further building. Several builders
 * receive the set itself while it is still being filled, so the order of assignments in the
 * constructor matters. Shade and Glow serve materials on demand from two caches that live as long
 * as the set.
 */
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Squad;
using MergeSquad.Game.Content.Audio;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Game.Content.Templates;

namespace MergeSquad.Game.Content.Scenes;

/// <summary>Everything one game scene builds its templates from: materials, animation graphs, sounds and the shared templates.</summary>
public sealed class ContentSet
{
    /// <summary>
    /// The factor is matched exactly, so 0.8 and 0.81 of one material give two entries.
    /// </summary>
    private readonly Dictionary<(Material, float), Material> _shades = new();
    private readonly Dictionary<Color, Material> _glows = new();

    public ContentSet(IReadOnlyList<LevelData> levels)
    {
        Levels = levels;
        SoldierController = Animations.Soldier();
        EnemyController = Animations.Enemy();
        // Comes from the shared instance, while the templates below are built anew for each set.
        Sounds = GameSounds.Shared;
        SoldierDeath = Effects.Burst("SoldierDie", new Color(1f, 0.95f, 0.6f), new Color(1f, 0.5f, 0.1f, 0f), 24, 3.5f, 0.22f, 0.6f);
        Blood = Effects.Burst("Blood", new Color(0.8f, 0.05f, 0.05f), new Color(0.4f, 0f, 0f, 0f), 18, 2.5f, 0.16f, 0.6f, 1f, EmitterShape.Cone);
        EnemyDeath = Effects.Burst("EnemyDie", new Color(1f, 1f, 1f), new Color(0.7f, 0.7f, 0.7f, 0f), 20, 3f, 0.25f, 0.5f);
        EnemyBlood = Effects.Burst("EnemyBlood", new Color(0.45f, 0.9f, 0.2f), new Color(0.2f, 0.5f, 0.1f, 0f), 16, 2.2f, 0.16f, 0.7f, 1f, EmitterShape.Cone);
        MergeEffect = Effects.Burst("MergeEffect", new Color(1f, 0.95f, 0.3f), new Color(0.3f, 0.9f, 1f, 0f), 36, 4f, 0.2f, 0.6f, 0f, EmitterShape.Cone);
        Bullet = Projectiles.Bullet("Bullet", Palette.Bullet);
        BulletRed = Projectiles.Bullet("BulletRed", Palette.BulletRed, 1.6f);
        // From here on builders are given this set half filled: they can use Palette, Shade, Glow
        // and whatever is assigned above, but a property assigned further down is still null if
        // read during the call.
        TntExplosion = Effects.Explosion("TntExplosion", "TntExplosion", 1.6f, new Color(1f, 0.55f, 0.1f), this);
        // The air strike's blasts are ours: drawn in our blue, never the orange of an enemy's blast.
        BombExplosion = Effects.Explosion("BombExplosion", "BombExplosion", 2.6f, Presentation.Fight.AirStrikeLook.Ours, this);
        Earning = Effects.Earning();
        // Two ways an enemy can die, picked at random; a hit has its own sound now.
        DieAudio = new[] { Effects.OneShot("EnemyDieSound", Sounds.Death, 0.5f), Effects.OneShot("EnemyPopSound", Sounds.Pop, 0.5f) };
        DieSoldierAudio = Effects.OneShot("SoldierDieSound", Sounds.SoldierDeath, 0.7f);
        CoinAudio = Effects.OneShot("Coin", Sounds.Coin, 0.4f);
        Bomb = Projectiles.Bomb(this);
        Plane = Projectiles.Plane(this).Then((_, o) => GroundShadow(o, new Vector2(4.4f, 3.4f), 0.3f));
        // ToArray runs the builders here, once, and keeps their order, which the manager relies on
        // as its slot order.
        Pickups = Projectiles.Pickups(this).Select(p => p.Then((_, o) => GroundShadow(o, new Vector2(0.95f, 0.95f), 0.35f))).ToArray();
        Soldiers = SoldierTemplates.Create(this);
        // Stays last so that level building finds every other property assigned. The list has one
        // template per level, in the order of Levels, so an index means the same level in both.
        LevelTemplates = Levels.Select(l => LevelBuilder.Template(l, this)).ToList();
    }

    public Palette Palette { get; } = new();

    public IReadOnlyList<LevelData> Levels { get; }

    public AnimatorController SoldierController { get; }

    public AnimatorController EnemyController { get; }

    public GameSounds Sounds { get; }

    public Template SoldierDeath { get; }

    public Template Blood { get; }

    public Template EnemyDeath { get; }

    public Template EnemyBlood { get; }

    public Template MergeEffect { get; }

    public Template Bullet { get; }

    public Template BulletRed { get; }

    public Template TntExplosion { get; }

    public Template BombExplosion { get; }

    public Template Earning { get; }

    public Template[] DieAudio { get; }

    public Template DieSoldierAudio { get; }

    public Template CoinAudio { get; }

    public Template Bomb { get; }

    public Template Plane { get; }

    /// <summary>In the manager's slot order: damage, money, speed, air strike.</summary>
    public Template[] Pickups { get; }

    public List<Template> Soldiers { get; }

    public List<Template> LevelTemplates { get; }

    /// <summary>A soft shadow on the ground under a flying or floating thing.</summary>
    private static void GroundShadow(SceneObject o, Vector2 size, float darkness)
    {
        BlobShadow shadow = o.AddComponent<BlobShadow>();
        shadow.Size = size;
        // Raised 0.02 over the ground so the two surfaces do not share a plane.
        shadow.Height = Build.GroundY + 0.02f;
        shadow.Darkness = darkness;
    }

    /// <summary>A darker or lighter copy of a material, made once.</summary>
    public Material Shade(Material m, float k)
    {
        if (!_shades.TryGetValue((m, k), out Material? shaded))
        {
            Color c = m.Color;
            // Each channel is capped at 1 and alpha is kept: (0.8, 0.4, 0.2) at 1.5 gives (1, 0.6,
            // 0.3). Only colour and name are taken from the source, and a later change to its
            // colour does not reach a shade already cached.
            shaded = new Material(new Color(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A), m.Name + " shade");
            _shades[(m, k)] = shaded;
        }

        return shaded;
    }

    /// <summary>A bright unlit material for flashes.</summary>
    public Material Glow(Color c)
    {
        if (!_glows.TryGetValue(c, out Material? m))
        {
            // Callers asking for the same colour share this instance, so changing it changes it
            // for all of them.
            m = new Material(c, "glow") { Unlit = true };
            _glows[c] = m;
        }

        return m;
    }
}
