/*
 * Plays levels by hand to check which chunk order and which chunk references come up next. Each
 * level gets a new scene, new chunk classes and a builder in Stop mode; SetupOrderIndex picks the
 * order, requests take chunks, and a win or loss raises the events that may move the rotation on.
 * Since the objects are made anew, the position travels between levels through the settings store,
 * and the tests compare whole sequences of levels against it.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Level;
using static Tapforge.Game.Level.ChunkManager;
using static Tapforge.Game.Level.ChunkManager.ChunkClass;

namespace Tapforge.Game.Tests.Level;

/// <summary>Which order a level follows and which chunk of a type it takes, over levels won, lost and lost too often.</summary>
[Collection("World")]
public sealed class ChunkRotationTests : ChunkLevelFixture
{
    /// <summary>A builder that builds nothing by itself, with the given orders (the defaults when none).</summary>
    private ChunkManager Builder(ChunksOrder[]? orders = null, params ChunkClass[] classes)
    {
        var o = new SceneObject("ChunkManager");
        // The orders and classes have to be in place before activation, so the object stays
        // inactive until both are set.
        o.SetActive(false);
        var b = o.AddComponent<ChunkManager>();
        b.initializeWay = InitializeWay.Stop;
        if (orders != null) b.orders = orders;
        b.chunkClasses.AddRange(classes);
        o.SetActive(true);
        return b;
    }

    /// <summary>
    /// Names each reference after its collection tag and position, so "B1" in an expectation means
    /// the second chunk of collection B. The tests read these names without loading the assets, so
    /// no templates are registered for them.
    /// </summary>
    private static ChunkClass Class(string type, params (string Tag, int Count)[] collections)
    {
        var made = new ChunksCollection[collections.Length];
        for (var i = 0; i < collections.Length; i++)
        {
            var refs = new AssetReference[collections[i].Count];
            for (var k = 0; k < refs.Length; k++) refs[k] = new AssetReference("b", collections[i].Tag + k);
            made[i] = new ChunksCollection(collections[i].Tag, refs);
        }
        return new ChunkClass(type, made);
    }

    /// <summary>Plays one level: sets up the order and takes <paramref name="requests"/> chunks of "Mobs"; returns the order and the chunks.</summary>
    private (int Order, string Chunks) Level(int requests, Action end, ChunksOrder[]? orders = null)
    {
        NewLevel();
        var mobs = Class("Mobs", ("A", 2), ("B", 2), ("C", 2));
        var b = Builder(orders, mobs);
        b.SetupOrderIndex();
        var names = new List<string>();
        // A null tag leaves the choice of collection to the rotation.
        for (var i = 0; i < requests; i++) names.Add(mobs.GetChunkReferences(null)!.assetName);
        // Taken before the level ends, so the result describes the level just played and not the
        // one the win or loss leads to.
        var order = b.orderIndex;
        end();
        return (order, string.Join(",", names));
    }

    /// <summary>
    /// Builder gets no orders here, so the test also pins the types of the default order 0.
    /// </summary>
    [Fact]
    public void SetupOrderIndex_FreshInstall_FollowsOrderZeroThenTheNextAfterAWin()
    {
        NewLevel();
        var b = Builder();
        b.SetupOrderIndex();
        Assert.Equal(0, b.orderIndex);
        Assert.Equal(new[] { "Mobs", "Obs", "Mobs", "Obs" }, Array.ConvertAll(b.orders[0].order, t => t.chunkType));

        Win();

        NewLevel();
        var next = Builder();
        next.SetupOrderIndex();
        Assert.Equal(1, next.orderIndex);
    }

    /// <summary>
    /// Within a level the second request lies one stride after the first, and each win moves the
    /// start by one. With stride 1 the levels give 0 1, 1 2 and 2 0; the start then wraps to 0 and
    /// the stride grows to 2, giving 0 2 and then 1 followed by 1 + 2 = 3, which wraps to 0.
    /// </summary>
    [Fact]
    public void GetChunkReferences_ThreeCollectionsOverFiveWins_WalkByTheStoredIndexAndStride()
    {
        var seen = new List<string>();
        for (var level = 0; level < 5; level++)
        {
            NewLevel();
            var cls = Class("Mobs", ("A", 1), ("B", 1), ("C", 1));
            Builder(null, cls).SetupOrderIndex();
            var a = cls.chunkIndexer.GetChunkAddress(null);
            var b = cls.chunkIndexer.GetChunkAddress(null);
            seen.Add(a.chunkCollectionsIndex + "" + b.chunkCollectionsIndex);
            Win();
        }

        Assert.Equal(new[] { "01", "12", "20", "02", "10" }, seen);
        Assert.Equal(2, SettingsStore.GetInt("MobschunkCollectionsIndexSpace"));
    }

    /// <summary>
    /// With one collection the second request cannot move to another, so it steps inside the same
    /// one: A1 when there are three references, and back to A0 when there is one.
    /// </summary>
    [Theory]
    [InlineData(1, "A0,A0")]
    [InlineData(3, "A0,A1")]
    public void GetChunkReferences_SingleCollection_SecondRequestTakesItsNextChunk(int references, string expected)
    {
        NewLevel();
        var cls = Class("Mobs", ("A", references));
        Builder(null, cls).SetupOrderIndex();

        var names = cls.GetChunkReferences(null)!.assetName + "," + cls.GetChunkReferences(null)!.assetName;

        Assert.Equal(expected, names);
    }

    [Fact]
    public void GetChunkReferences_ByTag_TakesThatCollection_UnknownTagLogsAndGivesNone()
    {
        NewLevel();
        var cls = Class("Mobs", ("A", 2), ("B", 2));
        Builder(null, cls).SetupOrderIndex();

        // The rotation alone would start with collection A, so B0 shows that the tag overrides it.
        Assert.Equal("B0", cls.GetChunkReferences("B")!.assetName);
        Assert.Null(cls.GetChunkReferences("Z"));
        Assert.True(Logged(LogLevel.Error, "no collection \"Z\""));
    }

    [Fact]
    public void GetChunkReferences_EmptyClassOrCollection_LogsAndGivesNone()
    {
        NewLevel();
        // Two different kinds of emptiness: a class with no collections, and a collection with no
        // references. Both give null, and the error names the class or the collection at fault.
        var none = new ChunkClass("Road");
        var empty = Class("Obs", ("E", 0));
        Builder(null, none, empty).SetupOrderIndex();

        Assert.Null(none.GetChunkReferences(null));
        Assert.Null(empty.GetChunkReferences(null));
        Assert.True(Logged(LogLevel.Error, "\"Road\" has no collections"));
        Assert.True(Logged(LogLevel.Error, "\"E\""));
    }

    [Fact]
    public void Rotation_LossesBelowTheLimit_SameOrderAndChunks_ThenTheLimitMovesOn()
    {
        var first = Level(2, Lose);
        var retry = Level(2, Lose);
        // The third loss in a row is the limit. This level still repeats the first one, because
        // the rotation moves when the level ends, and the next level is the first to see the
        // change.
        var third = Level(2, Lose);
        var afterLimit = Level(2, Win);

        Assert.Equal(first, retry);
        Assert.Equal(first, third);
        Assert.Equal((0, "A0,B0"), first);
        // The start has moved from collection A to B. B gave its chunk 0 in the repeated level, so
        // it now gives B1, while C has not been used and gives C0.
        Assert.Equal((1, "B1,C0"), afterLimit);
    }

    /// <summary>
    /// Expects the same order and chunks as after three losses, so a win and the loss limit must
    /// save the rotation alike.
    /// </summary>
    [Fact]
    public void Rotation_AfterAWin_SameAsAfterTheFailureLimit()
    {
        Level(2, Win);
        var afterWin = Level(2, Win);

        Assert.Equal((1, "B1,C0"), afterWin);
    }

    [Fact]
    public void AtFirstOrder_IterationThree_FollowedForThreeWinsThenNeverAgain()
    {
        // A local function, so each level gets new order objects and the number of uses can only
        // come back through the stored counter.
        ChunksOrder[] Orders() => new[]
        {
            new ChunksOrder("Mobs") { orderType = ChunksOrder.OrderType.AtFirst, iteration = 3 },
            new ChunksOrder("Obs"),
            new ChunksOrder("Road"),
        };
        var seen = new List<int>();
        for (var level = 0; level < 9; level++) seen.Add(Level(0, Win, Orders()).Order);

        Assert.Equal(new[] { 0, 0, 0, 1, 2, 1, 2, 1, 2 }, seen);
        // Six more wins follow the third use, and the counter must stay at 3 once the order is
        // used up.
        Assert.Equal(3, SettingsStore.GetInt("ChunksOrder0currentIterate"));
    }

    [Fact]
    public void AtFirstOrder_Losses_NeverMoveItOn()
    {
        ChunksOrder[] Orders() => new[]
        {
            new ChunksOrder("Mobs") { orderType = ChunksOrder.OrderType.AtFirst, iteration = 2 },
            new ChunksOrder("Obs"),
        };
        var seen = new List<int>();
        // Four losses go past the limit of three, which would move an ordinary rotation on, yet
        // the AtFirst order must still be followed.
        for (var level = 0; level < 4; level++) seen.Add(Level(0, Lose, Orders()).Order);

        Assert.Equal(new[] { 0, 0, 0, 0 }, seen);
    }

    [Fact]
    public void LimitedOrder_IterationTwo_FollowedOnItsTurnsTwiceInAll()
    {
        ChunksOrder[] Orders() => new[]
        {
            new ChunksOrder("Mobs"),
            new ChunksOrder("Obs") { orderType = ChunksOrder.OrderType.Limited, iteration = 2 },
        };
        var seen = new List<int>();
        for (var level = 0; level < 7; level++) seen.Add(Level(0, Win, Orders()).Order);

        // Order 1 takes its normal turns at the second and fourth level; after those two uses it
        // is skipped, which leaves order 0 for each later level.
        Assert.Equal(new[] { 0, 1, 0, 1, 0, 0, 0 }, seen);
    }

    [Fact]
    public void NextChunkOrder_EveryOrderUsedUp_LogsAndFallsBackWithoutHanging()
    {
        // Neither order below sets an iteration, and one recorded use is enough to exhaust both,
        // so no usable order is left from the first level on.
        SettingsStore.SetInt("ChunksOrder0currentIterate", 1);
        SettingsStore.SetInt("ChunksOrder1currentIterate", 1);
        ChunksOrder[] Orders() => new[]
        {
            new ChunksOrder("Mobs") { orderType = ChunksOrder.OrderType.AtFirst },
            new ChunksOrder("Obs") { orderType = ChunksOrder.OrderType.Limited },
        };

        var first = Level(0, Win, Orders());
        var second = Level(0, Win, Orders());

        Assert.True(Logged(LogLevel.Error, "no chunk order can be used"));
        Assert.InRange(first.Order, 0, 1);
        Assert.InRange(second.Order, 0, 1);
        // The fallback must still alternate between levels. Which order comes first is left open.
        Assert.NotEqual(first.Order, second.Order);
    }

    [Fact]
    public void StoredState_AcrossAProcessRestart_GivesTheSameRotation()
    {
        var oneRun = new List<(int, string)>();
        for (var level = 0; level < 6; level++) oneRun.Add(Level(2, Win));

        // The second run has to begin from the same empty store as the first, or the two lists
        // would differ from the start.
        SettingsStore.DeleteAll();
        var split = new List<(int, string)>();
        for (var level = 0; level < 3; level++) split.Add(Level(2, Win));
        // Resets the statics halfway, so the last three levels can match the unbroken run only if
        // the whole rotation state was stored.
        NewProcess();
        for (var level = 0; level < 3; level++) split.Add(Level(2, Win));

        Assert.Equal(oneRun, split);
    }
}
