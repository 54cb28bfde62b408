using Tapforge.Engine.Scene;

namespace Tapforge.Game.Publisher;

// Lines reported during a frame wait for its end. The settings that frame changed (a level won,
// the counters) are written as the frame ends; a line written before them could tell of a win the
// settings file never got, when the game is killed in between. Held, the analytics is at worst one
// frame behind the store, never ahead of it.
public static partial class PublisherAnalytics
{
    private static readonly List<HeldLine> Held = new();

    /// <summary>Writes every line still held. The program calls it once the run's last settings save is done.</summary>
    public static void Flush() => WriteHeld(null);

    private static void Hold(World world, string dir, string line)
    {
        Held.Add(new HeldLine(world, world.Time.FrameCount, dir, line));
        if (world.GetSystem<Release>() == null) world.AddSystem(new Release());
    }

    /// <summary>
    /// Writes, in the order they came, the held lines of frames that have ended: those of
    /// <paramref name="ticking"/> before its frame now, and those of any other world (which is
    /// not ticking); all of them when <paramref name="ticking"/> is null.
    /// </summary>
    private static void WriteHeld(World? ticking)
    {
        var n = 0;
        while (n < Held.Count && (ticking == null || Held[n].World != ticking || Held[n].Frame < ticking.Time.FrameCount))
        {
            Write(Held[n].Dir, Held[n].Text);
            n++;
        }
        if (n > 0) Held.RemoveRange(0, n);
    }

    /// <summary>A new run drops what an abandoned one held (its folder may be gone).</summary>
    internal static void ResetStatics() => Held.Clear();

    private readonly record struct HeldLine(World World, long Frame, string Dir, string Text);

    /// <summary>
    /// In the early part of a frame: the frames before it have ended, and their settings are saved.
    /// Last in its phase, so a line held while the systems run appends it behind them and no
    /// system runs twice.
    /// </summary>
    private sealed class Release : WorldSystem
    {
        public override int Order => int.MaxValue;

        public override void EarlyUpdate()
        {
            if (Held.Count > 0) WriteHeld(World);
        }
    }
}
