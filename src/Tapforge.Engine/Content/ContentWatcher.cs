namespace Tapforge.Engine.Content;

/// <summary>
/// Watches content folders and, shortly after a content file is saved (once the folder has been
/// quiet for <see cref="Quiet"/>, so an editor's several writes make one reload), reads and checks
/// the whole set again on a pool thread. The frame takes the result with <see cref="TryTake"/>,
/// which allocates nothing when there is none. Folders that do not exist when it starts are not
/// watched.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    private readonly ContentLoader _loader;
    private readonly IReadOnlyList<ContentRoot> _roots;
    private readonly List<FileSystemWatcher> _watchers = new();
    private readonly Timer _timer;
    private ContentSet? _pending;
    private int _loading;
    private int _again;
    private int _reloads;
    private bool _disposed;

    public ContentWatcher(ContentLoader loader, IReadOnlyList<ContentRoot> roots, TimeSpan? quiet = null)
    {
        _loader = loader;
        _roots = roots;
        Quiet = quiet ?? TimeSpan.FromMilliseconds(80);
        _timer = new Timer(_ => Reload(), null, Timeout.Infinite, Timeout.Infinite);
        foreach (var root in roots)
        {
            if (!Directory.Exists(root.Folder)) continue;
            var w = new FileSystemWatcher(root.Folder)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
            };
            w.Changed += OnChange;
            w.Created += OnChange;
            w.Deleted += OnChange;
            w.Renamed += OnChange;
            // Too many changes at once for the watcher's buffer: reload to be sure.
            w.Error += (_, _) => Poke();
            w.EnableRaisingEvents = true;
            _watchers.Add(w);
        }
    }

    public TimeSpan Quiet { get; }

    /// <summary>Folders being watched.</summary>
    public int Watching => _watchers.Count;

    /// <summary>Loads finished so far.</summary>
    public int Reloads => Volatile.Read(ref _reloads);

    /// <summary>The set read since the last call (good or with errors), or false.</summary>
    public bool TryTake(out ContentSet? set)
    {
        set = Interlocked.Exchange(ref _pending, null);
        return set != null;
    }

    /// <summary>Reads the set again soon, as if a file had changed.</summary>
    public void Poke()
    {
        if (!_disposed) _timer.Change(Quiet, Timeout.InfiniteTimeSpan);
    }

    private void OnChange(object sender, FileSystemEventArgs e)
    {
        // Editors write swap and backup files beside the one being edited; only content counts.
        var name = e.FullPath;
        if (name.EndsWith(".json", StringComparison.Ordinal) || name.EndsWith(".txt", StringComparison.Ordinal) || Directory.Exists(name) || e.ChangeType is WatcherChangeTypes.Deleted or WatcherChangeTypes.Renamed)
        {
            Poke();
        }
    }

    private void Reload()
    {
        if (Interlocked.Exchange(ref _loading, 1) == 1)
        {
            // A load is running: it goes again when it is done.
            Volatile.Write(ref _again, 1);
            return;
        }
        try
        {
            do
            {
                Volatile.Write(ref _again, 0);
                var set = _loader.Load(_roots);
                Volatile.Write(ref _pending, set);
                Interlocked.Increment(ref _reloads);
            }
            while (Volatile.Read(ref _again) == 1 && !_disposed);
        }
        finally
        {
            Volatile.Write(ref _loading, 0);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var w in _watchers) w.Dispose();
        _timer.Dispose();
    }
}
