using Raylib_cs;

namespace MergeSquad.Desktop.Drawing.Text;

/// <summary>
/// The game font's glyphs rasterised and packed into an atlas image, the CPU half of loading the
/// font. It needs no window, so it runs on a worker thread while the window opens; only the
/// texture upload is left for the thread that draws. The steps are the graphics library's own
/// TrueType loading, in its order, so the atlas is the same as a plain load gives.
/// </summary>
public sealed unsafe class FontRaster
{
    // The library pads each TrueType glyph by this much in its atlas.
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontRaster(FontFaces faces, int[] codepoints, int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        Faces = faces;
        Codepoints = codepoints;
        Size = size;
        Count = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>The faces the glyphs came from, kept for adding letters to the atlas later.</summary>
    public FontFaces Faces { get; }

    public string Path => Faces.Primary.Path;

    /// <summary>The letters the main face has (empty when its character map could not be read).</summary>
    public FontCoverage Coverage => Faces.Primary.Coverage;

    /// <summary>The letters in the atlas, in glyph order.</summary>
    public int[] Codepoints { get; }

    public int Size { get; }

    public int Count { get; }

    /// <summary>The glyphs, each with its picture cut from the atlas; empty once handed over.</summary>
    public ReadOnlySpan<GlyphInfo> Glyphs => _glyphs == null ? [] : new(_glyphs, Count);

    /// <summary>Where each glyph lies in the atlas; empty once handed over.</summary>
    public ReadOnlySpan<Rectangle> Recs => _recs == null ? [] : new(_recs, Count);

    /// <summary>The atlas with its full chain of smaller levels, until it is uploaded.</summary>
    public Image Atlas => _atlas;

    /// <summary>Starts rasterising the shipped font on a worker thread; the task gives null when it is missing or will not load.</summary>
    public static Task<FontRaster?> StartLoading() => Task.Run(() =>
    {
        string? path = GameFont.FindShippedFont();
        return path == null ? null : Rasterize(path, GameFont.LoadSize, null);
    });

    /// <summary>
    /// Glyphs and atlas for a TrueType file (with the shipped fallback faces beside it behind it),
    /// or null when it cannot be read or holds no glyphs. Touches no graphics state. Null
    /// <paramref name="codepoints"/> means the game's starting set.
    /// </summary>
    public static FontRaster? Rasterize(string path, int size, int[]? codepoints)
    {
        if (FontFace.Read(path) is not FontFace face)
        {
            return null;
        }

        var faces = new FontFaces(face, System.IO.Path.GetDirectoryName(path));
        return Rasterize(faces, size, codepoints ?? GameFont.StartingCodepoints(face.Coverage));
    }

    /// <summary>As above, each letter from the first of the faces that has it.</summary>
    public static FontRaster? Rasterize(FontFaces faces, int size, int[] codepoints)
    {
        GlyphInfo* glyphs = LoadGlyphs(faces, size, codepoints);
        if (glyphs == null)
        {
            return null;
        }

        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);

        // As the library does: each glyph keeps its picture cut from the atlas (alpha only).
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        WithMipmaps(ref atlas);
        return new FontRaster(faces, codepoints, size, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>
    /// The glyphs of the letters in their order, each rasterised from the first face that has it
    /// (a letter no face has, from the main face); null when a face yields none. The array is the
    /// library's own kind, freed as a font's glyphs are.
    /// </summary>
    public static GlyphInfo* LoadGlyphs(FontFaces faces, int size, int[] codepoints)
    {
        var groups = new List<(FontFace Face, List<int> At)>();
        for (int i = 0; i < codepoints.Length; i++)
        {
            FontFace face = faces.For(codepoints[i]) ?? faces.Primary;
            int g = groups.FindIndex(x => ReferenceEquals(x.Face, face));
            if (g < 0)
            {
                groups.Add((face, []));
                g = groups.Count - 1;
            }

            groups[g].At.Add(i);
        }

        if (groups.Count == 1)
        {
            return Load(groups[0].Face, size, codepoints);
        }

        // Each glyph goes straight to its letter's place; the places not yet filled hold no image,
        // so a failure part way frees just what was rasterised so far.
        var merged = (GlyphInfo*)Raylib.MemAlloc((uint)(codepoints.Length * sizeof(GlyphInfo)));
        new Span<GlyphInfo>(merged, codepoints.Length).Clear();
        foreach ((FontFace face, List<int> at) in groups)
        {
            int[] points = at.Select(i => codepoints[i]).ToArray();
            GlyphInfo* part = Load(face, size, points);
            if (part == null)
            {
                // Nothing half made is handed on.
                Raylib.UnloadFontData(merged, codepoints.Length);
                return null;
            }

            for (int k = 0; k < at.Count; k++)
            {
                merged[at[k]] = part[k];
            }

            Raylib.MemFree(part);
        }

        return merged;
    }

    private static GlyphInfo* Load(FontFace face, int size, int[] codepoints)
    {
        fixed (byte* bytes = face.Data)
        fixed (int* points = codepoints)
        {
            return Raylib.LoadFontData(bytes, face.Data.Length, size, points, codepoints.Length, FontType.Default);
        }
    }

    /// <summary>
    /// Appends the full chain of smaller levels to a two-channel image, each texel the four below
    /// it blended as a bilinear blit does (pairs across, rounded, then the two rows, rounded):
    /// the levels the software renderer builds, without the long stall it takes to build them
    /// from a 2048-texel atlas.
    /// </summary>
    public static void WithMipmaps(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1)
        {
            throw new ArgumentException($"FontRaster.WithMipmaps: a single-level gray-alpha image expected, not {image.Format} with {image.Mipmaps} levels");
        }

        const int texel = 2;
        int levels = 1 + (int)Math.Floor(Math.Log2(Math.Max(image.Width, image.Height)));
        long total = 0;
        for (int l = 0, w = image.Width, h = image.Height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * texel;
        }

        byte* chain = (byte*)Raylib.MemAlloc((uint)total);
        long top = (long)image.Width * image.Height * texel;
        Buffer.MemoryCopy(image.Data, chain, total, top);
        byte* src = chain;
        byte* dst = chain + top;
        for (int l = 1, sw = image.Width, sh = image.Height; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                // A side of one texel is halved no further: its pair is the texel itself.
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                byte* r0 = src + (long)y0 * sw * texel;
                byte* r1 = src + (long)y1 * sw * texel;
                byte* o = dst + (long)y * dw * texel;
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1) * texel, x1 = Math.Min(2 * x + 1, sw - 1) * texel;
                    for (int c = 0; c < texel; c++)
                    {
                        int upper = (r0[x0 + c] + r0[x1 + c] + 1) >> 1;
                        int lower = (r1[x0 + c] + r1[x1 + c] + 1) >> 1;
                        o[x * texel + c] = (byte)((upper + lower + 1) >> 1);
                    }
                }
            }

            src = dst;
            dst += (long)dw * dh * texel;
            sw = dw;
            sh = dh;
        }

        Raylib.MemFree(image.Data);
        image.Data = chain;
        image.Mipmaps = levels;
    }

    /// <summary>The font with its atlas uploaded as a texture; the font owns the glyph data from here on. On the drawing thread only, once.</summary>
    public Font Upload()
    {
        if (_glyphs == null)
        {
            throw new InvalidOperationException("FontRaster.Upload: the glyphs were handed over already");
        }

        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Count,
            GlyphPadding = GlyphPadding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = Raylib.LoadTextureFromImage(_atlas),
        };
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
        return font;
    }
}
