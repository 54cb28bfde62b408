using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Brawler;
using Tapforge.Game.Characters;
using Tapforge.Game.Flow;
using Tapforge.Game.Scenes;
using Xunit.Abstractions;

namespace Tapforge.Game.Tests.Brawler;

/// <summary>
/// The brawler under a frantic finger: 100,000 random pointer events, headless, over the start
/// screen, the road, the in-play retry button, the end screens and their reloads; then the
/// built-in player takes over. The game must never lock: no attempt may sit in play with its
/// stickman refusing input for more than 30 s of game time, a beaten fighter always falls, a
/// stickman never hangs below the road, every finished attempt brings its end screen up, no
/// component fails, and new attempts keep being reached.
/// </summary>
[Collection("World")]
public sealed class BrawlerFuzzTests : GameTestBase
{
    private const int Events = 100_000;
    private const float LockLimit = 30f;

    private readonly List<Vector2> _targets = new();
    private readonly List<Vector2> _buttonCentres = new();
    private readonly List<UiButton> _buttons = new();
    private Tapforge.Engine.Rendering.Rect? _retry;
    private GameManager? _game;
    private int _attemptsStarted;
    private float _blockedFor;
    private float _endShownWait;
    private float _lastProgress;
    private int _seized;
    private readonly Dictionary<StickmanEnemy, float> _beaten = new();
    private readonly ITestOutputHelper _output;
    private int _grapples;
    private bool _travelling;

    public BrawlerFuzzTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomPointer_HundredThousandEvents_NeverLocksAndTheBuiltInPlayerFinishesAttemptsAfter(int seed)
    {
        GlobalRandom.InitState(seed);
        var rng = new Random(seed);
        var setup = BrawlerContent.Setup();
        world.SetBuildList(setup.BuildList);
        var bot = setup.AutoPlayer!(world);
        world.LoadScene(FlowScenes.FirstSceneIndex);

        var sent = 0;
        var frames = 0;
        while (sent < Events)
        {
            sent += Burst(rng);
            world.Tick(Frame);
            frames++;
            Watch(botPlaying: false);
        }
        var fuzzAttempts = _attemptsStarted;
        var fuzzFinished = RunStats.Attempts;

        // The built-in player takes over wherever the finger left the game.
        world.Input.ReleasePointer(InputState.PointerPosition);
        var before = RunStats.Attempts;
        var botFrames = 0;
        _lastProgress = GameTime.Elapsed;
        while (RunStats.Attempts < before + 2)
        {
            Assert.True(botFrames < 12_000, "the built-in player finished " + (RunStats.Attempts - before) + " attempts in " + botFrames + " frames");
            bot.BeforeFrame(world);
            world.Tick(Frame);
            botFrames++;
            Watch(botPlaying: true);
        }

        _output.WriteLine("seed " + seed + ": " + sent + " events in " + frames + " frames, " + fuzzAttempts + " attempts started, " + fuzzFinished
            + " finished (" + RunStats.Wins + " wins, " + RunStats.Losses + " losses in all), " + _grapples + " grapples; the built-in player then finished 2 in " + botFrames + " frames");
        Assert.True(fuzzAttempts >= 3, "the random finger started only " + fuzzAttempts + " attempts in " + frames + " frames");
        Assert.True(fuzzFinished >= 1, "the random finger finished no attempt in " + frames + " frames");
        lock (logs)
        {
            var failures = logs.Where(l => l.Level == LogLevel.Error && (l.Text.Contains(" failed in ", StringComparison.Ordinal) || l.Text.StartsWith("Routine", StringComparison.Ordinal))).ToList();
            Assert.True(failures.Count == 0, "components failed: " + string.Join(" | ", failures.Take(3).Select(f => f.Text)));
        }
    }

    /// <summary>One frame's worth of random pointer events; returns how many the input took.</summary>
    private int Burst(Random rng)
    {
        var roll = rng.NextDouble();
        var n = roll < 0.5 ? rng.Next(0, 4) : roll < 0.9 ? rng.Next(4, 16) : rng.Next(16, 40);
        if (n == 0) return 0;
        CollectTargets();
        var before = InputState.Events.Count;
        for (var i = 0; i < n; i++)
        {
            var at = Where(rng);
            if (InputState.PointerHeld)
            {
                if (rng.NextDouble() < 0.6) world.Input.MovePointer(at);
                else world.Input.ReleasePointer(rng.NextDouble() < 0.5 ? InputState.PointerPosition : at);
            }
            else if (rng.NextDouble() < 0.7)
            {
                world.Input.PressPointer(at);
            }
            else
            {
                world.Input.MovePointer(at);
            }
        }
        return InputState.Events.Count - before;
    }

