using MergeSquad.Engine;

namespace MergeSquad.Desktop.Hosting.Loops;

/// <summary>A frame driver that also keeps pictures: the window asks it at every drawing step.</summary>
public interface IFrameCapture
{
    /// <summary>The files the frame being drawn is to be saved as; usually none.</summary>
    IReadOnlyList<string> CapturePaths(World world);

    /// <summary>Told once a picture is on disk, or could not be written.</summary>
    void Written(string path, bool ok);

    /// <summary>Why the run failed, once it has; the program then exits with 1.</summary>
    string? Failure { get; }
}
