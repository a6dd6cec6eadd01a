/*
 * Paints each region's flags in code and packs them into a sprite atlas. Atlas picks the region's
 * method, which hands Flag a name and a paint action per flag; Flag runs the action on a new pixel
 * array and turns the result into a sprite. The paint helpers share one layout, row by row from
 * the top left, so pixel (x, y) is at y * Width + x. They overwrite without blending, so order
 * matters: a stripe or fill helper covers the whole array first, and shapes go on top.
 */
using MergeSquad.Engine.UI;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Leaderboard;

/// <summary>
/// The made-up flags of the leaderboard, painted from pixels: stripes, crosses, discs, bands and
/// cantons in each region's colours. Every region gets an atlas of several flags; a stored card
/// refers to its flag by the index in that atlas, so the order here must stay as it is.
/// </summary>
public static class FlagArt
{
    /// <summary>
    /// The flag methods give positions and sizes as plain pixel numbers for a 48 by 32 flag, with
    /// 24 and 16 as its middle; changing either constant means revisiting those numbers.
    /// </summary>
    public const int Width = 48;
    public const int Height = 32;

    private static readonly Color Black = Color.FromHex("#1F1F1F");
    private static readonly Color White = Color.FromHex("#F7F7F7");
    private static readonly Color Red = Color.FromHex("#D62F2F");
    private static readonly Color Gold = Color.FromHex("#F5C242");
    private static readonly Color Blue = Color.FromHex("#2457A8");
    private static readonly Color SkyBlue = Color.FromHex("#6CB4EE");
    private static readonly Color Green = Color.FromHex("#1E8C45");
    private static readonly Color Saffron = Color.FromHex("#FF9933");
    private static readonly Color Maroon = Color.FromHex("#8A1538");
    private static readonly Color Navy = Color.FromHex("#1B2A5C");

    /// <summary>
    /// Each call paints the region's flags again and returns a new atlas; nothing is kept here. A
    /// region outside the four throws.
    /// </summary>
    public static SpriteAtlas Atlas(REGION region) => region switch
    {
        REGION.Germanic => Germanic(),
        REGION.Hispanic => Hispanic(),
        REGION.Anglican => Anglican(),
        REGION.Hindu => Hindu(),
        _ => throw new ArgumentOutOfRangeException(nameof(region), region, "No flags for this region."),
    };

    /// <summary>
    /// The array position is the index a card stores, so a new flag belongs at the end of its list.
    /// </summary>
    private static SpriteAtlas Germanic() => new("germanic", new[]
    {
        Flag("germanic-0", p => HStripes(p, Black, Red, Gold)),
        Flag("germanic-1", p => { Fill(p, Red); Cross(p, White, 5, 17); }),
        Flag("germanic-2", p => { Fill(p, Blue); Cross(p, Gold, 5, 17); }),
        Flag("germanic-3", p => HStripes(p, White, Red)),
        Flag("germanic-4", p => { HStripes(p, Red, White, Red); Disc(p, 24f, 16f, 5f, Red); }),
        Flag("germanic-5", p => VStripes(p, Green, White, Black)),
    });

    /// <summary>
    /// Naming a colour twice in a row makes a wider band: red, gold, gold, red gives 8, 16 and 8
    /// rows.
    /// </summary>
    private static SpriteAtlas Hispanic() => new("hispanic", new[]
    {
        Flag("hispanic-0", p => HStripes(p, Red, Gold, Gold, Red)),
        Flag("hispanic-1", p => VStripes(p, Green, White, Red)),
        Flag("hispanic-2", p => { HStripes(p, SkyBlue, White, SkyBlue); Disc(p, 24f, 16f, 4.5f, Gold); }),
        Flag("hispanic-3", p => HStripes(p, Gold, Gold, Blue, Red)),
        Flag("hispanic-4", p => { HStripes(p, Red, White); Triangle(p, Blue); }),
        Flag("hispanic-5", p => VStripes(p, SkyBlue, White, SkyBlue)),
    });

    /// <summary>
    /// The wider white cross must come before the red one: 8 pixels under 4 leaves a white edge of
    /// 2 on each side. The canton's 14 rows end exactly where the third of the seven stripes does.
    /// </summary>
    private static SpriteAtlas Anglican() => new("anglican", new[]
    {
        Flag("anglican-0", p => { Fill(p, Navy); Cross(p, White, 8, 24); Cross(p, Red, 4, 24); }),
        Flag("anglican-1", p => { HStripes(p, Red, White, Red, White, Red, White, Red); Canton(p, Navy, 20, 14); }),
        Flag("anglican-2", p => { Fill(p, White); Cross(p, Red, 6, 24); }),
        Flag("anglican-3", p => { Fill(p, Blue); Saltire(p, White, 3.5f); }),
        Flag("anglican-4", p => { Fill(p, Green); Diagonal(p, Gold, 5f); }),
        Flag("anglican-5", p => { Fill(p, Red); Disc(p, 24f, 16f, 8f, White); }),
    });

    private static SpriteAtlas Hindu() => new("hindu", new[]
    {
        Flag("hindu-0", p => { HStripes(p, Saffron, White, Green); Ring(p, 24f, 16f, 4.5f, 1.4f, Navy); }),
        Flag("hindu-1", p => { Fill(p, Green); Disc(p, 21f, 16f, 8f, Red); }),
        Flag("hindu-2", p => HStripes(p, Red, White, Green)),
        Flag("hindu-3", p => { Fill(p, Saffron); VBand(p, Green, 0, 12); }),
        Flag("hindu-4", p => { VStripes(p, White, Maroon, Maroon); }),
        Flag("hindu-5", p => { Fill(p, Blue); Triangle(p, Gold); Disc(p, 8f, 16f, 3f, White); }),
    });

