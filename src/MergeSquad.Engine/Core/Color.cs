/*
 * Holds an immutable colour with channel-wise arithmetic and hex parsing; the arithmetic never
 * clamps, and FromHex only turns a failed TryFromHex into an exception.
 */
using System.Globalization;

namespace MergeSquad.Engine;

/// <summary>An RGBA colour in floats; channels may leave 0..1 (a hit flash doubles them).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Alpha is scaled too: opaque white times 2 has A = 2, so use WithAlpha afterwards where
    /// opacity must stay put.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>
    /// t is not clamped, so 1.5 goes half the distance again past b.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" into an opaque (or given-alpha) colour.</summary>
    public static Color FromHex(string hex)
    {
        if (!TryFromHex(hex, out Color c))
        {
            throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB.");
        }

        return c;
    }

    public static bool TryFromHex(string? hex, out Color color)
    {
        // A failed parse hands back all channels at 0, alpha included, because default bypasses
        // the constructor's A = 1.
        color = default;
        if (hex == null || hex.Length is not (7 or 9) || hex[0] != '#')
        {
            return false;
        }

        if (!uint.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }

        if (hex.Length == 7)
        {
            // Six digits fill only 24 bits; shifting them up and adding full alpha gives the
            // eight-digit layout, so #FF8000 becomes 0xFF8000FF.
            v = (v << 8) | 0xFF;
        }

        // Red sits in the top byte and alpha in the lowest; a byte of 0x80 becomes 128 / 255,
        // about 0.502.
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
