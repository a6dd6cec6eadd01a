namespace MergeSquad.Desktop.Hosting.Devices;

/// <summary>
/// Whether a sound output is likely to open. Without one the audio library floods standard error
/// before giving up, so the game looks first and stays silent when nothing is there.
/// </summary>
public static class AudioDeviceCheck
{
    public static bool HasPlaybackDevice(Func<string, string?>? env = null, string deviceFolder = "/dev/snd")
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        env ??= Environment.GetEnvironmentVariable;

        // A sound server (PulseAudio or PipeWire) serves even where no card is visible to us.
        if (!string.IsNullOrEmpty(env("PULSE_SERVER")))
        {
            return true;
        }

        string? runtime = env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }

        // ALSA playback devices are named pcmC<card>D<device>p.
        try
        {
            return Directory.Exists(deviceFolder) && Directory.EnumerateFiles(deviceFolder, "pcmC*p").Any();
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
