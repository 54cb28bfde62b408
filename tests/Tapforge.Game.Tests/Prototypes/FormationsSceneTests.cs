/*
 * Loads the formations scene, plays it frame by frame with simulated keys and taps, and checks the
 * layout, the sensors, the spacing control and the screen fit. The tests find live components by
 * type, act through world.Input and advance time with Play, then read the demo's spacing or the
 * elements' positions. The screen-fit test projects dots and labels to pixels through the helpers
 * below it. One test builds its own small scene instead, to leave a spawner out, and the last one
 * measures memory allocated over long play.
 */
using System.Numerics;
using Tapforge.Engine.Input;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Prototypes;
using Tapforge.Game.Runner;

namespace Tapforge.Game.Tests.Prototypes;

[Collection("World")]
public sealed class FormationsSceneTests : PrototypeFixture
{
    /// <summary>
    /// Fills a new list at each call, so a result is a snapshot and does not follow later changes
    /// in the world.
    /// </summary>
    private List<T> All<T>() where T : class
    {
        var list = new List<T>();
        world.FindAll(list);
        return list;
    }

    /// <summary>
    /// Finds a column's sensor by the column name plus "Sensor". Single throws when there is none
    /// or more than one, so a wrong scene fails here.
    /// </summary>
    private SensorFlash Sensor(string column) => All<SensorFlash>().Single(s => s.Name == column + "Sensor");

