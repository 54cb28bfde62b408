/*
 * Feeds the chunk builder broken designer fields or out-of-range stored rotation numbers, then
 * checks which middle chunks get built and what is logged. The constructor registers templates for
 * the start, Mobs, Obs and end chunks in one bundle. Each fault name is matched in two switches:
 * one writes the settings store before the manager exists, the other damages a valid but still
 * inactive manager, and activating it runs the build. The rotation test builds no track; it calls
 * SetupOrderIndex by hand and lets four wins move the stored position on.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Level;
using static Tapforge.Game.Level.ChunkManager;
using static Tapforge.Game.Level.ChunkManager.ChunkClass;

namespace Tapforge.Game.Tests.Level;

/// <summary>
/// Designer data left half set and stored values edited by hand: the builder says what is wrong
/// and builds the rest of the track, where a fault used to stop the whole build with an exception.
/// </summary>
[Collection("World")]
public sealed class ChunkDesignerDataTests : ChunkLevelFixture
{
    private const string Bundle = "dd";

    public ChunkDesignerDataTests()
    {
        // The end template is a bare object with no Chunk or Road, so it never shows up among the
        // types read from levelChunks.
        NewLevel();
        Template("S", "Start");
        Template("M1", "Mobs");
        Template("O1", "Obs");
        AssetBundleSystem.Register(Bundle, "End", SceneObject.CreateTemplate("End"));
    }

    /// <summary>
    /// Nests root, Ground and Road, and puts the Chunk on the root with the type that the
    /// assertions read back from the built track.
    /// </summary>
    private static void Template(string name, string type)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<Chunk>().chunkType = new ChunkType(type);
        var ground = SceneObject.CreateTemplate("Ground", root.Transform);
        var marker = SceneObject.CreateTemplate("Road", ground.Transform);
        marker.Transform.LocalScale = new Vector3(1f, 1f, 10f);
        marker.AddComponent<Road>();
        AssetBundleSystem.Register(Bundle, name, root);
    }

    private static AssetReference Ref(string asset) => new(Bundle, asset);

    /// <summary>The fault, the middle chunks' types that still get built ("-" for a gap), and the message that says why (none: nothing need be said).</summary>
    public static TheoryData<string, string, string?> Faults => new()
    {
        { "orders null", "", "there are no chunk orders" },
        { "order entry null", "Obs,Mobs", "chunk order 0 is not set" },
        { "order without types", "", "chunk order 0 lists no chunk types" },
        { "classes null", "-,-,-", "no chunk class for type \"Mobs\"" },
        { "class entry null", "Mobs,Obs,Mobs", null },
        { "collection entry null", "-,Obs,Mobs", "collection 0 of chunk class \"Mobs\" is not set" },
        { "reference entry null", "-,Obs,Mobs", "\"MobsCol\" of chunk class \"Mobs\" has no template at 0" },
        { "custom list null", "", "custom chunks are asked for but no list is set" },
        { "custom entry null", "-,Mobs", "no template is set for the chunk 0" },
        { "end entry null", "Mobs,Obs,Mobs", "no template is set for the end chunk" },
        { "stored order index 99", "Obs,Mobs", null },
        { "stored order index -4", "Mobs,Obs,Mobs", null },
        { "stored order range empty", "Mobs,Obs,Mobs", null },
        { "stored collection index -7", "Mobs,Obs,Mobs", null },
        { "stored collection stride max", "Mobs,Obs,Mobs", null },
        { "stored chunk index max", "Mobs,Obs,Mobs", null },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Initialization_BadDataOrStoredValue_SaysWhyAndBuildsTheRest(string fault, string types, string? message)
    {
        // These values must be in the store before the manager is activated, because the build
        // reads them then. A name found in neither switch would run the healthy setup, so a new
        // row needs a case in one of the two.
        switch (fault)
        {
            // With two orders the expected types are those of order 1, as 99 modulo 2 gives, while
            // -4 is expected to end at order 0.
            case "stored order index 99": SettingsStore.SetInt(OrderSelectorTag + "currentSelectionIndex", 99); break;
            case "stored order index -4": SettingsStore.SetInt(OrderSelectorTag + "currentSelectionIndex", -4); break;
            case "stored order range empty": FixedSelectionManager.SelectionClass._Create(null, OrderSelectorTag, 0, 0, false, false); break;
            case "stored collection index -7": SettingsStore.SetInt("MobschunkCollectionIndex", -7); break;
            // Adding a positive number to int.MaxValue turns negative in unchecked arithmetic, so
            // this row and the next guard the sums that become list indexes.
            case "stored collection stride max": SettingsStore.SetInt("MobschunkCollectionsIndexSpace", int.MaxValue); break;
            case "stored chunk index max": SettingsStore.SetInt("MobsColcurrentChunkIndex", int.MaxValue); break;
        }
        var o = new SceneObject("ChunkManager");
        // Kept inactive while the fields are filled, since activation starts the build and later
        // changes would miss it.
        o.SetActive(false);
        var b = o.AddComponent<ChunkManager>();
        b.startChunk = Ref("S");
        b.endChunk = new[] { Ref("End") };
        // A fresh store follows order 0, so "Mobs,Obs,Mobs" in a row means order 0 was used and
        // "Obs,Mobs" means the builder went on to order 1.
        b.orders = new[] { new ChunksOrder("Mobs", "Obs", "Mobs"), new ChunksOrder("Obs", "Mobs") };
        b.chunkClasses.Add(new ChunkClass("Mobs", new ChunksCollection("MobsCol", Ref("M1"))));
        b.chunkClasses.Add(new ChunkClass("Obs", new ChunksCollection("ObsCol", Ref("O1"))));
        // Inserting null at 0 moves the good entry to 1. A null class is passed over when looking
        // up a type, so nothing is lost, but a null collection or reference is what the first Mobs
        // request lands on: the result is "-,Obs,Mobs", with the second request reaching the good
        // entry.
        switch (fault)
        {
            case "orders null": b.orders = null!; break;
            case "order entry null": b.orders[0] = null!; break;
            case "order without types": b.orders[0].order = null!; break;
            case "classes null": b.chunkClasses = null!; break;
            case "class entry null": b.chunkClasses.Insert(0, null!); break;
            case "collection entry null": b.chunkClasses[0].chunksCollection.Insert(0, null!); break;
            case "reference entry null": b.chunkClasses[0].chunksCollection[0].chunksReferences.Insert(0, null!); break;
            case "custom list null": b.initializeWay = InitializeWay.Custom; b.customChunks = null; break;
            case "custom entry null": b.initializeWay = InitializeWay.Custom; b.customChunks = new[] { null!, Ref("M1") }; break;
            case "end entry null": b.endChunk = new AssetReference[] { null! }; break;
        }

        o.SetActive(true);

        // An exception in the build shows up as a logged error instead of reaching the test, so it
        // has to be looked for in the log.
        Assert.False(Logged(LogLevel.Error, "failed in"), "the build threw");
        // A gap keeps its place in levelChunks as null and prints as "-", while an empty track
        // gives no text at all.
        Assert.Equal(types, string.Join(",", Array.ConvertAll(b.levelChunks, c => c?.chunkType.chunkType ?? "-")));
        if (message != null) Assert.True(Logged(LogLevel.Error, message), "not said: " + message);
        // The end chunk does not depend on the middle ones: it is expected even when the orders
        // are null.
        Assert.Equal(fault != "end entry null", b.endChunkObject != null);
    }

    /// <summary>
    /// A rotation range stored for another number of orders (or edited by hand): the three orders
    /// still take their turns, from the stored position, where order 0 came back level after level.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, "0,1,2,0")]
    [InlineData(0, 0, 0, "0,1,2,0")]
    [InlineData(5, 9, 7, "1,0,1,2")]
    [InlineData(0, 99, 1, "1,2,0,1")]
    public void Rotation_StoredRangeForAnotherOrderCount_EveryOrderTakesItsTurn(int min, int max, int index, string expected)
    {
        // For the row 5, 9, 7 the first level gives 7 modulo 3 = 1, and the win then restarts the
        // walk at 0, hence "1,0,1,2".
        FixedSelectionManager.SelectionClass._Create(null, OrderSelectorTag, min, max, false, false);
        SettingsStore.SetInt(OrderSelectorTag + "currentSelectionIndex", index);
        var followed = new List<int>();
        // Four levels over three orders are enough for each row to show all three orders and one
        // of them coming round again.
        for (var level = 0; level < 4; level++)
        {
            NewLevel();
            var o = new SceneObject("ChunkManager");
            o.SetActive(false);
            var b = o.AddComponent<ChunkManager>();
            b.initializeWay = InitializeWay.Stop;
            b.orders = new[] { new ChunksOrder("Mobs"), new ChunksOrder("Obs"), new ChunksOrder("Mobs", "Obs") };
            o.SetActive(true);
            // In Stop mode activation builds nothing, so the order is chosen by this call; it must
            // come before orderIndex is read and before the win that saves the rotation.
            b.SetupOrderIndex();
            followed.Add(b.orderIndex);
            Win();
        }

        Assert.Equal(expected, string.Join(",", followed));
        Assert.True(Logged(LogLevel.Warning, "there are 3 orders; it now spans them"));
    }
}
