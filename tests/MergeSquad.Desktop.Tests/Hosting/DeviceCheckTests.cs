/*
 * Checks how the presence of a display and of a sound output is worked out from environment
 * variables and device files. The tests pass in their own variable lookup and temporary folders,
 * so the result does not depend on the machine's real screen or sound card. On any system but
 * Linux they return early and pass without checking anything.
 */
using MergeSquad.Desktop.Hosting;
using MergeSquad.Desktop.Hosting.Devices;

namespace MergeSquad.Desktop.Tests.Hosting;

public class DeviceCheckTests
{
    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    [InlineData(null, null, false)]
    public void ADisplayIsThereWhenEitherVariableNamesOne(string? display, string? wayland, bool expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Func<string, string?> env = name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        };
        Assert.Equal(expected, DisplayCheck.HasDisplay(env));
    }

    [Theory]
    [InlineData(new[] { "pcmC0D0p", "controlC0" }, true)]
    [InlineData(new[] { "pcmC0D0c", "controlC0", "timer" }, false)]
    [InlineData(new string[0], false)]
    public void AnAlsaPlaybackDeviceCounts(string[] devices, bool expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Empty files stand in for the device nodes: the names alone must decide. In ALSA's naming
        // the final p marks playback and c capture, so pcmC0D0c does not count.
        using var snd = new TempFolder();
        foreach (string d in devices)
        {
            File.WriteAllText(snd.File(d), "");
        }

        Assert.Equal(expected, AudioDeviceCheck.HasPlaybackDevice(_ => null, snd.Path));
        // A folder that does not exist must give false, not an exception.
        Assert.False(AudioDeviceCheck.HasPlaybackDevice(_ => null, snd.File("missing")));
    }

    [Fact]
    public void ASoundServerCountsWithoutACard()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var runtime = new TempFolder();
        using var noCard = new TempFolder();
        Func<string, string?> env = name => name == "XDG_RUNTIME_DIR" ? runtime.Path : null;
        // The runtime folder alone is not enough; only the pulse/native entry made below turns the
        // answer to true.
        Assert.False(AudioDeviceCheck.HasPlaybackDevice(env, noCard.Path));

        Directory.CreateDirectory(runtime.File("pulse"));
        File.WriteAllText(Path.Combine(runtime.File("pulse"), "native"), "");
        Assert.True(AudioDeviceCheck.HasPlaybackDevice(env, noCard.Path));
        Assert.True(AudioDeviceCheck.HasPlaybackDevice(name => name == "PULSE_SERVER" ? "tcp:host" : null, noCard.Path));
    }
}