    [Fact]
    public void Load_EveryShapeSideBySide_WithTheHandPointerOn()
    {
        Load(FormationsScene.Name);

        var spawners = All<SpawnInFormation>();
        // Both sides are sorted before comparing, so scene order is free but each shape must occur
        // exactly once. That also keeps the dictionary below free of duplicate keys.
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
            // The inner loop starts at i + 1, so each pair is measured once and no shape is
            // compared with itself.
            for (var j = i + 1; j < middles.Count; j++) Assert.True(Vector2.Distance(middles[i], middles[j]) > 3f);
        }
        Assert.True(Find<HandPointer>().SceneObject.ActiveInHierarchy);
        Assert.All(All<SpiralAnimation>(), c => Assert.Equal(16, c.childs.Length));
    }

    /// <summary>Middle of the box around a shape's elements, as seen from the front.</summary>
    private static Vector2 Middle(Transform t)
    {
        // The bounds start inside out, so the first child replaces both. With no children the two
        // extremes cancel out and the middle is (0, 0).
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

    /// <summary>
    /// Over 240 frames the coin sensor must count more than ten entries while the ball sensor stays
    /// at zero, so a sensor has to tell coins from other objects passing it.
    /// </summary>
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
                // The lit material may be on a coin for only part of the time, so each frame is
                // sampled and one sighting is enough.
                sawLit |= coin.GetComponentInChildren<MeshRenderer>()!.SharedMaterial == coins.litMaterial;
            }
        }

        Assert.True(coins.entered > 10, "coins seen: " + coins.entered);
        Assert.True(sawLit);
        Assert.Equal(0, balls.entered);
        Assert.Empty(Errors());
    }

    /// <summary>
    /// One frame gives a single step from 1. Held for 600 frames, the spacing must stop at the end
    /// of its range and not run past it.
    /// </summary>
    [Theory]
    [InlineData(Key.Up, 1, 1f + FormationsDemo.Step)]
    [InlineData(Key.Down, 1, 1f - FormationsDemo.Step)]
    [InlineData(Key.Up, 600, FormationsDemo.MaxSpacing)]
    [InlineData(Key.Down, 600, FormationsDemo.MinSpacing)]
    public void PressKey_UpOrDown_ChangesTheSpacingOfEveryShapeAtOnce(Key key, int frames, float factor)
    {
        Load(FormationsScene.Name);
        var square = All<SpawnInFormation>().Single(s => s.formation == FormationShape.Square);
        // Measured at spacing 1, before a key is pressed, so the later distance can be compared as
        // a plain multiple of it.
        var built = Vector3.Distance(square.Transform.GetChild(0).Position, square.Transform.GetChild(1).Position);

        world.Input.SetKey(key, true);
        Play(frames);
        world.Input.SetKey(key, false);
        Play();

        var demo = Find<FormationsDemo>();
        Assert.Equal(factor, demo.spacing, 2);
        Assert.Equal(built * factor, Vector3.Distance(square.Transform.GetChild(0).Position, square.Transform.GetChild(1).Position), 2);
    }

    /// <summary>A spawner missing from the demo's list (never set, or gone) is skipped with an error; the others still follow the keys.</summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    public void PressKey_ASpawnerMissing_TheOthersStillFollow(int missingAt, bool destroyed)
    {
        var spawners = new SpawnInFormation[2];
        for (var i = 0; i < spawners.Length; i++)
        {
            var o = new SceneObject("Spawner" + i);
            // The object stays inactive while the component is added and filled in, because
            // activation starts it and the template and count must be there by then.
            o.SetActive(false);
            var s = o.AddComponent<SpawnInFormation>();
            s.elementTemplate = SceneObject.CreateTemplate("Element");
            s.count = 4;
            o.SetActive(true);
            spawners[i] = s;
        }
        // With two spawners, 1 - missingAt is the index of the other: 0 leaves 1, and 1 leaves 0.
        var kept = spawners[1 - missingAt];
        var demo = new SceneObject("Demo");
        demo.SetActive(false);
        var d = demo.AddComponent<FormationsDemo>();
        // The demo gets a copy of the array, so clearing one of its entries leaves the local array
        // whole.
        d.spawners = spawners.ToArray();
        d.baseRadius = new[] { Vector3.One, Vector3.One };
        d.middles = new[] { Vector3.Zero, new Vector3(5f, 0f, 0f) };
        if (destroyed)
        {
            // A destroyed spawner is a different case from an empty entry: the array still holds a
            // reference. The frame played here completes the destruction before the demo starts.
            SceneObject.Destroy(spawners[missingAt].SceneObject);
            Play();
        }
        else d.spawners[missingAt] = null!;
        demo.SetActive(true);
        Play(2);

        world.Input.SetKey(Key.Up, true);
        Play();
        world.Input.SetKey(Key.Up, false);
        Play(2);

        Assert.Equal(1f + FormationsDemo.Step, d.spacing, 3);
        // The base radius is 1 on each axis, so the surviving spawner's radius must equal the
        // spacing itself.
        Assert.Equal(1f + FormationsDemo.Step, kept.radius.X, 3);
        Assert.Contains(Errors(), e => e.Contains("FormationsDemo", StringComparison.Ordinal));
    }

    [Fact]
    public void TapKey_QuickTaps_EachStepsTheSpacingAndTheReadoutShowsIt()
    {
        Load(FormationsScene.Name);
        var demo = Find<FormationsDemo>();
        Assert.Equal("100%", demo.readout!.Text);

        // A tenth of a second down, a tenth up: a quick tap, far shorter than the hold delay.
        for (var i = 0; i < 2; i++)
        {
            world.Input.SetKey(Key.Up, true);
            Play(6);
            world.Input.SetKey(Key.Up, false);
            Play(6);
        }

        // Each tap counts for one step, however many of its six frames the key was down: two taps
        // lead from 100% to 120%, and one tap down returns to 110%.
        Assert.Equal(1f + 2 * FormationsDemo.Step, demo.spacing, 3);
        Assert.Equal("120%", demo.readout.Text);

        world.Input.SetKey(Key.Down, true);
        Play(6);
        world.Input.SetKey(Key.Down, false);
        Play(6);

        Assert.Equal(1f + FormationsDemo.Step, demo.spacing, 3);
        Assert.Equal("110%", demo.readout.Text);
    }

    /// <summary>
    /// A held key acts in three phases: one step at the press, a pause for the hold delay, then
    /// steady change by the rate.
    /// </summary>
    [Fact]
    public void HoldKey_PastTheHoldDelay_GoesOnSmoothlyAfterItsStep()
    {
        Load(FormationsScene.Name);
        var demo = Find<FormationsDemo>();

        world.Input.SetKey(Key.Up, true);
        Play();
        var stepped = demo.spacing;
        // Together with the first frame this ends about two frames short of the hold delay, so the
        // spacing must still be exactly the stepped value, checked without tolerance.
        Play((int)(FormationsDemo.HoldDelay / Frame) - 3);
        var waited = demo.spacing;
        // Eight more frames cross the end of the delay, so the single frame measured next lies
        // wholly in the steady phase and must add Rate times Frame.
        Play(8);
        var before = demo.spacing;
        Play();
        var after = demo.spacing;
        world.Input.SetKey(Key.Up, false);

        Assert.Equal(1f + FormationsDemo.Step, stepped, 3);
        Assert.Equal(stepped, waited);
        Assert.Equal(FormationsDemo.Rate * Frame, after - before, 4);
    }

    /// <summary>
    /// Both ends of the range matter: the widest spacing could push shapes off the screen, and
    /// either end could bring dots over a label.
    /// </summary>
    [Theory]
    [InlineData(Key.Up)]
    [InlineData(Key.Down)]
    public void HoldKey_ToTheEndOfTheRange_EveryLabelStaysUncoveredAndEveryShapeOnScreen(Key key)
    {
        Load(FormationsScene.Name);

        world.Input.SetKey(key, true);
        Play(600);
        world.Input.SetKey(key, false);
        Play(2);

        var camera = Camera.Main!;
        var screen = world.Host.ScreenSize;
        // The caption band and the spacing panel under it are the top of the screen the shapes may not reach.
        var top = Find<FormationsDemo>().readout!.SceneObject.Transform.Parent!.SceneObject.GetComponent<RectBox>()!.ScreenRect.Max.Y;
        var labels = All<TextLabel>().Select(l => (l.Text, Rect: ScreenRect(camera, l))).ToList();
        // Problems are collected and reported together, so one failed run names each misplaced
        // element.
        var faults = new List<string>();
        foreach (var spawner in All<SpawnInFormation>())
        {
            for (var i = 0; i < spawner.Transform.ChildCount; i++)
            {
                var (at, radius) = ScreenCircle(camera, spawner.Transform.GetChild(i));
                var where = spawner.formation + " element " + i + " at " + at + " (radius " + radius + ")";
                // Screen y grows downwards, so a dot must stay at or below the panel's lower edge.
                // The whole circle counts, not just its centre.
                if (at.X - radius < 0f || at.X + radius > screen.X || at.Y - radius < top || at.Y + radius > screen.Y) faults.Add(where + " is off the screen below " + top);
                foreach (var (text, rect) in labels)
                {
                    // Clamping the centre to the label's box gives the nearest point of the box.
                    // For a box spanning x 100 to 200, a dot at x 210 on the same height with
                    // radius 12 is 10 away and covers it; a centre inside gives distance 0.
                    if (Vector2.Distance(Vector2.Clamp(at, rect.Min, rect.Max), at) <= radius) faults.Add(where + " covers \"" + text + "\" " + rect.Min + ".." + rect.Max);
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>A label's box on screen: its measured size, about its centre, facing the camera.</summary>
    private static Rect ScreenRect(Camera camera, TextLabel label)
    {
        // Halved, because the corners are laid out from the label's centre.
        var size = TextMetrics.Estimate(label.Text, label.FontSize) * 0.5f;
        var c = label.Transform.Position;
        var right = camera.Transform.Right * size.X;
        var up = camera.Transform.Up * size.Y;
        var a = Flat(camera.WorldToScreenPoint(c - right - up));
        var b = Flat(camera.WorldToScreenPoint(c + right + up));
        // World up is towards smaller screen y, so the projected corners swap their vertical
        // order. Taking Min and Max restores a proper rectangle.
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Where a dot shows on screen and how big (its sphere's radius, projected).</summary>
    private static (Vector2 At, float Radius) ScreenCircle(Camera camera, Transform dot)
    {
        var c = dot.Position;
        var at = Flat(camera.WorldToScreenPoint(c));
        // Projects a point half the world scale to the camera's right, so the distance to the
        // projected centre is the radius in pixels, with parent scales and perspective included.
        var edge = Flat(camera.WorldToScreenPoint(c + camera.Transform.Right * (dot.LossyScale.X * 0.5f)));
        return (at, Vector2.Distance(at, edge));
    }

    /// <summary>
    /// Drops the depth component, so distances are measured in pixels only.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void Tap_AnywhereOnScreen_LeavesAMarkThere()
    {
        Load(FormationsScene.Name);
        var at = new Vector2(300f, 700f);

        Pointer(true, at);
        Pointer(false, at);

        // Read after the release, so the mark has to outlast the touch. It must lie within half a
        // pixel of the tap.
        var mark = Find<HandPointer>().pointImg!;
        Assert.True(mark.SceneObject.ActiveInHierarchy);
        Assert.True(Vector2.Distance(at, mark.Box.ScreenPosition) < 0.5f);
    }

    [Fact]
    public void Tick_SwayingAndKeysHeld_AllocatesNothingInSteadyState()
    {
        // Taps are left out: each press starts its mark's tweens, which the tween library allocates.
        Load(FormationsScene.Name);
        // One round is 300 frames: opening, closing and then swaying with no key held. The holds
        // of 90 frames reach past the step into the steady phase.
        void Round()
        {
            world.Input.SetKey(Key.Up, true);
            Play(90);
            world.Input.SetKey(Key.Up, false);
            world.Input.SetKey(Key.Down, true);
            Play(90);
            world.Input.SetKey(Key.Down, false);
            Play(120);
        }
        // Two unmeasured rounds let one-time work, such as first calls and growing buffers, happen
        // before the count begins.
        Round();
        Round();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 4; i++) Round();
        // The difference is taken before the assertion, whose own allocations would otherwise be
        // counted. The counter covers this thread only.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
