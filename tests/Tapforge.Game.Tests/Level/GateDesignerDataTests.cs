/*
 * Builds a small level with a GatesManager, breaks one piece of its designer data, and checks
 * which kinds the next four gates take and what the error log says. The intact setup is two
 * classes played in the fixed order P, C, P, C, and each row of the fault table damages one part
 * of it. The damage is done while the world is still being built, so the first Tick already meets
 * it.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Level;

namespace Tapforge.Game.Tests.Level;

/// <summary>
/// Gate data left half set in a level: the gates are still handed out from what is there (or
/// switched off), with the gap named in the log, where the first gate of the level used to throw.
/// </summary>
[Collection("World")]
public sealed class GateDesignerDataTests : LevelFixture
{
    /// <summary>The fault, the kinds the first four gates take ("-" for none), and what the log says.</summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "classes null", "-,-,-,-", "There is no Gate Class in the GatesManager." },
        { "class entry null", "C,C,C,C", "There is no Gate with P Lable." },
        { "kinds null", "-,?,?,?", "There is no Gate in the class P." },
        { "kind entry null", "B,C,B,C", "no gate of the class P can be chosen at rank 0 ; B is taken" },
        { "orders null", "?", "random is off but there is no gate order" },
        { "order names null", "?", "" },
        { "row templates null", "A,C,?,?", "There is no Gate template in the GatesManager." },
        { "row template entry null", "A,C,?,?", "the gate row template drawn is not set" },
        { "kind event null", "A,C,?,?", "the kind A has no event set" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void GetNextGate_HalfSetData_HandsOutWhatIsThereAndSaysWhatIsMissing(string fault, string kinds, string message)
    {
        NewLevel();
        world.BeginBuild();
        var m = new SceneObject("GatesManager").AddComponent<GatesManager>();
        var a = new GateProperties { lable = "A", minValue = 1, maxValue = 5 };
        // With minRank 1, B is barred from the first gate, so the intact data gives A at rank 0
        // without any luck involved.
        var b = new GateProperties { lable = "B", minValue = 1, maxValue = 5, minRank = 1 };
        var c = new GateProperties { lable = "C", minValue = 2, maxValue = 3 };
        m.GatesClasses = new[] { new GateClass { className = "P", Gates = new[] { a, b } }, new GateClass { className = "C", Gates = new[] { c }, allowDirectRepeating = true } };
        m.random = false;
        m.orders = new[] { new GateOrder { classesOrder = new[] { "P", "C", "P", "C" } } };
        switch (fault)
        {
            case "classes null": m.GatesClasses = null!; break;
            case "class entry null": m.GatesClasses[0] = null!; break;
            case "kinds null": m.GatesClasses[0].Gates = null!; break;
            // Only B is left in P, and it needs rank 1, so the first gate has no allowed kind: B
            // is taken all the same and the log says so.
            case "kind entry null": m.GatesClasses[0].Gates[0] = null!; break;
            case "orders null": m.orders = null!; break;
            case "order names null": m.orders[0].classesOrder = null!; break;
            case "row templates null": m.gates = null!; break;
            case "row template entry null": m.gates = new SceneObject[] { null! }; break;
            case "kind event null": a.OnEnterEvent = null!; break;
        }
        // The row faults only show when a row draws a template, so a random row is added for them
        // alone.
        GatesParent? row = null;
        if (fault.StartsWith("row", StringComparison.Ordinal)) row = new SceneObject("Row").AddComponent<GatesParent>();
        if (row != null) row.randomGate = true;
        Gate? gate = null;
        if (fault == "kind event null") gate = new SceneObject("Gate").AddComponent<Gate>();
        world.EndBuild();
        Tick();

        var got = new List<string>();
        // The Gate object already took a kind during the Tick, so it counts as the first of the
        // four and GetNextGate supplies three.
        if (gate != null) got.Add(gate.Kind?.lable ?? "-");
        while (got.Count < 4) got.Add(m.GetNextGate()?.lable ?? "-");

        Assert.False(Logged(LogLevel.Error, t => t.Contains("failed in", StringComparison.Ordinal)), "a component threw");
        var expected = kinds.Split(',');
        for (var i = 0; i < expected.Length && i < got.Count; i++)
        {
            // A "?" leaves that gate unchecked, and a list shorter than four leaves the rest
            // unchecked, since the draw there is random.
            if (expected[i] != "?") Assert.Equal(expected[i], got[i]);
        }
        if (message.Length > 0) Assert.True(Logged(LogLevel.Error, t => t.Contains(message, StringComparison.Ordinal)), "not said: " + message);
    }
}
