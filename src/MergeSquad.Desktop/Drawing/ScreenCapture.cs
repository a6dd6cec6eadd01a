using Raylib_cs;

namespace MergeSquad.Desktop.Drawing;

/// <summary>Saves the picture as drawn so far this frame (call before the buffers swap) as a PNG at a chosen path.</summary>
public static class ScreenCapture
{
    public static bool SavePng(string path, TextWriter errors)
    {
        string full = Path.GetFullPath(path);
        string? problem = PathProblem(full);
        string? folder = Path.GetDirectoryName(full);
        try
        {
            if (problem == null && folder != null)
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot make the folder {folder} ({e.Message})";
        }

        if (problem != null)
        {
            errors.WriteLine($"merge-squad: could not write the screenshot: {problem}");
            return false;
        }

        // The library's own screenshot call keeps only the file name; read the screen and export instead.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok)
        {
            errors.WriteLine($"merge-squad: could not write the screenshot {full}");
        }

        return ok;
    }

    /// <summary>Why a PNG cannot be written at <paramref name="path"/> (a folder there, a file where a folder must be), or null.</summary>
    public static string? PathProblem(string path)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            return $"{full} is a folder, not a file";
        }

        for (string? up = Path.GetDirectoryName(full); up != null; up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up))
            {
                return $"cannot write {full}: {up} is a file, not a folder";
            }

            if (Directory.Exists(up))
            {
                break;
            }
        }

        return null;
    }

    /// <summary>A fresh name in the data folder for a screenshot taken by key.</summary>
    public static string NextPathIn(string folder, DateTime now) => StampedPath(folder, FileStem, ".png", now);

    /// <summary>What a screenshot's file name starts with.</summary>
    public const string FileStem = "screenshot";

    /// <summary>"stem-yyyyMMdd-HHmmss.ext" in a folder, with "-2", "-3"... added while a file of that name exists.</summary>
    public static string StampedPath(string folder, string stem, string extension, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"{stem}-{stamp}{extension}");
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem}-{stamp}-{n}{extension}");
        }

        return path;
    }
}
