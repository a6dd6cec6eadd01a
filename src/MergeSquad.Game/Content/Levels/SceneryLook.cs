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

    // Snow fields, white-capped pines and a cold light.
    public static readonly SceneryLook Snow = new(
        SceneryKind.Snow, "#EEF3F8", "#C9D6E3", "#BFCBD8", "#6B4E34",
        ["#2F6B4F", "#2A5E47", "#3A7A5A"], ["#DCE6EF", "#E8EEF4", "#CFDCE8"], "#8E9BAA",
        ["#A7C7E7", "#FFFFFF", "#D0E4F5"], "#C8DCEE", new Color(0.5f, 0.53f, 0.6f), new Color(0.9f, 0.95f, 1f), 0.62f, "#AEBBC8");

    // Dark grass under a deep blue sky, lit by a pale moon and lamps along the way.
    public static readonly SceneryLook Night = new(
        SceneryKind.Night, "#3C5E4A", "#2E4A3B", "#6F6A5C", "#3F2E22",
        ["#1F4733", "#24503A", "#1A3D2C"], ["#2A5A40", "#2F6446", "#244F38"], "#5B6272",
        ["#FFE08A", "#B9A8FF", "#8FD3FF"], "#1B2440", new Color(0.3f, 0.32f, 0.45f), new Color(0.72f, 0.8f, 1f), 0.55f, "#6A7080");

    public static SceneryLook For(SceneryKind kind) => kind switch
    {
        SceneryKind.Desert => Desert,
        SceneryKind.Snow => Snow,
        SceneryKind.Night => Night,
        _ => Forest,
    };
}
