using System.Diagnostics;

namespace Tapforge.Game.Tests;

/// <summary>
/// The program in a process of its own, as a player or a script starts it: for what one process
/// cannot show (two games at once, a kill, what differs between two processes).
/// </summary>
internal static class GameProcess
{
    /// <summary>Starts the program with <paramref name="args"/>, its output and errors redirected.</summary>
    public static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tapforge.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>Runs the program to its end (killed after <paramref name="minutes"/>): its exit code, output and errors.</summary>
    public static async Task<(int Code, string Out, string Err)> Run(string[] args, int minutes = 2)
    {
        using var process = Start(args);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(minutes));
        try
        {
            await process.WaitForExitAsync(patience.Token);
        }
        finally
        {
            if (!process.HasExited) process.Kill(true);
        }
        return (process.ExitCode, await stdout, await stderr);
    }
}
