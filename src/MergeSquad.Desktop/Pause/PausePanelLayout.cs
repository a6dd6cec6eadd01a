namespace MergeSquad.Desktop.Pause;

/// <summary>Where the pause panel's parts sit for a window size: a column centred in the window, scaled with its smaller side.</summary>
public sealed class PausePanelLayout
{
    /// <summary>One button for each item of the panel.</summary>
    public static readonly int ButtonCount = Enum.GetValues<PauseAction>().Length - 1;

    // Sizes at the default 540 x 960 window.
    private const float ReferenceWidth = 540f;
    private const float ReferenceHeight = 960f;
    private const float ButtonWidth = 320f;
    private const float ButtonHeight = 58f;
    private const float Gap = 14f;
    private const float Padding = 28f;
    private const float TitleHeight = 70f;
    private const float HintHeight = 34f;
    private const float VersionHeight = 24f;

    /// <summary>The panel never takes more than this share of the window's width or height.</summary>
    private const float MostOfWindow = 0.95f;

    /// <summary>Pixel size below which the face's capitals would stand under 12 pixels.</summary>
    public const float LeastFontSize = 19.2f;

    private PausePanelLayout(int width, int height, float uiScale)
    {
        Width = width;
        Height = height;
        float panelW1 = ButtonWidth + 2 * Padding;
        float panelH1 = 2 * Padding + TitleHeight + ButtonCount * ButtonHeight + (ButtonCount - 1) * Gap + HintHeight + VersionHeight;
        float fit = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        float room = MathF.Min(width * MostOfWindow / panelW1, height * MostOfWindow / panelH1);
        Scale = Math.Clamp(MathF.Min(fit * uiScale, MathF.Max(fit, room)), 0.2f, 3f);
        float s = Scale;
        float panelW = panelW1 * s;
        float panelH = panelH1 * s;
        Panel = new PanelRect((width - panelW) / 2f, (height - panelH) / 2f, panelW, panelH);
        Title = new PanelRect(Panel.X, Panel.Y + Padding * s, panelW, TitleHeight * s * 0.8f);
        var buttons = new PanelRect[ButtonCount];
        float y = Panel.Y + (Padding + TitleHeight) * s;
        for (int i = 0; i < ButtonCount; i++)
        {
            buttons[i] = new PanelRect(Panel.X + Padding * s, y, ButtonWidth * s, ButtonHeight * s);
            y += (ButtonHeight + Gap) * s;
        }

        Buttons = buttons;
        Hint = new PanelRect(Panel.X, y - Gap * s, panelW, HintHeight * s);
        Version = new PanelRect(Panel.X, Hint.Y + Hint.Height, panelW, VersionHeight * s);
    }

    public int Width { get; }

    public int Height { get; }

    public float Scale { get; }

    public PanelRect Panel { get; }

    public PanelRect Title { get; }

    public IReadOnlyList<PanelRect> Buttons { get; }

    public PanelRect Hint { get; }

    /// <summary>The game's name and version, under the hint.</summary>
    public PanelRect Version { get; }

    public float TitleFontSize => 44f * Scale;

    public float ButtonFontSize => MathF.Max(26f * Scale, LeastFontSize);

    public float HintFontSize => MathF.Max(18f * Scale, LeastFontSize);

    public float VersionFontSize => 15f * Scale;

    /// <summary>The panel for a window; a larger UI size makes it larger where the window has room.</summary>
    public static PausePanelLayout For(int width, int height, float uiScale = 1f) => new(width, height, uiScale);

    /// <summary>Share of a stepped button's width, at each end, that steps down (left) or up (right) when clicked.</summary>
    public const float EndShare = 0.22f;

    /// <summary>-1 on a button's left end, +1 on its right end, 0 in between (where a click confirms).</summary>
    public int EndAt(int button, System.Numerics.Vector2 p)
    {
        PanelRect b = Buttons[button];
        float end = b.Width * EndShare;
        return p.X < b.X + end ? -1 : p.X >= b.X + b.Width - end ? 1 : 0;
    }

    /// <summary>The button under a point, or -1.</summary>
    public int ButtonAt(System.Numerics.Vector2 p)
    {
        // A point in the gap between two buttons belongs to neither and gives -1.
        for (int i = 0; i < Buttons.Count; i++)
        {
            if (Buttons[i].Contains(p))
            {
                return i;
            }
        }

        return -1;
    }
}
