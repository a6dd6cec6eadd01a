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

        foreach ((int type, byte[] rows, byte[]? palette, byte[]? alpha, uint[] expected) in cases)
        {
            PngImage image = PngImage.Decode(PngFixture.Encode(2, 1, type, rows, palette, alpha));
            Assert.Equal((2, 1), (image.Width, image.Height));
            Assert.Equal(expected[0], image.PixelAt(0, 0));
            Assert.Equal(expected[1], image.PixelAt(1, 0));
        }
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
        badCrc[20] ^= 0xFF;
        Assert.Contains("checksum", Refuse(badCrc));

        Assert.Contains("ends inside", Refuse(good[..^12]));

        // Data for only one of two rows.
        Assert.Contains("short", Refuse(PngFixture.Encode(2, 1, 2, new byte[6], declaredHeight: 2)));
    }

    private static string Refuse(byte[] file) => Assert.Throws<InvalidDataException>(() => PngImage.Decode(file)).Message;
}
