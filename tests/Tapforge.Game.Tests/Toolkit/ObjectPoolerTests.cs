/*
 * Checks ObjectPooler from filling its pools to spawning, returning and replacing the pooler
 * itself. MakePooler builds a pooler from Pool definitions, whose templates carry a Probe that
 * records the callbacks it receives. A pool with forceReusable works as a ring that hands out its
 * instances again without a return; without it, an instance leaves the queue until ReturnToPool
 * puts it back. The pooler is also reachable through the static init, so the fixture resets that
 * state before each test.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Tests.Toolkit;

[Collection("World")]
public sealed class ObjectPoolerTests : ToolkitFixture
{
    /// <summary>
    /// Records each pool callback with the active state at that moment, which lets a test see
    /// whether the callback came before or after the object was switched on or off.
    /// </summary>
    private sealed class Probe : Component, IPooledObject
    {
        public readonly List<string> Calls = new();
        public Vector3 PositionAtSpawn;

        public void OnObjectSpawn()
        {
            Calls.Add("spawn:" + SceneObject.ActiveSelf);
            // Copied during the callback, because reading the position afterwards could not show
            // whether placing came first.
            PositionAtSpawn = Transform.Position;
        }

        public void OnObjectReturn() => Calls.Add("return:" + SceneObject.ActiveSelf);

        /// <summary>
        /// Starts a copy with an empty record, so the expected sequences hold just what happened to
        /// that copy.
        /// </summary>
        protected override void OnCloned() => Calls.Clear();
    }

    private static SceneObject Template(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<Probe>();
        return t;
    }

    private ObjectPooler MakePooler(params ObjectPooler.Pool[] pools)
    {
        // The pools are added after the component exists, so Awake has to wait for EndBuild. If it
        // ran at AddComponent it would find an empty list and fill nothing.
        world.BeginBuild();
        var pooler = new SceneObject("pooler").AddComponent<ObjectPooler>();
        pooler.pools.AddRange(pools);
        world.EndBuild();
        return pooler;
    }

    private static ObjectPooler.Pool Pool(string tag, int size, bool forceReusable = true) =>
        new() { tag = tag, template = Template(tag), size = size, forceReusable = forceReusable };

    [Fact]
    public void Awake_FillsEachPoolWithInactiveCopiesUnderAHolder()
    {
        var pooler = MakePooler(Pool("Coin", 3), Pool("Gem", 1));
        Assert.Same(pooler, ObjectPooler.init);
        var coins = pooler.ObjectPool("Coin")!;
        Assert.Equal(3, coins.Count);
        // The holder is created by the pooler and stored back in the pool definition; the test did
        // not set it.
        var holder = pooler.pools[0].parent!;
        Assert.Equal("Coin", holder.Name);
        Assert.Same(pooler.Transform, holder.Transform.Parent);
        Assert.All(coins, c =>
        {
            Assert.False(c.ActiveSelf);
            Assert.Equal("Coin", c.Name);
            Assert.Same(holder.Transform, c.Transform.Parent);
        });
        Assert.Single(pooler.ObjectPool("Gem")!);
    }

    [Fact]
    public void SpawnFromPool_RingMode_CyclesWithoutGrowing()
    {
        var pooler = MakePooler(Pool("Coin", 3));
        var handed = new List<SceneObject>();
        for (var i = 0; i < 6; i++) handed.Add(pooler.SpawnFromPool("Coin")!);
        // Nothing was returned, so spawns 4 to 6 must be the same three objects as spawns 1 to 3,
        // in the same order.
        Assert.Equal(handed.GetRange(0, 3), handed.GetRange(3, 3));
        Assert.Equal(3, handed.Distinct().Count());
        Assert.All(handed, h => Assert.True(h.ActiveSelf));
        // Counts the holder's children as well, so an extra instance that was made but not handed
        // out would show.
        Assert.Equal(3, pooler.pools[0].parent!.Transform.ChildCount);
    }

    [Fact]
    public void SpawnFromPool_RingModeOfSizeZero_GrowsToOneInstance()
    {
        var pooler = MakePooler(Pool("Coin", 0));
        // The ring has nothing to reuse yet, so this call must create an instance. The next call
        // then finds that one in the ring and gives it out again.
        var a = pooler.SpawnFromPool("Coin");
        var b = pooler.SpawnFromPool("Coin");
        Assert.NotNull(a);
        Assert.Same(a, b);
    }

    [Fact]
    public void SpawnFromPool_WithoutRing_GrowsWhenEmptyAndReturnsQueueInOrder()
    {
        var pooler = MakePooler(Pool("Coin", 1, forceReusable: false));
        var a = pooler.SpawnFromPool("Coin")!;
        // The single prepared instance is already out and the pool is no ring, so this call has to
        // create a second one.
        var b = pooler.SpawnFromPool("Coin")!;
        Assert.NotSame(a, b);
        Assert.Equal("Coin", b.Name);
        pooler.ReturnToPool(a, "Coin");
        pooler.ReturnToPool(b, "Coin");
        // Returned objects join the end of the queue: a went back first, so a is at the front and
        // is the next to be spawned.
        Assert.Equal(new[] { a, b }, pooler.ObjectPool("Coin"));
        Assert.Same(a, pooler.SpawnFromPool("Coin"));
    }

    [Fact]
    public void SpawnFromPool_CallsOnObjectSpawnAfterActivatingAndPlacing()
    {
        var pooler = MakePooler(Pool("Coin", 1));
        var at = new Vector3(1f, 2f, 3f);
        var obj = pooler.SpawnFromPool("Coin", at, Quaternion.Identity)!;
        var probe = obj.GetComponent<Probe>()!;
        Assert.Equal(new[] { "spawn:True" }, probe.Calls);
        Assert.Equal(at, probe.PositionAtSpawn);
        // With a ring of one, this second spawn gives the same object, so the generic overload
        // must find the same Probe. It comes after the check of Calls because it adds another
        // spawn entry.
        Assert.Same(probe, pooler.SpawnFromPool<Probe>("Coin"));
    }

    [Fact]
    public void SpawnFromPool_WithParent_KeepsWorldPositionOrPlacesIt()
    {
        var pooler = MakePooler(Pool("Coin", 2, forceReusable: false));
        var parent = new SceneObject("parent").Transform;
        // The parent is off the origin so that world and local positions differ. Without a given
        // position, a stays at world zero; b is placed at world (0, 5, 0), which is local (-10, 5,
        // 0) under this parent.
        parent.Position = new Vector3(10f, 0f, 0f);
        var a = pooler.SpawnFromPool("Coin", parent)!;
        Assert.Same(parent, a.Transform.Parent);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        var b = pooler.SpawnFromPool("Coin", new Vector3(0f, 5f, 0f), Quaternion.Identity, parent)!;
        Assert.Same(parent, b.Transform.Parent);
        Assert.Equal(new Vector3(0f, 5f, 0f), b.Transform.Position);
        Assert.Equal(new Vector3(-10f, 5f, 0f), b.Transform.LocalPosition);
    }

    [Fact]
    public void ReturnToPool_Defaults_KeepWorldPositionAndDeactivateAfterTheCallback()
    {
        var pooler = MakePooler(Pool("Coin", 1, forceReusable: false));
        var parent = new SceneObject("parent").Transform;
        var obj = pooler.SpawnFromPool("Coin", new Vector3(3f, 4f, 5f), Quaternion.Identity, parent)!;
        pooler.ReturnToPool(obj, "Coin");
        Assert.Same(pooler.pools[0].parent!.Transform, obj.Transform.Parent);
        Assert.Equal(new Vector3(3f, 4f, 5f), obj.Transform.Position);
        Assert.False(obj.ActiveSelf);
        // "return:True" shows that the callback runs while the object is still active, although it
        // is inactive once ReturnToPool has ended.
        Assert.Equal(new[] { "spawn:True", "return:True" }, obj.GetComponent<Probe>()!.Calls);
    }

    [Fact]
    public void ReturnToPool_NoDisableNoWorldPosition_StaysActiveUnderTheHolder()
    {
        var pooler = MakePooler(Pool("Coin", 1));
        // Moving the pooler also moves its holder to y = 100. Local (1, 1, 1) then becomes world
        // (1, 101, 1), which tells a kept local position from a kept world position.
        pooler.Transform.Position = new Vector3(0f, 100f, 0f);
        var user = new SceneObject("user").Transform;
        var obj = pooler.SpawnFromPool("Coin", new Vector3(1f, 1f, 1f), Quaternion.Identity, user)!;
        pooler.ReturnToPool(obj, "Coin", false, false);
        Assert.True(obj.ActiveSelf);
        Assert.Same(pooler.pools[0].parent!.Transform, obj.Transform.Parent);
        Assert.Equal(new Vector3(1f, 1f, 1f), obj.Transform.LocalPosition); // local kept, so it moved with the holder
        Assert.Equal(new Vector3(1f, 101f, 1f), obj.Transform.Position);
        Assert.Single(pooler.ObjectPool("Coin")!); // ring mode: already queued
    }

    [Fact]
    public void UnknownTag_LogsTheWarningAndGivesNothing()
    {
        var pooler = MakePooler(Pool("Coin", 1));
        var stray = new SceneObject("stray");
        Assert.Null(pooler.SpawnFromPool("Ghost"));
        Assert.Null(pooler.SpawnFromPool<Probe>("Ghost"));
        Assert.Null(pooler.SpawnFromPool("Ghost", Vector3.One, Quaternion.Identity));
        Assert.Null(pooler.ObjectPool("Ghost"));
        pooler.ReturnToPool(stray, "Ghost");
        // An unknown tag must leave the object as it was: not moved under a holder and not
        // switched off.
        Assert.Null(stray.Transform.Parent);
        Assert.True(stray.ActiveSelf);
        // Four lookups and one return make five warnings, one for each call. The text is compared
        // exactly, spelling included.
        Assert.Equal(5, logs.Count(l => l.Level == LogLevel.Warning && l.Text == "Pool with tag 'Ghost' doesn't excist."));
    }

    [Fact]
    public void SecondPooler_DestroysItselfAndInitKeepsTheFirst()
    {
        var first = MakePooler(Pool("Coin", 1));
        var second = MakePooler(Pool("Gem", 1));
        // Gives the world a frame to carry out the destruction before it is checked.
        Tick();
        Assert.Same(first, ObjectPooler.init);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void NewPooler_AfterTheFirstIsDestroyed_TakesItsPlace()
    {
        var first = MakePooler(Pool("Coin", 1));
        SceneObject.Destroy(first.SceneObject);
        // The first pooler must be gone before the next is built, or the newcomer would count as a
        // second one and remove itself.
        Tick();
        var second = MakePooler(Pool("Gem", 1));
        Assert.Same(second, ObjectPooler.init);
    }

    [Fact]
    public void DuplicateTag_KeepsTheFirstDefinitionWithAWarning()
    {
        var pooler = MakePooler(Pool("Coin", 2), Pool("Coin", 5));
        // The sizes differ so that the count tells which definition won: 2 is the first, 5 would
        // be the later one and 7 both together.
        Assert.Equal(2, pooler.ObjectPool("Coin")!.Count);
        Assert.Contains(logs, l => l.Level == LogLevel.Warning && l.Text == "Pool with tag 'Coin' is defined twice; the later definition is left out.");
    }

    [Fact]
    public void SpawnFromPool_DestroyedInstanceInTheQueue_IsSkipped()
    {
        var pooler = MakePooler(Pool("Coin", 2, forceReusable: false));
        // Takes the front of the queue, the instance that the next spawn would otherwise hand out.
        var first = pooler.ObjectPool("Coin")!.Peek();
        SceneObject.Destroy(first);
        var obj = pooler.SpawnFromPool("Coin")!;
        Assert.NotSame(first, obj);
        Assert.False(obj.IsDestroyed);
    }
}
