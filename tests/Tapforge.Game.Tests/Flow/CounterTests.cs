/*
 * Checks when a Counter builds its number texts, when each pops and fades, and when it reports
 * that it has finished. Most tests get their counter from MakeCounter, start it with Play and step
 * the world through Run, which also keeps the clock that the finish listener reads. Expected times
 * follow one number per second, so four numbers finish near 4 s.
 */
using System.Numerics;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Tests.Flow;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters because the fixture resets
/// process-wide statics such as GameTime and InputState.
/// </summary>
[Collection("World")]
public sealed class CounterTests : FlowFixture
{
    private int _finished;
    /// <summary>
    /// Negative means not finished yet; the listener stores only the first finish time.
    /// </summary>
    private float _finishedAt = -1f;
    private float _elapsed;

    private Counter MakeCounter(int from, int to)
    {
        var obj = new SceneObject("Counter");
        // Activation builds the numbers, so the range and the listener are set while the object is
        // inactive.
        obj.SetActive(false);
        var counter = obj.AddComponent<Counter>();
        counter.from = from;
        counter.to = to;
        counter.OnCounterFinish.AddListener(() =>
        {
            _finished++;
            if (_finishedAt < 0f) _finishedAt = _elapsed;
        });
        obj.SetActive(true);
        return counter;
    }

    private void Run(float seconds)
    {
        var frames = (int)float.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            // Advanced before the tick, so a finish raised inside it is stamped with that frame's
            // end time.
            _elapsed += Frame;
            world.Tick(Frame);
        }
    }

    [Theory]
    [InlineData(3, 1, new[] { "3", "2", "1" })]
    [InlineData(0, 3, new[] { "0", "1", "2", "3" })]
    [InlineData(5, 5, new[] { "5" })]
    [InlineData(-1, 1, new[] { "-1", "0", "1" })]
    public void Enable_FromTo_BuildsHiddenNumbersInOrder(int from, int to, string[] expected)
    {
        StartGameScene();

        var counter = MakeCounter(from, to);

        Assert.True(counter.isInit);
        Assert.Equal(expected, Array.ConvertAll(counter.countGos, t => t.Text));
        foreach (var t in counter.countGos)
        {
            Assert.False(t.SceneObject.ActiveSelf);
            Assert.Equal(Vector2.Zero, t.Box.Scale);
            Assert.Same(counter.Transform, t.Transform.Parent);
        }
    }

    [Fact]
    public void Play_SameFromAndTo_OneNumberFinishesAfterOneSecond()
    {
        StartGameScene();
        var counter = MakeCounter(5, 5);

        counter.Play();
        Run(0.95f);
        Assert.Equal(0, _finished);
        Run(0.1f);

        Assert.Equal(1, _finished);
        Assert.Single(counter.countGos);
        Assert.True(counter.countGos[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Play_Defaults_LastPopAtThreeSecondsFinishAtFour()
    {
        StartGameScene();
        var counter = MakeCounter(0, 3);
        var last = counter.countGos[3];

        counter.Play();
        // The steps are 177, 6, 51 and 6 frames, which check at 2.95, 3.05, 3.9 and 4.0 s.
        Run(2.95f);
        Assert.Equal(Vector2.Zero, last.Box.Scale);
        Assert.True(counter.countGos[0].Box.Scale.X > 0.99f);
        Run(0.1f);
        Assert.True(last.Box.Scale.X > 0f);
        Run(0.85f); // 3.9 s
        Assert.Equal(0, _finished);
        Run(0.1f);

        Assert.Equal(1, _finished);
        Assert.InRange(_finishedAt, 3.98f, 4.02f);
        Assert.Equal(Vector2.One, last.Box.Scale);
    }

    [Fact]
    public void Play_Defaults_EachNumberFadesHalfASecondAfterItsPop()
    {
        StartGameScene();
        var counter = MakeCounter(0, 3);

        counter.Play();
        Run(0.45f);
        Assert.Equal(1f, counter.countGos[0].Alpha, 3);
        Run(1.1f); // 1.55 s: the first fade (0.5 .. 1.5 s) is over
        Assert.Equal(0f, counter.countGos[0].Alpha, 3);
        // The third number pops at 2 s, so its fade is still ahead.
        Assert.Equal(1f, counter.countGos[2].Alpha, 3);
    }

    [Fact]
    public void Enable_PlayOnWakeAgain_ReplaysWithoutRebuilding()
    {
        StartGameScene();
        var obj = new SceneObject("Counter");
        obj.SetActive(false);
        var counter = obj.AddComponent<Counter>();
        counter.playOnWake = true;
        counter.to = 1;
        var finishes = 0;
        counter.OnCounterFinish.AddListener(() => finishes++);
        obj.SetActive(true);
        var built = counter.countGos;
        Run(2.1f);

        // Two numbers need about 2 s, so each 2.1 s run holds one finish; switching off and on
        // must replay the same array and add no children.
        obj.SetActive(false);
        obj.SetActive(true);
        Run(2.1f);

        Assert.Same(built, counter.countGos);
        Assert.Equal(2, obj.Transform.ChildCount);
        Assert.Equal(2, finishes);
    }
}
