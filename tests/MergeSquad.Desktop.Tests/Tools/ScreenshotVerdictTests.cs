/*
 * Checks the verdict on whether a screenshot shows a drawn frame of the expected size. Each frame
 * is painted by a function of x and y, then encoded and decoded as a PNG, so the judge gets the
 * same image type a decoded file gives.
 */
using MergeSquad.Tools.ScreenshotCheck;

namespace MergeSquad.Desktop.Tests.Tools;

public class ScreenshotVerdictTests
{
    [Fact]
    public void AFlatFrameFails()
    {
        PngImage flat = Rgb(40, 30, (_, _) => (20, 30, 40));
        ScreenshotVerdict v = ScreenshotVerdict.Judge(flat, 40, 30);
        Assert.False(v.Passed);
        Assert.Contains("one flat colour", v.Message);
    }

    [Fact]
    public void AFrameWithAFewStrayPixelsIsStillBlank()
    {
        // Three white pixels in 10,000 are 0.03 per cent of the frame, too few to count as a
        // drawing.
        PngImage nearlyFlat = Rgb(100, 100, (x, y) => x == 0 && y < 3 ? (255, 255, 255) : (0, 0, 0));
        Assert.False(ScreenshotVerdict.Judge(nearlyFlat, null, null).Passed);
    }

    [Fact]
    public void ADrawnFramePassesAtItsSizeOnly()
    {
        PngImage drawn = Rgb(40, 30, (x, y) => x < 20 ? (200, 40, 40) : (y * 8, 90, 10));
        Assert.True(ScreenshotVerdict.Judge(drawn, 40, 30).Passed);
        // Null sizes skip the size check, leaving the content alone to decide.
        Assert.True(ScreenshotVerdict.Judge(drawn, null, null).Passed);

        ScreenshotVerdict wrong = ScreenshotVerdict.Judge(drawn, 540, 960);
        Assert.False(wrong.Passed);
        Assert.Contains("40x30", wrong.Message);
    }

    private static PngImage Rgb(int w, int h, Func<int, int, (int R, int G, int B)> pixel)
    {
        var rows = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                (int r, int g, int b) = pixel(x, y);
                int i = (y * w + x) * 3;
                (rows[i], rows[i + 1], rows[i + 2]) = ((byte)r, (byte)g, (byte)b);
            }
        }

        return PngImage.Decode(PngFixture.Encode(w, h, 2, rows));
    }
}
