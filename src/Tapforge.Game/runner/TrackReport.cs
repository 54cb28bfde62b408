using System.Globalization;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;

namespace Tapforge.Game.Runner;

/// <summary>
/// Adds each attempt's track to the run summary under "track": the level, the order index and
/// each chunk's type and template, so a run's rotation can be read (and compared) afterwards.
/// The first <see cref="Kept"/> attempts are written out; the rest of a long run is their number
/// and a digest, so the line stays short and a replay that built other tracks still differs.
/// </summary>
public sealed class TrackReport : Component
{
    public const string Key = "track";

    /// <summary>Attempts whose track is written out in full.</summary>
    public const int Kept = 10;

    public ChunkManager? builder;

    protected override void Start()
    {
        if (builder == null || builder.IsDestroyed) return;
        RunStats.AppendExtra(Key, "L" + LevelManager.Level.ToString(CultureInfo.InvariantCulture) + " " + builder.TrackDigest(), keep: Kept);
    }
}
