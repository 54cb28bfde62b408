/*
 * Runs the formation spawner, the swaying column and the tag-filtered contact callbacks in small
 * scenes stepped by Tick. Each helper builds its object inactive, fills in the settings and then
 * activates it, because waking is what builds the elements or arms the callbacks. The tests then
 * change settings or move bodies between ticks and look at child positions, the log, or the list
 * of events that the listeners filled. Bad settings must build nothing and leave an error line
 * naming the cause.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;
using Tapforge.Game.Runner;

namespace Tapforge.Game.Tests.Runner;

/// <summary>The spawner, the swaying column and the tagged-contact callbacks, in small worlds on the fixed clock.</summary>
[Collection("World")]
public sealed class CrowdBehavioursTests : GameTestBase
{
    private static SpawnInFormation Spawner(FormationShape shape, int count, Vector3 at, bool update = false)
    {
        // Set up inactive so the settings are in place when it wakes, as scene data would be.
        var o = new SceneObject("Spawner");
        o.SetActive(false);
        o.Transform.Position = at;
        var s = o.AddComponent<SpawnInFormation>();
        s.elementTemplate = SceneObject.CreateTemplate("Element");
        s.formation = shape;
        s.count = count;
        s.update = update;
        o.SetActive(true);
        return s;
    }

    /// <summary>
    /// The count means different things per shape. A square of 20 has 20 elements, while a triangle
    /// of 4 has 4 rows, 1 + 2 + 3 + 4 = 10. A sphere of 4 has one half circle of 4 points and 3
    /// more that each add 3.
    /// </summary>
    [Theory]
    [InlineData(FormationShape.Square, 20, 20)]
    [InlineData(FormationShape.Triangle, 4, 10)]
    [InlineData(FormationShape.Sphere, 4, 4 + 3 * 3)]
    [InlineData(FormationShape.Circle, 0, 0)]
    public void Wake_Spawner_BuildsItsShapeUnderItself(FormationShape shape, int count, int elements)
    {
        var s = Spawner(shape, count, new Vector3(3f, 0f, 0f));

        Assert.Equal(elements, s.Transform.ChildCount);
        // Each shape is laid out around the spawner's own place.
        var bounds = Vector3.Zero;
        // Keeps the largest distance seen on each axis separately, so bounds is the corner of a
        // box around the elements and not the place of any one of them.
        for (var i = 0; i < elements; i++) bounds = Vector3.Max(bounds, Vector3.Abs(s.Transform.GetChild(i).Position - s.Transform.Position));
        Assert.True(bounds.Length() < 6f, "elements spread " + bounds + " from the spawner");
    }

    [Fact]
    public void UpdateShape_UpdateOn_FollowsTheSettingsAtEachFrameEnd()
    {
        var s = Spawner(FormationShape.Square, 4, Vector3.Zero, update: true);
        // One call is enough to keep the shape following its settings: the radius changes only
        // afterwards and the next Tick still picks it up.
        s.UpdateShape();

        s.radius = new Vector3(3f, 3f, 3f);
        Tick();

        // Four elements make a square two wide, so child 3 sits in column 1, row 1, one full
        // radius along both x and y.
        Assert.Equal(new Vector3(3f, 3f, 0f), s.Transform.GetChild(3).Position);
    }

    [Fact]
    public void UpdateShape_UpdateCleared_StopsReapplying()
    {
        var s = Spawner(FormationShape.Square, 4, Vector3.Zero, update: true);
        s.UpdateShape();
        Tick();

        s.update = false;
        // This frame lets the running update see the cleared flag before the radius changes. The
        // later ticks must then leave child 3 at the old radius of 1.
        Tick();
        s.radius = new Vector3(3f, 3f, 3f);
        Tick(3);

        Assert.Equal(new Vector3(1f, 1f, 0f), s.Transform.GetChild(3).Position);
    }

    [Fact]
    public void UpdateShape_UpdateOff_DoesNothing()
    {
        var s = Spawner(FormationShape.Square, 4, Vector3.Zero);

        // With update off the call starts nothing, so the new radius is never applied however many
        // frames follow.
        s.UpdateShape();
        s.radius = new Vector3(3f, 3f, 3f);
        Tick(2);

        Assert.Equal(new Vector3(1f, 1f, 0f), s.Transform.GetChild(3).Position);
    }

    private SpiralAnimation Column(float spiralWidth, int count = 20)
    {
        var o = new SceneObject("Column");
        o.SetActive(false);
        o.Transform.Position = new Vector3(0f, 1f, 2f);
        var c = o.AddComponent<SpiralAnimation>();
        c.elementTemplate = SceneObject.CreateTemplate("Element");
        c.spiralWidth = spiralWidth;
        c.count = count;
        o.SetActive(true);
        return c;
    }

    [Fact]
    public void SpiralAnimation_Defaults_SwaysAColumnWithNeighboursAThirdOfASecondApart()
    {
        var c = Column(0.15f);
        Tick(30);

        Assert.Equal(1f / 3f, c.spiralWidthFactor, 5);
        Assert.Equal(20, c.childs.Length);
        // Read after the ticks, so the expected positions use the same clock value that placed the
        // elements.
        var t = GameTime.Elapsed;
        for (var i = 0; i < c.childs.Length; i++)
        {
            var local = c.childs[i].Transform.LocalPosition;
            // Each element runs a third of a second ahead of the one before, which is 0.5 radians
            // at speed 1.5. At t = 0 element 0 would be at x = 3 and element 1 at 3 cos 0.5, about
            // 2.63, with 1.5 between them along z.
            Assert.Equal(3f * float.Cos(1.5f * (t + i / 3f)), local.X, 4);
            Assert.Equal(1.5f * i, local.Z, 4);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void SpiralAnimation_UnusableWidth_IsRefusedWithALogLineAndBuildsNothing(float width)
    {
        var c = Column(width);
        Tick(10);

        Assert.Empty(c.childs);
        Assert.Equal(0, c.Transform.ChildCount);
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Text.Contains("spiralWidth", StringComparison.Ordinal));
    }

    /// <summary>
    /// The field name does two jobs: it picks the setting to spoil and it is the text that the
    /// error line must contain.
    /// </summary>
    [Theory]
    [InlineData(nameof(SpiralAnimation.zSpace), float.NaN)]
    [InlineData(nameof(SpiralAnimation.xRange), float.PositiveInfinity)]
    [InlineData(nameof(SpiralAnimation.speed), float.NaN)]
    [InlineData(nameof(SpiralAnimation.count), 1e7f)]
    public void SpiralAnimation_UnusableSetting_IsRefusedWithALogLineAndBuildsNothing(string field, float value)
    {
        var o = new SceneObject("Column");
        o.SetActive(false);
        var c = o.AddComponent<SpiralAnimation>();
        c.elementTemplate = SceneObject.CreateTemplate("Element");
        switch (field)
        {
            case nameof(SpiralAnimation.zSpace): c.zSpace = value; break;
            case nameof(SpiralAnimation.xRange): c.xRange = value; break;
            case nameof(SpiralAnimation.speed): c.speed = value; break;
            // The row carries a float, so count is cast; 1e7 becomes exactly 10,000,000.
            default: c.count = (int)value; break;
        }
        o.SetActive(true);
        Tick(10);

        Assert.Empty(c.childs);
        Assert.Equal(0, c.Transform.ChildCount);
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Text.Contains(field, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first value is the text expected in the log. The triangle of 100,000 rows would need
    /// 5,000,050,000 elements and the sphere of 70,000 about 4.9 billion. Both exceed the int
    /// range, so a total worked out in int would wrap round and could look acceptable.
    /// </summary>
    public static TheoryData<string, FormationShape, int, Vector3> BadSpawners => new()
    {
        { "radius", FormationShape.Square, 9, new Vector3(float.NaN, 1f, 1f) },
        { "radius", FormationShape.Circle, 12, new Vector3(1f, float.PositiveInfinity, 1f) },
        { "elements", FormationShape.Triangle, 100_000, Vector3.One },
        { "elements", FormationShape.Sphere, 70_000, Vector3.One },
        { "elements", FormationShape.Square, int.MaxValue, Vector3.One },
        { "no formation shape", (FormationShape)42, 9, Vector3.One },
        { "no element template", FormationShape.Square, 9, Vector3.One },
    };

    /// <summary>A spawner whose settings cannot make a shape builds nothing, says why once, and builds once they are put right.</summary>
    [Theory]
    [MemberData(nameof(BadSpawners))]
    public void Spawner_UnusableSettings_PlacesNothingAndSaysWhyOnce(string why, FormationShape shape, int count, Vector3 radius)
    {
        var o = new SceneObject("Spawner");
        o.SetActive(false);
        var s = o.AddComponent<SpawnInFormation>();
        s.elementTemplate = why == "no element template" ? null : SceneObject.CreateTemplate("Element");
        s.formation = shape;
        s.count = count;
        s.radius = radius;
        s.update = true;
        o.SetActive(true);
        s.UpdateShape();
        // Waking, UpdateShape and five frames with update on each give a chance to complain, yet
        // just one error line may come out.
        Tick(5);

        Assert.Equal(0, s.Transform.ChildCount);
        Assert.Single(logs, l => l.Level == LogLevel.Error && l.Text.Contains("SpawnInFormation", StringComparison.Ordinal));
        Assert.Contains(logs, l => l.Text.Contains(why, StringComparison.Ordinal));

        // Puts every setting right, whichever one the row had spoilt; the template is replaced
        // only if it was missing. Four children then show that the earlier refusal does not block
        // a later build.
        s.formation = FormationShape.Square;
        s.count = 4;
        s.radius = Vector3.One;
        s.elementTemplate ??= SceneObject.CreateTemplate("Element");
        s.GenerateFormation(s.formation);
        Tick();
        Assert.Equal(4, s.Transform.ChildCount);
        Assert.True(float.IsFinite(s.Transform.GetChild(3).Position.X));
    }

    // ---- tagged contacts ----

    private (CollideAction Action, List<string> Seen) Sensor(bool isTrigger, string targetTag)
    {
        var o = new SceneObject("Sensor");
        o.SetActive(false);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = isTrigger;
        // The collider and the action are given the same isTrigger value, so the kind of contact
        // that the box produces is the kind the action listens for.
        var action = o.AddComponent<CollideAction>();
        action.isTrigger = isTrigger;
        action.targetTag = targetTag;
        var seen = new List<string>();
        action.collideEnter = new CollideEvent();
        action.collideEnter.AddListener(other => seen.Add("enter " + other.Name));
        action.collideExit = new CollideEvent();
        action.collideExit.AddListener(other => seen.Add("exit " + other.Name));
        o.SetActive(true);
        return (action, seen);
    }

    /// <summary>A kinematic ball that passes through the sensor and out the other side.</summary>
    private SceneObject Visitor(string name, string tag)
    {
        var o = new SceneObject(name) { Tag = tag };
        // Starts well clear of the sensor, whose box reaches only to x = -1. Being kinematic, the
        // ball stays where the test puts it instead of falling.
        o.Transform.Position = new Vector3(-5f, 0f, 0f);
        o.AddComponent<SphereCollider>().Radius = 0.4f;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        return o;
    }

    /// <summary>
    /// Moves the visitors by setting positions, with ticks after each move so that physics steps
    /// run and notice it: first outside, then at the centre for the enter, then at x = 5 for the
    /// exit.
    /// </summary>
    private void Pass(params SceneObject[] visitors)
    {
        Tick(2);
        foreach (var v in visitors) v.Transform.Position = Vector3.Zero;
        Tick(6);
        foreach (var v in visitors) v.Transform.Position = new Vector3(5f, 0f, 0f);
        Tick(6);
    }

    /// <summary>
    /// NULL lets any tag through, the untagged object included. Coin passes only the object with
    /// that tag, and Gem matches neither visitor, so the list stays empty.
    /// </summary>
    [Theory]
    [InlineData("NULL", "enter Coin1,enter Plain,exit Coin1,exit Plain")]
    [InlineData("Coin", "enter Coin1,exit Coin1")]
    [InlineData("Gem", "")]
    public void CollideAction_TagFilter_ReportsOnlyMatchingObjects(string targetTag, string expected)
    {
        var (_, seen) = Sensor(true, targetTag);
        var coin = Visitor("Coin1", "Coin");
        var plain = Visitor("Plain", SceneObject.Untagged);

        Pass(coin, plain);

        // Enter and exit each come in the same physics step for both; sort within the kind.
        var ordered = seen.OrderBy(s => s.StartsWith("exit", StringComparison.Ordinal)).ThenBy(s => s, StringComparer.Ordinal);
        Assert.Equal(expected, string.Join(",", ordered));
    }

    [Fact]
    public void CollideAction_SolidContactsMode_IgnoresTriggersAndReportsTouches()
    {
        var (_, seenSolid) = Sensor(false, CollideAction.AnyTag);
        var body = new SceneObject("Falling");
        // Not kinematic, so it falls: the box top is at y = 1 and the radius is 0.4, so contact
        // comes once the centre has dropped from 3 to about 1.4.
        body.Transform.Position = new Vector3(0f, 3f, 0f);
        body.AddComponent<SphereCollider>().Radius = 0.4f;
        body.AddComponent<Rigidbody>();

        Tick(90);

        Assert.Contains("enter Falling", seenSolid);
    }

    [Fact]
    public void CollideAction_NoCallbacksSet_SkipsThem()
    {
        var (action, _) = Sensor(true, CollideAction.AnyTag);
        // Cleared after waking, so both are missing by the time the contacts arrive. The ball
        // still enters and leaves, and no error may be logged.
        action.collideEnter = null;
        action.collideExit = null;
        var v = Visitor("Coin1", "Coin");

        Pass(v);

        Assert.DoesNotContain(logs, l => l.Level == LogLevel.Error);
    }
}
