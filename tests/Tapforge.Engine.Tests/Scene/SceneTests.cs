/*
 * Checks scene loading, copying of templates, and the transforms beneath both. Scenes are
 * delegates in a build list, loaded by index; a load runs at once between frames, at the frame's
 * end when asked for inside one, and some ticks later when asynchronous. Instantiate copies a
 * template's tree into the world and wakes it before returning. The small components at the end
 * record what they saw, so that tests can read it afterwards.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Scene;

[Collection("World")]
public sealed class SceneTests : EngineTestBase
{
    [Fact]
    public void LoadScene_ReplacesTheSceneButKeepsObjectsMarkedToSurvive()
    {
        var builds = 0;
        world.SetBuildList(new[]
        {
            new SceneDefinition("first", w =>
            {
                var keeper = new SceneObject("keeper");
                keeper.KeepAcrossLoads();
                new SceneObject("first-only");
            }),
            new SceneDefinition("game", w =>
            {
                builds++;
                new SceneObject("level");
            }),
        });
        world.LoadScene(0);
        var keeperObj = world.Find("keeper");
        world.LoadScene(1);
        // Loading the active scene again rebuilds it: builds reaches 2, yet a single "level" root
        // remains because the earlier one was removed.
        world.LoadScene(1);

        Assert.Equal(2, builds);
        Assert.Equal(1, world.ActiveSceneIndex);
        Assert.Same(keeperObj, world.Find("keeper"));
        Assert.Null(world.Find("first-only"));
        Assert.Single(world.Roots, r => r.Name == "level");
    }

    [Fact]
    public void LoadScene_InsideAFrame_HappensAtItsEnd()
    {
        world.SetBuildList(new[] { new SceneDefinition("a", w => new SceneObject("a")), new SceneDefinition("b", w => new SceneObject("b")) });
        world.LoadScene(0);
        // Added after the load, so it acts in scene "a" and asks for "b" from its Update in the
        // coming tick.
        var loader = new SceneObject("loader").AddComponent<Loader>();
        world.Tick(0.016f);
        Assert.True(loader.SawOldSceneAfterRequest);
        Assert.NotNull(world.Find("b"));
        Assert.Null(world.Find("a"));
    }

    [Fact]
    public void LoadScene_BadIndex_IsRefused()
    {
        world.SetBuildList(new[] { new SceneDefinition("a", _ => { }) });
        Assert.False(world.LoadScene(3));
        // -1 means no scene has been loaded; a refused index must not change it.
        Assert.Equal(-1, world.ActiveSceneIndex);
    }

    [Fact]
    public void LoadSceneAsync_CompletesInALaterFrame()
    {
        world.SetBuildList(new[] { new SceneDefinition("a", _ => { }), new SceneDefinition("b", w => new SceneObject("b")) });
        world.LoadScene(0);
        var op = world.LoadSceneAsync(1)!;
        Assert.False(op.IsDone);
        world.Tick(0.016f);
        // Still pending after one tick; the second completes it.
        Assert.False(op.IsDone);
        world.Tick(0.016f);
        Assert.True(op.IsDone);
        Assert.Equal(1, world.ActiveSceneIndex);
    }

    [Fact]
    public void Instantiate_CopiesTheTreeAndPointsInnerReferencesAtTheCopy()
    {
        var template = SceneObject.CreateTemplate("block");
        var child = SceneObject.CreateTemplate("enemy", template.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.Tag = "Enemy";
        var holder = template.AddComponent<Holder>();
        // Inner points into the template's own tree and Outer to an object outside it. The copy
        // has to redirect the first and keep the second as it is.
        holder.Inner = child.Transform;
        holder.Outer = new SceneObject("outside").Transform;
        holder.Items.Add(child);

        var copy = SceneObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var copyHolder = copy.GetComponent<Holder>()!;

        Assert.NotSame(holder, copyHolder);
        Assert.Same(copy.Transform.GetChild(0), copyHolder.Inner);
        Assert.Same(holder.Outer, copyHolder.Outer);
        // The copy needs a list of its own, or adding to one would change the other; its elements
        // are redirected like plain references.
        Assert.NotSame(holder.Items, copyHolder.Items);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, copyHolder.Items[0]);
        Assert.Equal("Enemy", copy.Transform.GetChild(0).SceneObject.Tag);
        // The child's local (0, 1, 0) under a copy placed at (5, 0, 0).
        Assert.Equal(new Vector3(5, 1, 0), copy.Transform.GetChild(0).Position);
        Assert.True(copyHolder.Woke);
        Assert.False(holder.Woke);
    }

    [Fact]
    public void Transform_WorldAndLocalValuesAgreeUnderRotatedScaledParents()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = MathX.FromEuler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw +90 turns forward (+z) to +x; scale 2 doubles the offset.
        AssertNear(new Vector3(3, 2, 3), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);

        child.Transform.Position = new Vector3(1, 2, 5);
        // The way back: the offset from the parent is (0, 0, 2), undoing the yaw turns +z to -x
        // and gives (-2, 0, 0), and dividing by the scale of 2 gives (-1, 0, 0).
        AssertNear(new Vector3(-1, 0, 0), child.Transform.LocalPosition);

        // Leaving the parent keeps the world position, so the local values have to be recomputed.
        child.Transform.SetParent(null);
        AssertNear(new Vector3(1, 2, 5), child.Transform.Position);
        Assert.Contains(child, world.Roots);
    }

    [Fact]
    public void TrackedChanges_CountChangesOfTrackedTransformsAndTheirParentsOnly()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        var other = new SceneObject("o");
        child.Transform.BeginTracking();
        var start = world.TrackedChanges;

        other.Transform.Position = Vector3.One;
        Assert.Equal(start, world.TrackedChanges);
        // Moving the parent moves the tracked child, and the log names the child, not the parent
        // that was set.
        parent.Transform.Position = Vector3.One;
        Assert.True(world.TrackedChanges > start);
        Assert.True(world.TryGetTrackedChange(start, out var changed));
        Assert.Same(child.Transform, changed);
        // Changes are numbered from zero, so the running count is one past the newest entry.
        Assert.False(world.TryGetTrackedChange(world.TrackedChanges, out _));
        var afterParent = world.TrackedChanges;
        child.Transform.SetParent(null);
        Assert.True(world.TrackedChanges > afterParent);

        // Nested: two begins want two ends before changes stop counting.
        child.Transform.BeginTracking();
        child.Transform.EndTracking();
        var stillTracked = world.TrackedChanges;
        child.Transform.LocalRotation = MathX.FromEuler(0, 30, 0);
        Assert.True(world.TrackedChanges > stillTracked);
        child.Transform.EndTracking();
        // One end more than there were begins. The surplus must not push the count below zero, or
        // the BeginTracking further down would not switch tracking on again.
        child.Transform.EndTracking();
        var untracked = world.TrackedChanges;
        child.Transform.Position = Vector3.Zero;
        Assert.Equal(untracked, world.TrackedChanges);

        // The log names only the latest changes.
        child.Transform.BeginTracking();
        var first = world.TrackedChanges;
        // Writes one change more than the log holds. If it held 4, the changes would be first to
        // first + 4, and the newest would push out first while first + 1 stayed. The write for i =
        // 0 repeats the position already set and still has to count.
        for (var i = 0; i <= World.TrackedChangeLog; i++) child.Transform.LocalPosition = new Vector3(i, 0, 0);
        Assert.False(world.TryGetTrackedChange(first, out _));
        Assert.True(world.TryGetTrackedChange(first + 1, out _));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(80, 0, 0)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = MathX.FromEuler(x, y, z);
        // Compares rotations, not angles, since different angle triples can describe the same
        // rotation.
        var back = MathX.FromEuler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.01f, $"{MathX.ToEuler(q)}");
    }

    [Fact]
    public void Instantiate_DuringASceneWake_WakesTheCopyAtOnceAndTheRestOfTheSceneOnce()
    {
        var template = SceneObject.CreateTemplate("chunk");
        template.AddComponent<Holder>();
        Holder? copied = null;
        Probe? later = null;
        world.SetBuildList(new[]
        {
            new SceneDefinition("s", w =>
            {
                // Wakes before "later" and instantiates from its Awake, so a copy is woken while
                // the scene's own waking is half done.
                var gen = new SceneObject("generator").AddComponent<Spawner>();
                gen.Template = template;
                gen.OnSpawned = h => copied = h;
                later = new SceneObject("later").AddComponent<Probe>();
                later.Label = "later";
            }),
        });
        world.LoadScene(0);

        Assert.NotNull(copied);
        Assert.True(copied!.Woke);
        // One Awake and one OnEnable: the nested wake neither skipped this object nor woke it
        // twice.
        Assert.Equal(new[] { "later.Awake", "later.OnEnable" }, later!.Journal);
    }

    private sealed class Spawner : Component
    {
        public SceneObject? Template;
        public Action<Holder>? OnSpawned;

        protected internal override void Awake()
        {
            var copy = SceneObject.Instantiate(Template!, Transform);
            var h = copy.GetComponent<Holder>()!;
            // The copy has woken by the time the call returns: its Awake-time wiring can be used.
            Assert.True(h.Woke);
            OnSpawned?.Invoke(h);
        }
    }

    /// <summary>
    /// Rotations bring rounding errors, so positions are compared within a small distance instead
    /// of exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private sealed class Holder : Component
    {
        public Transform? Inner;
        public Transform? Outer;
        public List<SceneObject> Items = new();
        /// <summary>
        /// Stays false on a template, which does not wake, and turns true on its copies.
        /// </summary>
        public bool Woke;

        protected internal override void Awake() => Woke = true;
    }

    private sealed class Loader : Component
    {
        public bool SawOldSceneAfterRequest;
        private bool _done;

        protected internal override void Update()
        {
            if (_done) return;
            _done = true;
            SceneObject.World.LoadScene(1);
            // Looks right after the request: the old scene's object has to be there still, because
            // the swap waits for the frame's end.
            SawOldSceneAfterRequest = SceneObject.World.Find("a") != null;
        }
    }
}
