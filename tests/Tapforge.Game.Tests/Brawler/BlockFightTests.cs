/*
 * Covers a block's fight from start to outcome, then its takeover splat, highlight colours and
 * standing position. StartFight compares powers and sets who attacks; Kill is given the winner's
 * object, applies the result and seizes the block. A player's win is also reported to the road's
 * enemy roster, and emptying that roster finishes the level. Tests that call Kill therefore build
 * the flow, a road and a power manager first, tick once, and only then set the power and enemies
 * they rely on. Configuration gaps are checked through the log.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Game.Brawler;
using Tapforge.Game.Characters;
using Tapforge.Game.Flow;
using Tapforge.Game.Paint;

namespace Tapforge.Game.Tests.Brawler;

[Collection("World")]
public sealed class BlockFightTests : BrawlerFixture
{
    /// <summary>A registered road and power manager with no chunks, so kills have a roster to report to.</summary>
    private (RoadGenerator Road, PowerManager Powers) EmptyRoad(StickmanPlayer? player = null)
    {
        // The template only fills the entry list; the counts set below keep the road from placing
        // it.
        var r = BuildRoad(new[] { Entry(ChunkTemplate("unused", 2)) }, null, player, road =>
        {
            road.minChunksCount = 0;
            road.maxChunksCount = -1;
        });
        return r;
    }

    [Theory]
    [InlineData(10, 9, MoveMode.Attack, MoveMode.Idle)]
    [InlineData(10, 10, MoveMode.Idle, MoveMode.Attack)] // a tie goes to the enemy
    [InlineData(10, 11, MoveMode.Idle, MoveMode.Attack)]
    [InlineData(1, 0, MoveMode.Attack, MoveMode.Idle)]
    public void StartFight_Powers_StrongerSideAttacks(int playerPower, int enemyPower, MoveMode playerMode, MoveMode enemyMode)
    {
        var player = BuildPlayer(playerPower);
        var block = BuildBlock(enemyPower);

        block.StartFight(player);

        Assert.Equal(playerMode, player.moveMode);
        Assert.Equal(enemyMode, block.enemy!.moveMode);
        Assert.Same(player, block.player);
        // The link is made on both sides: the block knows its player and the player knows its
        // block.
        Assert.Same(block, player.currentBlock);
        // Idle() fires the trigger for the loser's side only when the enemy wins.
        Assert.Equal(playerMode == MoveMode.Idle, player.animator!.GetBool("Idle"));
    }

    [Fact]
    public void Kill_PlayerWins_AppliesResultInOrderAndReportsTheKill()
    {
        BuildFlow();
        var player = BuildPlayer(10);
        var block = BuildBlock(9);
        var (road, _) = EmptyRoad();
        Tick();
        // Set again after the tick so that the sum checked below starts from a known 10, whatever
        // happened during start-up.
        player.power = 10;
        // As the only enemy on the roster, its death empties the list and so raises the
        // level-finished event.
        road.enemies.Add(block.enemy!);
        block.StartFight(player);

        // These stay null unless the event fires, so the checks below also prove that it did.
        bool? dieAtWin = null;
        int? powerAtWin = null;
        bool? seizedAtWin = null;
        Block? blockAtWin = null;
        // Captures the state in the middle of Kill. Values read after it returns could not show
        // whether death, power and seizure were applied before the roster was told.
        LevelManager.inst!.OnLevelFinishedEvent += () =>
        {
            dieAtWin = block.enemy!.die;
            powerAtWin = player.power;
            seizedAtWin = block.seized;
            blockAtWin = player.currentBlock;
        };

        block.Kill(player.SceneObject);

        Assert.True(dieAtWin);
        // The winner takes over the loser's power: 10 + 9 = 19.
        Assert.Equal(19, powerAtWin);
        Assert.True(seizedAtWin);
        Assert.Same(block, blockAtWin); // cleared only after the roster was told
        Assert.Null(player.currentBlock);
        Assert.Empty(road.enemies);
        Assert.Equal(19, player.power);
        Assert.False(player.die);
        Assert.Equal(2, LevelManager.Level);
    }

    [Fact]
    public void Kill_EnemyWins_MarksPlayerDyingAndTakesTheBlockInEnemyColour()
    {
        BuildFlow();
        var player = BuildPlayer(5);
        var block = BuildBlock(5);
        var (road, _) = EmptyRoad();
        Tick();
        player.power = 5;
        road.enemies.Add(block.enemy!);
        block.StartFight(player);

        // Passing the enemy's object makes the enemy the winner, which fits the tie at 5 against
        // 5.
        block.Kill(block.enemy!.SceneObject);

        Assert.True(player.die);
        Assert.False(block.enemy.die);
        Assert.True(block.seized);
        Assert.Null(player.currentBlock);
        // Unlike a player's win, this outcome moves no power to either side.
        Assert.Equal(5, player.power);
        Assert.Equal(5, block.enemy.power);
        Assert.Single(road.enemies); // an enemy win is not a kill
        Assert.False(LevelManager.inst!.gameOver);
        // The effect's first child carries the particle renderer, and its material shows which
        // side took the block. Reordering the effect's children would break this lookup.
        var core = block.seizedFX!.Transform.GetChild(0).SceneObject.GetComponent<ParticleRenderer>()!;
        Assert.Equal(EnemyColor, core.Material.GetColor("_BaseColor"));
        Assert.Equal(block.enemy.Transform.Position, block.seizedFX.Transform.Position);
    }

    [Fact]
    public void Kill_SecondCall_IsIgnored()
    {
        BuildFlow();
        var player = BuildPlayer(10);
        var block = BuildBlock(3);
        var (road, _) = EmptyRoad();
        Tick();
        player.power = 10;
        road.enemies.Add(block.enemy!);
        // A second enemy keeps the roster from emptying, so the first kill does not also finish
        // the level.
        road.enemies.Add(BuildBlock(4).enemy!);
        block.StartFight(player);

        block.Kill(player.SceneObject);
        // The repeat names the other side as winner, to show that a settled fight can be neither
        // reversed nor counted again.
        block.Kill(block.enemy!.SceneObject);
        block.Kill(player.SceneObject);

        // 10 + 3 is added once; a repeated win would give 16.
        Assert.Equal(13, player.power);
        Assert.False(player.die);
        Assert.Single(road.enemies);
    }

    [Fact]
    public void StartFight_SeizedBlock_PlayerOnlyIdles()
    {
        BuildFlow();
        var player = BuildPlayer(10);
        var block = BuildBlock(3);
        EmptyRoad();
        Tick();
        player.power = 10;
        block.StartFight(player);
        block.Kill(player.SceneObject);
        // Clears any trigger left by the first fight, so finding it set later proves that the
        // second StartFight fired it.
        player.animator!.ResetTrigger("Idle");
        player.moveMode = MoveMode.Idle;

        block.StartFight(player);

        Assert.Equal(MoveMode.Idle, player.moveMode);
        Assert.Equal(MoveMode.Idle, block.enemy!.moveMode);
        Assert.True(player.animator.GetBool("Idle"));
        Assert.Null(player.currentBlock);
        Assert.Equal(13, player.power);
    }

    [Fact]
    public void Takeover_Splat_GrowsToTwiceTheBlockScaleAndFullOpacity()
    {
        var block = BuildBlock(3);
        Tick(); // the paint surface sets itself up when it starts
        // The splat is observed through the paint material, whose properties hold the values of
        // the latest brush stroke.
        var brush = PaintManager.instance.paintMaterial!;

        block.Takeover(new Vector3(1f, 2f, 3f), PlayerColor);
        var radii = new List<float>();
        var colors = new List<Color>();
        // Long frames: each splat repaints a full-size surface on the CPU.
        for (var i = 0; i < 10; i++)
        {
            // Ten steps of 0.25 cover 2.5 seconds, enough for the splat to reach its final size
            // and opacity.
            world.Tick(0.25f);
            radii.Add(brush.GetFloat("_Radius"));
            colors.Add(brush.GetColor("_PainterColor"));
        }

        Assert.True(block.seized);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), brush.GetVector("_PainterPosition"));
        Assert.Equal(4f, radii[^1], 3); // local scale x 2, times 2
        Assert.Equal(0.05f, brush.GetFloat("_Hardness"));
        Assert.Equal(0.5f, brush.GetFloat("_Strength"));
        Assert.Equal(PlayerColor with { A = 1f }, colors[^1]);
        Assert.True(radii[0] < 1f, "the splat starts small");
        // The radius may pause once it is full, but must not shrink between frames.
        for (var i = 1; i < radii.Count; i++) Assert.True(radii[i] >= radii[i - 1]);
        Assert.All(colors, c => Assert.InRange(c.A, 0.4f, 1f));
        // Only the opacity is animated; the side's colour stays exact throughout.
        Assert.All(colors, c => Assert.Equal((PlayerColor.R, PlayerColor.G, PlayerColor.B), (c.R, c.G, c.B)));
    }

    [Fact]
    public void Takeover_WithoutSeizedFX_LogsAndStillSeizes()
    {
        var block = BuildBlock(3, withFx: false);

        block.Takeover(Vector3.Zero, PlayerColor);
        Tick(3);

        // The missing effect costs only the visuals: ownership still changes, and the error
        // appears once over the three ticks.
        Assert.True(block.seized);
        Assert.Equal(1, Count(LogLevel.Error, "seizedFX is not set"));
    }

    [Fact]
    public void Awake_NoEnemyAtChildOne_LogsAndFightOnlyIdles()
    {
        var player = BuildPlayer(10);
        var block = BuildBlock(withEnemy: false);

        // The missing enemy was reported while the block was set up, and starting a fight must
        // cope with it: the player idles and no second error is logged.
        block.StartFight(player);

        Assert.Null(block.enemy);
        Assert.Equal(MoveMode.Idle, player.moveMode);
        Assert.Equal(1, Count(LogLevel.Error, "has no StickmanEnemy at child 1"));
    }

    [Fact]
    public void HighlightColours_GoThroughThePropertyBlock_SharedMaterialUnchanged()
    {
        var block = BuildBlock(3);
        // Kept for the identity check below: tinting through the material itself could swap in a
        // copy or recolour other renderers that use it.
        var shared = block._renderer!.SharedMaterial!;

        block.ChangeToHitColor();
        Assert.Equal(HitColor, block._renderer.PropertyBlock!.GetColor(Tapforge.Engine.Rendering.ShaderProperty.Id("_BaseColor"), Color.Clear));
        block.ChangeToOrgColor();

        // The original colour has to be remembered from before the highlight, or there would be
        // nothing to return to.
        Assert.Equal(BlockColor, block.orgColor);
        Assert.Equal(BlockColor, block._renderer.PropertyBlock!.GetColor(Tapforge.Engine.Rendering.ShaderProperty.Id("_BaseColor"), Color.Clear));
        Assert.Same(shared, block._renderer.SharedMaterial);
        Assert.Equal(BlockColor, shared.GetColor("_BaseColor"));
    }

    [Theory]
    [InlineData(1f, 2.5f)]
    [InlineData(2f, 2f)]
    public void GetBlockSurfPos_PlayerScale_StandsBackByHalfTheScale(float playerScale, float expectedZ)
    {
        var player = BuildPlayer(10);
        player.Transform.LocalScale = new Vector3(playerScale);
        var block = BuildBlock(3, position: new Vector3(1f, 0f, 3f));
        // The player is handed to the power manager here, which is where the block looks up the
        // scale.
        EmptyRoad(player);

        var p = block.GetBlockSurfPos();

        // The distance is half the player's scale in front of the block's z of 3: 3 - 0.5 = 2.5 at
        // scale 1, and 3 - 1 = 2 at scale 2.
        Assert.Equal(new Vector3(1f, 0.5f, expectedZ), p);
    }

    [Fact]
    public void GetBlockSurfPos_NoPlayer_UsesScaleOneAndLogsOnce()
    {
        var block = BuildBlock(3, position: new Vector3(0f, 0f, 3f));
        EmptyRoad(null);

        var a = block.GetBlockSurfPos();
        // Asked twice because the fallback must give the same answer again without repeating the
        // error.
        var b = block.GetBlockSurfPos();

        Assert.Equal(new Vector3(0f, 0.5f, 2.5f), a);
        Assert.Equal(a, b);
        Assert.Equal(1, Count(LogLevel.Error, "PowerManager has no player"));
    }
}
