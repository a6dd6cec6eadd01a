/*
 * Checks that FontRaster.Rasterize gives the same glyph metrics, atlas rectangles and pixels as
 * Raylib's own font loader, and that WithMipmaps appends correctly blended smaller levels to a
 * gray-alpha image. The images and fonts hold unmanaged memory, which is why the pixels are
 * compared through pointers and spans and why unloading sits in finally blocks. Expected mip
 * levels are written out by hand in Chains as gray and alpha pairs.
 */
using MergeSquad.Desktop.Drawing;
using Raylib_cs;
using MergeSquad.Desktop.Drawing.Text;

namespace MergeSquad.Desktop.Tests.Drawing;

public unsafe class FontRasterTests
{
    [Fact]
    public void TheWorkersGlyphsAreTheLibrarysOwn()
    {
        // Without a window the library's own load rasterises and packs the same way but uploads nothing.
        string? path = GameFont.FindShippedFont();
        Assert.True(path != null, "the shipped face lies beside the program");
        int[] codepoints = GameFont.Codepoints();
        Font plain = Raylib.LoadFontEx(path, GameFont.LoadSize, codepoints, codepoints.Length);
        FontRaster? raster = FontRaster.Rasterize(path!, GameFont.LoadSize, codepoints);
        try
        {
            Assert.NotNull(raster);
            Assert.Equal(plain.BaseSize, raster!.Size);
            Assert.Equal(plain.GlyphCount, raster.Count);
            // The count includes the full-size level, so 12 levels halved down to a single texel
            // mean eleven halvings, as from a side of 2048.
            Assert.Equal(12, raster.Atlas.Mipmaps);
            for (int i = 0; i < plain.GlyphCount; i++)
            {
                GlyphInfo a = plain.Glyphs[i], b = raster.Glyphs[i];
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                Assert.Equal(plain.Recs[i], raster.Recs[i]);
                Assert.Equal((a.Image.Width, a.Image.Height, a.Image.Format), (b.Image.Width, b.Image.Height, b.Image.Format));
                // Sizes and formats were found equal just above, so one byte count fits both
                // images; gray-alpha takes two bytes a pixel.
                int bytes = a.Image.Width * a.Image.Height * 2;
                Assert.True(new ReadOnlySpan<byte>(a.Image.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(b.Image.Data, bytes)), $"glyph {a.Value} differs");
            }
        }
        finally
        {
            Raylib.UnloadFont(plain);
        }
    }

    [Fact]
    public void AFileThatCannotBeReadGivesNoGlyphs()
    {
        Assert.Null(FontRaster.Rasterize(Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid() + ".ttf"), 16, [65]));
    }

    /// <summary>
    /// Each row holds width, height, the top level and the levels expected below it. In the 4 by 2
    /// case the right half's gray is 200, 201 over 0, 3: the pairs give 201 and 2, and those give
    /// 102, where the plain mean of the four is 101. The last level then blends 12 with 102 to 57.
    /// </summary>
    public static TheoryData<int, int, byte[], byte[][]> Chains => new()
    {
        // Pairs across are blended first, each rounded, then the two rows: 0,0 / 0,1 gives 0 and 1, then 1
        // (the mean of all four, rounded, would be 0). Alpha follows the same rule.
        { 2, 2, [0, 255, 0, 255, 0, 255, 1, 253], [[1, 255]] },
        {
            4, 2,
            [10, 0, 11, 0, 200, 100, 201, 101,
             12, 0, 14, 0, 0, 50, 3, 51],
            [[12, 0, 102, 76], [57, 38]]
        },
        // A side of one texel is not halved again: its row is blended with itself.
        { 2, 1, [7, 9, 8, 10], [[8, 10]] },
        { 1, 2, [7, 9, 8, 11], [[8, 10]] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void MipLevelsBlendAsTheSoftwareRendererDoes(int width, int height, byte[] top, byte[][] expected)
    {
        var image = new Image
        {
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
            Data = Raylib.MemAlloc((uint)top.Length),
        };
        top.CopyTo(new Span<byte>(image.Data, top.Length));
        FontRaster.WithMipmaps(ref image);
        try
        {
            Assert.Equal(1 + expected.Length, image.Mipmaps);
            // The image went in by ref, so Data is read again after the call; the smaller levels
            // follow the top one with no gap.
            byte* level = (byte*)image.Data + top.Length;
            Assert.Equal(top, new ReadOnlySpan<byte>(image.Data, top.Length).ToArray());
            foreach (byte[] want in expected)
            {
                Assert.Equal(want, new ReadOnlySpan<byte>(level, want.Length).ToArray());
                level += want.Length;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void OnlyASingleGrayAlphaLevelTakesAChain()
    {
        Image rgba = Raylib.GenImageColor(4, 4, Color.White);
        try
        {
            // A four-channel image must be refused, since the blend works on gray and alpha pairs.
            Assert.Throws<ArgumentException>(() => FontRaster.WithMipmaps(ref rgba));
        }
        finally
        {
            Raylib.UnloadImage(rgba);
        }
    }
}
