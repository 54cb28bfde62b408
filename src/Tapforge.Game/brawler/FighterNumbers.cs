using System.Numerics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Characters;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Brawler;

/// <summary>
/// Which fighters' numbers show: the stickman's own, its opponent's, and those on the row it
/// stands on, the row it travels to and the next row ahead with a free block (the blocks it
/// chooses between next). The rows further on keep their numbers hidden
/// until they come next: drawn at a readable size they would crowd each other over the far blocks. The opponent's number keeps
/// its place over its head before every other enemy's, and never gives way altogether; the
/// stickman's keeps its place before all of them.
/// </summary>
public sealed class FighterNumbers : Component
{
    // An enemy's number may move half its width aside or half its height up to keep clear; the
    // opponent's, which always shows, a little further: the stickman's own comes right by it as it
    // flies in and stands in front of it in the fight.
    private static readonly Vector2 EnemyShift = new(0.5f, 0.5f);
    private static readonly Vector2 OpponentShift = new(1f, 0.4f);

    public StickmanPlayer? player;
    public RoadGenerator? road;

    private TextLabel? _opponentLabel;

    protected override void Start()
    {
        var label = player?.powerText;
        if (label == null) return;
        ReadableLabels.Number(label, ReadableLabels.Priority.Player, new Vector2(0.75f, 0f), hideWhenCrowded: false);
    }

    // Late, with the framing: the rows are taken as this frame's moves and fights left them.
    protected override void LateUpdate() => Refresh();

    /// <summary>Shows and hides the enemies' numbers for where the stickman is now.</summary>
    public void Refresh()
    {
        var p = player;
        var r = road;
        if (p == null || p.IsDestroyed || r == null || r.IsDestroyed) return;
        var controller = p.controller;
        var standing = controller?.currentStandedBlock;
        var target = controller?.currentTargetedBlock;
        var next = CameraFraming.NextRow(r, p.Transform.Position.Z, standing);
        var opponent = p.currentBlock?.enemy ?? target?.enemy ?? standing?.enemy;
        var opponentLabel = opponent != null && opponent.moveMode != MoveMode.Death ? opponent.powerText : null;
        if (!ReferenceEquals(opponentLabel, _opponentLabel))
        {
            if (_opponentLabel != null && !_opponentLabel.IsDestroyed)
            {
                _opponentLabel.LayoutPriority = ReadableLabels.Priority.Enemy;
                _opponentLabel.HideWhenCrowded = true;
                _opponentLabel.MaxShift = EnemyShift;
            }
            if (opponentLabel != null)
            {
                opponentLabel.LayoutPriority = ReadableLabels.Priority.Opponent;
                opponentLabel.HideWhenCrowded = false;
                opponentLabel.MaxShift = OpponentShift;
            }
            _opponentLabel = opponentLabel;
        }

        // The row stood on, the row travelled to and the next row with a free block; when that next
        // row is the one stood on (a free block is left beside the stickman), the first free row past it too.
        var chunks = r.blockChunks;
        var standingRow = -1;
        var nextRow = -1;
        for (var i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c == null || c.IsDestroyed) continue;
            if (Holds(c.blocks, standing)) standingRow = i;
            if (ReferenceEquals(c, next)) nextRow = i;
        }
        var ahead = -1;
        if (standingRow >= 0 && nextRow <= standingRow)
        {
            for (var i = standingRow + 1; i < chunks.Count && ahead < 0; i++)
            {
                var c = chunks[i];
                if (c != null && !c.IsDestroyed && HasFreeBlock(c.blocks)) ahead = i;
            }
        }
        for (var i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c == null || c.IsDestroyed) continue;
            var blocks = c.blocks;
            var shown = i == ahead || i == nextRow || i == standingRow || Holds(blocks, target);
            for (var j = 0; j < blocks.Count; j++)
            {
                var label = blocks[j]?.enemy?.powerText;
                if (label == null || label.IsDestroyed) continue;
                var show = shown || ReferenceEquals(label, opponentLabel);
                if (label.Enabled != show) label.Enabled = show;
            }
        }
    }

    private static bool HasFreeBlock(List<Block> blocks)
    {
        for (var i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (b != null && !b.IsDestroyed && !b.seized && b.SceneObject.ActiveInHierarchy) return true;
        }
        return false;
    }

    private static bool Holds(List<Block> blocks, Block? block)
    {
        if (block == null) return false;
        for (var i = 0; i < blocks.Count; i++)
        {
            if (ReferenceEquals(blocks[i], block)) return true;
        }
        return false;
    }
}
