using Raylib_cs;

namespace MergeSquad.Desktop.Drawing;

/// <summary>Saves the picture as drawn so far this frame (call before the buffers swap) as a PNG at a chosen path.</summary>
public static class ScreenCapture
{
    public static bool SavePng(string path, TextWriter errors)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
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

    /// <summary>A fresh name in the data folder for a screenshot taken by key.</summary>
    public static string NextPathIn(string folder, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"screenshot-{stamp}.png");
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"screenshot-{stamp}-{n}.png");
        }

        return path;
    }
}
