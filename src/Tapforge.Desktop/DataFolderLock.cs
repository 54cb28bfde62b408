namespace Tapforge.Desktop;

/// <summary>
/// One running game per data folder: the run holds "tapforge.lock" in the folder open with an
/// exclusive lock of the operating system (a file lock, flock on Linux) until it ends. Two games on
/// one folder would each save the settings as they hold them in memory, and the later save would
/// drop the other's progress. The system releases the lock with the process, however it ends, so a
/// killed game never leaves its folder locked; the file itself stays (deleting it on the way out
/// would let a game that opened it a moment before lock a file no longer in the folder).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tapforge.lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (which exists). Returns null when another running
    /// game holds it. When the lock file cannot be made or opened at all (a read-only folder, where
    /// no run can save anything either), the run goes on unguarded and <paramref name="warning"/> says why.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? warning)
    {
        warning = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None));
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warning = "The data folder \"" + folder + "\" cannot be locked (" + e.Message + "); a second game started on it would not be refused.";
            return new DataFolderLock(null);
        }
    }

    public void Dispose() => _file?.Dispose();

    // What the runtime reports when the lock is taken: a sharing violation on Windows (32, 33),
    // the errno of a lock that would block elsewhere (EWOULDBLOCK: 11 on Linux, 35 on macOS).
    private static bool HeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
