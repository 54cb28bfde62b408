/*
 * Exercises the joystick, slider and UI particle widgets through their public values. Joystick
 * tests and the slider press test play pointer frames against images on a canvas, so they also
 * pass through the event system; the other slider tests set properties directly, and the particle
 * test steps its own simulation. Pointer positions are screen pixels with y down, whereas joystick
 * axes and handle offsets have y up, so a move to a smaller screen y gives a positive vertical
 * axis. A private comparer supplies the tolerance for vector checks.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using static Tapforge.Engine.Tests.UI.UiFixture;

namespace Tapforge.Engine.Tests.UI;

[Collection("World")]
public sealed class WidgetTests : EngineTestBase
{
    /// <summary>
    /// The handle is built at the stick's centre, and tests then read its AnchoredPosition as the
    /// offset from rest, zero when released.
    /// </summary>
    private Joystick MakeJoystick(JoystickMode mode = JoystickMode.Fixed)
    {
        // A 200×200 stick centred on screen pixel (360, 640): radius 100 pixels.
        var canvas = Canvas.Create("c");
        var img = Image(canvas.Transform, "stick", 360, 640, 200, 200);
        var handle = Image(img.Transform, "handle", 100, 100, 50, 50);
        var j = img.SceneObject.AddComponent<Joystick>();
        j.Mode = mode;
        j.Handle = handle.Box;
        return j;
    }

    /// <summary>
    /// Each axis is the finger's offset from the centre divided by the radius: 410 gives 50 / 100 =
    /// 0.5, and 900 gives 5.4, which is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(410f, 640f, 0.5f, 0f)]
    [InlineData(360f, 590f, 0f, 0.5f)]
    [InlineData(360f, 690f, 0f, -0.5f)]
    [InlineData(900f, 640f, 1f, 0f)]
    [InlineData(-500f, 640f, -1f, 0f)]
    public void Joystick_Drag_GivesClampedAxes(float x, float y, float h, float v)
    {
        var j = MakeJoystick();

        Frame(world, true, new Vector2(360f, 640f));
        Frame(world, true, new Vector2(x, y));

        Assert.Equal(h, j.Horizontal, 3);
        Assert.Equal(v, j.Vertical, 3);
        Assert.True(j.Direction.Length() <= 1.0001f);
    }

    [Fact]
    public void Joystick_DiagonalBeyondTheRim_LengthClampedToOne()
    {
        var j = MakeJoystick();

        Frame(world, true, new Vector2(360f, 640f));
        // The offset is 300 right and 300 up. It is shortened along its direction rather than axis
        // by axis, so each axis is about 0.707 and not 1.
        Frame(world, true, new Vector2(660f, 340f));

        Assert.Equal(1f, j.Direction.Length(), 3);
        Assert.Equal(float.Sqrt(0.5f), j.Horizontal, 3);
        Assert.Equal(float.Sqrt(0.5f), j.Vertical, 3);
        Assert.Equal(new Vector2(100f * float.Sqrt(0.5f)), j.Handle!.AnchoredPosition, new Vector2EqualityComparer(0.05f));
    }

    [Fact]
    public void Joystick_ReleaseOrDisable_BackToZero()
    {
        var j = MakeJoystick();
        Frame(world, true, new Vector2(360f, 640f));
        Frame(world, true, new Vector2(420f, 600f));
        Assert.NotEqual(0f, j.Horizontal);

        Frame(world, false, new Vector2(420f, 600f));
        Assert.Equal(Vector2.Zero, j.Direction);
        Assert.Equal(Vector2.Zero, j.Handle!.AnchoredPosition);

        Frame(world, true, new Vector2(360f, 640f));
        Frame(world, true, new Vector2(300f, 640f));
        // Disabled while the finger still holds it 60 pixels to the left: no release will arrive
        // to reset it, so disabling has to.
        j.Enabled = false;
        Assert.Equal(Vector2.Zero, j.Direction);
        Assert.False(j.IsHeld);
    }

    [Fact]
    public void Joystick_Floating_CentresOnThePress()
    {
        var j = MakeJoystick(JoystickMode.Floating);

        // The press is 60 pixels left of the stick's own centre. A fixed stick would read -0.6
        // here, while a floating one starts from zero.
        Frame(world, true, new Vector2(300f, 700f));
        Assert.Equal(Vector2.Zero, j.Direction);
        Frame(world, true, new Vector2(350f, 700f));

        Assert.Equal(0.5f, j.Horizontal, 3);
    }

    [Theory]
    [InlineData(20f, 0.2f)]
    [InlineData(50f, 0.5f)]
    [InlineData(100f, 1f)]
    [InlineData(300f, 1f)]
    [InlineData(-50f, -0.5f)]
    public void Joystick_Response_SmallSlideSmallAxisFullSlideOne(float slide, float deflection)
    {
        var j = MakeJoystick();
        j.Response = 1.5f;

        Frame(world, true, new Vector2(360f, 640f));
        Frame(world, true, new Vector2(360f + slide, 640f));

        // The curve works on the magnitude and the sign is put back, since a negative number to
        // the power 1.5 is NaN. A half slide reports 0.5^1.5, about 0.354.
        Assert.Equal(float.CopySign(float.Pow(float.Abs(deflection), 1.5f), deflection), j.Horizontal, 3);
        // The knob stays under the finger; only what it reports is shaped.
        Assert.Equal(deflection * 100f, j.Handle!.AnchoredPosition.X, 1);
        // DeflectionFor undoes the curve, turning the reported axis back into the slide that
        // caused it.
        Assert.Equal(deflection, j.DeflectionFor(j.Horizontal), 3);
    }

    [Fact]
    public void Joystick_FloatingKeptOnScreen_RingStaysWholeAndTheFingerSteersFromItsCentre()
    {
        // The touch zone is the whole screen; the 200×200 ring within it comes under the finger.
        var canvas = Canvas.Create("c");
        var zone = FullScreen(canvas.Transform, "zone");
        var ring = Image(zone.Transform, "ring", 360, 200, 200, 200);
        ring.RaycastTarget = false;
        var j = zone.SceneObject.AddComponent<Joystick>();
        j.Mode = JoystickMode.Floating;
        // The finger is also 90 pixels below the drawn centre. With the vertical part counted, the
        // offset would exceed the radius and be shortened to about -0.66; ignoring it leaves -0.8.
        j.Axes = JoystickAxes.Horizontal;
        j.KeepOnScreen = true;
        j.Background = ring.Box;
        var screen = world.Host.ScreenSize;

        Frame(world, true, new Vector2(20f, screen.Y - 10f));

        var drawn = j.Background!.ScreenRect;
        // The ring's radius is 100, so its centre can come no nearer than 100 pixels to the left
        // and bottom edges.
        Assert.Equal(new Vector2(100f, screen.Y - 100f), drawn.Center, new Vector2EqualityComparer(0.5f));
        // The finger is 80 pixels left of the drawn centre: that is what it steers.
        Assert.Equal(-0.8f, j.Horizontal, 3);
    }

    /// <summary>
    /// The last row has its minimum above its maximum: 12 must still come back as 10, the nearer
    /// end, without an error.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 15f, 10f)]
    [InlineData(0f, 10f, -2f, 0f)]
    [InlineData(0f, 10f, 4f, 4f)]
    [InlineData(10f, 0f, 12f, 10f)]
    public void Slider_Value_ClampedToRange(float min, float max, float set, float expected)
    {
        var s = new SceneObject("s").AddComponent<UiSlider>();
        s.MinValue = min;
        s.MaxValue = max;

        s.Value = set;

        Assert.Equal(expected, s.Value, 4);
    }

    [Fact]
    public void Slider_NarrowedRange_PullsValueInAndMovesFill()
    {
        var canvas = Canvas.Create("c");
        var bar = Image(canvas.Transform, "bar", 360, 640, 400, 40);
        var fill = Image(bar.Transform, "fill", 0, 0, 0, 0).Box;
        fill.Stretch();
        var s = bar.SceneObject.AddComponent<UiSlider>();
        s.FillRect = fill;
        s.MaxValue = 100f;
        var changes = new List<float>();
        s.OnValueChanged.AddListener(changes.Add);

        s.Value = 80f;
        // Lowering the maximum moves the value to 50 and reports it like an ordinary change. The
        // fill is then full, because 50 is the whole of the new range.
        s.MaxValue = 50f;

        Assert.Equal(50f, s.Value);
        Assert.Equal(new[] { 80f, 50f }, changes);
        Assert.Equal(1f, fill.AnchorMax.X);
        s.Value = 25f;
        Assert.Equal(0.5f, fill.AnchorMax.X, 4);
        Assert.Equal(200f, fill.Size.X, 2);
    }

    [Fact]
    public void Slider_PressAlongTheBar_SetsTheValue()
    {
        var canvas = Canvas.Create("c");
        var bar = Image(canvas.Transform, "bar", 360, 640, 400, 40);
        var s = bar.SceneObject.AddComponent<UiSlider>();
        s.MaxValue = 10f;

        // The bar runs from x 160 to 560, so 260 is a quarter of the way along: 0.25 x 10 = 2.5.
        Frame(world, true, new Vector2(260f, 640f));
        Assert.Equal(2.5f, s.Value, 3);
        // The drag leaves the bar but still belongs to it, and the value stops at the maximum.
        Frame(world, true, new Vector2(1000f, 640f));
        Assert.Equal(10f, s.Value, 3);
    }

    [Fact]
    public void UiParticles_Play_BurstsThenFallsAndDies()
    {
        var canvas = Canvas.Create("c");
        var fx = new SceneObject("confetti", canvas.Transform).AddComponent<UiParticles>();
        fx.Count = 30;
        fx.MaxLifetime = 2f;

        fx.Play();
        Assert.Equal(30, fx.AliveCount);
        fx.Simulate(0.1f);
        foreach (var p in fx.Particles) Assert.True(p.Position.Y > 0f, "thrown upward");
        // Together with the first step this makes 2.6 seconds, past the longest lifetime of 2.
        for (var i = 0; i < 25; i++) fx.Simulate(0.1f);

        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsPlaying);
    }

    private sealed class Vector2EqualityComparer : IEqualityComparer<Vector2>
    {
        private readonly float _tol;

        public Vector2EqualityComparer(float tol) => _tol = tol;

        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= _tol;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; a constant is the
        /// simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
