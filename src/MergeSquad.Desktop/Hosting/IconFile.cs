using MergeSquad.Desktop.Drawing;
using Raylib_cs;

namespace MergeSquad.Desktop.Hosting;

/// <summary>--write-icon: the installer asks the game for its own icon instead of shipping a copy.</summary>
public static class IconFile
{
    public static int Write(string path, int size, TextWriter output, TextWriter errors)
    {
        // The library's notes about the file it saved would clutter an installer's output.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            if (GameIcon.WritePng(path, size))
            {
                output.WriteLine(Path.GetFullPath(path));
                return 0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"merge-squad: cannot write the icon {path}: {e.Message}");
            return 1;
        }

        errors.WriteLine($"merge-squad: cannot write the icon {path}");
        return 1;
    }
}
