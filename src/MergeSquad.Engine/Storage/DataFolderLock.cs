using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace MergeSquad.Engine.Storage;

/// <summary>
/// One game per data folder. The lock is an exclusive lock on ".lock" in the folder, which the
/// operating system drops the moment the holder's process ends, so a crash never leaves a stale
/// lock behind. Within one process the lock is shared: sessions made one after another (tests,
/// tools) count as the same game.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private static readonly Dictionary<string, Held> s_held = new(StringComparer.Ordinal);

    private string? _path;

    private DataFolderLock(string path) => _path = path;

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="heldByOther"/> set when another process
    /// holds it; null with it clear when no lock file can be made at all (a folder that cannot be written).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out bool heldByOther)
    {
        heldByOther = false;
        string path = Path.GetFullPath(Path.Combine(folder, FileName));
        lock (s_held)
        {
            if (s_held.TryGetValue(path, out Held? held))
            {
                held.Count++;
                return new DataFolderLock(path);
            }

            IDisposable? stream = OperatingSystem.IsLinux()
                ? LockLinux(path, ref heldByOther)
                : Open(path, FileAccess.ReadWrite, ref heldByOther)
                // A lock file left by an earlier run in a folder that is read-only now can still be locked for reading.
                ?? (heldByOther ? null : Open(path, FileAccess.Read, ref heldByOther));
            if (stream == null)
            {
                return null;
            }

            s_held[path] = new Held(stream);
            return new DataFolderLock(path);
        }
    }

    public void Dispose()
    {
        if (_path == null)
        {
            return;
        }

        lock (s_held)
        {
            if (s_held.TryGetValue(_path, out Held? held) && --held.Count == 0)
            {
                held.Stream.Dispose();
                s_held.Remove(_path);
            }
        }

        _path = null;
    }

    /// <summary>
    /// The lock taken with flock(2) on whatever stands at the path: a file made if missing, or an
    /// existing directory, pipe or read-only file, opened without blocking. The runtime's own
    /// locking is not used, as one environment variable switches it off.
    /// </summary>
    private static SafeFileHandle? LockLinux(string path, ref bool heldByOther)
    {
        int fd = PosixFile.Open(path, PosixFile.ReadWrite | PosixFile.Create | PosixFile.NonBlocking | PosixFile.CloseOnExec, 420 /* 0644 */);
        if (fd < 0)
        {
            // A directory, or a file in a folder that is read-only now, can still be locked for reading.
            fd = PosixFile.Open(path, PosixFile.ReadOnly | PosixFile.NonBlocking | PosixFile.CloseOnExec, 0);
        }

        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is 2 or 13 or 30)
            {
                // No lock can be made in a folder that cannot be written: then nothing can be saved there either.
                return null;
            }

            throw new IOException($"{path} cannot be opened to lock the data folder (error {errno})");
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (PosixFile.Flock(fd, PosixFile.LockExclusive | PosixFile.LockNonBlocking) == 0)
        {
            return handle;
        }

        int lockErrno = Marshal.GetLastPInvokeError();
        handle.Dispose();
        if (lockErrno == 11)
        {
            heldByOther = true;
            return null;
        }

        throw new IOException($"{path} cannot be locked (error {lockErrno}), so another copy of the game could not be kept out");
    }

    private static FileStream? Open(string path, FileAccess access, ref bool heldByOther)
    {
        try
        {
            FileMode mode = access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate;
            return new FileStream(path, mode, access, FileShare.None);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            heldByOther = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // How the runtime reports a held lock: the lock call's "would block" (EWOULDBLOCK: 11 on Linux,
    // 35 on macOS) on Unix, a sharing or lock violation (32, 33) on Windows.
    private static bool IsSharingViolation(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33
        : OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? e.HResult == 35
        : e.HResult == 11;

    private sealed class Held(IDisposable stream)
    {
        public IDisposable Stream { get; } = stream;

        public int Count { get; set; } = 1;
    }
}
