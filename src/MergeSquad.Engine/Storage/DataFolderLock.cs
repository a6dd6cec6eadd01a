namespace MergeSquad.Engine.Storage;

/// <summary>
/// One game per data folder. The lock is an exclusive open of ".lock" in the folder, which the
/// operating system drops the moment the holder's process ends, so a crash never leaves a stale
/// lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="heldByOther"/> set when another copy holds
    /// it; null with it clear when no lock file can be made at all (a folder that cannot be written).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out bool heldByOther)
    {
        heldByOther = false;
        string path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            heldByOther = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        // A lock file left by an earlier run in a folder that is read-only now can still be locked for reading.
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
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

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    // How the runtime reports a held lock: the lock call's "would block" (EWOULDBLOCK: 11 on Linux,
    // 35 on macOS) on Unix, a sharing or lock violation (32, 33) on Windows.
    private static bool IsSharingViolation(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33
        : OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? e.HResult == 35
        : e.HResult == 11;
}
