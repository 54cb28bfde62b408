namespace Tapforge.Engine.Core;

/// <summary>
/// The engine log: three levels, written to the console (errors to stderr) and, once a data
/// folder is set, appended to "log.txt" there. Listeners see every line (tests use them).
/// </summary>
public static class Log
{
    /// <summary>The log's file in the data folder.</summary>
    public const string FileName = "log.txt";

    private static readonly object Gate = new();
    private static StreamWriter? _file;

    /// <summary>Lines below this level are not printed to the console (they still reach listeners and the file).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>Called for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        // Jobs and timer continuations may log from worker threads.
        lock (Gate)
        {
            if (level >= ConsoleLevel)
            {
                var writer = level == LogLevel.Error ? Console.Error : Console.Out;
                writer.WriteLine(Prefix(level) + message);
            }
            _file?.WriteLine(Prefix(level) + message);
        }
        Written?.Invoke(level, message);
    }

    /// <summary>Starts appending to DIR/log.txt; a folder that cannot be written keeps console-only logging.</summary>
    public static void OpenFile(string directory)
    {
        lock (Gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(directory);
                _file = new StreamWriter(Path.Combine(directory, FileName), append: true) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("[error] Log file not opened in " + directory + ": " + e.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Error => "[error] ",
        LogLevel.Warning => "[warning] ",
        _ => "[info] ",
    };
}
