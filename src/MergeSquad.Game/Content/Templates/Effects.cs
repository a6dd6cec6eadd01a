using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Presentation;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Presentation.Fight;

namespace MergeSquad.Game.Content.Templates;

/// <summary>Effect templates: bursts of particles, explosions with their trigger, floating money text, one-shot sounds.</summary>
public static class Effects
{
    /// <summary>A burst that removes itself; every kill throws a few, so spent ones are renewed for the next (their particle pools are big).</summary>
    public static Template Burst(string name, Color start, Color end, int count, float speed, float size, float lifetime, float gravity = 0f, EmitterShape shape = EmitterShape.Sphere) =>
        new Template(name, w =>
        {
            SceneObject o = w.CreateObject(name);
            AddBurst(o, start, end, count, speed, size, lifetime, gravity, shape);
            o.AddComponent<AutoDestroy>().lifetime = lifetime + 0.2f;
            return o;
        }).Recycled(static _ => { });

    public static ParticleEmitter AddBurst(SceneObject o, Color start, Color end, int count, float speed, float size, float lifetime, float gravity, EmitterShape shape)
    {
        ParticleEmitter p = o.AddComponent<ParticleEmitter>();
        p.Shape = shape;
        p.BurstCount = count;
        p.StartSpeed = speed;
        p.SpeedVariation = speed * 0.4f;
        p.StartSize = size;
        p.EndSize = size * 0.2f;
        p.StartColor = start;
        p.EndColor = end;
        p.Lifetime = lifetime;
        p.LifetimeVariation = lifetime * 0.3f;
        p.GravityFactor = gravity;
        p.PlayOnEnable = true;
        return p;
    }

    /// <summary>
    /// An explosion: for one short moment a trigger sphere bearing the tag; its sparks fly from the
    /// object itself, and the rest of its look (flash, fireball, smoke, debris, shake) is spawned
    /// apart from it and ends on its own.
    /// </summary>
    public static Template Explosion(string name, string tag, float radius, Color colour, ContentSet set) =>
        new(name, w =>
        {
            SceneObject o = w.CreateObject(name);
            o.Tag = tag;
            o.Layer = Layers.Effect;
            Build.Sphere(o, Vector3.Zero, radius, trigger: true);
            AddBurst(o, new Color(1f, 0.95f, 0.6f), colour with { A = 0f }, 36, radius * 4f, 0.2f, 0.5f, 0.8f, EmitterShape.Sphere);
            // The blast hurts only while it is fresh; the smoke lingers a little longer.
            o.AddComponent<ColliderTimer>().seconds = 0.12f;
            o.AddComponent<AutoDestroy>().lifetime = 0.8f;
            ExplosionLook look = o.AddComponent<ExplosionLook>();
            look.radius = radius;
            look.colour = colour;
            SceneObject sound = w.CreateObject("Boom", o.Transform);
            AudioSource src = sound.AddComponent<AudioSource>();
            src.Clip = set.Sounds.Explosion;
            src.Volume = 0.6f;
            sound.AddComponent<AudioScript>()._audioSource = src;
            return o;
        });

    /// <summary>A sound that plays once and removes itself; spent ones are renewed for the next kill's sound.</summary>
    public static Template OneShot(string name, AudioClip clip, float volume) => new Template(name, w =>
    {
        SceneObject o = w.CreateObject(name);
        AudioSource src = o.AddComponent<AudioSource>();
        src.Clip = clip;
        src.Volume = volume;
        o.AddComponent<AudioScript>()._audioSource = src;
        return o;
    }).Recycled(static o => o.RequireComponent<AudioSource>().Pitch = 1f);

    public static Template Earning() => new("Earning", w =>
    {
        SceneObject o = w.CreateObject("Earning");
        TextMesh t = o.AddComponent<TextMesh>();
        t.FontSize = 6f;
        t.Billboard = true;
        t.Color = Color.Black;
        // Bold type with a contrasting rim, over everything, so a pile of kills still reads.
        t.Outline = 0.09f;
        t.OnTop = true;
        return o;
    });

    public static SceneObject SpeedTrail(World w, Transform parent)
    {
        SceneObject o = Build.Object(w, "SpeedFx", parent, new Vector3(0f, 0.3f, -0.2f));
        o.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        ParticleEmitter p = o.AddComponent<ParticleEmitter>();
        p.Shape = EmitterShape.Cone;
        p.SpreadAngle = 20f;
        p.Rate = 30f;
        p.StartSpeed = 2.5f;
        p.StartSize = 0.12f;
        p.EndSize = 0.02f;
        p.StartColor = new Color(0.4f, 0.9f, 1f, 0.9f);
        p.EndColor = new Color(0.4f, 0.9f, 1f, 0f);
        p.Lifetime = 0.35f;
        p.PlayOnEnable = true;
        return o;
    }

    private static void Popper(SceneObject o, Color a, Color b)
    {
        ParticleEmitter p = o.AddComponent<ParticleEmitter>();
        p.Shape = EmitterShape.Cone;
        p.SpreadAngle = 28f;
        p.BurstCount = 45;
        p.Rate = 15f;
        p.Duration = 2f;
        // Every piece leaves upward at its own speed, from a little round the mouth, and falls back as it slows.
        p.StartSpeed = 10f;
        p.SpeedVariation = 0.55f;
        p.StartRadius = 0.3f;
        p.GravityFactor = 0.45f;
        p.StartSize = 0.2f;
        p.EndSize = 0.14f;
        p.StartColor = a;
        p.EndColor = b;
        p.Lifetime = 2.5f;
        p.PlayOnEnable = true;
    }

    /// <summary>
    /// Confetti for the level end: a popper that bursts up and rains back, in two colours that
    /// swap over each piece's fall (a second spray on a child runs the other way round).
    /// </summary>
    public static SceneObject Confetti(World w, Transform parent, Vector3 localPosition, Color a, Color b)
    {
        SceneObject o = Build.Object(w, "Confetti", parent, localPosition);
        o.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        Popper(o, a, b);
        SceneObject other = Build.Object(w, "ConfettiMix", o.Transform, Vector3.Zero);
        other.Transform.LocalEulerAngles = new Vector3(0f, 0f, 8f);
        Popper(other, b, a);
        o.SetActive(false);
        return o;
    }
}
