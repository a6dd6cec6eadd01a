using System.Text;

namespace MergeSquad.Engine.Storage;

/// <summary>Writes a file so that a crash leaves either the old or the new content, never half of one.</summary>
public static class AtomicFile
{
    private static int s_writes;

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>As <see cref="WriteAllText"/>; what stands at the path must be a regular file (or nothing), never a pipe or a device.</summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        // A link is written through: its target gets the new content and the link stays a link.
        path = FinalTarget(path);
        if (StoredFile.KindProblem(path) is string notFile && !Directory.Exists(path))
        {
            // Renamed over, a device or pipe would be replaced by a plain file (a directory refuses the rename by itself).
            throw new IOException($"{path} {notFile}");
        }

        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string tmp = TempPath(path);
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

    /// <summary>
    /// Removes the temp files that writers of <paramref name="path"/> left when they were killed
    /// mid-write: those named for a process that is no longer running. Returns how many went.
    /// </summary>
    public static int RemoveStaleTemps(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir == null || !Directory.Exists(dir))
        {
            return 0;
        }

        string prefix = Path.GetFileName(path) + ".";
        int removed = 0;
        try
        {
            foreach (string tmp in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                string middle = Path.GetFileName(tmp)[prefix.Length..^".tmp".Length];
                int dash = middle.IndexOf('-', StringComparison.Ordinal);
                if (dash > 0 && int.TryParse(middle.AsSpan(0, dash), out int pid) && int.TryParse(middle.AsSpan(dash + 1), out _)
                    && pid != Environment.ProcessId && !IsRunning(pid) && TryDelete(tmp))
                {
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed keeps its strays; they harm no later write.
        }

        return removed;
    }

    private static bool IsRunning(int pid)
    {
        if (OperatingSystem.IsLinux())
        {
            return Directory.Exists("/proc/" + pid);
        }

        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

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

    private static bool TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return false;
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
