/*
 * Rasterises four small sprites in memory by testing each pixel's centre against simple geometric
 * shapes. The public methods read Lazy fields, so a sprite is drawn on first request and the same
 * instance is returned afterwards. Shapes are described with y pointing up, and the drawing loops
 * flip the row when they write a pixel. Hand, skull and pointer find their outline by testing the
 * shape again a few pixels to each side, while the coin uses distance from its centre.
 */
using MergeSquad.Engine.UI;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Content.Hud;

/// <summary>Images drawn by code: the pointing hand of the hints, a coin, the boss's skull and pointer.</summary>
public static class Art
{
    /// <summary>
    /// Lazy locks around the drawing by default, so it runs once even with concurrent first calls;
    /// if it throws, the exception is kept and thrown again on later calls.
    /// </summary>
    private static readonly Lazy<Sprite> s_hand = new(DrawHand);
    private static readonly Lazy<Sprite> s_coin = new(DrawCoin);
    private static readonly Lazy<Sprite> s_skull = new(DrawSkull);
    private static readonly Lazy<Sprite> s_pointer = new(DrawPointer);

    public static Sprite Hand() => s_hand.Value;

    public static Sprite Coin() => s_coin.Value;

    public static Sprite Skull() => s_skull.Value;

    public static Sprite Pointer() => s_pointer.Value;

