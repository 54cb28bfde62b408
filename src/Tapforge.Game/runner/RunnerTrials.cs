using System.Globalization;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Runner;

/// <summary>
/// Measures how a built-in player fares: one attempt at one level, headless on the fixed clock,
/// from a fresh install whose levels before it were won straight (so the level has the track and
/// content a player meets there), with the global random seeded. An attempt is won once the runner
/// reaches the end chunk's run-out (nothing after it can lose the level). It uses the process's
/// game state as a run of the program does: the settings store is emptied and kept in memory, and
/// every class-level state is reset first.
/// </summary>
public static class RunnerTrials
{
    private const float Step = 1f / 60f;

    /// <summary>Beyond this an attempt is taken as stuck and counts as lost.</summary>
    public const int MaxFrames = 20_000;

    /// <summary>How one attempt went: won or not, the frames it took, where the runner fell (the chunk and the z in it) and the level's track.</summary>
    public readonly record struct Outcome(bool Won, int Frames, string DiedAt, string Track);

    /// <summary>
    /// Attempts won on each level 1..<paramref name="levels"/>, one attempt a seed 1..<paramref name="seeds"/>,
    /// each with the player <paramref name="make"/> makes for its seed; <paramref name="lost"/> hears of
    /// every attempt lost (level, seed, outcome).
    /// </summary>
    public static int[] WinsByLevel(int levels, int seeds, Func<int, IAutoPlayer> make, Action<int, int, Outcome>? lost = null)
    {
        var wins = new int[levels];
        for (var level = 1; level <= levels; level++)
        {
            for (var seed = 1; seed <= seeds; seed++)
            {
                var s = seed;
                var outcome = Attempt(level, seed, () => make(s));
                if (outcome.Won) wins[level - 1]++;
                else lost?.Invoke(level, seed, outcome);
            }
        }
        return wins;
    }

    /// <summary>Plays level <paramref name="level"/> once with the player <paramref name="makePlayer"/> makes, the global random seeded with <paramref name="seed"/>.</summary>
    public static Outcome Attempt(int level, int seed, Func<IAutoPlayer> makePlayer)
    {
        SettingsStore.Close();
        SettingsStore.DeleteAll();
        GameStatics.ResetAll();
        GlobalRandom.InitState(seed);
        // A fresh world: its own clock and input from zero.
        var world = new World();
        world.SetBuildList(RunnerContent.Setup().BuildList);
        world.LoadScene(FlowScenes.FirstSceneIndex);
        for (var i = 0; i < 10 && world.ActiveSceneIndex != FlowScenes.GameSceneIndex; i++) world.Tick(Step);
        world.Tick(Step);
        for (var won = 1; won < level; won++)
        {
            LevelManager.inst!.OnLevelFinished();
            UIManager.inst!.ReloadGame();
            world.Tick(Step);
        }
        var track = ChunkManager.instance?.TrackDigest() ?? "";
        var player = makePlayer();
        var frames = 0;
        while (frames < MaxFrames)
        {
            player.BeforeFrame(world);
            world.Tick(Step);
            frames++;
            var phase = GameState.inst?.fsm.CurrentState ?? GameState.States.Idle;
            if (phase is GameState.States.BoostPlay or GameState.States.FinalPlay or GameState.States.Win) return new Outcome(true, frames, "", track);
            var runner = Player.player;
            if (phase == GameState.States.Lose || (runner != null && runner.IsDead)) return new Outcome(false, frames, Where(runner), track);
        }
        return new Outcome(false, frames, "stuck " + Where(Player.player), track);
    }

    /// <summary>The chunk the runner is on and its place in it, "ObsSaws1 x 0.8 z 19.2".</summary>
    private static string Where(Player? runner)
    {
        if (runner == null) return "?";
        var p = runner.Transform.Position;
        var name = "track";
        var z0 = 0f;
        var chunks = ChunkManager.instance?.levelChunks;
        if (chunks != null)
        {
            foreach (var c in chunks)
            {
                if (c == null || c.IsDestroyed || c.Transform.Position.Z > p.Z) continue;
                name = c.SceneObject.Name;
                z0 = c.Transform.Position.Z;
            }
        }
        return name + " x " + p.X.ToString("0.00", CultureInfo.InvariantCulture) + " z " + (p.Z - z0).ToString("0.0", CultureInfo.InvariantCulture);
    }
}
