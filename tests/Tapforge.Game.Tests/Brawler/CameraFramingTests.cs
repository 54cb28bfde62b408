/*
 * Lets the built-in player take the road of one seed and projects world points into the viewport
 * after each frame. Fight frames check that the two fighters' numbers do not overlap, whatever the
 * camera is doing. The framing checks wait until the camera has reached its target and no block is
 * targeted, then cover the stickman, the block under it, the next row and the boss. Two counters,
 * asserted at the end, keep the test from passing because its checks were skipped.
 */
using System.Numerics;
using Tapforge.Engine.Rendering;
using Tapforge.Game.Brawler;
using Tapforge.Game.Characters;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Tests.Brawler;

/// <summary>What the camera shows while the built-in player takes a real road.</summary>
[Collection("World")]
public sealed class CameraFramingTests : BrawlerLevelFixture
{
    // Viewport heights (0 at the bottom, 1 at the top) of the strip under the level caption and the retry button.
    private const float CaptionBottom = 0.84f;

    public CameraFramingTests()
        : base(seed: 3)
    {
    }

    [Fact]
    public void Framing_BuiltInPlayerTakesTheRoad_StickmanFootingAndNextRowOnScreenBelowTheCaption()
    {
        StartGame();
        var cam = CameraManager._camera!;
        var framing = Player.framing!;
        var checkedFrames = 0;
        var fights = 0;
        // Stops at game over or after 2400 frames, whichever comes first.
        for (var frame = 0; frame < 2400 && !LevelManager.inst!.gameOver; frame++)
        {
            Play();
            var controller = Controller;
            // Close enough means under 0.3 units and, since the dot product is the cosine of half
            // the angle, under about 2.3 degrees. The absolute value is needed because a
            // quaternion and its negative are the same rotation.
            var settled = Vector3.Distance(CameraManager.inst!.Transform.Position, framing.TargetPosition) < 0.3f
                && float.Abs(Quaternion.Dot(cam.Transform.Rotation, framing.TargetRotation)) > 0.9998f;
            // In a fight the two numbers stand apart, as they are drawn.
            var enemy = Player.currentBlock?.enemy;
            if (enemy != null && enemy.powerText!.SceneObject.ActiveInHierarchy)
            {
                fights++;
                var a = Drawn(cam, Player.powerText!);
                var b = Drawn(cam, enemy.powerText);
                // Apart on either axis is enough, and touching edges pass: with a.X 10, a.Width 30
                // and b.X 45, 40 <= 45 holds.
                var apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                Assert.True(apart, "the fighters' numbers overlap: " + a + " and " + b);
            }
            // Everything below is skipped while a block is targeted or the camera is still moving,
            // the boss check included.
            if (controller.currentTargetedBlock != null || !settled) continue;
            checkedFrames++;

            OnScreen(cam, Player.Transform.Position, "the stickman's feet");
            OnScreen(cam, Player.powerText!.Transform.Position, "the stickman's number");
            var standing = controller.currentStandedBlock;
            if (standing != null) Corners(cam, standing, "the block stood on");
            var next = NextRow(standing);
            if (next != null)
            {
                foreach (var b in next.blocks)
                {
                    // NextRow vouches for one block of the chunk only, so seized, inactive and
                    // stood-on blocks are filtered out again here.
                    if (b.seized || ReferenceEquals(b, standing) || !b.SceneObject.ActiveInHierarchy) continue;
                    Corners(cam, b, "a block of the next row");
                    if (b.enemy!.powerText!.SceneObject.ActiveInHierarchy) OnScreen(cam, b.enemy.powerText.Transform.Position, "a number of the next row");
                }
            }

            // The boss is never under the caption: it is below it, or above the screen.
            var boss = RoadGenerator.instance._boss;
            if (boss != null && boss.moveMode != MoveMode.Death)
            {
                foreach (var p in new[] { boss.Transform.Position, boss.powerText!.Transform.Position })
                {
                    var v = cam.WorldToViewportPoint(p);
                    // At X 0.5 a Y of 0.9 fails, while 0.8 (below the caption) and 1.2 (above the
                    // screen) pass.
                    Assert.False(v.Y > CaptionBottom && v.Y < 1f && v.X > 0f && v.X < 1f, "the boss sits under the caption at " + v);
                }
            }

        }
        Assert.True(checkedFrames > 100, "only " + checkedFrames + " settled frames checked");
        Assert.True(fights > 10, "only " + fights + " fight frames checked");
    }

    /// <summary>
    /// Returns the first chunk, in list order, with an active, unseized block that is not the one
    /// stood on and not behind the player; null when none is left.
    /// </summary>
    private static BlockChunk? NextRow(Block? standing)
    {
        var z = Player.Transform.Position.Z;
        foreach (var c in RoadGenerator.instance.blockChunks)
        {
            foreach (var b in c.blocks)
            {
                if (b.seized || ReferenceEquals(b, standing) || !b.SceneObject.ActiveInHierarchy) continue;
                // Compares the block's far edge with half a unit behind the player. With the
                // player at Z 10, a block 4 deep centred at 7 ends at 9 and is skipped; centred at
                // 8 it ends at 10 and counts.
                if (b.Transform.Position.Z + b.Transform.LossyScale.Z * 0.5f < z - 0.5f) continue;
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Checks the four corners of the top face, taking the scale as the block's size along the
    /// world axes. A scale of (1.7, 1, 2.8) gives points 0.5 above the centre, 0.85 to each side
    /// and 1.4 to front and back.
    /// </summary>
    private static void Corners(Camera cam, Block block, string what)
    {
        var t = block.Transform;
        var half = t.LossyScale * 0.5f;
        var c = t.Position + new Vector3(0f, half.Y, 0f);
        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sz = -1; sz <= 1; sz += 2) OnScreen(cam, c + new Vector3(sx * half.X, 0f, sz * half.Z), what);
        }
    }

    private static void OnScreen(Camera cam, Vector3 p, string what)
    {
        // Z has to be positive because a point behind the camera can still project to X and Y
        // values inside the view.
        var v = cam.WorldToViewportPoint(p);
        Assert.True(v.Z > 0f && v.X > 0.02f && v.X < 0.98f && v.Y > 0.02f && v.Y < CaptionBottom, what + " is out of view or under the caption at " + v);
    }

    private Rect Drawn(Camera cam, TextLabel label)
    {
        // Asserting the placement first means the overlap test only ever compares rectangles of
        // labels that are drawn.
        Assert.True(LabelLayout.Place(label, cam, LabelLayout.Block(label, world.Host.MeasureText), out var p), label.Text + " is not drawn");
        return p.ScreenRect;
    }
}
