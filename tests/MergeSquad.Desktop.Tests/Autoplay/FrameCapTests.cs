/*
 * Checks that FrameCappedDriver passes on as many frames as its cap and then throws, using a stub
 * player that counts its frames and never reports being done.
 */
using MergeSquad.Desktop.Hosting;
using MergeSquad.Engine;
using MergeSquad.Desktop.Hosting.Loops;

namespace MergeSquad.Desktop.Tests.Autoplay;

public class FrameCapTests
{
    [Fact]
    public void A_player_that_never_finishes_fails_at_the_cap_with_a_message()
    {
        var world = new World();
        var never = new NeverDone();
        var capped = new FrameCappedDriver(never, cap: 3);
        for (int i = 0; i < 3; i++)
        {
            capped.BeforeTick(world);
        }

        // The fourth call exceeds the cap of 3 and throws before reaching the inner driver, whose
        // count therefore stays at 3.
        var e = Assert.ThrowsAny<Exception>(() => capped.BeforeTick(world));
        Assert.Contains("not done after 3 frames", e.Message);
        Assert.Equal(3, never.Frames);
    }

    private sealed class NeverDone : IFrameDriver
    {
        public int Frames { get; private set; }

        public bool IsDone => false;

        public void BeforeTick(World world) => Frames++;
    }
}
