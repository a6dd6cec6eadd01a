/*
 * Checks when the game clock may run, by playing scripts of toggles and focus changes into
 * PauseState, and which command lines allow pausing at all.
 */
using MergeSquad.Desktop.Cli;
using MergeSquad.Desktop.Pause;

namespace MergeSquad.Desktop.Tests.Pause;

public class PauseStateTests
{
    // Each step: T toggle pressed, F focused, - unfocused, and whether that frame may tick.
    [Theory]
    [InlineData("F+ F+ TF- F- TF+ F+")]
    [InlineData("F+ -- F- F- TF+")]
    [InlineData("F+ -- T- T- F- TF+")]
    [InlineData("-+ -+ T-- T-+ F+ --")]
    [InlineData("F+ TF- T-- F-")]
    public void TogglesAndFocusLossDecideWhetherTheClockRuns(string script)
    {
        // One state lives through the whole script. In "F+ -- F- F- TF+" losing focus pauses,
        // regaining it does not resume, and a toggle with focus does.
        var pause = new PauseState(canPause: true);
        foreach (string step in script.Split(' '))
        {
            bool toggle = step.StartsWith('T');
            string rest = toggle ? step[1..] : step;
            bool focused = rest[0] == 'F';
            // First and last character may be the same one: "T-" leaves "-", read as both
            // unfocused and not ticking.
            bool ticks = rest[^1] == '+';
            Assert.Equal(ticks, pause.Update(toggle, focused));
            Assert.Equal(!ticks, pause.IsPaused);
        }
    }

    [Fact]
    public void ARunThatMayNotPauseAlwaysTicks()
    {
        var pause = new PauseState(canPause: false);
        Assert.True(pause.Update(toggle: false, focused: true));
        Assert.True(pause.Update(toggle: true, focused: true));
        Assert.True(pause.Update(toggle: false, focused: false));
        Assert.False(pause.IsPaused);
    }

    /// <summary>
    /// Autoplay or a frame count rules pausing out; a seed, fixed steps and developer keys do not.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false, "--autoplay")]
    [InlineData(false, "--frames", "300")]
    [InlineData(false, "--frames", "30", "--screenshot", "x.png")]
    [InlineData(false, "--headless", "--frames", "3")]
    [InlineData(true, "--seed", "3", "--fixed-step", "--dev-keys")]
    public void OnlyAPersonsRunMayPause(bool allowed, params string[] args) =>
        Assert.Equal(allowed, PauseState.AllowedFor(OptionParser.Parse(args)));
}
