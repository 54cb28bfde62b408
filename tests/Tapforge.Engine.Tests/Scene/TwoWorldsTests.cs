using System.Globalization;
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Routines;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tweens;

namespace Tapforge.Engine.Tests.Scene;

/// <summary>
/// Each world has its own clock and input: two worlds ticked in turn in one process, each with
/// its own time scale, physics step and pointer, play exactly as each does alone.
/// </summary>
[Collection("World")]
public sealed class TwoWorldsTests : EngineTestBase
{
    private const int Frames = 40;

    /// <summary>What one world is given: its clock settings and, per frame, where its finger is.</summary>
    private sealed record Script(string Name, float TimeScale, float FixedStep, Func<int, (bool Held, Vector2 At)> Pointer, int KeyFrom, float SlowDownAt);

    private static readonly Script Slow = new("slow", 0.5f, 0.02f,
        f => (f is >= 3 and < 12, new Vector2(100f + f * 4f, 300f)), 5, 0.2f);

    private static readonly Script Fast = new("fast", 2f, 0.01f,
        f => (f % 9 < 2, new Vector2(600f - f * 3f, 900f + f)), -1, 99f);

    [Fact]
    public void Tick_TwoWorldsInTurn_EachPlaysAsItDoesAlone()
    {
        var slowAlone = Play(Slow);
        var fastAlone = Play(Fast);

        var (slow, slowTrace) = Build(Slow);
        var (fast, fastTrace) = Build(Fast);
        for (var f = 0; f < Frames; f++)
        {
            Step(slow, Slow, f);
            Step(fast, Fast, f);
        }

        Assert.Equal(slowAlone, slowTrace);
        Assert.Equal(fastAlone, fastTrace);
        // The two really differ, so the comparison above says something.
        Assert.NotEqual(slowAlone, fastAlone);
        Assert.Equal(0.25f, slow.Time.TimeScale);
        Assert.Equal(2f, fast.Time.TimeScale);
    }

    [Fact]
    public void Facades_ReadTheWorldThatTicks_NotTheOneLastMade()
    {
        var (first, _) = Build(Slow);
        var (second, _) = Build(Fast);

        Step(first, Slow, 5);

        Assert.Same(first, World.Current);
        Assert.Equal(first.Time.DeltaTime, GameTime.DeltaTime);
        Assert.Equal(new Vector2(120f, 300f), InputState.PointerPosition);
        Assert.Equal(Vector2.Zero, second.Input.PointerPosition);
        Assert.Equal(0, second.Time.FrameCount);
    }

    private static List<string> Play(Script script)
    {
        var (w, trace) = Build(script);
        for (var f = 0; f < Frames; f++) Step(w, script, f);
        return trace;
    }

    private static (World World, List<string> Trace) Build(Script script)
    {
        var w = new World();
        w.Time.TimeScale = script.TimeScale;
        w.Time.FixedDeltaTime = script.FixedStep;
        var trace = new List<string>();
        var o = new SceneObject(script.Name);
        var probe = o.AddComponent<ClockProbe>();
        probe.Trace = trace;
        probe.SlowDownAt = script.SlowDownAt;
        return (w, trace);
    }

    private static void Step(World w, Script script, int frame)
    {
        var (held, at) = script.Pointer(frame);
        w.Input.SetPointer(held, at);
        if (script.KeyFrom >= 0) w.Input.SetKey(Key.Space, frame >= script.KeyFrom && frame < script.KeyFrom + 3);
        w.Tick(1f / 60f);
    }

    /// <summary>Writes down, each frame, what it reads of the clock and the input, and what its routine and tween did.</summary>
    private sealed class ClockProbe : Component
    {
        public List<string> Trace = new();
        public float SlowDownAt;
        private int _fixedSteps;
        private float _tweened;
        private string _woke = "";

        protected internal override void Start()
        {
            StartRoutine(Wake());
            Engine.Tweens.Tweens.To(() => _tweened, v => _tweened = v, 10f, 1f);
        }

        protected internal override void FixedUpdate() => _fixedSteps++;

        protected internal override void Update()
        {
            // A component changing the time scale through the facade changes its own world's.
            if (GameTime.Elapsed >= SlowDownAt && GameTime.TimeScale > 0.25f) GameTime.TimeScale = 0.25f;
            Trace.Add(string.Join(" ",
                GameTime.FrameCount.ToString(CultureInfo.InvariantCulture),
                R(GameTime.DeltaTime), R(GameTime.Elapsed), R(GameTime.UnscaledElapsed),
                _fixedSteps.ToString(CultureInfo.InvariantCulture),
                R(InputState.PointerPosition.X), R(InputState.PointerPosition.Y),
                InputState.PointerDown ? "down" : InputState.PointerUp ? "up" : InputState.PointerHeld ? "held" : "-",
                InputState.GetKeyDown(Key.Space) ? "space" : "-",
                InputState.Events.Count.ToString(CultureInfo.InvariantCulture),
                R(_tweened), _woke));
        }

        private IEnumerator<object?> Wake()
        {
            yield return new WaitSeconds(0.3f);
            _woke = "woke@" + GameTime.FrameCount.ToString(CultureInfo.InvariantCulture);
        }

        private static string R(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    }
}
