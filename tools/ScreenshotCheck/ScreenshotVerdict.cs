namespace MergeSquad.Tools.ScreenshotCheck;

/// <summary>Whether a screenshot looks like a drawn frame: the right size and more than one flat colour.</summary>
public sealed record ScreenshotVerdict(bool Passed, string Message)
{
    /// <summary>A frame whose commonest colour covers more than this share is as good as blank.</summary>
    public const double MaxDominantShare = 0.995;

    public static ScreenshotVerdict Judge(PngImage image, int? width, int? height)
    {
        if ((width != null && image.Width != width) || (height != null && image.Height != height))
        {
            return new ScreenshotVerdict(false, $"size is {image.Width}x{image.Height}, expected {width}x{height}");
        }

        var counts = new Dictionary<uint, int>();
        int best = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                uint p = image.PixelAt(x, y);
                counts.TryGetValue(p, out int n);
                counts[p] = ++n;
                best = Math.Max(best, n);
            }
        }

        double share = (double)best / (image.Width * image.Height);
        string figures = $"{image.Width}x{image.Height}, {counts.Count} colours, commonest covers {share:P1}";
        if (counts.Count < 2 || share > MaxDominantShare)
        {
            return new ScreenshotVerdict(false, $"practically one flat colour ({figures})");
        }

        return new ScreenshotVerdict(true, figures);
    }
}
