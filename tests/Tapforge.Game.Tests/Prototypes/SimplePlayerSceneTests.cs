using System.Numerics;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Game.Brawler;
using Tapforge.Game.Characters;
using Tapforge.Game.Prototypes;
using Tapforge.Game.Runner;

namespace Tapforge.Game.Tests.Prototypes;

/// <summary>The simple player prototype: the train, its input and its replays, on the fixed clock.</summary>
[Collection("World")]
public sealed class SimplePlayerSceneTests : PrototypeFixture
{
    private SimplePlayerTrain _train = null!;

    private void LoadTrain(bool withDriver = false)
    {
        Load(SimplePlayerScene.Name, withDriver);
        _train = Find<SimplePlayerTrain>();
        Play(2);
    }

    /// <summary>The train's run speed as the scene file sets it (its lead's carrier).</summary>
    private float Speed => _train.carriers[0].FollowSpeed;

    private static readonly Vector2 Centre = new(360f, 640f);

    [Fact]
    public void Load_Train_RunsWithTheLeadInFrontAndTheOthersSpacedBehind()
    {
        LoadTrain();
        Play(30);

        Assert.Same(_train.players[0], _train.Lead);
        Assert.True(_train.players[0].isFirstPlayer);
        var length = _train.PathLength;
        for (var i = 0; i < _train.players.Length; i++)
        {
            Assert.Equal(MoveMode.Run, _train.players[i].moveMode);
            if (i == 0) continue;
            Assert.False(_train.players[i].isFirstPlayer);
            var gap = (_train.Progress(i - 1) - _train.Progress(i)) * length;
            Assert.Equal(_train.carriers[i].GetComponent<PathCarriage>()!.spacing, gap, 1);
        }
    }

    [Fact]
    public void Command_LeadJumps_EveryFollowerJumpsAtTheSamePoint()
    {
        LoadTrain();
        Play(20);
        var leadAt = _train.Progress(0);

        Assert.True(_train.Command(MoveMode.Jump));
        Assert.Equal(MoveMode.Jump, _train.players[0].moveMode);

        var jumpedAt = new double[_train.players.Length];
        for (var f = 0; f < 240; f++)
        {
            Play();
            for (var i = 1; i < _train.players.Length; i++)
            {
                if (jumpedAt[i] == 0 && _train.players[i].moveMode == MoveMode.Jump) jumpedAt[i] = _train.Progress(i);
            }
        }
        for (var i = 1; i < _train.players.Length; i++)
        {
            // Progress counts laps too, so the same point of the same lap compares directly.
            Assert.InRange((jumpedAt[i] - leadAt) * _train.PathLength, 0.0, 0.25);
        }
        Assert.Equal(1, _train.Recorded);
    }

    [Fact]
    public void Command_JustAfterTheStartPoint_IsNotTakenByAFollowerStillOnTheLastLap()
    {
        LoadTrain(withDriver: true);
        // Run until the lead has just come round past the start point; the last follower is then still before it.
        TickTo(() => _train.Progress(0) >= 1.02 && _train.Progress(0) < 1.05);
        var last = _train.players.Length - 1;
        Assert.True(_train.carriers[last].Percent > 0.8, "the last follower is still on the lap before");

        Assert.True(_train.Command(MoveMode.Jump));
        var leadAt = _train.Progress(0);
        Play(3);

        // Not handed over yet: its own point 0.02 lies on the lap it has not started.
        Assert.Empty(_train.players[last].moveActions);
        Assert.NotEqual(MoveMode.Jump, _train.players[last].moveMode);

        var jumpedAt = 0.0;
        for (var f = 0; f < 300 && jumpedAt == 0; f++)
        {
            Play();
            if (_train.players[last].moveMode == MoveMode.Jump) jumpedAt = _train.Progress(last);
        }
        Assert.InRange((jumpedAt - leadAt) * _train.PathLength, 0.0, 0.25);
    }

    /// <summary>How far character <paramref name="i"/> is into its lap, in world units from the path's start point.</summary>
    private double LapDistance(int i) => (_train.Progress(i) - Math.Floor(_train.Progress(i))) * _train.PathLength;

    /// <summary>A person opening the scene has time to read the caption: the lead meets nothing for its first two seconds, and nobody starts inside an obstacle.</summary>
    [Fact]
    public void Load_Train_StartsClearOfTheObstaclesWithTimeToReadTheCaption()
    {
        LoadTrain();
        var length = _train.PathLength;
        var lead = LapDistance(0);
        var first = double.MaxValue;
        foreach (var o in _train.obstacles)
        {
            var ahead = (o.Percent * length - lead + length) % length;
            first = Math.Min(first, ahead);
        }
        Assert.True(first / Speed > 2.0, "the first obstacle is " + first + " units ahead");

        Play(90);
        Assert.Equal(0, _train.Deaths);
        Assert.Equal(_train.players.Length, _train.Running);
    }

    private void TickTo(Func<bool> done, int max = 2400)
    {
        for (var i = 0; i < max && !done(); i++) Play();
        Assert.True(done());
    }

