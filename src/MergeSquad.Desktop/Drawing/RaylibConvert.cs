using System.Numerics;
using EngineColor = MergeSquad.Engine.Color;

namespace MergeSquad.Desktop.Drawing;

/// <summary>Between the engine's types and the graphics library's.</summary>
public static class RaylibConvert
{
    /// <summary>
    /// The engine multiplies row vectors (p * M); the library's matrices are stored the other way
    /// round, so the same transform goes over transposed.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Channels clamped to 0..1 (a hit flash may push them past 1) and rounded to bytes.</summary>
    public static Raylib_cs.Color ToRaylib(EngineColor c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Raylib_cs.Color ToRaylib(EngineColor c, float alpha) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    public static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    /// <summary>Engine pixels count y up from the bottom; the window counts down from the top.</summary>
    public static float FlipY(float y, int screenHeight) => screenHeight - y;
}