    private static Sprite Flag(string name, Action<Color[]> paint)
    {
        var pixels = new Color[Width * Height];
        paint(pixels);
        return Sprite.FromPixels(Width, Height, pixels, name);
    }

    /// <summary>
    /// Replaces every pixel, so it has to come before any shape on the same flag.
    /// </summary>
    private static void Fill(Color[] p, Color c) => Array.Fill(p, c);

    /// <summary>Equal horizontal bands, the first at the top.</summary>
    private static void HStripes(Color[] p, params Color[] bands)
    {
        for (int y = 0; y < Height; y++)
        {
            // Integer division spreads the rows that don't divide evenly: three bands over 32 rows
            // get 11, 11 and 10. The quotient is already below the band count, as y stops at 31.
            Color c = bands[Math.Min(bands.Length - 1, y * bands.Length / Height)];
            for (int x = 0; x < Width; x++)
            {
                p[y * Width + x] = c;
            }
        }
    }

    /// <summary>Equal vertical bands, the first at the hoist.</summary>
    private static void VStripes(Color[] p, params Color[] bands)
    {
        for (int x = 0; x < Width; x++)
        {
            Color c = bands[Math.Min(bands.Length - 1, x * bands.Length / Width)];
            for (int y = 0; y < Height; y++)
            {
                p[y * Width + x] = c;
            }
        }
    }

    /// <summary>
    /// Paints columns fromX up to but not including toX. Nothing is clipped, so both must lie
    /// within 0 to Width.
    /// </summary>
    private static void VBand(Color[] p, Color c, int fromX, int toX)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = fromX; x < toX; x++)
            {
                p[y * Width + x] = c;
            }
        }
    }

    /// <summary>An upright cross; a centre left of the middle makes a Nordic cross.</summary>
    private static void Cross(Color[] p, Color c, int thickness, int centreX)
    {
        int half = thickness / 2;
        int midY = Height / 2;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // Counting from the near edge keeps the exact thickness, odd or even: 5 covers
                // rows 14 to 18, and 8 covers rows 12 to 19.
                bool inBar = y >= midY - half && y < midY - half + thickness;
                bool inPost = x >= centreX - half && x < centreX - half + thickness;
                if (inBar || inPost)
                {
                    p[y * Width + x] = c;
                }
            }
        }
    }

    /// <summary>
    /// Two corner-to-corner bands. The half width is measured straight up and down, not across the
    /// band, so the bands look thinner than twice its value.
    /// </summary>
    private static void Saltire(Color[] p, Color c, float halfWidth)
    {
        float slope = (float)Height / Width;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // Half a pixel is added to test the pixel's centre, which keeps the shape
                // symmetrical.
                float fx = x + 0.5f;
                float fy = y + 0.5f;
                if (MathF.Abs(fy - fx * slope) <= halfWidth || MathF.Abs(fy - (Height - fx * slope)) <= halfWidth)
                {
                    p[y * Width + x] = c;
                }
            }
        }
    }

    /// <summary>A band from the bottom of the hoist to the top of the fly.</summary>
    private static void Diagonal(Color[] p, Color c, float halfWidth)
    {
        float slope = (float)Height / Width;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // Height minus the sloped term makes the line rise to the right, because y grows
                // downwards.
                if (MathF.Abs(y + 0.5f - (Height - (x + 0.5f) * slope)) <= halfWidth)
                {
                    p[y * Width + x] = c;
                }
            }
        }
    }

    /// <summary>A triangle on the hoist, its tip at a third of the width.</summary>
    private static void Triangle(Color[] p, Color c)
    {
        float depth = Width / 3f;
        for (int y = 0; y < Height; y++)
        {
            float fromMiddle = MathF.Abs(y + 0.5f - Height / 2f) / (Height / 2f);
            // The reach shrinks from the middle rows to the edges: row 15 gets 16 pixels, row 0
            // rounds from 0.5 down to none.
            int reach = (int)MathF.Round(depth * (1f - fromMiddle));
            for (int x = 0; x < reach; x++)
            {
                p[y * Width + x] = c;
            }
        }
    }

    /// <summary>
    /// Fills w by h pixels from the top left corner, unclipped: a w above Width would run on into
    /// the next row.
    /// </summary>
    private static void Canton(Color[] p, Color c, int w, int h)
    {
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                p[y * Width + x] = c;
            }
        }
    }

    /// <summary>
    /// A ring as thick as its radius has an inner radius of 0, which leaves no hole.
    /// </summary>
    private static void Disc(Color[] p, float cx, float cy, float r, Color c) => Ring(p, cx, cy, r, r, c);

    /// <summary>
    /// Thickness is taken inwards from r: radius 4.5 and thickness 1.4 paint distances 3.1 to 4.5.
    /// Only pixels of the flag are visited, so a circle reaching past the edge is simply cut off.
    /// </summary>
    private static void Ring(Color[] p, float cx, float cy, float r, float thickness, Color c)
    {
        float inner = MathF.Max(0f, r - thickness);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float dx = x + 0.5f - cx;
                float dy = y + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d <= r && d >= inner)
                {
                    p[y * Width + x] = c;
                }
            }
        }
    }
}
