using MergeSquad.Engine.UI;
using System.Numerics;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Desktop.Drawing.Ui;

/// <summary>
/// Triangles for a UI image in screen pixels (y up): its outline (rectangle, rounded rectangle,
/// ellipse or ring), cut to a pie slice for a radial fill. Every outline but the ring is convex
/// about the box centre, so a slice is the fan from the centre through the outline points whose
/// direction lies inside it, closed by the outline points on its two edges. Buffers are reused.
/// </summary>
public sealed class UiGeometry
{
    private const int EllipseSegments = 48;
    private const int CornerSegments = 6;

    private readonly List<Vector2> _outline = new();
    private readonly List<(float Progress, Vector2 Point)> _slice = new();
    private static readonly Comparison<(float Progress, Vector2 Point)> s_byProgress =
        static (a, b) => a.Progress.CompareTo(b.Progress);

    /// <summary>Three points per triangle.</summary>
    public List<Vector2> Triangles { get; } = new();

    /// <param name="rect">The box in pixels.</param>
    /// <param name="cornerRadius">Corner radius in pixels for a rounded rectangle.</param>
    /// <param name="ringThickness">Ring band as a share of the radius.</param>
    /// <param name="startDegrees">Slice start (0 = +x, counter-clockwise positive).</param>
    /// <param name="sweepDegrees">Signed slice size; 360 or more (either sign) is the whole shape.</param>
    public void Build(ScreenRect rect, ImageShape shape, float cornerRadius, float ringThickness, float startDegrees = 90f, float sweepDegrees = 360f)
    {
        Triangles.Clear();
        if (rect.Width <= 0f || rect.Height <= 0f || sweepDegrees == 0f)
        {
            return;
        }

        bool whole = MathF.Abs(sweepDegrees) >= 360f;
        if (shape == ImageShape.Ring)
        {
            BuildRing(rect, ringThickness, whole ? 0f : startDegrees, whole ? 360f : sweepDegrees);
            return;
        }

        BuildOutline(rect, shape, cornerRadius);
        Vector2 c = rect.Center;
        if (whole)
        {
            for (int i = 0; i < _outline.Count; i++)
            {
                Add(c, _outline[i], _outline[(i + 1) % _outline.Count]);
            }

            return;
        }

        bool clockwise = sweepDegrees < 0f;
        float size = MathF.Abs(sweepDegrees);
        _slice.Clear();
        _slice.Add((0f, Boundary(c, startDegrees)));
        foreach (Vector2 p in _outline)
        {
            float progress = Progress(c, p, startDegrees, clockwise);
            if (progress > 0f && progress < size)
            {
                _slice.Add((progress, p));
            }
        }

        _slice.Add((size, Boundary(c, startDegrees + sweepDegrees)));
        _slice.Sort(s_byProgress);
        for (int i = 0; i + 1 < _slice.Count; i++)
        {
            Add(c, _slice[i].Point, _slice[i + 1].Point);
        }
    }

    /// <summary>Total area of the triangles, in square pixels.</summary>
    public float Area()
    {
        float sum = 0f;
        for (int i = 0; i + 2 < Triangles.Count; i += 3)
        {
            Vector2 a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }

        return sum;
    }

    private static float Progress(Vector2 c, Vector2 p, float start, bool clockwise)
    {
        float angle = MathF.Atan2(p.Y - c.Y, p.X - c.X) * (180f / MathF.PI);
        float d = clockwise ? start - angle : angle - start;
        d %= 360f;
        return d < 0f ? d + 360f : d;
    }

    private void Add(Vector2 a, Vector2 b, Vector2 c)
    {
        Triangles.Add(a);
        Triangles.Add(b);
        Triangles.Add(c);
    }

    /// <summary>Where the ray from the centre at an angle leaves the outline.</summary>
    private Vector2 Boundary(Vector2 c, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float best = float.MaxValue;
        for (int i = 0; i < _outline.Count; i++)
        {
            Vector2 a = _outline[i], b = _outline[(i + 1) % _outline.Count];
            Vector2 e = b - a;
            float denom = d.X * e.Y - d.Y * e.X;
            if (MathF.Abs(denom) < 1e-9f)
            {
                continue;
            }

            Vector2 ac = a - c;
            float t = (ac.X * e.Y - ac.Y * e.X) / denom;
            float s = (ac.X * d.Y - ac.Y * d.X) / denom;
            if (t >= 0f && s >= -1e-4f && s <= 1f + 1e-4f && t < best)
            {
                best = t;
            }
        }

        return best == float.MaxValue ? c : c + d * best;
    }

    private void BuildOutline(ScreenRect r, ImageShape shape, float cornerRadius)
    {
        _outline.Clear();
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        switch (shape)
        {
            case ImageShape.Ellipse:
                Vector2 c = r.Center;
                for (int i = 0; i < EllipseSegments; i++)
                {
                    float a = i * (2f * MathF.PI / EllipseSegments);
                    _outline.Add(c + new Vector2(MathF.Cos(a) * r.Width * 0.5f, MathF.Sin(a) * r.Height * 0.5f));
                }

                break;
            case ImageShape.RoundedRectangle when cornerRadius > 0f:
                float rad = MathF.Min(cornerRadius, MathF.Min(r.Width, r.Height) * 0.5f);
                Corner(new Vector2(x1 - rad, y0 + rad), rad, -90f);
                Corner(new Vector2(x1 - rad, y1 - rad), rad, 0f);
                Corner(new Vector2(x0 + rad, y1 - rad), rad, 90f);
                Corner(new Vector2(x0 + rad, y0 + rad), rad, 180f);
                break;
            default:
                _outline.Add(new Vector2(x0, y0));
                _outline.Add(new Vector2(x1, y0));
                _outline.Add(new Vector2(x1, y1));
                _outline.Add(new Vector2(x0, y1));
                break;
        }
    }

    /// <summary>A quarter circle, counter-clockwise from <paramref name="fromDegrees"/>.</summary>
    private void Corner(Vector2 centre, float radius, float fromDegrees)
    {
        for (int i = 0; i <= CornerSegments; i++)
        {
            float a = (fromDegrees + 90f * i / CornerSegments) * (MathF.PI / 180f);
            _outline.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }

    private void BuildRing(ScreenRect r, float thickness, float start, float sweep)
    {
        Vector2 c = r.Center;
        var outer = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        Vector2 inner = outer * (1f - Math.Clamp(thickness, 0f, 1f));
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / 360f * EllipseSegments));
        for (int i = 0; i < steps; i++)
        {
            float a0 = (start + sweep * i / steps) * (MathF.PI / 180f);
            float a1 = (start + sweep * (i + 1) / steps) * (MathF.PI / 180f);
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            Vector2 o0 = c + d0 * outer, o1 = c + d1 * outer, i0 = c + d0 * inner, i1 = c + d1 * inner;
            Add(o0, o1, i1);
            Add(o0, i1, i0);
        }
    }
}
