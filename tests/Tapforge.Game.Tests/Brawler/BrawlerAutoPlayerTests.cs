/*
 * Drives the built-in brawler player frame by frame over a road holding blocks A and B, and checks
 * where it aims and when it presses. Play and PlayUntil pass the same bot instance on, so whatever
 * state it keeps carries over between calls within a test. Results are read mostly from the
 * controller (targeted, hit and standing block) and from the shared InputState, which show what
 * the bot's presses led to.
 */
using System.Numerics;
using Tapforge.Engine.Input;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;
using Tapforge.Game.Brawler;
using Tapforge.Game.Characters;

namespace Tapforge.Game.Tests.Brawler;

[Collection("World")]
public sealed class BrawlerAutoPlayerTests : PlayerControllerFixture
{
    private readonly BrawlerAutoPlayer _bot = new();

    private void Play(int frames = 1) => PlayWith(_bot, frames);

    private int PlayUntil(Func<bool> done, int max = 900) => PlayWithUntil(_bot, done, max);

    [Fact]
    public void PlayLevel_FreeRoad_GrapplesToBlocksInRoadOrder()
    {
        PlayUntil(() => pc.currentTargetedBlock != null);
        Assert.Same(blockA, pc.currentTargetedBlock);
        // Standing on A is not enough: a target still left at A would end the next wait at once
        // and fail the check for B.
        PlayUntil(() => pc.currentStandedBlock == blockA && !Grappling);

        // The block stood on is skipped: the next free one in order.
        PlayUntil(() => pc.currentTargetedBlock != null);
        Assert.Same(blockB, pc.currentTargetedBlock);
        PlayUntil(() => pc.currentStandedBlock == blockB && !Grappling);
    }

    [Fact]
    public void PlayLevel_FirstBlockSeized_AimsAtNextFreeBlock()
    {
        blockA.seized = true;
        PlayUntil(() => pc.currentTargetedBlock != null);
        Assert.Same(blockB, pc.currentTargetedBlock);
    }

    [Fact]
    public void PlayLevel_WhileGrapplingOrFighting_KeepsFingerOff()
    {
        PlayUntil(() => Grappling);
        while (Grappling)
        {
            // Checked after each single frame, the one that ends the grapple included, since a
            // brief press would not show at the end.
            Play();
            Assert.False(InputState.PointerHeld);
        }

        player.moveMode = MoveMode.Attack;
        Play(60);
        Assert.False(InputState.PointerHeld);
        Assert.Null(pc.currentTargetedBlock);

        // Back to Idle, so that die alone has to hold the bot back.
        player.moveMode = MoveMode.Idle;
        player.die = true;
        Play(60);
        Assert.False(InputState.PointerHeld);
        Assert.Null(pc.currentTargetedBlock);
    }

    [Fact]
    public void PlayLevel_TargetHiddenBehindCollider_RetriesWithoutLaunchingThenGoesWhenFree()
    {
        // A wall on the block layer (no Block) between the camera and the whole road takes every aim.
        var wall = new SceneObject("Wall") { Layer = BlockLayer };
        wall.Transform.Position = new Vector3(0f, 2f, 0f);
        // Centred at y 2 and 8 high, the wall covers y -2 to 6 and x -10 to 10.
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 8f, 0.2f);
        var downs = 0;
        for (var i = 0; i < 240; i++)
        {
            // The frame is stepped by hand so that PointerDown can be read between the bot's input
            // and the tick.
            _bot.BeforeFrame(world);
            if (InputState.PointerDown) downs++;
            world.Tick(Frame);
            Assert.Null(pc.currentTargetedBlock);
        }
        Assert.True(downs >= 3, "gave up after " + downs + " presses");

        wall.SetActive(false);
        PlayUntil(() => pc.currentTargetedBlock != null, 300);
        Assert.Same(blockA, pc.currentTargetedBlock);
    }

    [Fact]
    public void PlayLevel_TargetBehindStandingEnemy_PressesWhereTheControllerTakesTheTarget()
    {
        // B comes first in road order, and A's enemy stands in the line of sight to B's middle.
        chunk.blocks.Reverse();
        var enemyObj = new SceneObject("Enemy", blockA.Transform);
        enemyObj.Transform.Position = blockA.Transform.Position + new Vector3(0f, 0.5f, 0f);
        enemyObj.Transform.LocalScale = new Vector3(0.5f, 1f, 0.5f);
        blockA.enemy = enemyObj.AddComponent<StickmanEnemy>();

        var wrongAims = 0;
        PlayUntil(() =>
        {
            // Counted inside the wait condition, because a passing aim at A would leave no trace
            // in the final target.
            if (pc.currentHitedBlock == blockA) wrongAims++;
            return pc.currentTargetedBlock != null;
        });
        Assert.Same(blockB, pc.currentTargetedBlock);
        Assert.Equal(0, wrongAims);
    }

    [Fact]
    public void PlayLevel_NoRoad_Idles()
    {
        // This empties only the list; the block objects are not destroyed, so the bot must not aim
        // at them either.
        road.blockChunks.Clear();
        Play(120);
        Assert.Null(pc.currentTargetedBlock);
        Assert.Null(pc.currentHitedBlock);
        Assert.Null(_bot.Target);
    }
}
