using System.Numerics;

namespace MergeSquad.Engine.UI.Widgets;

/// <summary>
/// An on-screen stick. Pressing inside its box and dragging deflects it: the offset from the
/// box's centre over half the box's size, limited to the unit circle. While the pointer leaves it
/// at rest, the keyboard stick (<c>World.Input.Axes</c>) drives it instead. Both go through the
/// same axis choice, dead zone and snapping. A hidden or disabled stick reads zero.
/// </summary>
public sealed class Joystick : UiElement
{
    // An axis counts for snapping when the stick points within 67.5 degrees of it (eight ways).
    private static readonly float s_snapShare = MathF.Cos(67.5f * MathUtil.Deg2Rad);

    private Vector2 _pointer;

    /// <summary>Deflections shorter than this (0..1) read as zero.</summary>
    public float DeadZone { get; set; }

    public JoystickAxis AxisOptions { get; set; } = JoystickAxis.Both;

    /// <summary>The horizontal axis reads -1, 0 or 1 only.</summary>
    public bool SnapX { get; set; }

    /// <summary>The vertical axis reads -1, 0 or 1 only.</summary>
    public bool SnapY { get; set; }

    /// <summary>How far the drawn handle travels, as a share of half the box.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Optional handle element that the stick moves to <see cref="HandleOffset"/> every frame.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>The pointer is holding the stick.</summary>
    public bool IsHeld { get; private set; }

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    /// <summary>Both axes after axis choice, dead zone and snapping, each in -1..1.</summary>
    public Vector2 Direction
    {
        get
        {
            Vector2 v = Shaped(RawInput);
            if (v == Vector2.Zero)
            {
                return v;
            }

            float x = v.X, y = v.Y;
            if (SnapX)
            {
                x = Snap(v.X, v);
            }

            if (SnapY)
            {
                y = Snap(v.Y, v);
            }

            return new Vector2(x, y);
        }
    }

    /// <summary>The deflection before shaping: the pointer's when it is off-centre, else the keyboard's.</summary>
    public Vector2 RawInput
    {
        get
        {
            if (!IsActiveAndEnabled)
            {
                return Vector2.Zero;
            }

            return _pointer != Vector2.Zero ? _pointer : World.Input.Axes;
        }
    }

    /// <summary>Where to draw the handle, from the centre of the box, in reference units.</summary>
    public Vector2 HandleOffset => Shaped(RawInput) * (RectTransform.Size * 0.5f) * HandleRange;

    protected internal override void OnPointerDown(PointerEvent e)
    {
        if (!GroupsAllow(interactableOnly: true))
        {
            return;
        }

        IsHeld = true;
        Follow(e.Position);
    }

    protected internal override void OnPointerDrag(PointerEvent e)
    {
        if (IsHeld)
        {
            Follow(e.Position);
        }
    }

    protected internal override void OnPointerUp(PointerEvent e) => Release();

    protected internal override void LateUpdate()
    {
        if (Handle != null && Handle.IsAlive())
        {
            Handle.AnchoredPosition = HandleOffset;
        }
    }

    protected internal override void OnDisable() => Release();

    private void Release()
    {
        IsHeld = false;
        _pointer = Vector2.Zero;
    }

    private void Follow(Vector2 screenPoint)
    {
        ScreenRect r = ScreenRect;
        Vector2 half = r.Size * 0.5f;
        Vector2 d = screenPoint - r.Center;
        _pointer = new Vector2(half.X > 0f ? d.X / half.X : 0f, half.Y > 0f ? d.Y / half.Y : 0f);
        if (_pointer.LengthSquared() > 1f)
        {
            _pointer = Vector2.Normalize(_pointer);
        }
    }

    /// <summary>Axis choice, then the dead zone, then at most unit length.</summary>
    private Vector2 Shaped(Vector2 v)
    {
        if (AxisOptions == JoystickAxis.Horizontal)
        {
            v.Y = 0f;
        }
        else if (AxisOptions == JoystickAxis.Vertical)
        {
            v.X = 0f;
        }

        float len = v.Length();
        if (len <= DeadZone || len == 0f)
        {
            return Vector2.Zero;
        }

        return len > 1f ? v / len : v;
    }

    private float Snap(float value, Vector2 v)
    {
        if (value == 0f)
        {
            return 0f;
        }

        if (AxisOptions != JoystickAxis.Both)
        {
            return MathF.Sign(value);
        }

        return MathF.Abs(value) / v.Length() > s_snapShare ? MathF.Sign(value) : 0f;
    }
}
