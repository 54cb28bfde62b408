using System.Numerics;
using Tapforge.Engine.Input;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Prototypes;
using Tapforge.Game.Runner;

namespace Tapforge.Game.Tests.Prototypes;

[Collection("World")]
public sealed class FormationsSceneTests : PrototypeFixture
{
    private List<T> All<T>() where T : class
    {
        var list = new List<T>();
        world.FindAll(list);
        return list;
    }

    private SensorFlash Sensor(string column) => All<SensorFlash>().Single(s => s.Name == column + "Sensor");

    [Fact]
    public void Load_EveryShapeSideBySide_WithTheHandPointerOn()
    {
        Load(FormationsScene.Name);

        var spawners = All<SpawnInFormation>();
        Assert.Equal(Enum.GetValues<FormationShape>().Order(), spawners.Select(s => s.formation).Order());
        var counts = spawners.ToDictionary(s => s.formation, s => s.Transform.ChildCount);
        Assert.Equal(16, counts[FormationShape.Square]);
        Assert.Equal(12, counts[FormationShape.Circle]);
        Assert.Equal(9, counts[FormationShape.HalfCircle]);
        Assert.Equal(10, counts[FormationShape.Triangle]);
        Assert.Equal(24, counts[FormationShape.Spiral]);
        Assert.Equal(7 + 6 * 6, counts[FormationShape.Sphere]);
        // Side by side: no two shapes share their middle.
        var middles = spawners.Select(s => Middle(s.Transform)).ToList();
        for (var i = 0; i < middles.Count; i++)
        {
            for (var j = i + 1; j < middles.Count; j++) Assert.True(Vector2.Distance(middles[i], middles[j]) > 3f);
        }
        Assert.True(Find<HandPointer>().SceneObject.ActiveInHierarchy);
        Assert.All(All<SpiralAnimation>(), c => Assert.Equal(16, c.childs.Length));
    }

    /// <summary>Middle of the box around a shape's elements, as seen from the front.</summary>
    private static Vector2 Middle(Transform t)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < t.ChildCount; i++)
        {
            min = Vector3.Min(min, t.GetChild(i).Position);
            max = Vector3.Max(max, t.GetChild(i).Position);
        }
        var m = (min + max) * 0.5f;
        return new Vector2(m.X, m.Y);
    }

    [Fact]
    public void Tick_ColumnsSway_CoinsLightTheirBandAndBallsNeverDo()
    {
        Load(FormationsScene.Name);
        var coins = Sensor("CoinColumn");
        var balls = Sensor("BallColumn");
        var sawLit = false;

        for (var i = 0; i < 240; i++)
        {
            Play();
            foreach (var coin in All<SpiralAnimation>().Single(c => c.Name == "CoinColumn").childs)
            {
                sawLit |= coin.GetComponentInChildren<MeshRenderer>()!.SharedMaterial == coins.litMaterial;
            }
        }

        Assert.True(coins.entered > 10, "coins seen: " + coins.entered);
        Assert.True(sawLit);
        Assert.Equal(0, balls.entered);
        Assert.Empty(Errors());
    }

    [Theory]
    [InlineData(Key.Up, 20, 1.2f)]
    [InlineData(Key.Down, 20, 0.8f)]
    [InlineData(Key.Up, 600, FormationsDemo.MaxSpacing)]
    [InlineData(Key.Down, 600, FormationsDemo.MinSpacing)]
    public void HoldKey_UpOrDown_ChangesTheSpacingOfEveryShapeAtOnce(Key key, int frames, float factor)
    {
        Load(FormationsScene.Name);
        var square = All<SpawnInFormation>().Single(s => s.formation == FormationShape.Square);
        var built = Vector3.Distance(square.Transform.GetChild(0).Position, square.Transform.GetChild(1).Position);

        InputState.SetKey(key, true);
        Play(frames);
        InputState.SetKey(key, false);
        Play();

        var demo = Find<FormationsDemo>();
        Assert.Equal(factor, demo.spacing, 2);
        Assert.Equal(built * factor, Vector3.Distance(square.Transform.GetChild(0).Position, square.Transform.GetChild(1).Position), 2);
    }

    [Fact]
    public void Tap_AnywhereOnScreen_LeavesAMarkThere()
    {
        Load(FormationsScene.Name);
        var at = new Vector2(300f, 700f);

        Pointer(true, at);
        Pointer(false, at);

        var mark = Find<HandPointer>().pointImg!;
        Assert.True(mark.SceneObject.ActiveInHierarchy);
        Assert.True(Vector2.Distance(at, mark.Box.ScreenPosition) < 0.5f);
    }

    [Fact]
    public void Tick_SwayingAndKeysHeld_AllocatesNothingInSteadyState()
    {
        // Taps are left out: each press starts its mark's tweens, which the tween library allocates.
        Load(FormationsScene.Name);
        void Round()
        {
            InputState.SetKey(Key.Up, true);
            Play(90);
            InputState.SetKey(Key.Up, false);
            InputState.SetKey(Key.Down, true);
            Play(90);
            InputState.SetKey(Key.Down, false);
            Play(120);
        }
        Round();
        Round();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 4; i++) Round();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
