using System.Globalization;
using System.Numerics;

namespace MergeSquad.Desktop.Replay;

/// <summary>What one frame of a run was given: its time step, the window's size and the player's input.</summary>
public readonly record struct FrameInput(float Dt, int Width, int Height, Vector2 Pointer, bool Held, Vector2 Axes, bool Jump)
{
    /// <summary>One line: "dt w h px py held ax ay jump", numbers written to round-trip exactly.</summary>
    public string ToLine() => string.Join(
        ' ',
        F(Dt),
        Width.ToString(CultureInfo.InvariantCulture),
        Height.ToString(CultureInfo.InvariantCulture),
        F(Pointer.X),
        F(Pointer.Y),
        Held ? "1" : "0",
        F(Axes.X),
        F(Axes.Y),
        Jump ? "1" : "0");

    /// <summary>Reads a line written by <see cref="ToLine"/>; null when it is not one.</summary>
    public static FrameInput? Parse(string line)
    {
        string[] p = line.Split(' ');
        if (p.Length != 9
            || !TryF(p[0], out float dt) || !(dt > 0f) || dt > 1f
            || !TryI(p[1], out int w) || !TryI(p[2], out int h) || w < 1 || h < 1
            || !TryF(p[3], out float px) || !TryF(p[4], out float py)
            || !TryB(p[5], out bool held)
            || !TryF(p[6], out float ax) || !TryF(p[7], out float ay) || MathF.Abs(ax) > 1f || MathF.Abs(ay) > 1f
            || !TryB(p[8], out bool jump))
        {
            return null;
        }

        return new FrameInput(dt, w, h, new Vector2(px, py), held, new Vector2(ax, ay), jump);
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static bool TryF(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    private static bool TryI(string s, out int v) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);

    private static bool TryB(string s, out bool v)
    {
        v = s == "1";
        return s is "0" or "1";
    }
}
