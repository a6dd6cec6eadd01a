namespace MergeSquad.Desktop.Pause;

/// <summary>Where the pause panel's parts sit for a window size: a column centred in the window, scaled with its smaller side.</summary>
public sealed class PausePanelLayout
{
    public const int ButtonCount = 6;

    // Sizes at the default 540 x 960 window.
    private const float ReferenceWidth = 540f;
    private const float ReferenceHeight = 960f;
    private const float ButtonWidth = 320f;
    private const float ButtonHeight = 58f;
    private const float Gap = 14f;
    private const float Padding = 28f;
    private const float TitleHeight = 70f;
    private const float HintHeight = 34f;

    private PausePanelLayout(int width, int height)
    {
        Width = width;
        Height = height;
        Scale = Math.Clamp(MathF.Min(width / ReferenceWidth, height / ReferenceHeight), 0.2f, 3f);
        float s = Scale;
        float panelW = ButtonWidth * s + 2 * Padding * s;
        float panelH = (2 * Padding + TitleHeight + ButtonCount * ButtonHeight + (ButtonCount - 1) * Gap + HintHeight) * s;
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
    }

    public int Width { get; }

    public int Height { get; }

    public float Scale { get; }

    public PanelRect Panel { get; }

    public PanelRect Title { get; }

    public IReadOnlyList<PanelRect> Buttons { get; }

    public PanelRect Hint { get; }

    public float TitleFontSize => 44f * Scale;

    public float ButtonFontSize => 26f * Scale;

    public float HintFontSize => 18f * Scale;

    public static PausePanelLayout For(int width, int height) => new(width, height);

    /// <summary>The button under a point, or -1.</summary>
    public int ButtonAt(System.Numerics.Vector2 p)
    {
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
