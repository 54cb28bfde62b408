/*
 * Checks the things a runner meets on the track, using small worlds made by hand or copied from
 * the chunk templates. Helpers build a rank platform, an obstacle box or an enemy between
 * BeginBuild and EndBuild, so fields and children are in place before the first Tick lets the
 * components set themselves up. Contacts come from a kinematic visitor placed over a trigger,
 * while other tests call Collide or Throw directly. Results are read from labels, materials,
 * bodies and the log after a set number of ticks, counted at 60 to the second.
 */
using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Runner;

namespace Tapforge.Game.Tests.Runner;

/// <summary>Rank plates, obstacle boxes and runner enemies on small worlds.</summary>
[Collection("World")]
public sealed class RunnerPropsTests : GameTestBase
{
    private static TextLabel Label(SceneObject parent, string name) => new SceneObject(name, parent.Transform).AddComponent<TextLabel>();

    /// <summary>A kinematic box tagged <paramref name="tag"/> at <paramref name="at"/>: it enters what it overlaps at the next physics step.</summary>
    private SceneObject Visitor(string tag, Vector3 at)
    {
        var o = new SceneObject("Visitor") { Tag = tag };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>();
        o.AddComponent<Rigidbody>().IsKinematic = true;
        // The steps are taken here, so the contact has been handled when the caller gets the
        // visitor back.
        Tick(2);
        return o;
    }

    // ---- rank plates ----

