using System.Diagnostics;

namespace Tapforge.Game.Tests.Flow;

/// <summary>
/// Makes a folder that the game cannot write into, as a full or read-only disk would. Root writes
/// whatever the mode says, so for root the folder is made immutable instead (ext4 and most others).
/// </summary>
internal static class ReadOnlyFolder
{
    /// <summary>
    /// Makes <paramref name="dir"/> unwritable and checks that it is; false with the reason when it
    /// cannot be. The caller undoes it in a finally: an immutable folder cannot even be deleted.
    /// </summary>
    public static bool TryMake(string dir, out string reason)
    {
        reason = "";
        if (OperatingSystem.IsWindows())
        {
            reason = "not on Windows";
            return false;
        }
        var made = false;
        try
        {
            if (Environment.IsPrivilegedProcess)
            {
                if (!Chattr("+i", dir, out reason)) return false;
            }
            else
            {
                File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            }
            made = !Writable(dir);
            if (!made) reason = "the folder stayed writable";
            return made;
        }
        finally
        {
            // Whatever stopped it half way, the folder is not left unwritable.
            if (!made) Undo(dir);
        }
    }

    private static bool Writable(string dir)
    {
        var probe = Path.Combine(dir, "probe");
        try
        {
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static void Undo(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        if (Environment.IsPrivilegedProcess) Chattr("-i", dir, out _);
        else File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static bool Chattr(string flag, string dir, out string reason)
    {
        reason = "";
        try
        {
            var start = new ProcessStartInfo("chattr") { UseShellExecute = false, RedirectStandardError = true };
            start.ArgumentList.Add(flag);
            start.ArgumentList.Add(dir);
            using var p = Process.Start(start)!;
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode == 0) return true;
            reason = "chattr " + flag + " failed: " + err.Trim();
            return false;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            reason = "chattr is not available (" + e.Message + ")";
            return false;
        }
    }
}
