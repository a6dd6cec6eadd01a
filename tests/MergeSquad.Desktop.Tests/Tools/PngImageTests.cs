/*
 * Checks the PNG decoder against images whose pixels are known. Small files come from PngFixture,
 * which covers the colour types and bit depths; larger ones are written by Raylib and compared
 * pixel by pixel with their source. Damaged files go through Refuse, which returns the error text
 * so that each test can check the reason as well as the failure. Pixels are compared as
 * 0xRRGGBBAA.
 */
using MergeSquad.Tools.ScreenshotCheck;
using Raylib_cs;

namespace MergeSquad.Desktop.Tests.Tools;

public class PngImageTests
{
    [Fact]
    public void EachColourTypeComesOutAsRgba()
    {
        // 2 x 1 images: one pixel dark, one light, per colour type.
        (int Type, byte[] Rows, byte[]? Palette, byte[]? Alpha, uint[] Expected)[] cases =
        [
            (0, [10, 200], null, null, [0x0A0A0AFF, 0xC8C8C8FF]),
            (4, [10, 0, 200, 255], null, null, [0x0A0A0A00, 0xC8C8C8FF]),
            (2, [1, 2, 3, 250, 251, 252], null, null, [0x010203FF, 0xFAFBFCFF]),
            (6, [1, 2, 3, 4, 250, 251, 252, 253], null, null, [0x01020304, 0xFAFBFCFD]),
            (3, [1, 0], [9, 8, 7, 90, 80, 70], [128], [0x5A5046FF, 0x09080780]),
        ];

        // In the palette case, index 1 picks 90, 80, 70 and has no entry in the one-byte alpha
        // table, so it comes out opaque; index 0 takes alpha 128, giving 0x09080780.
        foreach ((int type, byte[] rows, byte[]? palette, byte[]? alpha, uint[] expected) in cases)
        {
            PngImage image = PngImage.Decode(PngFixture.Encode(2, 1, type, rows, palette, alpha));
            Assert.Equal((2, 1), (image.Width, image.Height));
            Assert.Equal(expected[0], image.PixelAt(0, 0));
            Assert.Equal(expected[1], image.PixelAt(1, 0));
        }
    }

    [Fact]
    public void SmallAndLargeSamplesAreScaledToBytes()
    {
        // 1-bit grey, ten pixels: 1011 0000 01.., rows padded to whole bytes.
        PngImage bits = PngImage.Decode(PngFixture.Encode(10, 1, 0, [0b1011_0000, 0b0100_0000], depth: 1));
        uint[] expected = [0xFFFFFFFF, 0x000000FF, 0xFFFFFFFF, 0xFFFFFFFF, 0x000000FF, 0x000000FF, 0x000000FF, 0x000000FF, 0x000000FF, 0xFFFFFFFF];
        Assert.Equal(expected, Enumerable.Range(0, 10).Select(x => bits.PixelAt(x, 0)));

        // 4-bit grey over two rows of three: 0, 5, 15 / 15, 0, 1.
        PngImage nibbles = PngImage.Decode(PngFixture.Encode(3, 2, 0, [0x05, 0xF0, 0xF0, 0x10], depth: 4));
        // A 4-bit sample is scaled by 17, so 5 becomes 85 (0x55) and 15 becomes 255. The fourth
        // nibble of each row is padding.
        Assert.Equal([0x000000FFu, 0x555555FF, 0xFFFFFFFF], Enumerable.Range(0, 3).Select(x => nibbles.PixelAt(x, 0)));
        Assert.Equal([0xFFFFFFFFu, 0x000000FF, 0x111111FF], Enumerable.Range(0, 3).Select(x => nibbles.PixelAt(x, 1)));

        // 2-bit palette: indices 3, 0, 2, 1.
        byte[] palette = [0, 0, 0, 10, 20, 30, 40, 50, 60, 70, 80, 90];
        PngImage indexed = PngImage.Decode(PngFixture.Encode(4, 1, 3, [0b11_00_10_01], palette, depth: 2));
        // Index 3 takes palette bytes 9 to 11, which are 70, 80, 90, or 0x46505A; with no alpha
        // table the pixel is opaque.
        Assert.Equal([0x46505AFFu, 0x000000FF, 0x28323CFF, 0x0A141EFF], Enumerable.Range(0, 4).Select(x => indexed.PixelAt(x, 0)));

        // 16-bit RGBA keeps the high byte of each sample.
        PngImage deep = PngImage.Decode(PngFixture.Encode(1, 1, 6, [0x12, 0xFF, 0x34, 0x00, 0x56, 0x01, 0x78, 0x80], depth: 16));
        Assert.Equal(0x12345678u, deep.PixelAt(0, 0));
    }

    [Fact]
    public void DecodesWhatTheGraphicsLibraryWrites()
    {
        // The library's encoder picks a row filter per row, so this covers all five filters.
        using var folder = new TempFolder();
        string path = folder.File("noise.png");
        Image noise = Raylib.GenImageWhiteNoise(37, 23, 0.5f);
        Image gradient = Raylib.GenImageGradientRadial(37, 23, 0.2f, new Color(255, 0, 0, 255), new Color(0, 40, 255, 90));
        try
        {
            foreach (Image source in new[] { noise, gradient })
            {
                // Both images go to the same path, so the second export replaces the first before
                // it is loaded.
                Assert.True(Raylib.ExportImage(source, path));
                PngImage decoded = PngImage.Load(path);
                Assert.Equal((37, 23), (decoded.Width, decoded.Height));
                for (int y = 0; y < 23; y++)
                {
                    for (int x = 0; x < 37; x++)
                    {
                        Color c = Raylib.GetImageColor(source, x, y);
                        uint want = ((uint)c.R << 24) | ((uint)c.G << 16) | ((uint)c.B << 8) | c.A;
                        Assert.Equal(want, decoded.PixelAt(x, y));
                    }
                }
            }
        }
        finally
        {
            // Raylib images live in native memory that the garbage collector does not free, so
            // they are released even when an assertion throws.
            Raylib.UnloadImage(noise);
            Raylib.UnloadImage(gradient);
        }
    }

    [Fact]
    public void BrokenFilesAreRefusedWithAReason()
    {
        byte[] good = PngFixture.Encode(2, 2, 2, new byte[12]);

        Assert.Contains("signature", Refuse([1, 2, 3]));

        byte[] badCrc = (byte[])good.Clone();
        // Byte 20 is the first byte of the height: 8 bytes of signature, 4 of length, 4 of type
        // and 4 of width come before it. The header's checksum no longer matches, and that must be
        // the reason given.
        badCrc[20] ^= 0xFF;
        Assert.Contains("checksum", Refuse(badCrc));

        // The closing IEND chunk is exactly 12 bytes (length, type and checksum, no data), so the
        // cut removes it whole and leaves the chunks before it intact.
        Assert.Contains("ends inside", Refuse(good[..^12]));

        // Data for only one of two rows.
        Assert.Contains("short", Refuse(PngFixture.Encode(2, 1, 2, new byte[6], declaredHeight: 2)));
    }

    private static string Refuse(byte[] file) => Assert.Throws<InvalidDataException>(() => PngImage.Decode(file)).Message;
}