    public static TheoryData<string, MoveMode> Gestures => new()
    {
        { "tap", MoveMode.Jump },
        { "space", MoveMode.Jump },
        { "up", MoveMode.Jump },
        { "swipe", MoveMode.Slide },
        { "down", MoveMode.Slide },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Input_GestureOrKey_MovesTheLead(string gesture, MoveMode expected)
    {
        LoadTrain();
        Play(20);
        switch (gesture)
        {
            case "tap":
                Pointer(true, Centre);
                Pointer(false, Centre);
                break;
            case "swipe":
                Pointer(true, Centre);
                Pointer(true, Centre + new Vector2(0f, 40f));
                Pointer(true, Centre + new Vector2(0f, 90f));
                break;
            default:
                var key = gesture == "space" ? Key.Space : gesture == "up" ? Key.Up : Key.Down;
                KeyFrame(key, true);
                KeyFrame(key, false);
                break;
        }

        Assert.Equal(expected, _train.players[0].moveMode);
        Assert.Equal(1, _train.Recorded);
    }

    [Fact]
    public void Input_LongPressWithoutMoving_IsNotATap()
    {
        LoadTrain();
        Play(20);
        for (var i = 0; i < 40; i++) Pointer(true, Centre);
        Pointer(false, Centre);

        Assert.Equal(MoveMode.Run, _train.players[0].moveMode);
        Assert.Equal(0, _train.Recorded);
    }

    [Fact]
    public void Slide_AfterItsTime_RunsOnForLeadAndFollowersAlike()
    {
        LoadTrain(withDriver: true);
        // Past the first bar, with a long stretch free of obstacles ahead.
        TickTo(() => LapDistance(0) is > 20.0 and < 24.0 && _train.players[0].moveMode == MoveMode.Run);
        Assert.True(_train.Command(MoveMode.Slide));

        // The follower (2.6 behind) reaches the point while the lead still slides, so both are watched frame by frame.
        var follower = _train.players[1];
        var slideFrames = (int)(SimplePlayerTrain.SlideTime * 60f);
        var followerFrom = -1;
        for (var f = 1; f <= 2 * slideFrames; f++)
        {
            Play(1);
            if (followerFrom < 0 && follower.moveMode == MoveMode.Slide) followerFrom = f;
            if (f == slideFrames + 2)
            {
                Assert.Equal(MoveMode.Run, _train.players[0].moveMode);
                Assert.True(_train.players[0]._collider!.Height > SimplePlayer.SlideHeight);
            }
            if (followerFrom > 0 && f == followerFrom + slideFrames - 3) Assert.Equal(MoveMode.Slide, follower.moveMode);
            if (followerFrom > 0 && f == followerFrom + slideFrames + 2) Assert.Equal(MoveMode.Run, follower.moveMode);
        }
        Assert.True(followerFrom > 0 && followerFrom + slideFrames + 2 <= 2 * slideFrames, "the follower slid from frame " + followerFrom);
    }

    [Fact]
    public void Death_OfTheLead_PassesTheLeadOnAndBringsItBackAtTheEnd()
    {
        LoadTrain(withDriver: true);
        Play(60);
        var fallen = _train.players[0];
        // As an obstacle would: the lead's deadly contact.
        fallen.Death();
        Play();
        Assert.Equal(1, _train.Deaths);
        Assert.False(fallen.SceneObject.ActiveSelf);
        Assert.Same(_train.players[1], _train.Lead);
        Assert.True(_train.players[1].isFirstPlayer);
        Assert.True(fallen.deathFX!.SceneObject.ActiveInHierarchy);

        Play((int)(SimplePlayerTrain.RespawnDelay * 60f) + 2);

        Assert.True(fallen.SceneObject.ActiveSelf);
        Assert.False(fallen.IsDead);
        Assert.False(fallen.isFirstPlayer);
        Assert.Equal(MoveMode.Run, fallen.moveMode);
        // At the back, behind the last one still running.
        var others = _train.players.Where(p => p != fallen && p.SceneObject.ActiveSelf).Select(p => System.Array.IndexOf(_train.players, p)).ToList();
        var lastOther = others.Min(i => _train.Progress(i));
        Assert.True(_train.Progress(0) < lastOther);
        Assert.False(fallen.deathFX.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Autoplay_TwoLaps_NobodyFallsAndEveryoneJumpsAndSlides()
    {
        LoadTrain(withDriver: true);
        var moves = new int[_train.players.Length, 2];
        var last = new MoveMode[_train.players.Length];
        var frames = (int)(2.1 * _train.PathLength / Speed * 60f);

        for (var f = 0; f < frames; f++)
        {
            Play();
            for (var i = 0; i < _train.players.Length; i++)
            {
                var m = _train.players[i].moveMode;
                if (m != last[i] && m == MoveMode.Jump) moves[i, 0]++;
                if (m != last[i] && m == MoveMode.Slide) moves[i, 1]++;
                last[i] = m;
            }
        }

        Assert.Equal(0, _train.Deaths);
        for (var i = 0; i < _train.players.Length; i++)
        {
            Assert.True(moves[i, 0] >= 4, _train.players[i].Name + " jumped " + moves[i, 0]);
            Assert.True(moves[i, 1] >= 4, _train.players[i].Name + " slid " + moves[i, 1]);
        }
        Assert.Empty(Errors());
    }

    [Fact]
    public void Tick_TrainPlayedByItsDriver_AllocatesNothingInSteadyState()
    {
        LoadTrain(withDriver: true);
        // A slide changes the body capsule twice, and the physics layer builds a new shape for each
        // change (about 400 bytes a slide), so the bars are taken off this course; everything else
        // runs: input, jumps and their replays, marks, laps, the probes and the physics steps.
        _train.obstacles = _train.obstacles.Where(o => o.Answer == MoveMode.Jump).ToArray();
        var bars = new List<SceneObject>();
        world.FindAllWithTag(SimplePlayer.EnemyObstacleTag, bars);
        foreach (var bar in bars.Where(b => b.Name == "Bar")) bar.SetActive(false);
        var lap = (int)(_train.PathLength / Speed * 60f);
        // Two laps for every mark, replay and contact to have happened once.
        Play(2 * lap);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(lap);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, _train.Deaths);
        Assert.True(_train.Recorded >= 6);
        Assert.Equal(0, allocated);
    }
}
