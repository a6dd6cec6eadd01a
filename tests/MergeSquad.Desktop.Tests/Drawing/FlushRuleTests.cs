using MergeSquad.Desktop.Drawing;

namespace MergeSquad.Desktop.Tests.Drawing;

public class FlushRuleTests
{
    // A frame's solid faces sent run by run: a big frame is handed over once, about halfway, and a
    // small one not at all before its end.
    [Theory]
    [InlineData(0, 12, 0)]
    [InlineData(19_000, 168, 0)]
    [InlineData(30_000, 168, 1)]
    [InlineData(66_000, 36, 1)]
    [InlineData(66_000, 5_000, 1)]
    [InlineData(300_000, 168, 1)]
    [InlineData(300_000, 40_000, 1)]
    public void ABigFrameIsHandedOverOnceMidway(int faces, int run, int expected)
    {
        int flushAfter = SceneRenderer.FlushAfter(faces);
        int unflushed = 0, flushes = 0, sent = 0, firstAt = -1;
        while (sent < faces)
        {
            int n = Math.Min(run, faces - sent);
            sent += n;
            unflushed += n;
            if (unflushed >= flushAfter)
            {
                flushes++;
                firstAt = firstAt < 0 ? sent : firstAt;
                unflushed = 0;
            }
        }

        Assert.Equal(expected, flushes);
        if (flushes > 0 && faces >= 2 * SceneRenderer.FacesPerFlush)
        {
            // Halfway, give or take the run that crossed it.
            Assert.InRange(firstAt, faces / 2, faces / 2 + run);
        }
    }
}
