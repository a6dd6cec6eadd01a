using System.Numerics;
using MergeSquad.Engine.Tweening;
using MergeSquad.Engine.Animation.Curves;

namespace MergeSquad.Engine.Animation.Clips;

/// <summary>
/// A named keyframed clip for a <see cref="ClipPlayer"/>: curves on an alpha value (which the
/// UI reads from the player), and on the local scale and local position of the player's object.
/// A curve without keys leaves its property alone.
/// </summary>
public sealed class PropertyClip
{
    public PropertyClip(string name, float length, bool isLooping = false)
    {
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a finite length above 0 seconds.");
        }

        Name = name;
        Length = length;
        IsLooping = isLooping;
    }

    public string Name { get; }

    public float Length { get; }

    public bool IsLooping { get; }

    public FloatCurve Alpha { get; } = new();

    public Vector3Curve Scale { get; } = new();

    /// <summary>Local position of the object.</summary>
    public Vector3Curve Position { get; } = new();

    public PropertyClip AlphaKey(float time, float alpha, Ease ease = Ease.Linear)
    {
        Alpha.AddKey(time, alpha, ease);
        return this;
    }

    public PropertyClip ScaleKey(float time, Vector3 scale, Ease ease = Ease.Linear)
    {
        Scale.AddKey(time, scale, ease);
        return this;
    }

    public PropertyClip PositionKey(float time, Vector3 localPosition, Ease ease = Ease.Linear)
    {
        Position.AddKey(time, localPosition, ease);
        return this;
    }

    public override string ToString() => Name;
}
