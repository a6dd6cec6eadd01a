/*
 * Draws a world's UI once per frame in a single pass over the elements it collects, in list order,
 * so later ones land on top. For each element, Draw first calls ButtonLook, which returns a tint
 * and leaves the press scale and centre in fields that the image and label methods then read
 * through Pressed. Shapes go through one shared UiGeometry: Build replaces the triangles, and
 * EmitTriangles must send them before the next Build. Layout rectangles have y running up, so each
 * draw path flips y against the stored screen height.
 */
using MergeSquad.Engine;
using MergeSquad.Engine.UI;
using Raylib_cs;
using System.Numerics;
using EngineColor = MergeSquad.Engine.Color;
using EngineImage = MergeSquad.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using Transform = MergeSquad.Engine.Transform;

namespace MergeSquad.Desktop.Drawing;

/// <summary>
/// The canvases over the 3D picture, bottom first: images (shapes, sprites, fills), labels and a
/// plain look for sticks that bring no images of their own. A held button draws its whole tree a
/// little smaller and darker; a button that cannot be pressed draws faded.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    public const float PressedScale = 0.94f;
    public const float PressedShade = 0.8f;
    public static readonly EngineColor DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    private readonly GameFont _font;
    private readonly DrawCounter _counter;
    private readonly SpriteTextures _sprites = new();
    private readonly UiGeometry _geometry = new();
    private readonly List<UiElement> _elements = new();
    private int _screenHeight;
    /// <summary>
    /// Only meaningful while _pressScale differs from 1; ButtonLook resets the scale for each
    /// element but leaves an old centre here.
    /// </summary>
    private Vector2 _pressCentre;
    private float _pressScale = 1f;

    public UiRenderer(GameFont font, DrawCounter counter)
    {
        _font = font;
        _counter = counter;
    }

    public void Draw(World world)
    {
        _sprites.BeginFrame(world.FrameCount);
        _screenHeight = world.Screen.Height;
        float scaleFactor = world.Ui.ScaleFactor;
        _elements.Clear();
        world.Ui.CollectElements(_elements);
        // Flipping y mirrors the triangles and reverses their winding, so with culling on, shapes
        // could vanish.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _elements.Count; i++)
        {
            UiElement e = _elements[i];
            EngineColor tint = ButtonLook(e);
            switch (e)
            {
                case EngineImage image:
                    DrawImage(image, image.DrawColor * tint, scaleFactor);
                    break;
                case Label label:
                    DrawLabel(label, label.DrawColor * tint);
                    break;
                case Joystick stick when stick.Handle == null && stick.SceneObject.GetComponent<EngineImage>() == null:
                    DrawPlainStick(stick, scaleFactor, e.EffectiveAlpha);
                    break;
            }
        }

        // Vertices are queued until a flush and drawn with the state in force then, so they must
        // go out before culling returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _elements.Clear();
    }

    public void Dispose() => _sprites.Dispose();

    /// <summary>Sets the press scale for the element and returns the colour tint of the button it belongs to.</summary>
    private EngineColor ButtonLook(UiElement e)
    {
        _pressScale = 1f;
        // The nearest active button at or above the element decides its look; a disabled Button
        // component is passed over and the climb goes on. The canvas object itself is still
        // checked for a button before the walk stops.
        for (Transform? t = e.Transform; t != null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            Button? b = o.GetComponent<Button>();
            if (b != null && b.IsActiveAndEnabled)
            {
                if (b.IsPressed)
                {
                    _pressScale = PressedScale;
                    _pressCentre = b.ScreenRect.Center;
                    return new EngineColor(PressedShade, PressedShade, PressedShade);
                }

                return b.IsInteractable ? EngineColor.White : DisabledTint;
            }

            if (o.GetComponent<Canvas>() != null)
            {
                break;
            }
        }

        return EngineColor.White;
    }

    private ScreenRect Pressed(ScreenRect r)
    {
        // Exact comparison works because the field only ever holds 1 or PressedScale.
        if (_pressScale == 1f)
        {
            return r;
        }

        // Shrinks about the button's centre, not the element's own, so a button's parts keep their
        // relative places. With centre x 100, a box from 50 to 150 becomes 53 to 147.
        Vector2 min = _pressCentre + (r.Min - _pressCentre) * _pressScale;
        return new ScreenRect(min.X, min.Y, r.Width * _pressScale, r.Height * _pressScale);
    }

    private void DrawImage(EngineImage image, EngineColor color, float scaleFactor)
    {
        if (color.A <= 0f)
        {
            return;
        }

        ScreenRect rect = Pressed(image.ScreenRect);
        // Layout units to pixels: a radius of 10 at scale factor 2 and screen scale 1 gives 20, or
        // 18.8 while pressed. The absolute value keeps the radius from turning negative on a
        // flipped element.
        float corner = image.CornerRadius * scaleFactor * MathF.Abs(image.RectTransform.ScreenScale.Y) * _pressScale;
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

        // Radial fills are cut into the geometry above; straight fills keep the full shape and
        // clip it, so the sprite is uncovered rather than squeezed.
        bool scissor = image.FillMethod is ImageFillMethod.Horizontal or ImageFillMethod.Vertical;
        if (scissor)
        {
            ScreenRect filled = Pressed(image.GetFilledRect());
            // Rounding up below would turn a nearly empty fill into a visible one-pixel strip.
            if (filled.Width < 0.5f || filled.Height < 0.5f)
            {
                return;
            }

            // Scissor boxes are placed by their top edge, measured down from the top: on a
            // 720-pixel screen, a fill at y 100 with height 50 starts at 570.
            Raylib.BeginScissorMode(
                (int)MathF.Floor(filled.X),
                (int)MathF.Floor(_screenHeight - filled.Y - filled.Height),
                (int)MathF.Ceiling(filled.Width),
                (int)MathF.Ceiling(filled.Height));
        }

        uint texture = image.Sprite != null ? _sprites.Get(image.Sprite).Id : Rlgl.GetTextureIdDefault();
        EmitTriangles(rect, texture, RaylibConvert.ToRaylib(color));
        if (scissor)
        {
            Raylib.EndScissorMode();
        }

        _counter.Add();
    }

    private void EmitTriangles(ScreenRect uvBox, uint texture, RlColor color)
    {
        List<Vector2> tris = _geometry.Triangles;
        Batch.Begin(DrawMode.Triangles, texture);
        for (int i = 0; i < tris.Count; i++)
        {
            // Room is reserved per whole triangle, so a full batch is flushed between triangles
            // and never inside one.
            if (i % 3 == 0)
            {
                Rlgl.CheckRenderBatchLimit(3);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            }

            Vector2 p = tris[i];
            // Sprite rows run from the top, screen pixels from the bottom.
            Rlgl.TexCoord2f((p.X - uvBox.X) / uvBox.Width, (uvBox.Y + uvBox.Height - p.Y) / uvBox.Height);
            Rlgl.Vertex2f(p.X, _screenHeight - p.Y);
        }

        Batch.End();
    }

    private void DrawLabel(Label label, EngineColor color)
    {
        if (string.IsNullOrEmpty(label.Text) || color.A <= 0f)
        {
            return;
        }

        float size = label.PixelFontSize * _pressScale;
        if (size < 1f)
        {
            return;
        }

        ScreenRect r = Pressed(label.ScreenRect);
        Vector2 block = _font.Measure(label.Text, size);
        // Shrinks by width alone: a 200-pixel text in a 150-pixel box goes from size 40 to 30. It
        // is measured again because the alignment below needs the new block size.
        if (label.ShrinkToFit && block.X > r.Width && r.Width > 0f)
        {
            size *= r.Width / block.X;
            block = _font.Measure(label.Text, size);
        }
        (float alignX, float alignY) = SceneRenderer.Align(label.Alignment);
        float left = r.X + (r.Width - block.X) * alignX;
        // Still in y-up space: alignY 0 puts the block at the box's top, 1 at its bottom. A
        // 20-pixel block centred in a box from 100 to 160 gets its top at 140.
        float top = r.Y + r.Height - (r.Height - block.Y) * alignY;
        // The origin is already flipped to screen space, where y runs down, hence the negated Up.
        // Scale stays 1 because size is already in pixels.
        var sink = new Glyph3DSink
        {
            Origin = new Vector3(left, _screenHeight - top, 0f),
            Right = Vector3.UnitX,
            Up = -Vector3.UnitY,
            Scale = 1f,
            TextureSize = new Vector2(_font.Texture.Width, _font.Texture.Height),
            Color = RaylibConvert.ToRaylib(color),
        };
        Batch.Begin(DrawMode.Quads, _font.Texture.Id);
        _font.Layout(label.Text, size, alignX, ref sink);
        Batch.End();
        _counter.Add();
    }

    /// <summary>A faint disc with a handle where the stick points, for sticks built without images.</summary>
    private void DrawPlainStick(Joystick stick, float scaleFactor, float alpha)
    {
        // Uses the layout box directly, so neither the press scale nor the button tint affects a
        // plain stick.
        ScreenRect r = stick.ScreenRect;
        uint white = Rlgl.GetTextureIdDefault();
        _geometry.Build(r, ImageShape.Ellipse, 0f, 0f);
        EmitTriangles(r, white, RaylibConvert.ToRaylib(new EngineColor(1f, 1f, 1f, 0.25f), alpha));
        _geometry.Build(r, ImageShape.Ring, 0f, 0.06f);
        EmitTriangles(r, white, RaylibConvert.ToRaylib(new EngineColor(1f, 1f, 1f, 0.6f), alpha));

        Vector2 scale = stick.RectTransform.ScreenScale;
        // The handle offset is in layout units and needs both scales to become pixels.
        Vector2 centre = r.Center + stick.HandleOffset * scaleFactor * scale;
        // Half extents of a fifth make the handle 40% of the stick: 80 pixels across on a
        // 200-pixel one.
        Vector2 half = r.Size * 0.2f;
        var handle = new ScreenRect(centre.X - half.X, centre.Y - half.Y, half.X * 2f, half.Y * 2f);
        _geometry.Build(handle, ImageShape.Ellipse, 0f, 0f);
        EmitTriangles(handle, white, RaylibConvert.ToRaylib(new EngineColor(1f, 1f, 1f, 0.85f), alpha));
        // Disc, ring and handle count as one draw.
        _counter.Add();
    }
}
