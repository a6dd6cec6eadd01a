using System.Globalization;

namespace MergeSquad.Desktop.Hosting.Loops;

/// <summary>
/// Frame-time figures for --stats: work time per frame (waiting for the next frame excluded).
/// Frame times are counted in bins a thousandth apart, each keeping its slowest frame, so a run of
/// any length holds the same memory and the 99th percentile is the exact one or within 0.1 % above it.
/// </summary>
public sealed class FrameStats
{
    private const double Smallest = 0.001;
    private const double Step = 1.001;
    private const int BinCount = 18500;
    private static readonly double s_logStep = Math.Log(Step);

    private readonly int[] _bins = new int[BinCount];
    private readonly double[] _binMax = new double[BinCount];
    private double _sum;
    private double _max;
    private long _drawCalls;

    public int Frames { get; private set; }

    public void Record(double milliseconds, int drawCalls)
    {
        int bin = Bin(milliseconds);
        _bins[bin]++;
        _binMax[bin] = Math.Max(_binMax[bin], milliseconds);
        _sum += milliseconds;
        _max = Math.Max(_max, milliseconds);
        Frames++;
        _drawCalls += drawCalls;
    }

    public double MeanMs => Frames == 0 ? 0 : _sum / Frames;

    /// <summary>The frame time that 99 % of frames stay at or under (nearest rank).</summary>
    public double P99Ms
    {
        get
        {
            if (Frames == 0)
            {
                return 0;
            }

            long rank = (long)Math.Ceiling(0.99 * Frames);
            long seen = 0;
            for (int i = 0; i < BinCount; i++)
            {
                seen += _bins[i];
                if (seen >= rank)
                {
                    return _binMax[i];
                }
            }

            return _max;
        }
    }

    /// <summary>Draw calls per frame, on average.</summary>
    public long DrawCallsPerFrame => Frames == 0 ? 0 : (long)Math.Round((double)_drawCalls / Frames);

    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"frames={Frames} mean_ms={MeanMs:0.###} p99_ms={P99Ms:0.###} draw_calls={DrawCallsPerFrame}");

    private static int Bin(double ms) =>
        !(ms > Smallest) ? 0 : (int)Math.Min(BinCount - 1, Math.Ceiling(Math.Log(ms / Smallest) / s_logStep));
}
