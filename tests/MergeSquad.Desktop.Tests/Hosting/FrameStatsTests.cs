/*
 * Checks the frame-time summary: mean, 99th percentile and draw calls per frame, computed from the
 * values passed to Record, and the text line made from them.
 */
using MergeSquad.Desktop.Hosting;
using System.Globalization;
using MergeSquad.Desktop.Hosting.Loops;

namespace MergeSquad.Desktop.Tests.Hosting;

public class FrameStatsTests
{
    [Fact]
    public void MeanAndNinetyNinthPercentileOfTheFrameTimes()
    {
        var stats = new FrameStats();
        // Recorded slowest first, so the percentile is right only if the times are put in order:
        // the 99th smallest is 99, while the 99th recorded is 2.
        for (int i = 100; i >= 1; i--)
        {
            stats.Record(i, i % 2 == 0 ? 10 : 20);
        }

        Assert.Equal(100, stats.Frames);
        Assert.Equal(50.5, stats.MeanMs, 9);
        Assert.Equal(99.0, stats.P99Ms);
        Assert.Equal(15, stats.DrawCallsPerFrame);
    }

    [Fact]
    public void ManyFramesAndOneSlowFrame()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 9999; i++)
        {
            stats.Record(2.0, 1);
        }

        stats.Record(500.0, 1);
        Assert.Equal(10000, stats.Frames);
        // One slow frame in 10000 lies beyond the 99th percentile and shows only in the mean:
        // (9999 * 2 + 500) / 10000 = 2.0498.
        Assert.Equal(2.0, stats.P99Ms);
        Assert.Equal(2.0498, stats.MeanMs, 4);
    }

    [Fact]
    public void TheSummaryLineUsesDotsWhateverTheLocale()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a summary formatted by the current culture would
            // fail here.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var stats = new FrameStats();
            stats.Record(1.25, 3);
            stats.Record(2.5, 5);
            Assert.Equal("frames=2 mean_ms=1.875 p99_ms=2.5 draw_calls=4", stats.Summary());
            // With no frames the averages must come out as 0, not as a division by zero.
            Assert.Equal("frames=0 mean_ms=0 p99_ms=0 draw_calls=0", new FrameStats().Summary());
        }
        finally
        {
            // Put back even when an assert fails, or later tests on this thread would run in
            // German.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
