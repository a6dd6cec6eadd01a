using System.Numerics;

namespace MergeSquad.Engine.Rendering;

/// <summary>
/// A shake of the drawn picture only: an offset in the camera's own axes (x right, y up) and a
/// small roll, which the front end adds to the view it draws. The camera itself never moves, so
/// picking, screen points and everything the game computes stay as they are. Shakes overlap by
/// taking the stronger one and fade out on their own; the wobble is a fixed sum of waves, so it
/// draws nothing from any random source.
/// </summary>
public sealed class ViewShake
{
    /// <summary>No pile of blasts shakes the picture further than this, in world units.</summary>
    public const float MaxAmplitude = 0.45f;

    /// <summary>Roll in degrees per unit of amplitude.</summary>
    private const float RollPerUnit = 4f;

    private float _amplitude;
    private float _duration;
    private float _age;
    private float _phase;

    /// <summary>Offset of the drawn view in the camera's axes, in world units; zero when still.</summary>
    public Vector3 Offset { get; private set; }

    /// <summary>Turn of the drawn view about its axis, in degrees; zero when still.</summary>
    public float Roll { get; private set; }

    public bool IsShaking => _amplitude > 0f;

    /// <summary>The strength left now, in world units.</summary>
    public float Strength
    {
        get
        {
            if (_amplitude <= 0f || _duration <= 0f || _age >= _duration)
            {
                return 0f;
            }

            float k = 1f - _age / _duration;
            return _amplitude * k * k;
        }
    }

    /// <summary>Starts a shake of <paramref name="amplitude"/> units that fades out over <paramref name="seconds"/>; a weaker one during a stronger one only adds a little.</summary>
    public void Add(float amplitude, float seconds)
    {
        if (amplitude <= 0f || seconds <= 0f)
        {
            return;
        }

        float now = Strength;
        float strongest = MathF.Max(now, amplitude);
        float weakest = MathF.Min(now, amplitude);
        _amplitude = MathF.Min(MaxAmplitude, strongest + 0.3f * weakest);
        _duration = MathF.Max(seconds, now > 0f ? _duration - _age : 0f);
        _age = 0f;
    }

    /// <summary>Stops at once (a scene change).</summary>
    public void Clear()
    {
        _amplitude = 0f;
        _age = 0f;
        Offset = Vector3.Zero;
        Roll = 0f;
    }

    internal void Update(float dt)
    {
        if (_amplitude <= 0f)
        {
            return;
        }

        _age += dt;
        _phase += dt;
        float s = Strength;
        if (s < 1e-4f)
        {
            Clear();
            return;
        }

        // Waves of unrelated frequencies read as a rattle rather than a sway.
        float t = _phase;
        float x = MathF.Sin(t * 71f) * 0.6f + MathF.Sin(t * 113f + 1.3f) * 0.4f;
        float y = MathF.Sin(t * 83f + 0.7f) * 0.6f + MathF.Sin(t * 127f + 2.1f) * 0.4f;
        Offset = new Vector3(x * s, y * s, 0f);
        Roll = MathF.Sin(t * 59f + 0.4f) * s * RollPerUnit;
    }
}
