/*
 * Registers small chunk templates of known length, wakes a ChunkManager over them and compares the
 * chunks it lays along z with sums worked out by hand. Build is the way in for the builder tests:
 * it configures an inactive object and then activates it, which runs the build before it returns.
 * Templates live in the static AssetBundleSystem, so registering a name again changes what a later
 * build or rebuild loads. Two tests leave the builder out and check the Road marker alone, its
 * reach and its surface tiling.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Level;
using static Tapforge.Game.Level.ChunkManager;
using static Tapforge.Game.Level.ChunkManager.ChunkClass;

namespace Tapforge.Game.Tests.Level;

/// <summary>The track the builder lays out from small registered templates, in each of its modes.</summary>
[Collection("World")]
public sealed class ChunkBuilderTests : ChunkLevelFixture
{
    private const string Bundle = "test";

    /// <summary>
    /// The expected positions are sums of these lengths: the start chunk takes 4, Mobs 10, Obs 6
    /// and Enemy 5. The end template has neither Chunk nor Road, and nothing is placed after it.
    /// </summary>
    public ChunkBuilderTests()
    {
        NewLevel();
        Template("S", "Start", 4f);
        Template("M1", "Mobs", 10f);
        Template("O1", "Obs", 6f);
        Template("E1", "Enemy", 5f);
        AssetBundleSystem.Register(Bundle, "End", SceneObject.CreateTemplate("End"));
    }

    /// <summary>A chunk template: root with its <see cref="Chunk"/> / "Ground" / the road marker stretched to <paramref name="length"/>.</summary>
    private static SceneObject Template(string name, string type, float length)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<Chunk>().chunkType = new ChunkType(type);
        var ground = SceneObject.CreateTemplate("Ground", root.Transform);
        // Sits ahead of the marker, so the road is not simply Ground's first child.
        SceneObject.CreateTemplate("Decor", ground.Transform);
        var marker = SceneObject.CreateTemplate("Road", ground.Transform);
        // With no offset set on the Road, the z scale itself is the chunk's length. A length of 1
        // would count as 0, as the GetOffset cases show.
        marker.Transform.LocalScale = new Vector3(1f, 1f, length);
        marker.AddComponent<Road>();
        AssetBundleSystem.Register(Bundle, name, root);
        return root;
    }

    private static AssetReference Ref(string asset) => new(Bundle, asset);

    private static ChunkClass Class(string type, params string[] assets) =>
        new(type, new ChunksCollection(type + "Col", Array.ConvertAll(assets, Ref)));

    /// <summary>A builder set up by <paramref name="setup"/> before it wakes (and builds).</summary>
    private ChunkManager Build(Action<ChunkManager> setup, Action<SceneObject>? children = null)
    {
        var o = new SceneObject("ChunkManager");
        // Kept inactive so that adding the component does not wake it; the build would otherwise
        // run before its references and classes are set.
        o.SetActive(false);
        children?.Invoke(o);
        var b = o.AddComponent<ChunkManager>();
        b.startChunk = Ref("S");
        b.endChunk = new[] { Ref("End") };
        b.chunkClasses.Add(Class("Mobs", "M1"));
        b.chunkClasses.Add(Class("Obs", "O1"));
        // Runs after the defaults, so a test can replace or clear any of them.
        setup(b);
        o.SetActive(true);
        return b;
    }

    /// <summary>
    /// An empty slot in the level shows as "-", which lets a test see which chunk failed to build.
    /// </summary>
    private static string Types(ChunkManager b) => string.Join(",", Array.ConvertAll(b.levelChunks, c => c?.chunkType.chunkType ?? "-"));

    /// <summary>
    /// Only for levels without empty slots; a null chunk would throw here.
    /// </summary>
    private static float[] Zs(ChunkManager b) => Array.ConvertAll(b.levelChunks, c => c!.Transform.Position.Z);

    [Fact]
    public void Initialization_DefaultOrdersFreshInstall_MobsObsMobsObsButtedEndToEnd()
    {
        var b = Build(_ => { });

        Assert.Equal("Mobs,Obs,Mobs,Obs", Types(b));
        Assert.Equal(4, b.chunkCount);
        // The start chunk covers 0 to 4, then each chunk begins where the last ended: 4 + 10 = 14,
        // 14 + 6 = 20, 20 + 10 = 30. The last Obs ends at 36, where the end chunk stands.
        Assert.Equal(new[] { 4f, 14f, 20f, 30f }, Zs(b));
        Assert.Equal("S", b.Transform.GetChild(0).SceneObject.Name);
        Assert.NotNull(b.endChunkObject);
        Assert.Equal(36f, b.endChunkObject!.Transform.Position.Z);
        Assert.Equal("o0 Mobs:M1 Obs:O1 Mobs:M1 Obs:O1 End:End", b.TrackDigest());
    }

    [Fact]
    public void Initialization_Gaps_FirstChunkAtMinOffsetOthersAndEndWithinTheRange()
    {
        // A fixed seed makes the random gaps the same on each run.
        GlobalRandom.InitState(3);
        var b = Build(x =>
        {
            x.minFixedOffset = new Vector3(0f, 0f, 1f);
            x.maxFixedOffset = new Vector3(0f, 0f, 2f);
        });

        var z = Zs(b);
        // Start length 4 plus the minimum offset 1, with no random part.
        Assert.Equal(5f, z[0]);
        Assert.InRange(z[1] - (z[0] + 10f), 1f, 2f);
        Assert.InRange(z[2] - (z[1] + 6f), 1f, 2f);
        Assert.InRange(b.endChunkObject!.Transform.Position.Z - (z[3] + 6f), 1f, 2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rebuild_TemplatesChanged_SameChunksSameGapsByTheirNewLengthsNothingStoredNothingDrawn(bool keepEnd)
    {
        GlobalRandom.InitState(3);
        var b = Build(x =>
        {
            x.minFixedOffset = new Vector3(0f, 0f, 1f);
            x.maxFixedOffset = new Vector3(0f, 0f, 2f);
        });
        // Gaps are what is left after taking off the old lengths, 10 for Mobs and 6 for Obs, so
        // they can be added to the new lengths below.
        var gaps = new[] { Zs(b)[1] - (Zs(b)[0] + 10f), Zs(b)[2] - (Zs(b)[1] + 6f), Zs(b)[3] - (Zs(b)[2] + 10f) };
        var endGap = b.endChunkObject!.Transform.Position.Z - (Zs(b)[3] + 6f);
        // Taken before the rebuild, which puts other chunks in the level's slots.
        var (oldChunks, oldEnd) = (Array.ConvertAll(b.levelChunks, c => c!.SceneObject), b.endChunkObject);
        // What the level stored so far written out, as every frame's end does.
        Tick();
        var stored = File.Exists(Engine.Storage.SettingsStore.FilePath) ? File.ReadAllText(Engine.Storage.SettingsStore.FilePath) : "";
        // Compared after the rebuild: an unchanged state shows that the gaps were reused and not
        // drawn again.
        var random = GlobalRandom.State;
        // A saved file: the Mobs chunk is longer now.
        Template("M1", "Mobs", 12f);

        b.Rebuild(keepEnd);

        Assert.Equal("o0 Mobs:M1 Obs:O1 Mobs:M1 Obs:O1 End:End", b.TrackDigest());
        Assert.Equal(2, b.BuildCount);
        var z = Zs(b);
        Assert.Equal(5f, z[0]);
        // Only the Mobs length changes, from 10 to 12, so this chunk moves by 2 and keeps its gap.
        // The next Mobs chunk makes the end move by 4 in all, unless the end is kept.
        Assert.Equal(z[0] + 12f + gaps[0], z[1], 4);
        Assert.Equal(z[1] + 6f + gaps[1], z[2], 4);
        Assert.Equal(z[2] + 12f + gaps[2], z[3], 4);
        if (keepEnd) Assert.Same(oldEnd, b.endChunkObject);
        else Assert.Equal(z[3] + 6f + endGap, b.endChunkObject!.Transform.Position.Z, 4);
        // Replaced chunks are switched off at once but destroyed only as the frame runs, so
        // IsDestroyed and the child count are checked after the Tick below.
        Assert.All(oldChunks, c => Assert.False(c.ActiveSelf));
        Assert.Equal(keepEnd, oldEnd.ActiveSelf);
        Assert.Equal(random, GlobalRandom.State);
        Tick();
        // Read after a Tick, because stored values reach the file at a frame's end; checking
        // earlier could miss a write made by the rebuild.
        Assert.Equal(stored, File.Exists(Engine.Storage.SettingsStore.FilePath) ? File.ReadAllText(Engine.Storage.SettingsStore.FilePath) : "");
        Assert.All(oldChunks, c => Assert.True(c.IsDestroyed));
        // The start, the four middle chunks and one end chunk.
        Assert.Equal(6, b.Transform.ChildCount);
    }

    /// <summary>
    /// Scale times offset gives the stretch: 3 * 2 = 6 and 1 * 2 = 2. With a zero offset the scale
    /// stands in for it, 3 giving 3, except that a scale of 1 adds nothing. The marker's local
    /// position is added on top.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 3f)]
    [InlineData(3f, 2f, 6f)]
    [InlineData(1f, 2f, 2f)]
    [InlineData(1f, 0f, 0f)]
    public void GetOffset_MarkerScaleAndOffset_StretchTheLength(float scaleZ, float offsetZ, float expectedZ)
    {
        var marker = new SceneObject("Road");
        marker.Transform.LocalPosition = new Vector3(0.5f, 0f, 1f);
        marker.Transform.LocalScale = new Vector3(1f, 1f, scaleZ);
        var road = marker.AddComponent<Road>();
        road.offset = new Vector3(0f, 0f, offsetZ);

        Assert.Equal(new Vector3(0.5f, 0f, 1f + expectedZ), road.GetOffset());
    }

    /// <summary>
    /// One repeat covers 4 units and partial repeats are dropped: 18 / 4 = 4.5 gives 4, and 3 / 4
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(40f, 10f)]
    [InlineData(18f, 4f)]
    [InlineData(3f, 0f)]
    public void Start_RoadOfLength_TilesItsSurfaceByWholeRepeats(float length, float repeats)
    {
        var marker = new SceneObject("Road");
        marker.Transform.LocalScale = new Vector3(1f, 1f, length);
        var surface = new SceneObject("Surface", marker.Transform).AddComponent<MeshRenderer>();
        var shared = new Material(ShaderRef.Lit);
        surface.SharedMaterial = shared;
        marker.AddComponent<Road>();

        // The tiling is set in the road's Start, which needs a frame to run.
        world.Tick(1f / 60f);

        Assert.Equal(new Vector2(1f, repeats), surface.SharedMaterial!.MainTextureTiling);
        // The renderer must end up with a material of its own; tiling the shared one would change
        // every road that uses it.
        Assert.Equal(Vector2.One, shared.MainTextureTiling);
    }

    [Fact]
    public void Initialization_AddChunksWithoutRecalculating_ChildrenKeepTheirPlacesAndWake()
    {
        var kept = new List<SceneObject>();
        var b = Build(x => x.initializeWay = InitializeWay.AddChunks, o =>
        {
            foreach (var z in new[] { 50f, 80f })
            {
                var chunk = new SceneObject("Placed", o.Transform);
                chunk.AddComponent<Chunk>().chunkType = new ChunkType("Road");
                chunk.Transform.Position = new Vector3(0f, 0f, z);
                // Placed inactive, so the test can tell that the builder wakes them.
                chunk.SetActive(false);
                kept.Add(chunk);
            }
        });

        Assert.Equal(2, b.chunkCount);
        Assert.Equal(new[] { 50f, 80f }, Zs(b));
        Assert.All(kept, c => Assert.True(c.ActiveInHierarchy));
        // The end chunk goes where the start chunk ends, at 4, because the placed children at 50
        // and 80 do not move the build position in this mode.
        Assert.Equal(4f, b.endChunkObject!.Transform.Position.Z);
    }

    [Fact]
    public void Initialization_Custom_BuildsExactlyTheListAndConsultsNoClass()
    {
        var b = Build(x =>
        {
            x.initializeWay = InitializeWay.Custom;
            // With no class left to look up, a build that asked for one would leave empty slots.
            x.chunkClasses.Clear();
            x.customChunks = new[] { Ref("E1"), Ref("O1"), Ref("E1") };
        });

        Assert.Equal("Enemy,Obs,Enemy", Types(b));
        // Start 4, then Enemy 5 and Obs 6: 4 + 5 = 9, 9 + 6 = 15.
        Assert.Equal(new[] { 4f, 9f, 15f }, Zs(b));
        Assert.True(b.IsLevelContainEnemy());
    }

    [Fact]
    public void Awake_Stop_BuildsNothing()
    {
        // Stop also skips the start and end chunks, so the builder has no children at all.
        var b = Build(x => x.initializeWay = InitializeWay.Stop);

        Assert.Equal(0, b.Transform.ChildCount);
        Assert.Empty(b.levelChunks);
        Assert.Null(b.endChunkObject);
    }

    [Fact]
    public void IsLevelContainEnemy_SecondCall_AnswersFromItsCache()
    {
        var b = Build(_ => { });
        Assert.False(b.IsLevelContainEnemy());

        // Changed after the first answer: a fresh scan would now find an enemy, so the false below
        // can only come from the cache.
        b.levelChunks[0]!.chunkType = new ChunkType("Enemy");

        Assert.False(b.IsLevelContainEnemy());
    }

    [Fact]
    public void Initialization_MissingTemplateOrClass_LogsAndBuildsTheRest()
    {
        var b = Build(x =>
        {
            // Index 1 is the Obs class. The Mobs collection then gets a second asset that was
            // never registered, so the level's second Mobs slot fails too.
            x.chunkClasses.RemoveAt(1);
            x.chunkClasses[0] = new ChunkClass("Mobs", new ChunksCollection("MobsCol", Ref("M1"), Ref("Nope")));
        });

        Assert.Equal("Mobs,-,-,-", Types(b));
        Assert.True(Logged(LogLevel.Error, "no chunk class for type \"Obs\""));
        Assert.True(Logged(LogLevel.Error, "\"Nope\""));
        Assert.NotNull(b.endChunkObject);
        // Failed slots take up no length: the start's 4 plus the one Mobs chunk's 10.
        Assert.Equal(14f, b.endChunkObject!.Transform.Position.Z);
    }

    [Fact]
    public void Initialization_ChunkWithoutRoadMarker_LogsAndTheNextStartsWhereItDoes()
    {
        var bare = SceneObject.CreateTemplate("Bare");
        bare.AddComponent<Chunk>().chunkType = new ChunkType("Mobs");
        AssetBundleSystem.Register(Bundle, "Bare", bare);

        var b = Build(x => x.chunkClasses[0] = Class("Mobs", "Bare"));

        // The bare chunk counts as length 0, so Obs starts at the same 4. Obs adds 6, and the
        // second bare chunk and the last Obs share 10.
        Assert.Equal(new[] { 4f, 4f, 10f, 10f }, Zs(b));
        Assert.True(Logged(LogLevel.Error, "\"Bare\" has no Road"));
    }

    [Fact]
    public void Initialization_ReleasesChunkBundles_TheNextLevelLoadsThemAgain()
    {
        // The same templates under a second bundle name, so the middle chunks' bundle can be
        // checked apart from the one holding the start and end.
        AssetBundleSystem.Register("mid", "M1", AssetBundleSystem.LoadTemplate(Bundle, "M1")!);
        AssetBundleSystem.Register("mid", "O1", AssetBundleSystem.LoadTemplate(Bundle, "O1")!);
        void MiddleFromMid(ChunkManager x)
        {
            x.chunkClasses.Clear();
            x.chunkClasses.Add(new ChunkClass("Mobs", new ChunksCollection("MobsCol", new AssetReference("mid", "M1"))));
            x.chunkClasses.Add(new ChunkClass("Obs", new ChunksCollection("ObsCol", new AssetReference("mid", "O1"))));
        }

        Build(MiddleFromMid);
        Assert.False(AssetBundleSystem.IsLoaded("mid"));

        NewLevel();
        var next = Build(MiddleFromMid);

        // A bundle that failed to load again would show here as "-" slots.
        Assert.Equal("Mobs,Obs,Mobs,Obs", Types(next));
    }

    [Fact]
    public void Instance_AfterTheBuilderIsDestroyed_NeverAnswersIt()
    {
        var first = Build(x => x.initializeWay = InitializeWay.Stop);
        Assert.Same(first, ChunkManager.instance);

        world.DestroyImmediate(first.SceneObject);
        Assert.Null(ChunkManager.instance);

        // The second builder is destroyed without instance being read in between, so a stale
        // reference to it would surface when the third is asked for.
        var second = Build(x => x.initializeWay = InitializeWay.Stop);
        world.DestroyImmediate(second.SceneObject);
        var third = Build(x => x.initializeWay = InitializeWay.Stop);
        Assert.Same(third, ChunkManager.instance);
    }

    [Fact]
    public void StringInArray_StartClassesEnd()
    {
        // The names come from the configured classes, in list order between "Start" and "End", so
        // no built level is needed.
        var b = Build(x => x.initializeWay = InitializeWay.Stop);

        var names = b.StringInArray();

        Assert.Equal(new[] { "Start", "Mobs", "Obs", "End" }, names);
        Assert.Same(names, b.ChunkTypes);
    }
}