    private (RankPlatform Platform, RankPlate[] Plates) Platform(int count, bool leftOnPlate2 = true)
    {
        // The platform component is added before its plates exist; building inside this bracket
        // lets it find them when it numbers its children.
        world.BeginBuild();
        var root = new SceneObject("RankPlatform");
        var platform = root.AddComponent<RankPlatform>();
        var plates = new RankPlate[count];
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject("Plate" + i, root.Transform);
            o.Transform.LocalPosition = new Vector3(0f, 0f, i * 3f);
            var trigger = o.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            // Plates stand 3 apart and are 2.9 deep, which leaves a gap of 0.1, so neighbouring
            // triggers do not overlap.
            trigger.Size = new Vector3(8f, 2f, 2.9f);
            var plate = o.AddComponent<RankPlate>();
            plate.plate = o.AddComponent<MeshRenderer>();
            // Each plate gets a material of its own, so a flash on one cannot show on another.
            plate.plate.SharedMaterial = new Material(ShaderRef.Lit) { Color = new Color(0.2f, 0.45f, 0.9f) };
            // Only the plate at index 2 can go without its left label, to test a plate with just
            // the right one.
            if (i != 2 || leftOnPlate2) plate.lRateText = Label(o, "L");
            plate.rRateText = Label(o, "R");
            plates[i] = plate;
        }
        world.EndBuild();
        Tick();
        return (platform, plates);
    }

    [Fact]
    public void RankPlatform_SixPlates_NumbersThemFromX1ByTwoTenths()
    {
        var (_, plates) = Platform(6, leftOnPlate2: false);

        Assert.Equal(new[] { "x1.0", "x1.2", "x1.4", "x1.6", "x1.8", "x2.0" }, plates.Select(p => p.rRateText!.Text));
        // The value is 1 + 0.2 × index, for example 1 + 0.2 × 5 = 2 for the last plate. Steps of
        // 0.2 are not exact in a float, hence the tolerance.
        Assert.Equal(new[] { 1f, 1.2f, 1.4f, 1.6f, 1.8f, 2f }, plates.Select(p => p.Value), new FloatEquality(1e-5f));
        // A plate with only a right label gets only that one written.
        Assert.Null(plates[2].lRateText);
        Assert.Equal("x1.4", plates[2].rRateText!.Text);
    }

    [Fact]
    public void RankPlatform_ChildWithoutAPlate_IsReportedAndTheOthersNumbered()
    {
        world.BeginBuild();
        var root = new SceneObject("RankPlatform");
        root.AddComponent<RankPlatform>();
        var plate = new SceneObject("Plate0", root.Transform).AddComponent<RankPlate>();
        plate.rRateText = Label(plate.SceneObject, "R");
        // A child with no plate, placed at index 1. It still uses up its number: the plate after
        // it is index 2 and reads x1.4, not x1.2.
        new SceneObject("Sign", root.Transform);
        var second = new SceneObject("Plate2", root.Transform).AddComponent<RankPlate>();
        second.rRateText = Label(second.SceneObject, "R");
        world.EndBuild();
        Tick();

        Assert.Equal("x1.4", second.rRateText.Text);
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Text.StartsWith("RankPlatform RankPlatform: child 1 (Sign) has no RankPlate"));
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("GiantEnemy", true)]
    [InlineData("Untagged", false)]
    public void RankPlate_FirstVisitor_FlashesPalerAndBackOnlyForThePlayerOrAGiant(string tag, bool flashes)
    {
        var (_, plates) = Platform(1);
        // The plate's own Material is read rather than the shared one, because that is where the
        // flash writes its colour.
        var material = plates[0].plate!.Material;
        var start = material.Color;

        Visitor(tag, Vector3.Zero);
        // Together with the visitor's 2 ticks this makes 9, or 0.15 s: about the end of the first
        // swing, when the plate is palest.
        Tick(7);
        var mid = material.Color;
        // That makes 49 ticks in all, beyond the 36 that four swings of 0.15 s take, so the flash
        // has ended.
        Tick(40);

        Assert.Equal(flashes, plates[0].reached);
        Color.ToHsv(mid, out _, out var s, out _);
        Color.ToHsv(start, out _, out var s0, out _);
        // Paler is measured as lower saturation. The start colour has (0.9 - 0.2) / 0.9, about
        // 0.78, so the plate must be below about 0.68 at this point.
        if (flashes) Assert.True(s < s0 - 0.1f, "the plate did not go paler: saturation " + s + " from " + s0);
        else Assert.Equal(start, mid);
        // Four swings of 0.15 s, there and back twice: it ends on the colour it started from.
        Assert.Equal(start.R, material.Color.R, 3);
        Assert.Equal(start.G, material.Color.G, 3);
        Assert.Equal(start.B, material.Color.B, 3);
    }

    [Fact]
    public void RankPlate_SecondContact_DoesNotFlashAgain()
    {
        var (_, plates) = Platform(1);
        var reached = 0;
        plates[0].Reached += _ => reached++;
        var visitor = Visitor("Player", Vector3.Zero);
        // The visitor leaves for 60 ticks, longer than the whole flash, so that its return is a
        // new contact and no tween of the first one is still running when the end is checked.
        visitor.Transform.Position = new Vector3(0f, 0f, 30f);
        Tick(60);
        visitor.Transform.Position = Vector3.Zero;
        Tick(3);

        Assert.Equal(1, reached);
        Assert.False(Tapforge.Engine.Tweens.Tweens.IsTweening(plates[0].plate!.Material));
    }

    /// <summary>
    /// The end chunk's plates with a runner-sized body standing over the seam between two of them
    /// (seam 0: the run-out road's end and the first plate), dropped the way the finish drops the
    /// runner (a sharp push down). It lands on the floor: it
    /// neither wedges into the seam nor leaves the physics with a speed it cannot step.
    /// </summary>
    [Theory]
    [InlineData(0, 0.02f)]
    [InlineData(3, 0.0147f)]
    [InlineData(5, -0.02f)]
    public void FinalStretch_RunnerDroppedOnTheSeamBetweenTwoPlates_LandsOnTheFloor(int seam, float offset)
    {
        AssetBundleSystem.Initialize(false);
        var end = SceneObject.Instantiate(RunnerChunks.Template(RunnerChunks.EndAsset)!);
        end.Transform.Position = Vector3.Zero;
        // The seams from the plates themselves: the platform starts at the run-out's end, one plate's depth apart.
        var plates = end.Transform.Find("RankPlatform")!;
        // Taken from two neighbouring plates, so the test follows the template if the plates
        // change depth.
        var depth = plates.GetChild(1).LocalPosition.Z - plates.GetChild(0).LocalPosition.Z;
        var runner = new SceneObject("Runner");
        // The offset puts the body slightly before or behind the seam, so that its round foot
        // rests on both edges.
        runner.Transform.Position = new Vector3(0f, 0f, plates.Position.Z + seam * depth + offset);
        // A height of 2 centred at 1 puts the capsule's lowest point at the object's own Y, so
        // standing on the floor means a Y of 0.
        var capsule = runner.AddComponent<CapsuleCollider>();
        (capsule.Radius, capsule.Height, capsule.Center) = (0.26f, 2f, new Vector3(0f, 1f, 0f));
        var body = runner.AddComponent<Rigidbody>();
        // With rotation locked the capsule cannot topple, and its Y speaks for the landing alone.
        body.Locks = BodyLocks.Rotation;
        Tick();

        // The body already stands at floor level, so this speed pushes it straight into the seam;
        // at 60 steps a second it amounts to about 0.245 units in one step.
        body.Velocity = new Vector3(0f, -14.7f, 0f);
        Tick(90);

        var y = runner.Transform.Position.Y;
        Assert.True(float.Abs(y) < 0.02f, "the runner does not stand on the floor but at y " + y);
        var v = body.Velocity;
        // A NaN or an infinity in any one part makes the sum non-finite, so one check covers all
        // three.
        Assert.True(float.IsFinite(v.X + v.Y + v.Z), "the runner's speed is " + v);
        Assert.DoesNotContain(logs, l => l.Level == LogLevel.Error);
    }

    // ---- obstacle boxes ----

    private BoxObstacle Box(int count, bool random = false, Color? color = null, Action<BoxObstacle>? setup = null)
    {
        world.BeginBuild();
        var o = new SceneObject("Box");
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderRef.Lit) { Color = color ?? new Color(0.8f, 0.3f, 0.1f) };
        var box = o.AddComponent<BoxObstacle>();
        box.count = count;
        box.random = random;
        box.countText = new[] { Label(o, "Front"), Label(o, "Top") };
        box.collideEffect = new SceneObject("Hit", o.Transform).AddComponent<ParticleEffect>();
        var done = new SceneObject("Done", o.Transform);
        new SceneObject("Chunks", done.Transform).AddComponent<ParticleEffect>();
        new SceneObject("Sparks", done.Transform).AddComponent<ParticleEffect>();
        // The burst starts switched off, so searches for its effects before the box is done must
        // ask for inactive children too.
        done.SetActive(false);
        box.boxDoneEffect = done;
        // Runs last, so a test can override what was set above while the world is still being
        // built.
        setup?.Invoke(box);
        world.EndBuild();
        Tick();
        return box;
    }

    /// <summary>
    /// A count of 0 asks for a draw, with a different set of values depending on the random flag;
    /// any other count here is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(0, false, new[] { 5, 10, 15 })]
    [InlineData(0, true, new[] { 1, 2, 3, 4 })]
    [InlineData(7, false, new[] { 7 })]
    public void BoxObstacle_Start_DrawsOrKeepsItsCount(int preset, bool random, int[] allowed)
    {
        var seen = new HashSet<int>();
        // Forty boxes make it very likely that each allowed value turns up. With four equally
        // likely values, the chance of missing one is about 4 × 0.75^40, or 0.00004.
        for (var i = 0; i < 40; i++)
        {
            var box = Box(preset, random);
            Assert.Contains(box.count, allowed);
            Assert.Equal(box.count.ToString(), box.countText[0].Text);
            seen.Add(box.count);
        }
        // Each count was found in the allowed list, so an equal number of different counts means
        // that the whole list was seen.
        Assert.Equal(allowed.Length, seen.Count);
    }

    /// <summary>A drawn count with no hits in it (designer range or factor at zero or below): the box is not put on the track.</summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(-4, -1, 1)]
    [InlineData(1, 5, 0)]
    [InlineData(1, 5, -2)]
    public void BoxObstacle_DrawnCountBelowOne_IsSwitchedOffAndSaysSo(int min, int max, int factor)
    {
        // The row 0, 1, 1 can only be relied on to give no hits if the upper end is left out of
        // the draw, so that 0 is the one result. In the rows with a factor of 0 or -2 the range is
        // fine, and the product drops to 0 or below.
        var box = Box(0, random: true, setup: b =>
        {
            b.minRange = min;
            b.maxRange = max;
            b.multiplyFactor = factor;
        });

        Assert.False(box.SceneObject.ActiveSelf);
        // The box also counts as done, so code that asks IsDone does not wait for hits on a box
        // that is gone.
        Assert.True(box.IsDone);
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Text.Contains("it is switched off", StringComparison.Ordinal));
    }

    [Fact]
    public void BoxObstacle_CountThree_TakesThreeHitsAndBurstsAtZero()
    {
        var box = Box(3);
        var left = new List<int>();
        box.Hit += (_, n) => left.Add(n);

        box.Collide();
        box.Collide();
        Assert.Equal("1", box.countText[1].Text);
        Assert.True(box.SceneObject.ActiveSelf);
        Assert.True(box.collideEffect!.IsPlaying);
        box.Collide();
        // A fourth hit on a box of three: it must raise no further event, which is why the list
        // ends at 0 and not at -1.
        box.Collide();

        Assert.Equal(new[] { 2, 1, 0 }, left);
        Assert.False(box.SceneObject.ActiveSelf);
        var done = box.boxDoneEffect!;
        // The burst has left its parent. The box is switched off at zero, and as a child of it the
        // burst would be switched off with it.
        Assert.Null(done.Transform.Parent);
        Assert.True(done.ActiveSelf);
        Assert.All(done.GetComponentsInChildren<ParticleEffect>(), fx => Assert.True(fx.IsPlaying));
    }

    [Fact]
    public void BoxObstacle_PlayerEntersIt_CountsOneHit()
    {
        var box = Box(1);

        // The hit comes from a real trigger contact this time, so the link from the physics to the
        // count is tested as well.
        Visitor("Player", Vector3.Zero);

        Assert.Equal(0, box.count);
        Assert.False(box.SceneObject.ActiveSelf);
    }

    [Fact]
    public void BoxObstacle_Start_TintsLabelsAndBurstsFromTheBoxColour()
    {
        var c = new Color(0.8f, 0.3f, 0.1f);
        var box = Box(3, color: c);

        var label = box.countText[0];
        Assert.Equal(new Color(c.R + 0.41558f, c.G + 0.41558f, c.B + 0.41558f, 1f), label.Color);
        // 0.8 × 255 = 204, 0.3 × 255 = 76.5 → 76 (ties go to even), 0.1 × 255 = 25.5 → 26.
        Assert.Equal(new Color32(204, 76, 26, 255), label.OutlineColor.ToColor32());
        Assert.Equal(ParticleColor.Single(c), box.collideEffect!.StartColor);
        // The true includes inactive objects: the box still has hits left, so its burst is
        // switched off, and without it the list would be empty and the check below would pass on
        // nothing.
        var done = box.boxDoneEffect!.GetComponentsInChildren<ParticleEffect>(true);
        Assert.All(done, fx =>
        {
            Assert.Equal(ParticleColorMode.RandomFromGradient, fx.StartColor.Mode);
            var g = fx.StartColor.Gradient!;
            Assert.Equal(GradientMode.Fixed, g.Mode);
            // In Fixed mode the gradient jumps instead of blending, so 0.25 gives the brighter
            // colour and 0.9 the plain one; for the green part that is 0.3 × 1.9606782, about
            // 0.588, and 0.3. Alpha is set to 1 on both sides so that only the colour is compared.
            Assert.Equal((c * 1.9606782f) with { A = 1f }, g.Evaluate(0.25f) with { A = 1f });
            Assert.Equal(c with { A = 1f }, g.Evaluate(0.9f) with { A = 1f });
        });
    }

    // ---- enemies ----

    /// <summary>A bare enemy: a body and a model with an animator, no limbs.</summary>
    private Enemy BareEnemy(float scale)
    {
        world.BeginBuild();
        var root = new SceneObject("Enemy") { Tag = "Enemy" };
        root.Transform.LocalScale = new Vector3(scale);
        var model = new SceneObject("Model", root.Transform);
        model.AddComponent<Animator>().Controller = EnemyAnimations.Shared;
        new SceneObject("Hips", model.Transform);
        new SceneObject("Body", model.Transform).AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderRef.Lit) { Color = Color.Red };
        var rb = root.AddComponent<Rigidbody>();
        // The body stands still until it is thrown, so the speed measured after a throw comes from
        // the throw alone.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var enemy = root.AddComponent<Enemy>();
        world.EndBuild();
        return enemy;
    }

    /// <summary>
    /// This is not a plain cap at five: a size of 5.9 still multiplies the force by 5.9, while 6
    /// and 8 both give 5. The step lies between 5.9 and 6.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(3f, 3f)]
    [InlineData(5.9f, 5.9f)]
    [InlineData(6f, 5f)]
    [InlineData(8f, 5f)]
    public void Throw_UnitForce_IsScaledByTheEnemysSizeUpToFive(float scale, float expected)
    {
        var enemy = BareEnemy(scale);
        Tick();

        enemy.Throw(new Vector3(1f, 0f, 0f));
        Tick(2);

        Assert.Equal(new Vector3(expected, 0f, 0f), enemy.ThrowImpulse(new Vector3(1f, 0f, 0f)));
        // An impulse divided by the mass gives the speed. Only X is compared, as gravity may act
        // on Y once the enemy is loose.
        Assert.Equal(expected / enemy.rb!.Mass, enemy.rb.Velocity.X, 2);
        Assert.Equal(Tapforge.Engine.Scene.SceneObject.Untagged, enemy.Tag);
    }

    [Theory]
    [InlineData(-4, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(6, 6, false)]
    public void Enemy_SetPowerBelowZero_TakesZeroAndSaysSo(int set, int expected, bool said)
    {
        var enemy = BareEnemy(1f);
        // The power is set before the first tick, because the enemy corrects it as it starts. Zero
        // is a valid power and is not reported; only the negative one is.
        enemy.power = set;
        Tick();

        Assert.Equal(expected, enemy.power);
        Assert.Equal(said, logs.Exists(l => l.Level == LogLevel.Error && l.Text.Contains("its power is set to", StringComparison.Ordinal)));
    }

    /// <summary>A track enemy as the chunks place it: the stickman with its ragdoll, copied into the world.</summary>
    private Enemy TrackEnemy()
    {
        var copy = SceneObject.Instantiate(RunnerChunks.Template(RunnerChunks.EnemyAsset)!);
        Tick();
        return copy.GetComponentInChildren<Enemy>()!;
    }

    [Fact]
    public void Enemy_Wake_StandsAnimatedWithItsRagdollOff()
    {
        var enemy = TrackEnemy();

        Assert.False(enemy.IsRagdoll);
        // Assert.All passes on an empty list, so the colliders must be shown to exist first.
        Assert.NotEmpty(enemy.allCol);
        Assert.All(enemy.allCol, c => Assert.False(c.Enabled));
        Assert.All(enemy.SceneObject.GetComponentsInChildren<BodyJoint>(true), j => Assert.False(j.Enabled));
        // The X lock holds a standing enemy in its lane; a throw takes it off, as the next test
        // shows by finding only the rotation lock.
        Assert.Equal(BodyLocks.Rotation | BodyLocks.PositionX, enemy.rb!.Locks);
        Assert.True(enemy.animator!.Enabled);
        Assert.InRange(enemy.animator.GetInt(Enemy.FightIdleParameter), 0, 1);
        Assert.Equal("Enemy", enemy.Tag);
        Assert.Equal("FightIdle", enemy.animator.GetCurrentStateInfo().Tag);
    }

    [Fact]
    public void Enemy_Thrown_FliesOffAsLimbsHeldByJointsAndFadesToItsDeadColour()
    {
        var enemy = TrackEnemy();
        var hips = enemy.animator!.Transform.Find("Hips")!;
        var start = hips.Position;

        enemy.Throw(new Vector3(6f, 7f, 3f));
        Tick(30);

        Assert.True(enemy.IsRagdoll);
        Assert.False(enemy.animator.Enabled);
        Assert.Equal(BodyLocks.Rotation, enemy.rb!.Locks);
        // The array is kept for the end of the test, when the same bodies are looked at again
        // after their objects have been switched off.
        var bodies = enemy.animator.SceneObject.GetComponentsInChildren<Rigidbody>();
        Assert.Equal(11, bodies.Length);
        Assert.All(bodies, b => Assert.False(b.IsKinematic));
        var joints = enemy.SceneObject.GetComponentsInChildren<BodyJoint>();
        Assert.Equal(11, joints.Length);
        Assert.All(joints, j => Assert.True(j.IsConnected, j.Name + " is not joined"));
        // Each limb stays at its joint: its origin where the anchor on the bone above it is.
        foreach (var j in joints)
        {
            // A joint to the figure's own body is passed over; the gap is measured only between
            // one limb and another.
            if (j.ConnectedBody == enemy.rb) continue;
            var gap = Vector3.Distance(j.Transform.Position, j.WorldAnchor);
            Assert.True(gap < 0.05f, j.Name + " left its joint by " + gap);
        }
        Assert.True(hips.Position.X - start.X > 1f && hips.Position.Y > start.Y, "the figure did not fly off: hips at " + hips.Position);
        // The body mesh (the pelvis ball, placed under the model) stays on the hips: the figure's own body is held there by its joint.
        var pelvis = enemy.animator!.SceneObject.GetComponentsInChildren<MeshRenderer>().FirstOrDefault(r => r.Name == "Body");
        Assert.NotNull(pelvis);
        Assert.True(Vector3.Distance(pelvis!.Transform.Position, hips.Position) < 0.05f);
        Assert.Equal(enemy.deadColor, enemy.material!.Color);
        Assert.Equal(SceneObject.Untagged, enemy.Tag);
        Assert.False(enemy.powerText!.SceneObject.ActiveSelf);

        // Flown off, it is switched off and its bodies leave the simulation.
        Tick((int)(enemy.removeAfter * 60f) - 25);
        // With the 30 ticks above, the total is 5 ticks more than removeAfter lasts. For a
        // removeAfter of 2 s that would be 30 + 95 = 125 ticks against 120.
        Assert.False(enemy.SceneObject.ActiveSelf);
        Assert.All(bodies, b => Assert.False(b.IsActiveAndEnabled));
    }

    /// <summary>
    /// Compares floats within a tolerance, so that lists of rounded values can be checked with
    /// Assert.Equal.
    /// </summary>
    private sealed class FloatEquality : IEqualityComparer<float>
    {
        private readonly float _tolerance;

        public FloatEquality(float tolerance) => _tolerance = tolerance;

        public bool Equals(float a, float b) => float.Abs(a - b) <= _tolerance;

        /// <summary>
        /// Values that count as equal must share a hash code, and two near floats could hash
        /// differently, so one constant serves them all.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
