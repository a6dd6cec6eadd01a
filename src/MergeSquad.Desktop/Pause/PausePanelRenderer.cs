using MergeSquad.Desktop.Drawing;
using Raylib_cs;
using System.Numerics;
using MergeSquad.Desktop.Drawing.Text;

namespace MergeSquad.Desktop.Pause;

/// <summary>
/// Draws the pause panel over the frozen picture with the window's library: a dimmed screen, a
/// panel with its title and a button for each item, the highlighted one in gold, arrows at the
/// ends of the settings that step, and the game's version at the foot. Desktop furniture only;
/// the game's canvases are not touched.
/// </summary>
public sealed class PausePanelRenderer
{
    public const string TitleText = "Paused";

    private static readonly Color Dim = new(8, 10, 20, 150);
    private static readonly Color PanelFill = new(28, 36, 62, 240);
    private static readonly Color PanelEdge = new(242, 182, 50, 255);
    private static readonly Color ButtonFill = new(56, 72, 118, 255);
    private static readonly Color ButtonLit = new(242, 182, 50, 255);
    private static readonly Color TextLight = new(245, 245, 250, 255);
    private static readonly Color TextDark = new(30, 26, 20, 255);
    private static readonly Color TextFaint = new(180, 188, 210, 255);

    private readonly GameFont _font;

    public PausePanelRenderer(GameFont font)
    {
        _font = font;
    }

    /// <summary>The line under the buttons, in the keys of the device in use.</summary>
    public string Hint { get; set; } = KeyPlay.KeyPrompts.Resume(KeyPlay.InputDevice.Keyboard);

    public void Draw(PausePanelLayout layout, int selected, Func<PauseAction, string> label)
    {
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawRectangle(0, 0, layout.Width, layout.Height, Dim);
        Raylib.DrawRectangleRounded(ToRaylib(layout.Panel), 0.08f, 12, PanelFill);
        Raylib.DrawRectangleRoundedLinesEx(ToRaylib(layout.Panel), 0.08f, 12, MathF.Max(2f, 3f * layout.Scale), PanelEdge);
        DrawText(TitleText, layout.Title, layout.TitleFontSize, TextLight);
        for (int i = 0; i < layout.Buttons.Count; i++)
        {
            bool lit = i == selected;
            PanelRect b = layout.Buttons[i];
            Raylib.DrawRectangleRounded(ToRaylib(b), 0.35f, 10, lit ? ButtonLit : ButtonFill);
            DrawText(label((PauseAction)i), b, layout.ButtonFontSize, lit ? TextDark : TextLight);
            if (PauseMenu.IsStepped((PauseAction)i))
            {
                float end = b.Width * PausePanelLayout.EndShare;
                DrawText("<", b with { Width = end }, layout.ButtonFontSize, lit ? TextDark : TextFaint);
                DrawText(">", b with { X = b.X + b.Width - end, Width = end }, layout.ButtonFontSize, lit ? TextDark : TextFaint);
            }
        }

        DrawText(Hint, layout.Hint, layout.HintFontSize, TextFaint);
        DrawText(Hosting.GameVersion.Line, layout.Version, layout.VersionFontSize, TextFaint);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawText(string text, PanelRect box, float size, Color color)
    {
        Vector2 block = _font.Measure(text, size);
        _font.DrawFlat(text, size, 0.5f, new Vector3(box.X + (box.Width - block.X) / 2f, box.Y + (box.Height - block.Y) / 2f, 0f), color);
    }

    private static Rectangle ToRaylib(PanelRect r) => new(r.X, r.Y, r.Width, r.Height);
}
