using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Rendering;

[Collection("World")]
public sealed class RenderTexturePoolTests : EngineTestBase
{
    private Renter? _current;

    public RenderTexturePoolTests()
    {
        // Two levels as paint surfaces use the pool: textures rented at start, given back when the level goes.
        world.SetBuildList(new[]
        {
            new SceneDefinition("big and small", _ => _current = Level(64, 128)),
            new SceneDefinition("small", _ => _current = Level(64)),
        });
    }

    private RenderTexturePool Pool => RenderTexturePool.Of(world);

    [Fact]
    public void SceneLoad_SizeTwoScenesInARowDoNotAskFor_IsReleasedOnceTheSecondHasStarted()
    {
        Load(0);
        var small = _current!.Held[0];
        var big = _current.Held[1];

        // One level without it: kept for the next.
        Load(1);
        Assert.Same(small, _current.Held[0]);
        Assert.False(big.IsReleased);
        Assert.Equal(1, Pool.FreeCount);

        world.LoadScene(1);
        Assert.Equal(2, Pool.FreeCount);
        world.Tick(0.016f);

        Assert.True(big.IsReleased);
        Assert.Same(small, _current.Held[0]);
        Assert.False(small.IsReleased);
        Assert.Equal(0, Pool.FreeCount);
        // Later frames keep what is rented and what is given back during play.
        _current.SceneObject.SetActive(false);
        world.Tick(0.016f);
        Assert.False(small.IsReleased);
        Assert.Equal(1, Pool.FreeCount);
    }

    [Theory]
    [InlineData(0, 0)] // the same level again
    [InlineData(1, 0)] // a level that skips a size, then one that takes it again
    public void SceneLoad_SizesBackWithinOneLevel_AreTakenFromThePool(int between, int last)
    {
        Load(0);
        var first = _current!.Held.ToArray();

        Load(between);
        Load(last);

        Assert.Equal(first, _current.Held);
        Assert.Equal(2, Pool.Created);
        Assert.All(first, t => Assert.False(t.IsReleased));
    }

    private void Load(int index)
    {
        world.LoadScene(index);
        world.Tick(0.016f);
    }

    private static Renter Level(params int[] sizes)
    {
        var r = new SceneObject("Renter").AddComponent<Renter>();
        r.Sizes = sizes;
        return r;
    }

    private sealed class Renter : Component
    {
        public int[] Sizes = Array.Empty<int>();

        public List<RenderTexture> Held { get; } = new();

        protected internal override void Start()
        {
            foreach (var s in Sizes) Held.Add(RenderTexturePool.Of(SceneObject.World).Rent(s, s, name: "Paint " + s));
        }

        protected internal override void OnDisable()
        {
            foreach (var t in Held) RenderTexturePool.Of(SceneObject.World).Return(t);
        }
    }
}
