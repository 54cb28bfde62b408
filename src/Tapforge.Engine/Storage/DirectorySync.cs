using System.Runtime.InteropServices;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Storage;

/// <summary>
/// Flushes a folder's own entries (names, renames) to disk. .NET flushes file contents but has no
/// call for a folder, so on Unix the folder is opened and fsync'd through the C library.
/// </summary>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0;

    private static bool _warned;

    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        int fd;
        try
        {
            fd = Open(folder, ReadOnly);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            WarnOnce("the C library is not reachable (" + e.Message + ")");
            return;
        }
        if (fd < 0)
        {
            WarnOnce("\"" + folder + "\" could not be opened (error " + Marshal.GetLastPInvokeError() + ")");
            return;
        }
        try
        {
            // Some file systems do not flush folders and say so; the file itself is already on disk.
            if (Fsync(fd) != 0) WarnOnce("fsync of \"" + folder + "\" failed (error " + Marshal.GetLastPInvokeError() + ")");
        }
        finally
        {
            _ = Close(fd);
        }
    }

    private static void WarnOnce(string what)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning("Settings folder not flushed: " + what + "; a power cut right after a save may undo it.");
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
