using System.Numerics;

namespace MergeSquad.Engine.UI;

/// <summary>
/// The layout box of a UI object, in reference units of the 1080 x 1920 canvas. Anchors are
/// shares of the parent's box (the screen for a canvas root); the pivot is a share of this box;
/// <see cref="AnchoredPosition"/> places the pivot relative to the anchors; <see cref="SizeDelta"/>
/// is the size beyond the anchors' span. The object's Transform.LocalScale (x and y) scales the
/// box and everything under it about the pivot, so a tweened scale pulses an element in place.
/// A canvas root with no RectTransform above it always covers the whole screen.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The box in reference units, placed relative to the pivot (x = -Width × Pivot.X), before any scale.</summary>
    public ScreenRect Rect
    {
        get
        {
            LayoutFrame f = ComputeFrame();
            float sf = ScaleFactorOrOne();
            Vector2 size = f.Rect.Size / sf;
            return new ScreenRect(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in reference units, before any scale.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The pivot's point on the screen, in pixels. Setting it moves the element so its pivot lands there.</summary>
    public Vector2 Position
    {
        get
        {
            LayoutFrame f = ComputeFrame();
            return f.Pivot * f.MapScale + f.MapOffset;
        }
        set
        {
            LayoutFrame f = ComputeFrame();
            float sf = ScaleFactorOrOne();
            Vector2 current = f.Pivot;
            Vector2 wanted = current;
            // A parent squashed to nothing on an axis cannot place anything along it.
            if (f.MapScale.X != 0f)
            {
                wanted.X = (value.X - f.MapOffset.X) / f.MapScale.X;
            }

            if (f.MapScale.Y != 0f)
            {
                wanted.Y = (value.Y - f.MapOffset.Y) / f.MapScale.Y;
            }

            AnchoredPosition += (wanted - current) / sf;
        }
    }

    /// <summary>Total scale from layout pixels to the screen, this object's own scale included.</summary>
    public Vector2 ScreenScale
    {
        get
        {
            LayoutFrame f = ComputeFrame();
            return f.MapScale * f.OwnScale;
        }
    }

    /// <summary>The box on the screen in pixels (bottom-left origin), after every scale in the chain.</summary>
    public ScreenRect GetScreenRect()
    {
        LayoutFrame f = ComputeFrame();
        Vector2 min = f.Pivot + (f.Rect.Min - f.Pivot) * f.OwnScale;
        Vector2 max = f.Pivot + (f.Rect.Max - f.Pivot) * f.OwnScale;
        return ScreenRect.FromMinMax(min * f.MapScale + f.MapOffset, max * f.MapScale + f.MapOffset);
    }

    public bool Contains(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    /// <summary>Fixed size at a point of the parent: both anchors at <paramref name="anchor"/>.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Fills the parent, inset by nothing.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    internal RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>
    /// This box laid out in its parent's space (pixels before the chain's scales) and the map from
    /// that space to the screen (screen = p × MapScale + MapOffset).
    /// </summary>
    internal LayoutFrame ComputeFrame()
    {
        RectTransform? parent = ParentRect;
        ScreenRect parentRect;
        Vector2 mapScale = Vector2.One;
        Vector2 mapOffset = Vector2.Zero;
        ScreenInfo screen = World.Screen;
        if (parent == null)
        {
            parentRect = new ScreenRect(0f, 0f, screen.Width, screen.Height);
            if (SceneObject.GetComponent<Canvas>() != null)
            {
                Vector2 p = parentRect.Min + parentRect.Size * Pivot;
                return new LayoutFrame(parentRect, p, Vector2.One, Vector2.One, Vector2.Zero);
            }
        }
        else
        {
            LayoutFrame pf = parent.ComputeFrame();
            parentRect = pf.Rect;
            // Children live in the parent's space, seen through the parent's own scale about its pivot.
            mapScale = pf.MapScale * pf.OwnScale;
            mapOffset = pf.Pivot * (Vector2.One - pf.OwnScale) * pf.MapScale + pf.MapOffset;
        }

        float sf = ScaleFactorOrOne();
        Vector2 anchorMin = parentRect.Min + parentRect.Size * AnchorMin;
        Vector2 anchorMax = parentRect.Min + parentRect.Size * AnchorMax;
        Vector2 span = anchorMax - anchorMin;
        Vector2 size = span + SizeDelta * sf;
        Vector2 pivot = anchorMin + span * Pivot + AnchoredPosition * sf;
        var rect = new ScreenRect(pivot.X - size.X * Pivot.X, pivot.Y - size.Y * Pivot.Y, size.X, size.Y);
        Vector3 s = Transform.LocalScale;
        return new LayoutFrame(rect, pivot, new Vector2(s.X, s.Y), mapScale, mapOffset);
    }

    private float ScaleFactorOrOne()
    {
        float sf = World.Ui.ScaleFactor;
        return sf > 0f ? sf : 1f;
    }
}
