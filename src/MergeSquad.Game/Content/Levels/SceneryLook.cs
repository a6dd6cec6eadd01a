using MergeSquad.Engine.Rendering;

namespace MergeSquad.Game.Content.Levels;

/// <summary>
/// The colours of one scenery set: the field, its walls and path, what grows round it, the sky
/// and the light. The forest is the game's first look and keeps the scene's own sky and light.
/// </summary>
public sealed record SceneryLook(
    SceneryKind Kind,
    string Ground,
    string Edge,
    string Path,
    string Trunk,
    string[] Leaves,
    string[] Bushes,
    string Rock,
    string[] Flowers,
    string? Sky,
    Color? Ambient,
    Color? SunColour,
    float? SunIntensity,
    string BlockTop)
{
    public static readonly SceneryLook Forest = new(
        SceneryKind.Forest, "#7CC46A", "#5FA452", "#D9C48F", "#7A5230",
        ["#3E8E41", "#2F7D3A", "#4FA34A", "#5BAF4E"], ["#4CAF50", "#5DBB5A", "#43A047"], "#9A9AA0",
        ["#FFD166", "#FF7B9C", "#FFFFFF"], null, null, null, null, "#8D8D92");

    // Sand under a hot pale sky: cacti for trees, dry scrub for bushes, red rock.
    public static readonly SceneryLook Desert = new(
        SceneryKind.Desert, "#E4C27A", "#C9A25E", "#F2DEA8", "#8C6A3F",
        ["#5E9E4A", "#6FAE52", "#4F8A3E"], ["#A9A15A", "#B8AD66", "#9C8F4E"], "#B8775A",
        ["#F4A259", "#E76F51", "#FFE8A3"], "#F6D7A7", new Color(0.5f, 0.45f, 0.42f), new Color(1f, 0.93f, 0.8f), 0.8f, "#C98E6E");

    // Snow fields, white-capped pines and a cold light; slate kerbs and snow on the blocks, so the
    // walls read against the white.
    public static readonly SceneryLook Snow = new(
        SceneryKind.Snow, "#EEF3F8", "#8397AD", "#BFCBD8", "#6B4E34",
        ["#2F6B4F", "#2A5E47", "#3A7A5A"], ["#DCE6EF", "#E8EEF4", "#CFDCE8"], "#8E9BAA",
        ["#A7C7E7", "#FFFFFF", "#D0E4F5"], "#C8DCEE", new Color(0.5f, 0.53f, 0.6f), new Color(0.9f, 0.95f, 1f), 0.62f, "#F7FAFC");

    // Dark grass under a deep blue sky, lit by a pale moon and lamps along the way.
    public static readonly SceneryLook Night = new(
        SceneryKind.Night, "#3C5E4A", "#2E4A3B", "#6F6A5C", "#3F2E22",
        ["#1F4733", "#24503A", "#1A3D2C"], ["#2A5A40", "#2F6446", "#244F38"], "#5B6272",
        ["#FFE08A", "#B9A8FF", "#8FD3FF"], "#1B2440", new Color(0.3f, 0.32f, 0.45f), new Color(0.72f, 0.8f, 1f), 0.55f, "#6A7080");

    /// <summary>Contrast under which a block is lost against the ground or path it stands on (the ratio of their relative luminances).</summary>
    public const float BlockContrastFloor = 1.5f;

    /// <summary>Contrast a block too close to the field is shaded to.</summary>
    public const float ShadedBlockContrast = 2.5f;

    /// <summary>
    /// A block's colour as drawn: its own, unless it is lost against the ground or the path; then
    /// it is shaded away from them (darker on a light field, lighter on a dark one) until it stands out.
    /// </summary>
    public static Color Readable(Color block, Color ground, Color path)
    {
        if (Contrast(block, ground) >= BlockContrastFloor && Contrast(block, path) >= BlockContrastFloor)
        {
            return block;
        }

        Color away = Luminance(ground) + Luminance(path) > 0.4f ? Color.Black : Color.White;
        Color shaded = block;
        for (int step = 1; step <= 18; step++)
        {
            shaded = Color.Lerp(block, away, step * 0.05f) with { A = block.A };
            if (Contrast(shaded, ground) >= ShadedBlockContrast && Contrast(shaded, path) >= ShadedBlockContrast)
            {
                break;
            }
        }

        return shaded;
    }

    /// <summary>The ratio of two colours' relative luminances, lighter over darker: 1 for none, 21 for black on white.</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Relative luminance of a colour given in sRGB.</summary>
    public static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    public static SceneryLook For(SceneryKind kind) => kind switch
    {
        SceneryKind.Desert => Desert,
        SceneryKind.Snow => Snow,
        SceneryKind.Night => Night,
        _ => Forest,
    };
}
