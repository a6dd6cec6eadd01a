using MergeSquad.Engine.UI;

namespace MergeSquad.Game.Tutorial;

/// <summary>
/// A hand that swerves along a figure-eight: the joystick hint. In a portrait window of the reference
/// shape, from the default window's size up, it stands where the game was laid out to have it, below
/// the middle of the screen by a fixed number of pixels (at 540 x 960 that is on the stick). Any other
/// window draws the stick elsewhere, or is too short for that fixed place, so there the same eight is
/// drawn over the stick, at most as wide as the stick, with the whole hand inside the window.
/// </summary>
public sealed class HandSwerve : Behaviour
{
    /// <summary>The default window, the smallest of the reference shape where the designed place keeps the hand on screen.</summary>
    public const int DesignedWidth = 540;
    public const int DesignedHeight = 960;

    /// <summary>The eight's half-height over its half-width: the largest of k × sin 2t × 0.5.</summary>
    public static readonly float HalfHeightShare = MathF.Sqrt(2f) / 4f;

    public RectTransform rect = null!;
    public float speed = 2f;
    public float size = 200f;
    public float halfHeight;
    public float halfWidth;
    public float tX;
    public float tY;
    public float t;

    /// <summary>The stick the hand teaches; without one the hand keeps its designed place in every window.</summary>
    public RectTransform? stick;

    protected override void OnEnable()
    {
        rect = SceneObject.RequireComponent<RectTransform>();
        halfHeight = World.Screen.Height / 2;
        halfWidth = World.Screen.Width / 2;

        // Shown from a routine, after this frame's updates: placed now, it is never drawn where it was built.
        Place();
    }

    protected override void Update()
    {
        t += World.DeltaTime * speed;
        Place();
    }

    /// <summary>Puts the hand where the curve is at the current parameter.</summary>
    public void Place()
    {
        float k = 2f / (3f - MathF.Cos(2f * t));
        float across = k * MathF.Cos(t);
        float up = k * MathF.Sin(2f * t) * 0.5f;
        tX = across * size + halfWidth;
        tY = halfHeight + size * up;
        rect.Position = stick == null || IsDesignedWindow(World.Screen.Width, World.Screen.Height)
            ? new Vector2(tX, tY - 330f)
            : OnStick(across, up);
    }

    /// <summary>The reference shape (to the pixel) at the default window's size or larger.</summary>
    public static bool IsDesignedWindow(int width, int height) =>
        height >= DesignedHeight && width >= DesignedWidth && Math.Abs(width * 16 - height * 9) <= 16;

    /// <summary>
    /// The eight's point over the stick: centred on the stick as drawn and as wide as it (where a thumb
    /// takes the handle to the rim), narrowed where the whole hand would not stay in the window
    /// through the eight, and only in a window too small even for half of that moved in off the middle.
    /// </summary>
    private Vector2 OnStick(float across, float up)
    {
        ScreenRect pad = stick!.GetScreenRect();
        Vector2 centre = pad.Center;
        float w = World.Screen.Width, h = World.Screen.Height;

        // The hand's box about its fingertip, which is its pivot.
        ScreenRect hand = rect.GetScreenRect();
        Vector2 tip = rect.Position;
        float left = tip.X - hand.X, right = hand.X + hand.Width - tip.X;
        float below = tip.Y - hand.Y, above = hand.Y + hand.Height - tip.Y;
        float room = MathF.Min(MathF.Min(centre.X - left, w - centre.X - right),
            MathF.Min(centre.Y - below, h - centre.Y - above) / HalfHeightShare);
        float reach = Math.Clamp(room, pad.Width * 0.25f, pad.Width * 0.5f);
        float rise = reach * HalfHeightShare;
        float x = Within(centre.X, reach + left, w - reach - right);
        float y = Within(centre.Y, rise + below, h - rise - above);
        return new Vector2(x + across * reach, y + up * reach);
    }

    /// <summary>A value kept between two bounds; the middle of them when the window is too small for both.</summary>
    private static float Within(float value, float low, float high) =>
        low > high ? (low + high) * 0.5f : Math.Clamp(value, low, high);
}
