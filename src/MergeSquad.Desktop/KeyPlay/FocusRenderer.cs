using MergeSquad.Desktop.Drawing;
using MergeSquad.Engine;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Board;
using Raylib_cs;
using System.Numerics;
using Color = Raylib_cs.Color;
using EngineCamera = MergeSquad.Engine.Rendering.Camera;
using MergeSquad.Desktop.Drawing.Text;
using MergeSquad.Desktop.Pause;

namespace MergeSquad.Desktop.KeyPlay;

/// <summary>
/// Draws the focus over the game's UI while keys or a pad are in use: a pulsing gold ring round
/// the focused button with the key that presses it, or the board cursor round the focused cell
/// (the cell's own outline as the camera sees it) with what the key does there.
/// </summary>
public sealed class FocusRenderer
{
    private static readonly Color Ring = new(255, 204, 51, 255);
    private static readonly Color RingInner = new(255, 255, 255, 230);
    private static readonly Color ChipFill = new(20, 24, 40, 225);
    private static readonly Color ChipText = new(255, 255, 255, 255);

    private readonly GameFont _font;
    private readonly Vector2[] _quad = new Vector2[4];

    public FocusRenderer(GameFont font)
    {
        _font = font;
    }

    public void Draw(World world, FocusPlay focus)
    {
        if (!focus.Shows || focus.Focus is not { } f)
        {
            return;
        }

        int h = world.Screen.Height;
        float scale = MathF.Max(0.6f, MathF.Min(world.Screen.Width / 540f, h / 960f));
        float pulse = 0.5f + 0.5f * MathF.Sin((float)Raylib.GetTime() * 6f);
        float thick = MathF.Max(3f, 4f * scale);
        float text = ChipFontSize(world.Screen.Width, h, world.Ui.UserScale);
        Rlgl.DisableBackfaceCulling();
        if (f.Button != null)
        {
            ScreenRect r = f.Rect;
            float grow = (4f + 3f * pulse) * scale;
            var box = new Rectangle(r.X - grow, h - r.Max.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
            Raylib.DrawRectangleRoundedLinesEx(box, 0.3f, 10, thick, Ring);
            var inner = new Rectangle(box.X + thick, box.Y + thick, box.Width - 2 * thick, box.Height - 2 * thick);
            Raylib.DrawRectangleRoundedLinesEx(inner, 0.3f, 10, MathF.Max(1.5f, thick * 0.4f), RingInner);
            Chip(KeyPrompts.Press(focus.Device), new Vector2(box.X + box.Width, box.Y), text, alignRight: true);
        }
        else if (world.Rendering.MainCamera is { } cam && FocusPlay.CellCorners(world, cam, f.Cell, 0.62f + 0.03f * pulse, _quad))
        {
            Vector2[] quad = _quad;
            Color ring = focus.Carrying ? new Color(120, 230, 255, 255) : Ring;
            for (int i = 0; i < 4; i++)
            {
                Vector2 a = Flip(quad[i], h), b = Flip(quad[(i + 1) % 4], h);
                Raylib.DrawLineEx(a, b, thick * 1.3f, ring);
                Raylib.DrawCircleV(a, thick * 0.65f, ring);
            }

            string? hint = focus.Carrying ? KeyPrompts.PutDown(focus.Device)
                : FocusPlay.ManagerOf(world) is { } gm && BoardPicking.StandingOn(gm, f.Cell) != null ? KeyPrompts.PickUp(focus.Device) : null;
            if (hint != null)
            {
                // Under the board's front edge, below the cell's column: on no soldier and no badge.
                float bottom = 0f;
                foreach (FocusTarget t in focus.Targets)
                {
                    bottom = t.IsCell ? MathF.Max(bottom, h - t.Rect.Y) : bottom;
                }

                float centre = (quad[0].X + quad[1].X + quad[2].X + quad[3].X) / 4f;
                Chip(hint, new Vector2(centre, bottom + text * 0.4f), text, alignRight: false);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Pixel size of the key tag and the board hint: the reference size scaled with the window, never under the readable least.</summary>
    public static float ChipFontSize(int width, int height, float uiScale = 1f) =>
        MathF.Max(PausePanelLayout.LeastFontSize, 22f * MathF.Min(width / 540f, height / 960f) * uiScale);

    /// <summary>A dark pill of text: right-aligned under a corner, or centred under a point.</summary>
    private void Chip(string text, Vector2 at, float size, bool alignRight)
    {
        Vector2 block = _font.Measure(text, size);
        float padX = size * 0.5f, padY = size * 0.2f;
        float w = block.X + 2 * padX, hgt = block.Y + 2 * padY;
        float x = alignRight ? at.X - w : at.X - w / 2f;
        float y = alignRight ? at.Y - hgt / 2f : at.Y;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, hgt), 0.5f, 8, ChipFill);
        _font.DrawFlat(text, size, 0f, new Vector3(x + padX, y + padY, 0f), ChipText);
    }

    private static Vector2 Flip(Vector2 p, int height) => new(p.X, height - p.Y);
}
