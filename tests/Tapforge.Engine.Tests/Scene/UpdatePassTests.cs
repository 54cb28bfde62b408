/*
 * Checks which components still run in a frame when one of them switches, destroys or adds others
 * from inside its own Update. Each Step writes its label to a shared journal in Update and to a
 * second list in LateUpdate, so the strings compared at the end are the real call order across
 * components. The rule under test is positional: a change to a component later in the order counts
 * in the same pass, while one enabled behind the current position waits for the next frame's
 * Update. A second test repeats the switching on forty objects over several frames.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Scene;

/// <summary>
/// Four started components a, b, c, d on objects of their own, updated in that order; one of them
/// changes who runs from inside its Update, and the frame's Update and LateUpdate calls are read
/// back in order, then the next frame's.
/// </summary>
[Collection("World")]
public sealed class UpdatePassTests : EngineTestBase
{
    /// <summary>
    /// Each row gives the change, then the expected Update order and LateUpdate order, with a bar
    /// between the frame of the change and the one after. With "d enables a", a has missed its turn
    /// in the first Update pass but is in time for that frame's LateUpdate, hence "b c d" against
    /// "a b c d".
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "a disables c", "a b d | a b d", "a b d | a b d" },
        { "a enables c", "a b c d | a b c d", "a b c d | a b c d" },
        { "d disables a", "a b c d | b c d", "b c d | b c d" },
        { "d enables a", "b c d | a b c d", "a b c d | a b c d" },
        { "a switches c's object off and on", "a b c d | a b c d", "a b c d | a b c d" },
        { "a disables b and throws", "a c d | a c d", "a c d | a c d" },
        { "a destroys c", "a b c d | a b d", "a b c d | a b d" },
        { "a adds e", "a b c d | a b c d e", "a b c d | a b c d e" },
        { "b disables itself and enables c", "a b c d | a c d", "a c d | a c d" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Update_CallbackChangesWhoRuns_LaterOnesFollowAtOnceEarlierOnesNextFrame(string change, string updates, string lateUpdates)
    {
        var journal = new List<string>();
        var late = new List<string>();
        var steps = new Dictionary<string, Step>();
        foreach (var label in new[] { "a", "b", "c", "d" })
        {
            var s = new SceneObject(label).AddComponent<Step>();
            s.Label = label;
            s.Journal = journal;
            s.Late = late;
            steps[label] = s;
        }
        // The first tick gets all four started while enabled. Only then is c or a switched off,
        // and a second tick lets that settle, so the measured frame begins from components that
        // have already run.
        world.Tick(0.016f);
        if (change == "a enables c") steps["c"].Enabled = false;
        if (change == "d enables a") steps["a"].Enabled = false;
        world.Tick(0.016f);
        journal.Clear();
        late.Clear();

        var (a, b, c, d) = (steps["a"], steps["b"], steps["c"], steps["d"]);
        switch (change)
        {
            case "a disables c": a.Once = () => c.Enabled = false; break;
            case "a enables c": a.Once = () => c.Enabled = true; break;
            case "d disables a": d.Once = () => a.Enabled = false; break;
            case "d enables a": d.Once = () => a.Enabled = true; break;
            case "a switches c's object off and on":
                a.Once = () =>
                {
                    c.SceneObject.SetActive(false);
                    c.SceneObject.SetActive(true);
                };
                break;
            case "a disables b and throws":
                a.Once = () =>
                {
                    b.Enabled = false;
                    throw new InvalidOperationException("boom");
                };
                break;
            case "a destroys c": a.Once = () => Component.Destroy(c.SceneObject); break;
            case "a adds e":
                a.Once = () =>
                {
                    var e = new SceneObject("e").AddComponent<Step>();
                    e.Label = "e";
                    e.Journal = journal;
                    e.Late = late;
                };
                break;
            case "b disables itself and enables c":
                // This row needs c off beforehand, so it takes one more settling tick and clears
                // both lists again. In the measured frame b has already logged its Update when it
                // disables itself, giving "a b c d" for Update but "a c d" for LateUpdate.
                c.Enabled = false;
                world.Tick(0.016f);
                journal.Clear();
                late.Clear();
                b.Once = () =>
                {
                    b.Enabled = false;
                    c.Enabled = true;
                };
                break;
        }

        // Log.Written belongs to the type, not to a world, so the finally block must take the
        // handler off or it would stay attached for later tests.
        Log.Written += Quiet;
        try
        {
            world.Tick(0.016f);
            journal.Add("|");
            late.Add("|");
            world.Tick(0.016f);
        }
        finally
        {
            Log.Written -= Quiet;
        }

        Assert.Equal(updates, string.Join(' ', journal));
        Assert.Equal(lateUpdates, string.Join(' ', late));

        static void Quiet(LogLevel level, string message)
        {
        }
    }

    [Fact]
    public void Update_ManyObjectsSwitchedOffAndOnByOneComponent_EachRunsOncePerFrameInOrder()
    {
        // A pooler taking objects out and putting them back from its own Update, every frame.
        var journal = new List<string>();
        var pooled = new List<Step>();
        // Created before the pooled objects, so its Update comes first and its switching already
        // decides who runs in the same frame.
        var pooler = new SceneObject("pooler").AddComponent<Step>();
        pooler.Label = "p";
        pooler.Journal = journal;
        for (var i = 0; i < 40; i++)
        {
            var s = new SceneObject("o" + i).AddComponent<Step>();
            s.Label = i.ToString();
            s.Journal = journal;
            pooled.Add(s);
        }
        world.Tick(0.016f);

        for (var frame = 0; frame < 6; frame++)
        {
            var f = frame;
            pooler.Every = () =>
            {
                // The remainder shifts each frame: frame 0 switches off 0, 3, 6 and so on, frame 1
                // switches off 2, 5, 8 and brings 0, 3, 6 back. Objects thus leave and rejoin
                // constantly, yet must keep their creation order.
                for (var i = 0; i < pooled.Count; i++) pooled[i].SceneObject.SetActive((i + f) % 3 != 0);
            };
            journal.Clear();
            world.Tick(0.016f);
            var expected = new List<string> { "p" };
            for (var i = 0; i < pooled.Count; i++)
            {
                if ((i + f) % 3 != 0) expected.Add(i.ToString());
            }
            Assert.Equal(expected, journal);
        }
    }

    private sealed class Step : Component
    {
        public string Label { get; set; } = "";

        public List<string> Journal { get; set; } = new();

        public List<string> Late { get; set; } = new();

        /// <summary>Runs in the next Update, once.</summary>
        public Action? Once { get; set; }

        /// <summary>Runs in every Update.</summary>
        public Action? Every { get; set; }

        protected internal override void Update()
        {
            // Logged before either action runs, so a component that throws or disables itself
            // still shows up for this frame.
            Journal.Add(Label);
            Every?.Invoke();
            var once = Once;
            // Cleared before the call, so an action that throws is not run again in the next
            // frame.
            Once = null;
            once?.Invoke();
        }

        protected internal override void LateUpdate() => Late.Add(Label);
    }
}
