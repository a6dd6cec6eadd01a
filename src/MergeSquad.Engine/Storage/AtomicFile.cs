using System.Text;

namespace MergeSquad.Engine.Storage;

/// <summary>Writes a file so that a crash leaves either the old or the new content, never half of one.</summary>
public static class AtomicFile
{
    private static int s_writes;

    public static void WriteAllText(string path, string text)
    {
        // A link is written through: its target gets the new content and the link stays a link.
        path = FinalTarget(path);
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string tmp = TempPath(path);
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }

            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // A full disk or a vanished folder must not leave a half-made temp file beside the real one.
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// The temp file of one write: named by process and write, so two writers (two copies of the
    /// game, two stores) never open the same one.
    /// </summary>
    public static string TempPath(string path) =>
        $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref s_writes)}.tmp";

    /// <summary>Where a chain of symbolic links at <paramref name="path"/> ends; the path itself when it is no link.</summary>
    public static string FinalTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null)
        {
            return path;
        }

        FileSystemInfo? target = info.ResolveLinkTarget(returnFinalTarget: true);
        return target?.FullName ?? path;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Moves an unreadable file aside as "name.corrupt-UTC" (or another <paramref name="why"/>) and returns the new name.</summary>
    public static string MoveAside(string path, string why = "corrupt")
    {
        string aside = $"{path}.{why}-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        int n = 1;
        while (File.Exists(aside))
        {
            aside = $"{path}.{why}-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{n++}";
        }

        File.Move(path, aside);
        return aside;
    }
}
