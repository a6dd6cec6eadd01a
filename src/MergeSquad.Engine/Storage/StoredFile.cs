using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace MergeSquad.Engine.Storage;

/// <summary>Reads a stored file without ever blocking on it or failing with more than a reason.</summary>
public static class StoredFile
{
    /// <summary>
    /// The file's text, or null when there is none. <paramref name="problem"/> says why a path that
    /// is there could not be read: a directory, a pipe or device, a file the user may not read.
    /// </summary>
    public static string? Read(string path, out string? problem)
    {
        problem = null;
        if (Directory.Exists(path))
        {
            problem = "is a directory, not a file";
            return null;
        }

        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            if (OperatingSystem.IsLinux())
            {
                return ReadRegular(path, out problem);
            }

            return File.ReadAllText(path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read (" + e.Message + ")";
            return null;
        }
    }

    private static string? ReadRegular(string path, out string? problem)
    {
        // Opened without blocking, so a pipe in the file's place cannot hold up the start.
        int fd = Open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == NoSuchFile)
            {
                // A link to a file not made yet: the first write makes it.
                problem = null;
                return null;
            }

            problem = errno == 13 ? "may not be read (permission denied)" : $"cannot be read (error {errno})";
            return null;
        }

        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        using var stream = new FileStream(handle, FileAccess.Read, 1);
        if (!stream.CanSeek)
        {
            problem = "is not a regular file (a pipe or a device)";
            return null;
        }

        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        problem = null;
        return reader.ReadToEnd();
    }

    // Linux's open(2) flags, the same on its common processors.
    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int NoSuchFile = 2;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
