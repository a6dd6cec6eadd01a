using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace MergeSquad.Engine.Storage;

/// <summary>
/// The one way the game opens a file it reads: without ever blocking on it, refusing anything but
/// a regular file (a pipe, a device, a directory, a socket), and never failing with more than a
/// reason. A link to a regular file is followed.
/// </summary>
public static class StoredFile
{
    /// <summary>More than this is no file of the game's: reading it whole would only exhaust memory.</summary>
    public const long DefaultLimit = 64L << 20;

    /// <summary>
    /// The file's text, or null when there is none. <paramref name="problem"/> says why a path that
    /// is there could not be read: a directory, a pipe or device, a file the user may not read, a
    /// file larger than <paramref name="limit"/> bytes.
    /// </summary>
    public static string? Read(string path, out string? problem, long limit = DefaultLimit)
    {
        byte[]? bytes = ReadBytes(path, out problem, limit);
        if (bytes == null)
        {
            return null;
        }

        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The file's bytes, or null, as <see cref="Read"/> gives its text.</summary>
    public static byte[]? ReadBytes(string path, out string? problem, long limit = DefaultLimit)
    {
        using FileStream? stream = Open(path, out problem);
        if (stream == null)
        {
            return null;
        }

        try
        {
            byte[]? bytes = ReadBounded(stream, limit);
            problem = bytes == null ? $"is larger than {Size(limit)}, more than any file of the game's holds" : null;
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// The file opened for reading, or null: with <paramref name="problem"/> null when nothing is
    /// there, else with the reason it was refused.
    /// </summary>
    public static FileStream? Open(string path, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            return OpenPortable(path, out problem);
        }

        // Opened without blocking, so a pipe in the file's place cannot hold up the game.
        int fd = PosixFile.Open(path, PosixFile.ReadOnly | PosixFile.NonBlocking | PosixFile.CloseOnExec, 0);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();

            // Nothing there (a link to a file not made yet, a folder that is a file): no file to read.
            problem = errno is NoSuchFile or NotAFolder ? null : OpenProblem(errno);
            return null;
        }

        return RegularStream(fd, FileAccess.Read, out problem);
    }

    /// <summary>
    /// Opens a file for appending, made if missing, without blocking; null with the reason when
    /// what stands at the path is no regular file or cannot be written.
    /// </summary>
    public static FileStream? OpenAppend(string path, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            try
            {
                return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = "cannot be written (" + e.Message + ")";
                return null;
            }
        }

        int fd = PosixFile.Open(path, PosixFile.WriteOnly | PosixFile.Create | PosixFile.Append | PosixFile.NonBlocking | PosixFile.CloseOnExec, 420 /* 0644 */);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();

            // A pipe nobody reads refuses a non-blocking writer with "no such device".
            problem = errno == NoDeviceOrAddress ? NotRegular(SIfFifo) : OpenProblem(errno);
            return null;
        }

        return RegularStream(fd, FileAccess.Write, out problem);
    }

    /// <summary>A stream over the opened <paramref name="fd"/> when it is a regular file; else closes it and says why.</summary>
    private static FileStream? RegularStream(int fd, FileAccess access, out string? problem)
    {
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        problem = KindProblem(handle);
        if (problem != null)
        {
            handle.Dispose();
            return null;
        }

        return new FileStream(handle, access, 1);
    }

    /// <summary>Why what stands at <paramref name="path"/> is no regular file, or null when it is one or nothing is there.</summary>
    public static string? KindProblem(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return Directory.Exists(path) ? NotRegular(SIfDir) : null;
        }

        var buffer = new byte[StatxSize];
        if (PosixFile.Statx(AtCwd, path, 0, StatxType, buffer) != 0)
        {
            return null;
        }

        int type = BitConverter.ToUInt16(buffer, StatxModeOffset) & SIfMt;
        return type == SIfReg ? null : NotRegular(type);
    }

    /// <summary>Reads at most <paramref name="limit"/> bytes; null when the stream holds more.</summary>
    public static byte[]? ReadBounded(Stream stream, long limit)
    {
        var buffer = new MemoryStream();
        byte[] chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > limit)
            {
                return null;
            }

            buffer.Write(chunk, 0, n);
        }

        return buffer.ToArray();
    }

    /// <summary>A byte count as a person reads it ("64 MB").</summary>
    public static string Size(long bytes) =>
        bytes >= 1L << 20 ? $"{bytes >> 20} MB" : bytes >= 1L << 10 ? $"{bytes >> 10} KB" : $"{bytes} bytes";

    private static FileStream? OpenPortable(string path, out string? problem)
    {
        problem = null;
        if (Directory.Exists(path))
        {
            problem = NotRegular(SIfDir);
            return null;
        }

        try
        {
            return File.Exists(path) ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete) : null;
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

    private static string? KindProblem(SafeFileHandle handle)
    {
        var buffer = new byte[StatxSize];
        if (PosixFile.Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType, buffer) != 0)
        {
            return $"cannot be examined (error {Marshal.GetLastPInvokeError()})";
        }

        int type = BitConverter.ToUInt16(buffer, StatxModeOffset) & SIfMt;
        return type == SIfReg ? null : NotRegular(type);
    }

    private static string NotRegular(int type) => type switch
    {
        SIfDir => "is a directory, not a file",
        SIfFifo => "is not a regular file (a named pipe)",
        SIfChr or SIfBlk => "is not a regular file (a device)",
        SIfSock => "is not a regular file (a socket)",
        _ => "is not a regular file",
    };

    private static string OpenProblem(int errno) => errno switch
    {
        13 => "may not be read (permission denied)",
        NoDeviceOrAddress => NotRegular(SIfSock),
        NotAFolder => "lies below something that is not a folder",
        21 => NotRegular(SIfDir),
        40 => "is a link that leads round in a loop",
        _ => $"cannot be opened (error {errno})",
    };

    // Linux's error numbers and file types, the same on its common processors.
    private const int NoSuchFile = 2;
    private const int NoDeviceOrAddress = 6;
    private const int NotAFolder = 20;
    private const int SIfMt = 0xF000;
    private const int SIfReg = 0x8000;
    private const int SIfDir = 0x4000;
    private const int SIfFifo = 0x1000;
    private const int SIfChr = 0x2000;
    private const int SIfBlk = 0x6000;
    private const int SIfSock = 0xC000;

    // statx(2) has one layout on every processor, unlike stat(2): the mode is a 16-bit field at byte 28.
    private const int AtCwd = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
}
