using System.Globalization;

namespace MergeSquad.Desktop.Hosting.Loops;

/// <summary>Frame-time figures for --stats: work time per frame (waiting for the next frame excluded).</summary>
public sealed class FrameStats
{
    private double[] _ms = new double[4096];
    private long _drawCalls;

    public int Frames { get; private set; }

    public void Record(double milliseconds, int drawCalls)
    {
        if (Frames == _ms.Length)
        {
            Array.Resize(ref _ms, _ms.Length * 2);
        }

        _ms[Frames++] = milliseconds;
        _drawCalls += drawCalls;
    }

    public double MeanMs
    {
        get
        {
            double sum = 0;
            for (int i = 0; i < Frames; i++)
            {
                sum += _ms[i];
            }

            return Frames == 0 ? 0 : sum / Frames;
        }
    }

    /// <summary>The frame time that 99 % of frames stay at or under (nearest rank).</summary>
    public double P99Ms
    {
        get
        {
            if (Frames == 0)
            {
                return 0;
            }

            double[] sorted = _ms[..Frames];
            Array.Sort(sorted);
            int rank = (int)Math.Ceiling(0.99 * Frames);
            return sorted[Math.Clamp(rank - 1, 0, Frames - 1)];
        }
    }

    /// <summary>Draw calls per frame, on average.</summary>
    public long DrawCallsPerFrame => Frames == 0 ? 0 : (long)Math.Round((double)_drawCalls / Frames);

    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"frames={Frames} mean_ms={MeanMs:0.###} p99_ms={P99Ms:0.###} draw_calls={DrawCallsPerFrame}");
}