    /// <summary>Near a block, on a button, or anywhere on (and a little off) the screen.</summary>
    private Vector2 Where(Random rng)
    {
        var size = world.Host.ScreenSize;
        var roll = rng.NextDouble();
        if (roll < 0.6 && _targets.Count > 0)
        {
            var t = _targets[rng.Next(_targets.Count)];
            return t + new Vector2((float)(rng.NextDouble() * 60 - 30), (float)(rng.NextDouble() * 60 - 30));
        }
        // Buttons now and then: the retry button in play would otherwise cut most attempts short.
        if (roll < 0.62 && _buttonCentres.Count > 0) return _buttonCentres[rng.Next(_buttonCentres.Count)];
        for (var tries = 0; ; tries++)
        {
            var p = new Vector2((float)(rng.NextDouble() * (size.X + 40) - 20), (float)(rng.NextDouble() * (size.Y + 40) - 20));
            // Mostly spare the in-play retry button, or hardly an attempt would get to a fight.
            if (tries < 3 && _retry.HasValue && _retry.Value.Contains(p) && rng.NextDouble() < 0.95) continue;
            return p;
        }
    }

    /// <summary>Where the blocks and the buttons are on the screen now (test code: it may look the scene over).</summary>
    private void CollectTargets()
    {
        _targets.Clear();
        _buttonCentres.Clear();
        var cam = CameraManager._camera;
        if (cam != null && !cam.IsDestroyed && RoadGenerator.isInstanceAlive)
        {
            foreach (var chunk in RoadGenerator.instance.blockChunks)
            {
                if (chunk == null || chunk.IsDestroyed) continue;
                foreach (var block in chunk.blocks)
                {
                    if (block == null || block.IsDestroyed) continue;
                    var s = cam.WorldToScreenPoint(block.Transform.Position + new Vector3(0f, block.Transform.LossyScale.Y * 0.5f, 0f));
                    if (s.Z > 0f) _targets.Add(new Vector2(s.X, s.Y));
                }
            }
        }
        _buttons.Clear();
        world.FindAll(_buttons);
        var reload = UIManager.inst?.playingMenu?.reloadButton;
        _retry = reload != null && !reload.IsDestroyed && reload.ActiveInHierarchy ? reload.GetComponent<RectBox>()?.ScreenRect : null;
        foreach (var button in _buttons)
        {
            if (button.IsActiveAndEnabled) _buttonCentres.Add(Ui.Centre(button));
        }
    }

    /// <summary>Checks, each frame, that the game is in a state a person can get out of.</summary>
    private void Watch(bool botPlaying)
    {
        var game = GameManager.inst;
        if (game != null && !game.IsDestroyed && game.isPlaying && !ReferenceEquals(game, _game))
        {
            _game = game;
            _attemptsStarted++;
            _blockedFor = 0f;
            _endShownWait = 0f;
            _beaten.Clear();
            _seized = 0;
            _lastProgress = GameTime.Elapsed;
        }
        var dt = GameTime.DeltaTime;
        var level = LevelManager.inst;
        if (game == null || game.IsDestroyed || !game.isPlaying || level == null || level.IsDestroyed) return;
        var player = PowerManager.isInstanceAlive ? PowerManager.instance.player : null;
        if (player == null) return;

        var seized = 0;
        foreach (var chunk in RoadGenerator.instance.blockChunks)
        {
            foreach (var block in chunk.blocks)
            {
                if (block.seized) seized++;
                var enemy = block.enemy;
                if (enemy == null || !enemy.die || enemy.moveMode == MoveMode.Death) continue;
                _beaten.TryGetValue(enemy, out var standing);
                standing += dt;
                _beaten[enemy] = standing;
                Assert.True(standing < 2.5f, "a beaten enemy still stands after " + standing + " s");
            }
        }
        if (level.gameOver)
        {
            // A finished attempt brings its end screen up, and it takes taps within a few seconds.
            var ui = UIManager.inst!;
            var end = (player.die ? ui.loseCanvas : ui.winCanvas)?.GetComponent<EndScreen>();
            Assert.NotNull(end);
            _endShownWait += GameTime.UnscaledDeltaTime;
            if (!end!.IsShown) Assert.True(_endShownWait < 5f, "the end screen of a finished attempt did not come up");
            return;
        }

        var controller = player.controller!;
        var blocked = player.die || player.moveMode == MoveMode.Attack || player.moveMode == MoveMode.Defense || controller.currentTargetedBlock != null;
        _blockedFor = blocked ? _blockedFor + dt : 0f;
        Assert.True(_blockedFor < LockLimit, "locked: the stickman refused input for " + _blockedFor + " s (die " + player.die + ", " + player.moveMode
            + ", travelling " + (controller.currentTargetedBlock != null) + ")");

        if (controller.currentTargetedBlock == null && player.moveMode != MoveMode.Death)
            Assert.True(player.Transform.Position.Y > player.fallDeathHeight - 1f, "the stickman hangs below the road at " + player.Transform.Position);

        if (controller.currentTargetedBlock != null && !_travelling) _grapples++;
        _travelling = controller.currentTargetedBlock != null;
        if (seized != _seized || blocked)
        {
            _seized = seized;
            _lastProgress = GameTime.Elapsed;
        }
        if (botPlaying)
            Assert.True(GameTime.Elapsed - _lastProgress < LockLimit, "the built-in player made no progress for " + (GameTime.Elapsed - _lastProgress) + " s");
    }
}
