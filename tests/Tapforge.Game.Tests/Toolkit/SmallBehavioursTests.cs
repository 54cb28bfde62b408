/*
 * Checks the small scene behaviours and attributes of the toolkit, each on a scene object built
 * inside its test. Movement tests set the fields of a component, advance the world by a number of
 * 1/60 second frames and compare the transform with the position or angle worked out from speed
 * and time. The others call a method directly and look at the object, the log or a replaced
 * platform hook.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Tests.Toolkit;

[Collection("World")]
public sealed class SmallBehavioursTests : ToolkitFixture
{
    [Fact]
    public void Mover_TriangleWave_AtATHalfwayAtBAndBack()
    {
        var mover = new SceneObject("m").AddComponent<Mover>();
        mover.aPos = Vector3.Zero;
        mover.bPos = new Vector3(10f, 0f, 0f);
        var seen = new Dictionary<int, float>();
        for (var frame = 1; frame <= 120; frame++)
        {
            Tick();
            // Frame n is n/60 s on the clock, so the checks below look up times by frame number:
            // the way from A to B takes 60 frames and the way back another 60.
            seen[frame] = mover.Transform.Position.X;
        }
        Assert.Equal(5f, seen[30], 2);   // 0.5 s
        Assert.Equal(10f, seen[60], 2);  // 1 s
        Assert.Equal(5f, seen[90], 2);
        Assert.Equal(0f, seen[120], 2);  // 2 s
    }

    [Fact]
    public void Mover_LocalPosition_MovesUnderItsParent()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(0f, 100f, 0f);
        var mover = new SceneObject("m", parent.Transform).AddComponent<Mover>();
        mover.localPosition = true;
        mover.bPos = new Vector3(0f, 0f, 4f);
        // One second brings the mover to bPos. Local (0, 0, 4) under a parent at y = 100 is world
        // (0, 100, 4), so a mover that wrote world positions would fail here.
        Tick(60);
        Assert.Equal(new Vector3(0f, 100f, 4f), mover.Transform.Position, new Approx());
    }

    [Theory]
    [InlineData(RotateMethod.LocalAxes)]
    [InlineData(RotateMethod.TransformEulerAngle)]
    [InlineData(RotateMethod.PhysicsBody)]
    public void Rotate_ZeroSpeed_LeavesTheObjectAlone(RotateMethod method)
    {
        var obj = new SceneObject("r");
        // The physics method needs a body to turn. Gravity is off so that the body has no other
        // cause to move.
        if (method == RotateMethod.PhysicsBody) obj.AddComponent<Rigidbody>().UseGravity = false;
        var rotate = obj.AddComponent<Rotate>();
        rotate.rotateMethod = method;
        // The speed is left at its default, which has to be zero for this test. With a speed of 1
        // these angles would give a turn of 45 degrees in 30 frames.
        rotate.eulerAngles = new Vector3(0f, 90f, 0f);
        Tick(30);
        Assert.True(MathX.Angle(Quaternion.Identity, obj.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Rotate_LocalAxes_TurnsBySpeedTimesAnglesPerSecond()
    {
        var rotate = new SceneObject("r").AddComponent<Rotate>();
        rotate.speed = 2f;
        rotate.eulerAngles = new Vector3(0f, 45f, 0f);
        Tick(30);
        // Speed 2 times 45 degrees per second over half a second is 45 degrees.
        Assert.Equal(45f, rotate.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void RotateAround_CirclesThePivotKeepingTheRadius()
    {
        var obj = new SceneObject("o");
        obj.Transform.Position = new Vector3(5f, 1f, 0f);
        var around = obj.AddComponent<RotateAround>();
        around.centerPoint = new Vector3(0f, 1f, 0f);
        around.speed = 90f;
        Tick(60);
        Assert.Equal(new Vector3(0f, 1f, 0f), around.point);
        Assert.Equal(5f, Vector3.Distance(obj.Transform.Position, around.point), 2);
        Assert.Equal(1f, obj.Transform.Position.Y, 3);
        // 60 frames at 90 degrees per second make a quarter turn. Its chord at radius 5 is 5 times
        // the square root of 2, about 7.07, so more than 5 proves real travel and not just a kept
        // radius.
        Assert.True(Vector3.Distance(obj.Transform.Position, new Vector3(5f, 1f, 0f)) > 5f, "moved a quarter turn");
    }

    /// <summary>
    /// Has no behaviour; it gives OnlyOne a component to refer to.
    /// </summary>
    private sealed class Keeper : Component
    {
    }

    private SceneObject Keeped(bool survive)
    {
        var obj = new SceneObject("keeper");
        var keeper = obj.AddComponent<Keeper>();
        // OnlyOne's fields are set between BeginBuild and EndBuild, so they are in place before
        // its Awake runs.
        world.BeginBuild();
        var only = obj.AddComponent<OnlyOne>();
        only._object = keeper;
        only.keepAcrossLoads = survive;
        world.EndBuild();
        return obj;
    }

    [Fact]
    public void OnlyOne_LaterCopy_RemovesItselfAndTheFirstSurvivesLoads()
    {
        var first = Keeped(true);
        Assert.True(first.KeepsAcrossLoads);
        var second = Keeped(true);
        // The second copy is checked after a frame, which leaves time for its removal to be
        // carried out.
        Tick();
        Assert.False(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void OpenURL_HandsTheLinkToThePlatform()
    {
        var opened = new List<string>();
        // UrlOpener is static, so the previous opener is kept and put back in the finally block;
        // otherwise later tests would go on writing to this list.
        var previous = AppInfo.UrlOpener;
        AppInfo.UrlOpener = opened.Add;
        try
        {
            var button = new SceneObject("b").AddComponent<OpenURL>();
            button.url = "https://example.com/game";
            button.OpenUrl();
            // A link to a local file must not reach the opener, so the list ends with the web link
            // alone.
            button.url = "file:///etc/passwd";
            button.OpenUrl();
        }
        finally
        {
            AppInfo.UrlOpener = previous;
        }
        Assert.Equal(new[] { "https://example.com/game" }, opened);
    }

    [Fact]
    public void Cube_OnSpawn_ThrowsItselfWithinTheRanges()
    {
        var obj = new SceneObject("cube");
        obj.AddComponent<Rigidbody>().UseGravity = false;
        var cube = obj.AddComponent<Cube>();
        // The velocity is drawn anew at each spawn, so one call could land in range by luck. It is
        // read without a tick, before physics can change it.
        for (var i = 0; i < 50; i++)
        {
            cube.OnObjectSpawn();
            var v = obj.GetComponent<Rigidbody>()!.Velocity;
            Assert.InRange(v.X, -7f, 7f);
            Assert.InRange(v.Y, 25f, 50f);
            Assert.InRange(v.Z, -7f, 7f);
        }
    }

    [Fact]
    public void GridObjects_LaysChildrenOutByIndex()
    {
        var parent = new SceneObject("grid");
        for (var i = 0; i < 4; i++) new SceneObject("c" + i, parent.Transform).Transform.LocalPosition = new Vector3(0f, 0f, 9f);
        var tools = new SceneObject("h").AddComponent<HelperTools>();
        tools.GridObjects(parent.Transform, new Vector3(2f, 2f, 1f), new Vector3(1f, 1f, 1f), new Vector3(0f, 0f, 1f));
        // The expected places follow the child index in a grid two wide: x is the index modulo 2,
        // and y is minus half the index, not rounded. Index 3 gives (1, -1.5) and index 2 gives
        // (0, -1), while z keeps the 9 set above.
        Assert.Equal(new Vector3(1f, -1.5f, 9f), parent.Transform.GetChild(3).LocalPosition);
        Assert.Equal(new Vector3(0f, -1f, 9f), parent.Transform.GetChild(2).LocalPosition);
    }

    private enum Kind
    {
        A,
    }

    [Fact]
    public void Condition_EnumConstructor_RefusesNonEnumValues()
    {
        var ok = new MyAttributes.ShowIfAttribute("kind", Kind.A);
        Assert.Equal(Kind.A, ok.EnumValue);
        Assert.Equal(new[] { "kind" }, ok.Conditions);
        Assert.True(new MyAttributes.HideIfAttribute("flag").Inverted);
        var e = Assert.Throws<ArgumentException>(() => new MyAttributes.RenameAttribute("Label", "kind", 3));
        Assert.Equal("enumValue", e.ParamName);
        // Compares just the start, because ArgumentException adds the parameter name to its
        // message.
        Assert.StartsWith("This parameter must be an enum value.", e.Message, StringComparison.Ordinal);
        // Null is refused as well. Assert.Throws wants the exact type, so an ArgumentNullException
        // would fail the test.
        Assert.Throws<ArgumentException>(() => new MyAttributes.Condition("kind", null!));
    }

    [Fact]
    public void OnChangedCallTester_LogsTheValue()
    {
        var tester = new SceneObject("t").AddComponent<OnChangedCallTester>();
        tester.TestMeForChanges = 4;
        tester.ImChanged();
        // The whole line must match, including the lack of a space before the number.
        Assert.True(Logged(LogLevel.Info, "I have changed to4"));
    }

    /// <summary>
    /// Compares positions within 0.01, since summed float frame steps seldom land exactly on the
    /// target.
    /// </summary>
    private sealed class Approx : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-2f;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance a constant is
        /// the simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
