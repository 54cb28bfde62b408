/*
 * Checks how gates get their kind and number, and what happens when the player runs into one. The
 * first half asks a GatesManager directly, with classes and kinds made by small helpers, and
 * covers random draws, rank and repeat rules, fixed orders and failed lookups. The second half
 * builds a physical row of gates and moves a kinematic runner through it tick by tick. Manager has
 * to be called before Row or Runner, because it replaces the world they are built in. A Tick is
 * needed after Row before a gate's number or texts can be read.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Level;

namespace Tapforge.Game.Tests.Level;

/// <summary>
/// Classes of one xunit collection do not run in parallel; these tests need that because
/// GlobalRandom, SettingsStore and LevelManager.inst are static and shared.
/// </summary>
[Collection("World")]
public sealed class GateTests : LevelFixture
{
    /// <summary>
    /// The defaults are the strict ones: no direct repeating and no zero, but a negative sign
    /// allowed. A test that needs a plain positive number must pass negative: false or use the
    /// first gate of a scene.
    /// </summary>
    private static GateProperties Kind(string lable, int min, int max, int minRank = 0, bool repeat = false, bool negative = true, bool noZero = true) =>
        new() { lable = lable, minValue = min, maxValue = max, minRank = minRank, allowDirectRepeating = repeat, negative = negative, noZero = noZero };

    /// <summary>
    /// Leaves the class's own allowDirectRepeating unset, which is a separate rule from the one on
    /// each kind.
    /// </summary>
    private static GateClass Class(string name, params GateProperties[] kinds) => new() { className = name, Gates = kinds };

    /// <summary>
    /// Starts a new level and returns its manager at rank 0, ready to hand out gates. Null orders
    /// become an empty array, so this helper tests "no orders" as an empty list and not as null.
    /// </summary>
    private GatesManager Manager(bool random, GateOrder[]? orders, params GateClass[] classes)
    {
        NewLevel();
        world.BeginBuild();
        var m = new SceneObject("GatesManager").AddComponent<GatesManager>();
        m.random = random;
        m.orders = orders ?? Array.Empty<GateOrder>();
        m.GatesClasses = classes;
        world.EndBuild();
        Tick(); // the manager ties its order to the level's win when it starts
        return m;
    }

    /// <summary>
    /// Setting currentRank back to 0 makes each of the 40 draws the first gate of a scene again.
    /// The second loop leaves the rank alone, so its gates are later ones and the sign may flip,
    /// which shows that the kind itself does allow negatives.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(11)]
    public void GetRandomValue_FirstGateOfAScene_IsNeverNegative(int seed)
    {
        GlobalRandom.InitState(seed);
        var m = Manager(true, null, Class("A", Kind("Add", 1, 9)));
        var firsts = new List<int>();
        for (var i = 0; i < 40; i++)
        {
            m.currentRank = 0;
            firsts.Add(m.GetNextGate()!.GetRandomValue(false));
        }
        // Later gates may come out negative: the first one of a scene never does.
        var later = new List<int>();
        for (var i = 0; i < 40; i++) later.Add(m.GetNextGate()!.GetRandomValue(false));

        Assert.All(firsts, v => Assert.InRange(v, 1, 9));
        Assert.Contains(later, v => v < 0);
    }

    /// <summary>
    /// None of the three kinds allows repeating, so each of the 60 picks must differ from the one
    /// before it. Three kinds leave two candidates each time, so the rule can be met without the
    /// fallback.
    /// </summary>
    [Fact]
    public void GetRandomGate_KindWithoutRepeating_IsNotChosenTwiceInARowOnceRanked()
    {
        GlobalRandom.InitState(3);
        var m = Manager(true, null, Class("A", Kind("x2", 2, 2), Kind("+5", 5, 5), Kind("-3", 3, 3)));
        var picks = new List<string>();
        for (var i = 0; i < 60; i++) picks.Add(m.GetRandomGate()!.lable);

        for (var i = 1; i < picks.Count; i++) Assert.NotEqual(picks[i - 1], picks[i]);
    }

    [Fact]
    public void GetRandomGate_KindWithRepeating_MayComeTwiceInARow()
    {
        GlobalRandom.InitState(3);
        var m = Manager(true, null, Class("A", Kind("x2", 2, 2, repeat: true), Kind("+5", 5, 5, repeat: true)));
        var picks = new List<string>();
        for (var i = 0; i < 60; i++) picks.Add(m.GetRandomGate()!.lable);

        // Indices start at 1 because each pick is compared with the one before it; one equal pair
        // among the 59 is enough.
        Assert.Contains(Enumerable.Range(1, picks.Count - 1), i => picks[i] == picks[i - 1]);
    }

    /// <summary>
    /// The first three gates are drawn at ranks 0, 1 and 2, all below the minRank of 3, so "Add" is
    /// the only candidate. It may repeat, so no fallback is involved.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    public void GetRandomGate_KindWithMinRankThree_IsNeverOneOfTheFirstThree(int seed)
    {
        // Seeded once ahead of the loop; seeding inside it would play the same draws in all twenty
        // scenes.
        GlobalRandom.InitState(seed);
        for (var scene = 0; scene < 20; scene++)
        {
            var m = Manager(true, null, Class("A", Kind("Add", 1, 3, repeat: true), Kind("Big", 5, 9, minRank: 3, repeat: true)));
            for (var i = 0; i < 3; i++) Assert.Equal("Add", m.GetNextGate()!.lable);
        }
    }

    [Fact]
    public void GetRandomGate_RankRuleExcludesEveryCandidate_GivesUpAndTakesTheAllowedKind()
    {
        // Gate 2 may not repeat "Add" and may not take "Big" before rank 3: nothing can be drawn.
        var m = Manager(true, null, Class("A", Kind("Add", 1, 3), Kind("Big", 5, 9, minRank: 3)));
        var picks = new List<string>();
        for (var i = 0; i < 5; i++) picks.Add(m.GetNextGate()!.lable);

        // No seed is needed, as no step has more than one candidate. Rank 0 allows only Add; at
        // ranks 1 and 2 Add would repeat and Big is too early, so Add is taken by giving up; at
        // rank 3 Big is allowed and Add is not; at rank 4 Big would repeat, so Add returns.
        Assert.Equal(new[] { "Add", "Add", "Add", "Big", "Add" }, picks);
        Assert.True(Logged(LogLevel.Error, t => t == "Error : GetRandomGate : no gate of the class A can be chosen at rank 1 ; Add is taken."));
    }

    /// <summary>
    /// The same dead end one level up. Both kinds allow repeating, so it is the class choice that
    /// fails: at rank 1 Easy would come twice in a row, and the only kind in Hard needs rank 3.
    /// </summary>
    [Fact]
    public void GetRandomGateClass_RankRuleExcludesEveryClass_GivesUpAndTakesAnAllowedClass()
    {
        var m = Manager(true, null, Class("Easy", Kind("Add", 1, 3, repeat: true)), Class("Hard", Kind("Big", 5, 9, minRank: 3, repeat: true)));
        var picks = new List<string>();
        for (var i = 0; i < 3; i++) picks.Add(m.GetNextGate()!.lable);

        Assert.Equal(new[] { "Add", "Add", "Add" }, picks);
        Assert.True(Logged(LogLevel.Error, t => t.StartsWith("Error : GetRandomGateClass : no gate class can be chosen at rank 1 ; Easy is taken.")));
    }

    /// <summary>
    /// The sign flip is off, so the minus values come from the range itself. The expected set also
    /// shows that both ends of a gate's range are included, with 0 alone left out.
    /// </summary>
    [Fact]
    public void GetRandomValue_NoZeroOverMinusTwoToTwo_IsNeverZero()
    {
        GlobalRandom.InitState(4);
        var m = Manager(true, null, Class("A", Kind("Mix", -2, 2, negative: false, repeat: true)));
        var values = new List<int>();
        for (var i = 0; i < 200; i++) values.Add(m.GetNextGate()!.GetRandomValue(false));

        Assert.DoesNotContain(0, values);
        Assert.Equal(new[] { -2, -1, 1, 2 }, values.Distinct().OrderBy(v => v));
    }

    /// <summary>
    /// Follows one order through a level, past its end, and into the next levels. Each class holds
    /// a single kind of the same name, so the label tells which class was chosen.
    /// </summary>
    [Fact]
    public void GetNextGate_OrderOfThreeNames_GivesTheFirstThreeThenDrawsAndMovesOnAfterAWin()
    {
        var orders = new[]
        {
            new GateOrder { classesOrder = new[] { "Mul", "Add", "Mul" } },
            new GateOrder { classesOrder = new[] { "Sub" } },
        };
        GatesManager Make() => Manager(false, orders, Class("Add", Kind("Add", 1, 5, repeat: true)), Class("Mul", Kind("Mul", 2, 3, repeat: true)), Class("Sub", Kind("Sub", 1, 5, repeat: true)));

        var m = Make();
        Assert.Equal(new[] { "Mul", "Add", "Mul" }, new[] { m.GetNextGate()!.lable, m.GetNextGate()!.lable, m.GetNextGate()!.lable });
        Assert.Equal(3, m.currentRank);
        // The order has only three names, so the fourth gate is drawn at random; any kind will do,
        // but the rank must still go up.
        Assert.NotNull(m.GetNextGate());
        Assert.Equal(4, m.currentRank);
        // The win moves the stored index from 0 to 1. The next manager is built in a new world and
        // learns of it only through SettingsStore.
        Win();
        Assert.Equal(1, SettingsStore.GetInt("gatesOrderIndex"));

        m = Make();
        Assert.Equal("Sub", m.GetNextGate()!.lable);
        // Index 1 is the last of the two orders, so this win wraps it back to 0.
        Win();
        Assert.Equal(0, SettingsStore.GetInt("gatesOrderIndex"));
    }

    /// <summary>
    /// Two gates are drawn but the message is counted once, so it must not be logged again for each
    /// gate.
    /// </summary>
    [Fact]
    public void GetNextGate_OrdersWantedButNoneSetUp_LogsOnceAndDrawsAtRandom()
    {
        var m = Manager(false, null, Class("Add", Kind("Add", 1, 5, repeat: true)));

        Assert.Equal("Add", m.GetNextGate()!.lable);
        Assert.Equal("Add", m.GetNextGate()!.lable);
        Assert.Equal(1, logs.Count(l => l.Text == "GatesManager : random is off but there is no gate order; gates are drawn at random."));
    }

    [Fact]
    public void Lookups_BadIndexOrName_LogTheFixedMessagesAndGiveNone()
    {
        var m = Manager(true, null, Class("Add", Kind("Add", 1, 5)));

        Assert.Null(m.GetGateClass(3));
        Assert.Null(m.GetGateClass(""));
        Assert.Null(m.GetGateClass("Nope"));
        Assert.Null(m.GatesClasses[0].GetGate(-1));
        Assert.Null(m.GatesClasses[0].GetGate("Zip"));
        Assert.Equal("Add", m.GatesClasses[0].GetGate("Add")!.lable);

        // The two are GetGateClass(3) on a manager with one class, and GetGate(-1).
        Assert.Equal(2, logs.Count(l => l.Level == LogLevel.Error && l.Text == "Index Out Of Range."));
        Assert.True(Logged(LogLevel.Error, t => t == "The Lable is Null Or Empty, Try another Lable."));
        Assert.True(Logged(LogLevel.Error, t => t == "There is no Gate with Nope Lable."));
        Assert.True(Logged(LogLevel.Error, t => t == "There is no Gate with Zip Lable."));
        // Six lookups were made and one of them found a kind; the rank has gone up by one in all,
        // so failed lookups do not use up ranks.
        Assert.Equal(1, m.currentRank);
    }

    /// <summary>A row of gates across the track at z = 10, each a trigger with its labels and body.</summary>
    private (GatesParent Row, Gate[] Gates) Row(GatesParent.HideMode mode, params float[] xs)
    {
        // All parts of a gate are wired inside one build, because the gate writes to its texts,
        // renderer and gradient when it starts. No Tick is made here, so the caller decides when
        // the gates draw their kinds.
        world.BeginBuild();
        var rowObj = new SceneObject("Row");
        rowObj.Transform.Position = new Vector3(0f, 0f, 10f);
        var row = rowObj.AddComponent<GatesParent>();
        row.hideMode = mode;
        var gates = new Gate[xs.Length];
        for (var i = 0; i < xs.Length; i++)
        {
            var o = new SceneObject("Gate" + i, rowObj.Transform);
            o.Transform.LocalPosition = new Vector3(xs[i], 1f, 0f);
            var c = o.AddComponent<BoxCollider>();
            // The width of 1.8 leaves a gap between neighbours at -1.2 and 1.2: they cover -2.1 to
            // -0.3 and 0.3 to 2.1, so a runner centred on one gate can enter it alone. The depth
            // of 0.3 is more than one step of RunThrough.
            c.Size = new Vector3(1.8f, 2f, 0.3f);
            c.IsTrigger = true;
            var g = o.AddComponent<Gate>();
            g._gateRenderer = o.AddComponent<MeshRenderer>();
            g.lableText = new SceneObject("Lable", o.Transform).AddComponent<TextLabel>();
            g.valueText = new SceneObject("Value", o.Transform).AddComponent<TextLabel>();
            g.gradiant = new SceneObject("Gradient", o.Transform).AddComponent<SpriteRenderer>();
            gates[i] = g;
        }
        world.EndBuild();
        return (row, gates);
    }

    /// <summary>The runner's stand-in: a kinematic box tagged "Player" gliding along z through the row.</summary>
    private Rigidbody Runner(float x)
    {
        var o = new SceneObject("Player") { Tag = "Player" };
        o.Transform.Position = new Vector3(x, 1f, 0f);
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        // Kinematic, so that forces and gravity do not move it and RunThrough alone sets its path.
        rb.IsKinematic = true;
        return rb;
    }

    /// <summary>
    /// Moves 0.2 along z and ticks once per step, so a trigger 0.3 deep cannot be jumped over
    /// between two ticks. From z = 0 to 14 this is about 70 ticks, and the row at z = 10 is well
    /// behind the runner at the end. The two last ticks let the effects of the final step play out.
    /// </summary>
    private void RunThrough(Rigidbody runner, float toZ)
    {
        while (runner.Transform.Position.Z < toZ)
        {
            runner.Transform.Position += new Vector3(0f, 0f, 0.2f);
            Tick();
        }
        Tick(2);
    }

    /// <summary>
    /// The entered gate switches itself off in both modes, while its neighbour loses its collider
    /// and is then hidden in the way the mode says.
    /// </summary>
    [Theory]
    [InlineData(GatesParent.HideMode.MoveDown)]
    [InlineData(GatesParent.HideMode.Disable)]
    public void Gate_PlayerEntersOne_FiresItsEventOnceWithItsNumberAndRetiresTheRow(GatesParent.HideMode mode)
    {
        GlobalRandom.InitState(2);
        var add = Kind("Add", 1, 9, repeat: true, negative: false);
        var got = new List<int>();
        add.OnEnterEvent.AddListener(got.Add);
        Manager(true, null, Class("A", add));
        var (row, gates) = Row(mode, -1.2f, 1.2f);
        // The gates draw their kind and number in this tick, before there is a runner to enter
        // them.
        Tick();
        var runner = Runner(-1.2f);

        RunThrough(runner, 14f);
        // Moving down takes time, so the row gets 70 more ticks before its final height is
        // compared.
        Tick(70);

        // Comparing whole lists checks the number and also that the event came exactly once.
        Assert.Equal(new[] { gates[0].number }, got);
        Assert.True(row.isChosen);
        Assert.False(gates[0].SceneObject.ActiveSelf);
        Assert.False(gates[1].GetComponent<Collider>()!.Enabled);
        if (mode == GatesParent.HideMode.Disable) Assert.False(gates[1].SceneObject.ActiveSelf);
        else Assert.Equal(GatesParent.HiddenY, gates[1].Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Gate_SecondGateOfAChosenRow_DoesNothing()
    {
        var add = Kind("Add", 1, 9, repeat: true);
        var got = new List<int>();
        add.OnEnterEvent.AddListener(got.Add);
        Manager(true, null, Class("A", add));
        var (_, gates) = Row(GatesParent.HideMode.MoveDown, -1.2f, 1.2f);
        Tick();

        // A runner as wide as the row enters both gates in the same step.
        var runner = Runner(0f);
        // Four wide around x = 0 covers -2 to 2 and so overlaps both gates.
        runner.GetComponent<BoxCollider>()!.Size = new Vector3(4f, 1f, 1f);
        RunThrough(runner, 14f);

        Assert.Single(got);
        // MoveDown is used because it leaves the gate that was not chosen active; an inactive gate
        // therefore means one that was entered.
        Assert.Single(gates, g => !g.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Gate_Start_ShowsLabelSignedNumberAndSignColours()
    {
        GlobalRandom.InitState(8);
        // Both kinds share a label and the fixed value 3, so whichever is drawn, the sign is the
        // only thing that can vary between gates.
        var m = Manager(true, null, Class("A", Kind("Power", 3, 3, repeat: true), Kind("Power", 3, 3, repeat: true)));
        var (_, gates) = Row(GatesParent.HideMode.MoveDown, -3f, -1f, 1f, 3f);
        Tick();

        // Gate 0 can be checked for an exact "+3" because the first gate of a scene is never
        // negative, and the gates draw in the order they were made.
        Assert.Equal("+3", gates[0].valueText!.Text);
        Assert.Same(m.positiveMat, gates[0]._gateRenderer!.SharedMaterial);
        foreach (var g in gates)
        {
            Assert.Equal("Power", g.lableText!.Text);
            Assert.Equal(g.number < 0 ? "-3" : "+3", g.valueText!.Text);
            Assert.Same(g.number < 0 ? m.negativeMat : m.positiveMat, g._gateRenderer!.SharedMaterial);
            Assert.Equal(g.number < 0 ? m.negativeColor : m.positiveColor, g.gradiant!.Color);
        }
        Assert.Equal(new Color(0.1019608f, 1f, 0.2487239f, 0.7058824f), m.positiveMat!.Color);
    }

    /// <summary>
    /// The kind allows negatives, but this is the first gate of the scene, so the number is a
    /// certain 4. Hiding the text switches off its object and leaves the number passed to the event
    /// as it was.
    /// </summary>
    [Fact]
    public void Gate_ValueTextHidden_StillPassesItsNumber()
    {
        var kind = Kind("Secret", 4, 4, repeat: true);
        kind.showValueText = false;
        var got = new List<int>();
        kind.OnEnterEvent.AddListener(got.Add);
        Manager(true, null, Class("A", kind));
        var (_, gates) = Row(GatesParent.HideMode.Disable, 0f);
        Tick();

        Assert.False(gates[0].valueText!.SceneObject.ActiveSelf);
        RunThrough(Runner(0f), 14f);
        Assert.Equal(new[] { 4 }, got);
    }
}
