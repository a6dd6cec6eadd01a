using MergeSquad.Desktop.Drawing;

namespace MergeSquad.Desktop.Hosting;

/// <summary>--write-icon: the installer asks the game for its own icon instead of shipping a copy.</summary>
public static class IconFile
{
    public static int Write(string path, TextWriter output, TextWriter errors)
    {
        try
        {
            if (GameIcon.WritePng(path))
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
