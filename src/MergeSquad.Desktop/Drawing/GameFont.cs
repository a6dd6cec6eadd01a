using Raylib_cs;
using System.Numerics;
using System.Text;

namespace MergeSquad.Desktop.Drawing;

/// <summary>
/// The game's one typeface: a TrueType font from the system, loaded large so it stays crisp when
/// scaled, else the library's built-in font. Lays out text glyph by glyph without allocating, for
/// the screen and for text standing in the world.
/// </summary>
public sealed class GameFont : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int LoadSize = 96;

    /// <summary>Where common Linux, Windows and macOS systems keep a bold sans-serif face (bold reads best over 3D).</summary>
    public static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/usr/share/fonts/gnu-free/FreeSansBold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    /// <summary>Line height as a share of the font size.</summary>
    private const float LineHeight = 1.15f;

    private readonly Font _font;
    private readonly bool _owned;
    private readonly int[] _asciiIndex = new int[0x250];
    private readonly int _fallbackIndex;

    private GameFont(Font font, bool owned, string source)
    {
        _font = font;
        _owned = owned;
        Source = source;
        Array.Fill(_asciiIndex, -1);
        unsafe
        {
            for (int i = 0; i < font.GlyphCount; i++)
            {
                int cp = font.Glyphs[i].Value;
                if ((uint)cp < _asciiIndex.Length)
                {
                    _asciiIndex[cp] = i;
                }
            }
        }

        _fallbackIndex = _asciiIndex['?'] >= 0 ? _asciiIndex['?'] : 0;
    }

    /// <summary>The file the glyphs came from, or "built-in".</summary>
    public string Source { get; }

    public Texture2D Texture => _font.Texture;

    /// <summary>The library's font, for the front end's own short notices.</summary>
    public Font RaylibFont => _font;

    /// <summary>No system font was found: the library's own thin face is in use.</summary>
    public bool IsBuiltIn => !_owned;

    public static string? FindSystemFont(Func<string, bool>? exists = null)
    {
        exists ??= File.Exists;
        foreach (string path in Candidates)
        {
            if (exists(path))
            {
                return path;
            }
        }

        return null;
    }

    /// <param name="prepared">The glyphs already rasterised on a worker thread, if that was started.</param>
    public static GameFont Load(Task<FontRaster?>? prepared = null)
    {
        FontRaster? raster = Finished(prepared);
        string? path = raster?.Path ?? FindSystemFont();
        if (path != null)
        {
            int[] codepoints = Codepoints();
            Font font = raster != null ? raster.Upload() : Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                if (raster == null)
                {
                    unsafe
                    {
                        Texture2D texture = font.Texture;
                        Raylib.GenTextureMipmaps(&texture);
                        font.Texture = texture;
                    }
                }

                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new GameFont(font, true, path);
            }
        }

        return new GameFont(Raylib.GetFontDefault(), false, "built-in");
    }

    /// <summary>The worker's glyphs; null when there is no worker or it failed (the plain load then tries, and says why).</summary>
    private static FontRaster? Finished(Task<FontRaster?>? prepared)
    {
        try
        {
            return prepared?.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, and the typographic marks names and prices use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 0x180; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2191, 0x2193, 0x2605]);
        return list.ToArray();
    }

    /// <summary>Width of the widest line and height of all lines, at a font size (units of the caller's choosing).</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        float widest = 0f, line = 0f;
        int lines = 1;
        float scale = size / _font.BaseSize;
        foreach (Rune r in text.EnumerateRunes())
        {
            if (r.Value == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }

            line += Advance(GlyphIndex(r.Value)) * scale;
        }

        return new Vector2(MathF.Max(widest, line), lines * size * LineHeight);
    }

    /// <summary>
    /// Calls <paramref name="emit"/> for every visible glyph with its box in text space (origin at
    /// the top-left of the block, y growing downward) and its rectangle in the font texture.
    /// <paramref name="alignX"/>: 0 left, 0.5 centre, 1 right, for each line within the widest.
    /// </summary>
    public void Layout<TEmit>(ReadOnlySpan<char> text, float size, float alignX, ref TEmit emit)
        where TEmit : struct, IGlyphSink
    {
        float scale = size / _font.BaseSize;
        float blockWidth = Measure(text, size).X;
        float y = 0f;
        ReadOnlySpan<char> rest = text;
        while (true)
        {
            int end = rest.IndexOf('\n');
            ReadOnlySpan<char> line = end < 0 ? rest : rest[..end];
            float x = (blockWidth - Measure(line, size).X) * alignX;
            foreach (Rune r in line.EnumerateRunes())
            {
                int index = GlyphIndex(r.Value);
                if (r.Value != ' ')
                {
                    EmitGlyph(index, x, y, scale, ref emit);
                }

                x += Advance(index) * scale;
            }

            if (end < 0)
            {
                break;
            }

            rest = rest[(end + 1)..];
            y += size * LineHeight;
        }
    }

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(_font);
        }
    }

    private unsafe void EmitGlyph<TEmit>(int index, float x, float y, float scale, ref TEmit emit)
        where TEmit : struct, IGlyphSink
    {
        GlyphInfo glyph = _font.Glyphs[index];
        Rectangle rec = _font.Recs[index];
        float pad = _font.GlyphPadding;
        var box = new Rectangle(
            x + (glyph.OffsetX - pad) * scale,
            y + (glyph.OffsetY - pad) * scale,
            (rec.Width + 2 * pad) * scale,
            (rec.Height + 2 * pad) * scale);
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        emit.Glyph(box, source);
    }

    private unsafe float Advance(int index)
    {
        GlyphInfo glyph = _font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[index].Width;
    }

    private int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < _asciiIndex.Length)
        {
            int i = _asciiIndex[codepoint];
            return i >= 0 ? i : _fallbackIndex;
        }

        return Raylib.GetGlyphIndex(_font, codepoint);
    }
}