    /// <summary>A cartoon hand pointing up with its index finger: white glove, dark outline.</summary>
    private static Sprite DrawHand()
    {
        const int n = 128;
        var px = new Color[n * n];
        var fill = new Color(1f, 1f, 1f, 1f);
        var line = new Color(0.12f, 0.12f, 0.16f, 1f);
        var shade = new Color(0.85f, 0.87f, 0.92f, 1f);

        // The silhouette is a union of overlapping parts, so the outline follows the outer contour
        // only and no seams show where parts meet.
        bool Inside(float x, float y)
        {
            // Index finger: a rounded bar from the palm up to the top.
            if (Capsule(x, y, 52f, 30f, 52f, 112f, 11f))
            {
                return true;
            }

            // Three folded fingers and the thumb, then the palm.
            if (Capsule(x, y, 66f, 64f, 78f, 66f, 10f) || Capsule(x, y, 70f, 52f, 82f, 54f, 10f) || Capsule(x, y, 70f, 40f, 80f, 40f, 9f))
            {
                return true;
            }

            if (Capsule(x, y, 40f, 62f, 28f, 76f, 9f))
            {
                return true;
            }

            return x >= 40f && x <= 80f && y >= 14f && y <= 70f && Round(x, y, 40f, 14f, 80f, 70f, 12f);
        }

        // Drawn with y up from the bottom; sprites store the top row first.
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                if (Inside(fx, fy))
                {
                    // A pixel is outline when a probe 3 pixels away leaves the shape. Halfway up
                    // the finger, whose right side ends at x = 63, centre 60.5 probes 63.5 and is
                    // dark, while 59.5 probes 62.5 and is filled.
                    bool edge = !Inside(fx - 3f, fy) || !Inside(fx + 3f, fy) || !Inside(fx, fy - 3f) || !Inside(fx, fy + 3f);
                    px[(n - 1 - y) * n + x] = edge ? line : (fx > 60f && fy < 60f ? shade : fill);
                }
                else
                {
                    // The cuff.
                    px[(n - 1 - y) * n + x] = fx >= 38f && fx <= 82f && fy >= 2f && fy < 14f ? new Color(0.35f, 0.55f, 0.95f) : Color.Clear;
                }
            }
        }

        return Sprite.FromPixels(n, n, px, "hand");
    }

    private static Sprite DrawCoin()
    {
        const int n = 64;
        var px = new Color[n * n];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - 32f, dy = y + 0.5f - 32f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Tests run from the outside in, so order matters: beyond 30 is clear, 26 to 30 is
                // the rim, and only then can the sign or the gold face apply.
                px[(n - 1 - y) * n + x] = d > 30f ? Color.Clear
                    : d > 26f ? Color.FromHex("#B7791F")
                    : Dollar(dx, dy) ? Color.FromHex("#8A5A12")
                    : Color.FromHex("#F6C945");
            }
        }

        return Sprite.FromPixels(n, n, px, "coin");
    }

    /// <summary>A "$" about the coin's centre (y up): an S of two open bowls and a bar through it.</summary>
    private static bool Dollar(float dx, float dy)
    {
        if (MathF.Abs(dx) < 2.6f && MathF.Abs(dy) < 20f)
        {
            return true;
        }

        // The bowls are rings of radius 7.5 centred 7.5 above and below the middle, so they meet
        // there; stroke is half the line's thickness.
        const float r = 7.5f, stroke = 2.8f;
        float upper = MathF.Sqrt(dx * dx + (dy - r) * (dy - r));
        float lower = MathF.Sqrt(dx * dx + (dy + r) * (dy + r));
        // Cutting the lower right of the upper ring opens the S: (7.5, 5) lies on the ring but is
        // rejected, while (-7.5, 5) is painted. The lower bowl is the same cut turned half a
        // circle.
        bool upperBowl = MathF.Abs(upper - r) < stroke && !(dx > 0f && dy < r && dy > 0f) && !(dx > 2f && dy >= r && dy < r + 3f);
        bool lowerBowl = MathF.Abs(lower - r) < stroke && !(dx < 0f && dy > -r && dy < 0f) && !(dx < -2f && dy <= -r && dy > -r - 3f);
        return upperBowl || lowerBowl;
    }

    /// <summary>A cartoon skull, white on clear with a dark rim: the boss's badge.</summary>
    private static Sprite DrawSkull()
    {
        const int n = 64;
        var px = new Color[n * n];
        var bone = Color.FromHex("#F4F1EA");
        var rim = Color.FromHex("#2A0A0A");

        bool Head(float x, float y)
        {
            // The crown of the skull, then the jaw under it.
            float dx = x - 32f, dy = y - 37f;
            return dx * dx / (23f * 23f) + dy * dy / (21f * 21f) <= 1f || (x >= 19f && x <= 45f && y >= 10f && y <= 30f && Round(x, y, 19f, 10f, 45f, 30f, 6f));
        }

        bool Hole(float x, float y)
        {
            float lx = x - 23.5f, rx = x - 40.5f, ey = y - 34f;
            bool eyes = lx * lx + ey * ey <= 36f || rx * rx + ey * ey <= 36f;
            // Half-width grows from 0.5 at y = 22 to 3.2 at y = 28, so the nose is widest at the
            // top.
            bool nose = y >= 22f && y <= 28f && MathF.Abs(x - 32f) <= (y - 22f) * 0.45f + 0.5f;
            bool teeth = y >= 10f && y <= 19f && (MathF.Abs(x - 27.5f) < 1f || MathF.Abs(x - 32f) < 1f || MathF.Abs(x - 36.5f) < 1f);
            return eyes || nose || teeth;
        }

        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                Color c = Color.Clear;
                if (Head(fx, fy))
                {
                    bool edge = !Head(fx - 3f, fy) || !Head(fx + 3f, fy) || !Head(fx, fy - 3f) || !Head(fx, fy + 3f);
                    // Holes share the rim colour and are tested only inside the head, so they
                    // cannot paint outside it.
                    c = edge || Hole(fx, fy) ? rim : bone;
                }

                px[(n - 1 - y) * n + x] = c;
            }
        }

        return Sprite.FromPixels(n, n, px, "skull");
    }

    /// <summary>A triangle pointing up, gold with a dark rim: "the boss is up there".</summary>
    private static Sprite DrawPointer()
    {
        const int n = 32;
        var px = new Color[n * n];
        // Half-width shrinks from 13 at the base, y = 3, to 0 at the tip, y = 29.
        static bool Inside(float x, float y) => y >= 3f && y <= 29f && MathF.Abs(x - 16f) <= (29f - y) * 0.5f;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                if (Inside(fx, fy))
                {
                    bool edge = !Inside(fx - 2.5f, fy) || !Inside(fx + 2.5f, fy) || !Inside(fx, fy - 2.5f) || !Inside(fx, fy + 2.5f);
                    px[(n - 1 - y) * n + x] = edge ? Color.FromHex("#2A0A0A") : Color.FromHex("#F6C945");
                }
            }
        }

        return Sprite.FromPixels(n, n, px, "pointer");
    }

    /// <summary>
    /// Finds the nearest point on the segment a to b and compares squared distances, avoiding a
    /// root. Clamping t rounds the ends: for the index finger, (60, 120) gives t = 1.1, clamped to
    /// 1, and 128 &gt; 121 puts it outside. The ends must differ, or the division has a zero
    /// divisor.
    /// </summary>
    private static bool Capsule(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        var p = new Vector2(x, y);
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t) <= r * r;
    }

    /// <summary>
    /// Clamps the point to the rectangle shrunk by r, then measures the distance to it, which
    /// rounds only the corners. Each side must be at least 2r long, since Math.Clamp throws when
    /// min exceeds max. For the palm, (41, 15) clamps to (52, 26), and 242 &gt; 144 leaves it
    /// outside.
    /// </summary>
    private static bool Round(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        float cx = Math.Clamp(x, x0 + r, x1 - r);
        float cy = Math.Clamp(y, y0 + r, y1 - r);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    }
}
