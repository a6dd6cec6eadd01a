using MergeSquad.Engine;
using MergeSquad.Engine.UI;
using Raylib_cs;
using System.Numerics;
using EngineColor = MergeSquad.Engine.Color;
using EngineImage = MergeSquad.Engine.UI.Widgets.Image;
using RlColor = Raylib_cs.Color;
using Transform = MergeSquad.Engine.Transform;
using MergeSquad.Desktop.Drawing.Batching;
using MergeSquad.Desktop.Drawing.Text;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Desktop.Drawing.Ui;

/// <summary>
/// The canvases over the 3D picture, bottom first: images (shapes, sprites, fills), labels and a
/// plain look for sticks that bring no images of their own. A held button draws its whole tree a
/// little smaller and darker; a button that cannot be pressed draws faded. Looks (UiLook) shift,
/// scale, grey and roll what is drawn without touching the layout that presses see.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    public const float PressedScale = 0.94f;
    public const float PressedShade = 0.8f;
    public static readonly EngineColor DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    private readonly GameFont _font;
    private readonly DrawCounter _counter;
    private readonly MappedBatch _batch;
    private readonly SpriteTextures _sprites = new();
    private readonly UiGeometry _geometry = new();
    private readonly List<UiElement> _elements = new();
    private int _screenHeight;
    private float _mapScale = 1f;
    private Vector2 _mapOffset;
    private float _grey;
    private float _rotation;

    public UiRenderer(GameFont font, DrawCounter counter, MappedBatch batch)
    {
        _font = font;
        _counter = counter;
        _batch = batch;
    }

    public void Draw(World world)
    {
        _sprites.BeginFrame(world.FrameCount);
        _screenHeight = world.Screen.Height;

        // A window resized while the clock stands still (the pause panel) is laid out afresh too.
        world.Ui.RunLayouts();
        float scaleFactor = world.Ui.ScaleFactor;
        _elements.Clear();
        world.Ui.CollectElements(_elements);

        // Letters new to the atlas (a name from the save) join it before the first glyph is drawn;
        // the 3D text drawn before this point is flushed with the old atlas.
        for (int i = 0; i < _elements.Count; i++)
        {
            if (_elements[i] is Label { Text: { Length: > 0 } text })
            {
                _font.Prepare(text);
            }
        }

        _font.Refresh();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _elements.Count; i++)
        {
            UiElement e = _elements[i];
            EngineColor tint = ButtonLook(e, scaleFactor);
            switch (e)
            {
                case EngineImage image:
                    DrawImage(image, Shade(image.DrawColor * tint), scaleFactor);
                    break;
                case Label label:
                    DrawLabel(label, tint, scaleFactor);
                    break;
                case Joystick stick when stick.Handle == null && stick.SceneObject.GetComponent<EngineImage>() == null:
                    DrawPlainStick(stick, scaleFactor, e.EffectiveAlpha);
                    break;
            }
        }

        _batch.Flush();
        Rlgl.EnableBackfaceCulling();
        _elements.Clear();
    }

    public void Dispose() => _sprites.Dispose();

    /// <summary>
    /// Sets the drawn mapping of the element (its button's press and every look from it up to its
    /// canvas, innermost first) and returns the colour tint of the button it belongs to.
    /// </summary>
    private EngineColor ButtonLook(UiElement e, float scaleFactor)
    {
        _mapScale = 1f;
        _mapOffset = Vector2.Zero;
        _grey = 0f;
        _rotation = 0f;
        EngineColor tint = EngineColor.White;
        bool buttonSeen = false;
        for (Transform? t = e.Transform; t != null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            if (!buttonSeen)
            {
                Button? b = o.GetComponent<Button>();
                if (b != null && b.IsActiveAndEnabled)
                {
                    buttonSeen = true;
                    if (b.IsPressed)
                    {
                        Compose(b.ScreenRect.Center, PressedScale, Vector2.Zero);
                        tint = new EngineColor(PressedShade, PressedShade, PressedShade);
                    }
                    else if (!b.IsInteractable)
                    {
                        tint = DisabledTint;
                    }
                }
            }

            UiLook? look = o.GetComponent<UiLook>();
            if (look != null && look.Enabled)
            {
                if (t == e.Transform)
                {
                    _rotation = look.Rotation;
                }

                // Greys stack like layers of a wash: two halves make three quarters.
                _grey = 1f - (1f - _grey) * (1f - look.Grey);
                if (look.Scale != 1f || look.Offset != Vector2.Zero)
                {
                    RectTransform? rt = o.GetComponent<RectTransform>();
                    Vector2 centre = rt != null ? rt.GetScreenRect().Center : Vector2.Zero;
                    Compose(centre, look.Scale, look.Offset * scaleFactor);
                }
            }

            if (o.GetComponent<Canvas>() != null)
            {
                break;
            }
        }

        return tint;
    }

    /// <summary>Follows the mapping so far by a scale about a centre and a shift (pixels).</summary>
    private void Compose(Vector2 centre, float scale, Vector2 shift)
    {
        _mapScale *= scale;
        _mapOffset = _mapOffset * scale + centre * (1f - scale) + shift;
    }

    /// <summary>A layout box as drawn.</summary>
    private ScreenRect Mapped(ScreenRect r)
    {
        if (_mapScale == 1f && _mapOffset == Vector2.Zero)
        {
            return r;
        }

        return new ScreenRect(r.X * _mapScale + _mapOffset.X, r.Y * _mapScale + _mapOffset.Y, r.Width * _mapScale, r.Height * _mapScale);
    }

    private EngineColor Shade(EngineColor c) => _grey > 0f ? UiLook.Greyed(c, _grey) : c;

    private void DrawImage(EngineImage image, EngineColor color, float scaleFactor)
    {
        if (color.A <= 0f)
        {
            return;
        }

        ScreenRect rect = Mapped(image.ScreenRect);
        float corner = image.CornerRadius * scaleFactor * MathF.Abs(image.RectTransform.ScreenScale.Y) * _mapScale;
        if (image.FillMethod == ImageFillMethod.Radial360)
        {
            image.GetRadialSector(out float start, out float sweep);
            _geometry.Build(rect, image.Shape, corner, image.RingThickness, start, sweep);
        }
        else
        {
            _geometry.Build(rect, image.Shape, corner, image.RingThickness);
        }

        if (_geometry.Triangles.Count == 0)
        {
            return;
        }

        bool scissor = image.FillMethod is ImageFillMethod.Horizontal or ImageFillMethod.Vertical;
        if (scissor)
        {
            ScreenRect filled = Mapped(image.GetFilledRect());
            if (filled.Width < 0.5f || filled.Height < 0.5f)
            {
                return;
            }

            _batch.Flush();
            Raylib.BeginScissorMode(
                (int)MathF.Floor(filled.X),
                (int)MathF.Floor(_screenHeight - filled.Y - filled.Height),
                (int)MathF.Ceiling(filled.Width),
                (int)MathF.Ceiling(filled.Height));
        }

        uint texture = image.Sprite != null ? _sprites.Get(image.Sprite).Id : Rlgl.GetTextureIdDefault();
        EmitTriangles(rect, texture, RaylibConvert.ToRaylib(color), _rotation);
        if (scissor)
        {
            _batch.Flush();
            Raylib.EndScissorMode();
        }

        _counter.Add();
    }

    private void EmitTriangles(ScreenRect uvBox, uint texture, RlColor color, float rollDegrees = 0f)
    {
        List<Vector2> tris = _geometry.Triangles;
        Vector2 centre = uvBox.Center;
        float roll = rollDegrees * (MathF.PI / 180f);
        float cos = MathF.Cos(roll), sin = MathF.Sin(roll);
        _batch.Begin(DrawMode.Triangles, texture);
        for (int i = 0; i < tris.Count; i++)
        {
            if (i % 3 == 0)
            {
                _batch.Reserve(3);
                _batch.Color(color.R, color.G, color.B, color.A);
            }

            Vector2 p = tris[i];
            // Sprite rows run from the top, screen pixels from the bottom.
            _batch.TexCoord((p.X - uvBox.X) / uvBox.Width, (uvBox.Y + uvBox.Height - p.Y) / uvBox.Height);
            if (roll != 0f)
            {
                Vector2 d = p - centre;
                p = centre + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            }

            _batch.Vertex(p.X, _screenHeight - p.Y);
        }

        _batch.End();
    }

    private void DrawLabel(Label label, EngineColor tint, float scaleFactor)
    {
        EngineColor color = Shade(label.DrawColor * tint);
        if (string.IsNullOrEmpty(label.Text) || color.A <= 0f)
        {
            return;
        }

        float size = label.PixelFontSize * _mapScale;
        if (size < 1f)
        {
            return;
        }

        ScreenRect r = Mapped(label.ScreenRect);
        Vector2 block = _font.Measure(label.Text, size);
        if (label.ShrinkToFit && block.X > r.Width && r.Width > 0f)
        {
            size *= r.Width / block.X;
            block = _font.Measure(label.Text, size);
        }
        (float alignX, float alignY) = SceneRenderer.Align(label.Alignment);
        float left = r.X + (r.Width - block.X) * alignX;
        float top = r.Y + r.Height - (r.Height - block.Y) * alignY;
        var origin = new Vector3(left, _screenHeight - top, 0f);
        float alpha = label.EffectiveAlpha * tint.A;
        // Layout pixels to drawn pixels for the rim and the shadow.
        float unit = scaleFactor * MathF.Abs(label.RectTransform.ScreenScale.Y) * _mapScale;
        if (label.HasShadow)
        {
            EngineColor shadow = Shade(label.ShadowColor * tint) with { A = label.ShadowColor.A * alpha };
            Vector2 d = label.ShadowOffset * unit;
            DrawText(label.Text, size, alignX, origin + new Vector3(d.X, -d.Y, 0f), shadow);
            if (label.HasOutline)
            {
                DrawRim(label, size, alignX, origin + new Vector3(d.X, -d.Y, 0f), shadow, label.OutlineWidth * unit);
            }
        }

        if (label.HasOutline)
        {
            EngineColor rim = Shade(label.OutlineColor * tint) with { A = label.OutlineColor.A * alpha };
            DrawRim(label, size, alignX, origin, rim, label.OutlineWidth * unit);
        }

        DrawText(label.Text, size, alignX, origin, color);
        _counter.Add();
    }

    /// <summary>Eight copies around the text, the rim that keeps it readable on any background.</summary>
    private void DrawRim(Label label, float size, float alignX, Vector3 origin, EngineColor colour, float width)
    {
        if (width < 0.25f)
        {
            return;
        }

        for (int i = 0; i < 8; i++)
        {
            float a = i * (MathF.PI / 4f);
            DrawText(label.Text, size, alignX, origin + new Vector3(MathF.Cos(a) * width, MathF.Sin(a) * width, 0f), colour);
        }
    }

    private void DrawText(string text, float size, float alignX, Vector3 origin, EngineColor colour) =>
        _font.DrawFlat(text, size, alignX, origin, RaylibConvert.ToRaylib(colour), _batch);

    /// <summary>A faint disc with a handle where the stick points, for sticks built without images.</summary>
    private void DrawPlainStick(Joystick stick, float scaleFactor, float alpha)
    {
        ScreenRect r = stick.ScreenRect;
        uint white = Rlgl.GetTextureIdDefault();
        _geometry.Build(r, ImageShape.Ellipse, 0f, 0f);
        EmitTriangles(r, white, RaylibConvert.ToRaylib(new EngineColor(1f, 1f, 1f, 0.25f), alpha));
        _geometry.Build(r, ImageShape.Ring, 0f, 0.06f);
        EmitTriangles(r, white, RaylibConvert.ToRaylib(new EngineColor(1f, 1f, 1f, 0.6f), alpha));

        Vector2 scale = stick.RectTransform.ScreenScale;
        Vector2 centre = r.Center + stick.HandleOffset * scaleFactor * scale;
        Vector2 half = r.Size * 0.2f;
        var handle = new ScreenRect(centre.X - half.X, centre.Y - half.Y, half.X * 2f, half.Y * 2f);
        _geometry.Build(handle, ImageShape.Ellipse, 0f, 0f);
        EmitTriangles(handle, white, RaylibConvert.ToRaylib(new EngineColor(1f, 1f, 1f, 0.85f), alpha));
        _counter.Add();
    }
}
