using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Game.Brawler;
using Tapforge.Game.Characters;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Tests.Brawler;

/// <summary>A stickman on a block stays there; one that leaves the road anyway loses the attempt.</summary>
[Collection("World")]
public sealed class StandingTests : BrawlerLevelFixture
{
    public StandingTests()
        : base(seed: 4)
    {
    }

    [Fact]
    public void LegGrapple_GrownPlayerLandsNearBlockEdges_StaysOnEachThroughItsFight()
    {
        StartGame();
        // Grown to the most a boss road allows: the standing point is a tenth of a unit from the back edge.
        Player.Transform.LocalScale = new Vector3(2.5f);
        Player.power = 100_000;
        for (var landing = 0; landing < 3; landing++)
        {
            PlayUntil(() => Controller.currentTargetedBlock != null);
            var block = Controller.currentTargetedBlock!;
            var standing = block.GetBlockSurfPos();
            PlayUntil(() => Controller.currentTargetedBlock == null);

            // Landed, the fight running or over: held at the standing point, then idle there.
            for (var i = 0; i < 60 || Player.moveMode != MoveMode.Idle; i++)
            {
                Assert.True(i < 1200, "the fight never ended");
                Tick();
                var at = Player.Transform.Position;
                Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(standing.X, standing.Z)) < 0.02f,
                    "landing " + landing + ": drifted to " + at + " from " + standing);
                Assert.InRange(at.Y, standing.Y - 0.05f, standing.Y + 0.05f);
            }
            Assert.True(block.seized);
            Assert.False(Player.die);
        }
    }

    [Fact]
    public void Update_PlayerFallsBelowTheRoad_DiesAndTheAttemptIsLost()
    {
        StartGame();
        var rig = CameraManager.inst!;
        // Off the road over the water, free to fall.
        Player.Transform.Position = new Vector3(0f, 0.5f, -4f);
        Player.rb!.IsKinematic = false;
        Player.rb.UseGravity = true;

        var frames = 0;
        while (!LevelManager.inst!.gameOver && frames < 240)
        {
            Tick();
            frames++;
        }

        Assert.True(LevelManager.inst.gameOver, "the fall never ended the attempt");
        Assert.Equal(1, LevelManager.inst.loseTimesCount);
        Assert.Equal(MoveMode.Death, Player.moveMode);
        Assert.False(rig.followTarget); // the camera stops at the road's edge
        var y = Player.Transform.Position.Y;
        Tick(60);
        Assert.Equal(y, Player.Transform.Position.Y); // and the body no longer falls out of sight
    }
}
