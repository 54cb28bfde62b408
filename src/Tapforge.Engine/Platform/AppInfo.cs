using System.ComponentModel;
using System.Diagnostics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Platform;

/// <summary>Application-wide settings: product name, data folder, frame-rate target, opening links.</summary>
public static class AppInfo
{
    private static string? _dataPath;

    /// <summary>
    /// Hands an already checked absolute http(s) URL to the desktop; throws when it cannot. Replaced
    /// in tests.
    /// </summary>
    public static Action<string> UrlOpener { get; set; } = static url => OpenWithDesktop(DesktopOpener, url);

    /// <summary>The desktop's program that opens links (it gets the URL as its one argument).</summary>
    private const string DesktopOpener = "xdg-open";

    public static string ProductName => "Tapforge";

    /// <summary>
    /// Folder for settings, logs and written files. The host sets it (from --data-dir); until then,
    /// and after it is set to null or blank, it is $XDG_DATA_HOME/Tapforge or ~/.local/share/Tapforge.
    /// </summary>
    public static string DataPath
    {
        get => _dataPath ?? DefaultDataPath();
        set => _dataPath = string.IsNullOrWhiteSpace(value) ? null : value;
    }

    /// <summary>Frames per second the host aims for (the frame clock's own setting).</summary>
    public static int TargetFrameRate
    {
        get => GameTime.TargetFrameRate;
        set => GameTime.TargetFrameRate = value;
    }

    /// <summary>
    /// Opens an absolute http or https URL in the desktop's browser. Anything else (other schemes,
    /// relative or malformed text) is logged and refused, since a link may come from data the
    /// player or a server controls. Returns true when the URL was handed to the opener; false when
    /// it was refused or the opener could not run (logged).
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url)
            || !Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            Log.Error("OpenUrl refused \"" + url + "\": only absolute http and https links are opened.");
            return false;
        }
        try
        {
            // The normalised, escaped form: no spaces or control characters reach the opener.
            UrlOpener(uri.AbsoluteUri);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("OpenUrl could not open \"" + uri.AbsoluteUri + "\": " + e.Message);
            return false;
        }
    }

    internal static string DefaultDataPath()
    {
        // Relative XDG paths are invalid by the base-directory rules and are ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, ProductName);
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) return Path.Combine(AppContext.BaseDirectory, "data");
        return Path.Combine(home, ".local", "share", ProductName);
    }

    /// <summary>Starts <paramref name="opener"/> with the URL; throws when it cannot run. Its exit is logged when it comes (<see cref="OpenerFailure"/>).</summary>
    internal static void OpenWithDesktop(string opener, string url)
    {
        // Argument list, no shell: the URL is one argv entry whatever it contains.
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Win32Exception e)
        {
            throw new InvalidOperationException("the desktop opener " + opener + " could not run (" + e.Message + ")", e);
        }
        if (process == null) throw new InvalidOperationException("the desktop opener " + opener + " did not start");
        // The opener hands the link on and exits; waiting for that would stall the frame, so its
        // verdict (no browser, no handler) comes to the log when it arrives.
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            try
            {
                var failure = OpenerFailure(opener, url, process.ExitCode);
                if (failure != null) Log.Error(failure);
            }
            finally
            {
                process.Dispose();
            }
        };
    }

    /// <summary>
    /// What an opener's exit code says: 0 is a link handed on (null, nothing to report); anything
    /// else is the line the log gets, naming the opener, the link and the code.
    /// </summary>
    internal static string? OpenerFailure(string opener, string url, int exitCode) =>
        exitCode == 0 ? null : "OpenUrl: " + opener + " could not open \"" + url + "\" (exit code " + exitCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + ").";
}
