namespace Tapforge.Game.Tests.Flow;

/// <summary>
/// A fact that needs a folder the game cannot write into (<see cref="ReadOnlyFolder"/>); where no
/// folder can be made so (another platform, a file system without the immutable flag, no chattr)
/// it is skipped with the reason, decided once by trying it on a folder of its own.
/// </summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Problem = new(Probe);

    public ReadOnlyFolderFactAttribute()
    {
        if (Problem.Value != null) Skip = "No read-only folder can be made here: " + Problem.Value;
    }

    private static string? Probe()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tapforge-readonly-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            if (!ReadOnlyFolder.TryMake(dir, out var reason)) return reason;
            ReadOnlyFolder.Undo(dir);
            return null;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
