using Raylib_cs;
using System.Numerics;
using System.Text;

namespace MergeSquad.Desktop.Drawing.Text;

/// <summary>
/// The game's one typeface: the TrueType font shipped with the game, loaded large so it stays
/// crisp when scaled, with the shipped faces of other scripts behind it (no system font is looked
/// for, so a bare machine draws the same), else, in a broken install, the library's built-in
/// font. Lays out text glyph by glyph, shaped where a script needs it (<see cref="TextShaper"/>),
/// without allocating, for the screen and for text standing in the world.
/// The atlas starts with the letters the game's own texts use; a letter a face has but the atlas
/// lacks (a hand-edited name in Greek or Korean, say) is noted when text is measured or laid out
/// and added by <see cref="Refresh"/>, which the UI calls before it draws. A letter no face has
/// draws as the fallback box.
/// </summary>
public sealed class GameFont : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int LoadSize = 96;

    /// <summary>What a letter the face lacks draws as: a white square, else a question mark.</summary>
    public const int FallbackBox = 0x25A1;

    /// <summary>The game's own face, shipped beside the program with its licence (bold reads best over 3D).</summary>
    public const string ShippedFile = "DejaVuSans-Bold.ttf";

    /// <summary>The folder beside the program that holds the shipped faces.</summary>
    public const string FontsFolder = "fonts";

    /// <summary>Line height as a share of the font size.</summary>
    private const float LineHeight = 1.15f;

    /// <summary>Codepoints below this are found through a table, the rest through a map.</summary>
    private const int TableSize = 0x250;

    /// <summary>The face the atlas is built from; null for the library's own font.</summary>
    private readonly Face? _face;
    private readonly int[] _lowIndex = new int[TableSize];
    private readonly Dictionary<int, int> _highIndex = new();
    private readonly HashSet<int> _asked = new();
    private readonly List<int> _wanted = new();
    private readonly TextShaper _shaper = new();
    private Font _font;
    private int[] _codepoints;
    private int _fallbackIndex;

    private GameFont(Font font, string source, Face? face, int[] codepoints)
    {
        _face = face;
        _codepoints = codepoints;
        Source = source;
        Index(font);
    }

    /// <summary>The file the glyphs came from, or "built-in".</summary>
    public string Source { get; }

    /// <summary>The atlas; it changes when <see cref="Refresh"/> adds letters, so read it at each draw.</summary>
    public Texture2D Texture => _font.Texture;

    /// <summary>
    /// Draws <paramref name="text"/> flat on the screen, its block's top-left at <paramref name="origin"/>
    /// (y growing downward), into <paramref name="batch"/>: the frame's, or the library's when null.
    /// </summary>
    public void DrawFlat(ReadOnlySpan<char> text, float size, float alignX, Vector3 origin, Color color, Batching.MappedBatch? batch = null)
    {
        var sink = new Glyph3DSink
        {
            Origin = origin,
            Right = Vector3.UnitX,
            Up = -Vector3.UnitY,
            Scale = 1f,
            TextureSize = new Vector2(Texture.Width, Texture.Height),
            Color = color,
            Batch = batch,
        };
        Batching.MappedBatch target = batch ?? Batching.MappedBatch.Library;
        target.Begin(DrawMode.Quads, Texture.Id);
        Layout(text, size, alignX, ref sink);
        target.End();
    }

    /// <summary>The library's font, for the front end's own short notices.</summary>
    public Font RaylibFont => _font;

    /// <summary>The shipped face was missing: the library's own thin face is in use.</summary>
    public bool IsBuiltIn => _face == null;

    /// <summary>How many glyphs the atlas holds now.</summary>
    public int GlyphCount => _font.GlyphCount;

    /// <summary>The shipped face beside the program in <paramref name="programFolder"/> (default: this program's), or null when the install lacks it.</summary>
    public static string? FindShippedFont(string? programFolder = null)
    {
        string path = System.IO.Path.Combine(programFolder ?? AppContext.BaseDirectory, FontsFolder, ShippedFile);
        return File.Exists(path) ? path : null;
    }

    /// <param name="prepared">The glyphs already rasterised on a worker thread, if that was started.</param>
    public static GameFont Load(Task<FontRaster?>? prepared = null)
    {
        FontRaster? raster = Finished(prepared);
        if (raster != null)
        {
            Font uploaded = raster.Upload();
            if (Raylib.IsFontValid(uploaded) && uploaded.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(uploaded.Texture, TextureFilter.Trilinear);
                return new GameFont(uploaded, raster.Path, new Face(raster.Faces, true), raster.Codepoints);
            }
        }

        string? path = FindShippedFont();
        if (path != null && FromFile(path, upload: true) is { } font)
        {
            return font;
        }

        return new GameFont(Raylib.GetFontDefault(), "built-in", null, []);
    }

    /// <summary>
    /// The face in <paramref name="path"/> with its glyphs and their places in an atlas held in
    /// memory only (no texture, so no window is needed): for measuring and laying out text.
    /// </summary>
    public static GameFont? LoadForLayout(string path) => FromFile(path, upload: false);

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
    public Vector2 Measure(ReadOnlySpan<char> text, float size) => MeasureShaped(_shaper.Shape(text), size);

    private Vector2 MeasureShaped(ReadOnlySpan<char> text, float size)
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
        text = _shaper.Shape(text);
        float blockWidth = MeasureShaped(text, size).X;
        float y = 0f;
        ReadOnlySpan<char> rest = text;
        while (true)
        {
            int end = rest.IndexOf('\n');
            ReadOnlySpan<char> line = end < 0 ? rest : rest[..end];
            float x = (blockWidth - MeasureShaped(line, size).X) * alignX;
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

    /// <summary>
    /// Adds the letters noted since the last call to the atlas: it is built again with them (about
    /// 50 ms, once for each new set of letters). Text of this frame already in the batch is drawn
    /// first, with the old atlas; the UI calls this before it draws.
    /// </summary>
    /// <returns>Whether the atlas changed.</returns>
    public bool Refresh()
    {
        if (_wanted.Count == 0 || _face == null)
        {
            return false;
        }

        int[] codepoints = [.. _codepoints, .. _wanted];
        _wanted.Clear();
        Font? font = Build(_face.Faces, codepoints, _face.Upload);
        if (font == null)
        {
            return false;
        }

        if (_face.Upload)
        {
            // Quads already in the batch still point at the old atlas.
            Rlgl.DrawRenderBatchActive();
        }

        Unload(_font, _face.Upload);
        _codepoints = codepoints;
        Index(font.Value);
        return true;
    }

    /// <summary>Notes every letter of <paramref name="text"/> that the atlas lacks and the face has, for the next <see cref="Refresh"/>.</summary>
    public void Prepare(ReadOnlySpan<char> text)
    {
        foreach (Rune r in _shaper.Shape(text).EnumerateRunes())
        {
            if (r.Value == '\n')
            {
                continue;
            }

            GlyphIndex(r.Value);
        }
    }

    /// <summary>Whether <paramref name="codepoint"/> draws as its own glyph rather than the fallback.</summary>
    public bool HasGlyph(int codepoint) => Find(codepoint) >= 0;

    public void Dispose()
    {
        if (_face != null)
        {
            Unload(_font, _face.Upload);
        }
    }

    private static GameFont? FromFile(string path, bool upload)
    {
        if (FontFace.Read(path) is not FontFace face)
        {
            return null;
        }

        // The fallback faces lie beside the main one.
        var faces = new FontFaces(face, System.IO.Path.GetDirectoryName(path));
        int[] codepoints = StartingCodepoints(face.Coverage);
        Font? font = Build(faces, codepoints, upload);
        return font == null ? null : new GameFont(font.Value, path, new Face(faces, upload), codepoints);
    }

    /// <summary>The letters an atlas starts with: the game's own set, kept to what the face has, and its fallback box if it has one.</summary>
    internal static int[] StartingCodepoints(FontCoverage coverage)
    {
        int[] codepoints = Codepoints();
        return coverage.Count == 0
            ? codepoints
            : [.. codepoints.Where(coverage.Covers), .. coverage.Covers(FallbackBox) ? [FallbackBox] : Array.Empty<int>()];
    }

    private static unsafe Font? Build(FontFaces faces, int[] codepoints, bool upload)
    {
        if (upload)
        {
            // The same steps the launch's worker takes, mip levels made on the processor.
            Font? font = FontRaster.Rasterize(faces, LoadSize, codepoints)?.Upload();
            if (font is not { } loaded || !Raylib.IsFontValid(loaded) || loaded.GlyphCount == 0)
            {
                return null;
            }

            Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
            return loaded;
        }

        // What the library does to load a font, short of making the texture.
        const int padding = 4;
        var built = new Font { BaseSize = LoadSize, GlyphCount = codepoints.Length, GlyphPadding = padding };
        built.Glyphs = FontRaster.LoadGlyphs(faces, LoadSize, codepoints);

        if (built.Glyphs == null)
        {
            return null;
        }

        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(built.Glyphs, &recs, codepoints.Length, LoadSize, padding, 0);
        built.Recs = recs;
        Raylib.UnloadImage(atlas);
        return built;
    }

    private static unsafe void Unload(Font font, bool uploaded)
    {
        if (uploaded)
        {
            Raylib.UnloadFont(font);
            return;
        }

        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib.MemFree(font.Recs);
    }

    private unsafe void Index(Font font)
    {
        _font = font;
        Array.Fill(_lowIndex, -1);
        _highIndex.Clear();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if ((uint)cp < TableSize)
            {
                _lowIndex[cp] = i;
            }
            else
            {
                _highIndex.TryAdd(cp, i);
            }
        }

        int box = Find(FallbackBox);
        _fallbackIndex = box >= 0 ? box : _lowIndex['?'] >= 0 ? _lowIndex['?'] : 0;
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

        // The library's own face gives no advances; a system face's zero is a mark set on the letter before.
        return glyph.AdvanceX != 0 || _face != null ? glyph.AdvanceX : _font.Recs[index].Width;
    }

    private int Find(int codepoint)
    {
        if ((uint)codepoint < TableSize)
        {
            return _lowIndex[codepoint];
        }

        return _highIndex.TryGetValue(codepoint, out int i) ? i : -1;
    }

    private int GlyphIndex(int codepoint)
    {
        int i = Find(codepoint);
        if (i >= 0)
        {
            return i;
        }

        // First sight of a letter the atlas lacks: wanted if the face can draw it.
        if (_face != null && _asked.Add(codepoint) && _face.Faces.Covers(codepoint))
        {
            _wanted.Add(codepoint);
        }

        return _fallbackIndex;
    }

    /// <param name="Upload">Whether the atlas goes to the graphics card (a window) or stays in memory (layout only).</param>
    private sealed record Face(FontFaces Faces, bool Upload);
}
