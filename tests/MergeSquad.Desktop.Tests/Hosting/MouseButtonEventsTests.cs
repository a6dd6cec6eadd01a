using MergeSquad.Desktop.Hosting.Input;

namespace MergeSquad.Desktop.Tests.Hosting;

public class MouseButtonEventsTests
{
    /// <summary>A library build without its symbol table would lose quick clicks again, silently; this says so.</summary>
    [Fact]
    public void The_shipped_library_lets_presses_be_caught_as_they_come()
    {
        // Looked up on Linux only; elsewhere only the polled state counts.
        Assert.Equal(OperatingSystem.IsLinux(), MouseButtonEvents.CanHook);
    }
}
