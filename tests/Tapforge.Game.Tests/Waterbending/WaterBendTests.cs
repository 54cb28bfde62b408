/*
 * Checks the water bend in two halves: the spline that ConfigureSpline lays around the bender to
 * the target, and the sequence WaterBend then plays. The spline tests call ConfigureSpline
 * directly and compare its points with a spiral worked out from the radius, height step and point
 * count. The sequence tests tick the world and watch the tube's clip range, whose two ends are the
 * tail and head of the visible stream, along with the puddle and splash effects. Designer numbers
 * are set on the template before it is copied.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Splines;
using Tapforge.Game.Waterbending;

namespace Tapforge.Game.Tests.Waterbending;

[Collection("World")]
public sealed class WaterBendTests : WaterFixture
{
    private WaterBendingControll Bend(Vector3 at, float pointCount)
    {
        var template = Template<WaterBendingControll>("WaterBend");
        template._PointCount = pointCount;
        return world.Instantiate(template, at, Quaternion.Identity);
    }

    /// <summary>Angle of a flat direction about the vertical, in degrees, as the yaw of <see cref="MathX.FromEuler(float, float, float)"/> counts it.</summary>
    private static float Yaw(Vector3 d) => float.Atan2(d.X, d.Z) * MathX.Rad2Deg;

    /// <summary>
    /// One point is fewer than the template already has, four make a full turn, and six go past it.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    [InlineData(6f)]
    public void ConfigureSpline_WindsAroundTheBenderInQuarterTurnsAndEndsAtTheTarget(float points)
    {
        var at = new Vector3(1f, 0.5f, -2f);
        var target = new Vector3(4f, 0f, 6f);
        var bend = Bend(at, points);
        bend._target = target;

        bend.ConfigureSpline();

        var spline = bend._Spline!.Spline!;
        var spiral = (int)points;
        // The template's first two points stay when the spiral does not overwrite them.
        var end = Math.Max(spiral, 2);
        // The end point follows the kept ones: 1 spiral point gives end = 2 and 3 points in all, 6
        // give end = 6 and 7 points.
        Assert.Equal(end + 1, spline.PointCount);
        // The bend faces the target across the ground.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(3f, 0f, 8f)), bend.Transform.Forward) < 1e-4f);
        var facing = Yaw(bend.Transform.Forward);
        // The spiral may wind either way. The first point decides, a turn of 270 meaning -90 a
        // step, and the later points must go on in that direction.
        float? step = null;
        for (var i = 0; i < spiral; i++)
        {
            var p = spline.GetPointPosition(i);
            var flat = new Vector3(p.X - at.X, 0f, p.Z - at.Z);
            Assert.Equal(bend._Radius, flat.Length(), 3);
            // Heights are the world's, not added to the bend's own.
            Assert.Equal(i * bend._HeightDelta, p.Y, 3);
            var turned = MathX.Wrap360(Yaw(flat) - facing);
            step ??= turned > 180f ? -90f : 90f;
            // The first point is already a quarter turn from the facing direction, hence i + 1.
            // With steps of 90 the angles run 90, 180, 270, and the fourth wraps from 360 to 0.
            Assert.Equal(MathX.Wrap360((i + 1) * step.Value), turned, 1);
        }
        Assert.True(Vector3.Distance(target, spline.GetPointPosition(end)) < 1e-3f);
        // The stream leaves the first point straight up, out of the puddle.
        var first = spline.GetPoint(0);
        Assert.True(Vector3.Distance(first.Position + new Vector3(0f, bend._Radius, 0f), first.HandleOut) < 1e-3f);
    }

    [Fact]
    public void ConfigureSpline_NoSpiralPoints_KeepsTheTemplatesTwoAndAddsTheEnd()
    {
        var bend = Bend(Vector3.Zero, 0f);
        // A second, untouched template to compare with. The comparison is in local space because
        // the bend is turned towards its target, which would change world positions.
        var template = Template<WaterBendingControll>("WaterBend")._Spline!.Spline!;
        bend._target = new Vector3(0f, 0f, 5f);

        bend.ConfigureSpline();

        var spline = bend._Spline!.Spline!;
        Assert.Equal(3, spline.PointCount);
        Assert.Equal(template.GetPointPosition(0, SplineSpace.Local), spline.GetPointPosition(0, SplineSpace.Local));
        Assert.Equal(template.GetPointPosition(1, SplineSpace.Local), spline.GetPointPosition(1, SplineSpace.Local));
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 5f), spline.GetPointPosition(2)) < 1e-3f);
    }

    [Fact]
    public void WaterBend_OnTheFixedClock_PuddleThenStreamThenSplashThenGone()
    {
        var target = new Vector3(2f, 0f, 7f);
        var bend = Bend(Vector3.Zero, 4f);
        // Starts the bend before its parts are read and the puddle's full scale is noted; that
        // scale is what the growth below is measured against.
        Tick();
        var tube = bend._Spline!;
        var puddle = bend._PuddleParticle!;
        var splash = bend._SplashParticle!;
        var puddleScale = puddle.Transform.LocalScale;

        bend.WaterBend(target);

        Assert.False(tube.SceneObject.ActiveSelf);
        Assert.False(splash.SceneObject.ActiveSelf);
        Assert.True(puddle.SceneObject.ActiveSelf);
        // The puddle lies where the stream will rise, at the spline's first point.
        Assert.Equal(tube.Spline!.GetPointPosition(0, SplineSpace.Local), puddle.Transform.LocalPosition);
        // The puddle grows for 1 / 2.5 s, then the stream starts.
        Tick(12);
        // Twelve frames at 60 a second are 0.2 s, half of the 0.4 s growth, so the puddle must be
        // clearly between nothing and full size.
        Assert.True(puddle.Transform.LocalScale.X > 0.3f * puddleScale.X && puddle.Transform.LocalScale.X < puddleScale.X);
        Assert.False(tube.SceneObject.ActiveSelf);
        // That makes 26 frames, just past the 24 that the growth takes.
        Tick(14);
        Assert.True(tube.SceneObject.ActiveSelf);
        Assert.True(puddle.IsPlaying);

        // The stream runs out of the puddle head first, then its tail follows it to the target.
        var meshLength = tube.CalculateLength(0, 1);
        var headFirst = false;
        var tailAfter = false;
        var frames = 0;
        while (!splash.IsPlaying && frames < 600)
        {
            Tick();
            frames++;
            // A tail still at 0 with the head part of the way along means the stream is coming out
            // of the puddle.
            if (tube.clipFrom == 0 && tube.clipTo > 0.2 && tube.clipTo < 0.8) headFirst = true;
        }
        Assert.True(headFirst, "the stream never ran partly out of the puddle");
        Assert.True(splash.SceneObject.ActiveSelf);
        Assert.Equal(target, splash.Transform.Position);
        Assert.False(puddle.IsEmitting);
        // The frame count carries on from the loop above, so both phases together must fit in 1200
        // frames.
        while (tube.SceneObject.ActiveSelf && frames < 1200)
        {
            // Read before the tick, while the tube is known to be active; the tick may switch it
            // off.
            if (tube.clipFrom > 0.2 && tube.clipFrom < 0.8 && tube.clipTo == 1) tailAfter = true;
            Tick();
            frames++;
        }
        Assert.True(tailAfter, "the stream's tail never followed its head");
        Assert.False(splash.IsEmitting);
        Assert.True(meshLength > 5f);

        // The bend stays about two seconds, 120 frames, after the stream is gone so the last drops
        // can fade. The checks at 118 and 122 frames leave two frames of play on either side.
        Tick(118);
        Assert.False(bend.IsDestroyed);
        Tick(4);
        Assert.True(bend.IsDestroyed);
    }

    /// <summary>
    /// Field names paired with values that would stall a phase, run it backwards, make it endless
    /// or ask for a billion points. A new field also needs its own case in the switch of the test
    /// below, or its value is never applied.
    /// </summary>
    public static TheoryData<string, float> BadRates => new()
    {
        { nameof(WaterBendingControll._PuddleScaleSpeed), 0f },
        { nameof(WaterBendingControll._PuddleScaleSpeed), -3f },
        { nameof(WaterBendingControll._AnimSpeed), 0f },
        { nameof(WaterBendingControll._AnimSpeed), float.NaN },
        { nameof(WaterBendingControll._AnimSpeed), float.PositiveInfinity },
        { nameof(WaterBendingControll._SpeedDelta), 0f },
        { nameof(WaterBendingControll._SpeedDelta), -8f },
        { nameof(WaterBendingControll._PointCount), 1e9f },
        { nameof(WaterBendingControll._Radius), 0f },
    };

    /// <summary>Bad designer numbers leave a bend that still plays out and removes itself, with a word in the log where a number was refused.</summary>
    [Theory]
    [MemberData(nameof(BadRates))]
    public void WaterBend_BadDesignerNumber_StillEndsAndRemovesItself(string field, float value)
    {
        var template = Template<WaterBendingControll>("WaterBend");
        template._PointCount = 4f;
        switch (field)
        {
            case nameof(WaterBendingControll._PuddleScaleSpeed): template._PuddleScaleSpeed = value; break;
            case nameof(WaterBendingControll._AnimSpeed): template._AnimSpeed = value; break;
            case nameof(WaterBendingControll._SpeedDelta): template._SpeedDelta = value; break;
            case nameof(WaterBendingControll._PointCount): template._PointCount = value; break;
            case nameof(WaterBendingControll._Radius):
                // Every point on the bend itself, and the target there too: a stream of no length.
                template._Radius = value;
                template._HeightDelta = 0f;
                break;
        }
        var bend = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Tick();

        bend.WaterBend(field == nameof(WaterBendingControll._Radius) ? Vector3.Zero : new Vector3(2f, 0f, 7f));
        var frames = 0;
        // The limit is 20 s at 60 frames a second. The clip range is checked every frame, since a
        // NaN there would otherwise show up only as a stream that never ends.
        while (!bend.IsDestroyed && frames < 1200)
        {
            Tick();
            frames++;
            var clip = bend._Spline!;
            Assert.True(float.IsFinite((float)clip.clipFrom) && float.IsFinite((float)clip.clipTo), "clip range " + clip.clipFrom + ".." + clip.clipTo + " at frame " + frames);
        }

        Assert.True(bend.IsDestroyed, "the bend was still there after 20 s");
        // A radius of 0 is played as it is, so that row does not ask for a warning; the others
        // must have been reported.
        if (field != nameof(WaterBendingControll._Radius)) Assert.Contains(Warnings, w => w.Contains("WaterBendingControll"));
    }
}
