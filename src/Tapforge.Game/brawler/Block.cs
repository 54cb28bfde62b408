/*
 * Runs one fight on a road platform, from the player's arrival to the platform changing colour.
 * Awake finds the enemy and links it back to this block; StartFight then stores the player,
 * compares powers and sets one side attacking. Nothing is settled there: Kill does that when it is
 * handed the winning object, so it needs the player and enemy references to be in place. Takeover
 * sets the seized flag, which closes the block to further fights and kills, then plays the burst
 * and starts the spreading paint.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tweens;
using Tapforge.Game.Paint;
using Tapforge.Game.Toolkit;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Brawler;

/// <summary>
/// A platform of the road with one enemy on it. It decides the fight from the two powers when the
/// player arrives, applies the result when the winner's blow lands, and is then taken over in the
/// winner's colour for good.
/// </summary>
public sealed class Block : Component
{
    private const string BaseColor = "_BaseColor";

    public Color hitColor;
    public ParticleEffect? seizedFX;
    public MeshRenderer? _renderer;
    public Color orgColor;
    public Paintable? paintable;
    public StickmanEnemy? enemy;
    public StickmanPlayer? player;
    public bool seized;

    /// <summary>
    /// Limits the missing-player error to one log entry per block, however often the standing point
    /// is asked for.
    /// </summary>
    private bool _warnedNoPlayer;

    protected override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        var material = _renderer?.SharedMaterial;
        if (material != null) orgColor = material.GetColor(BaseColor);
        else Log.Error("Block " + Name + " has no mesh renderer with a material; it cannot be highlighted.");
        paintable = GetComponent<Paintable>();
        // The enemy is looked up by position, so reordering the block's children breaks the link;
        // index 1 needs at least two children.
        enemy = Transform.ChildCount > 1 ? Transform.GetChild(1).SceneObject.GetComponent<StickmanEnemy>() : null;
        if (enemy != null) enemy.currentBlock = this;
        else Log.Error("Block " + Name + " has no StickmanEnemy at child 1; there is nothing to fight on it.");
    }

    public void ChangeToOrgColor() => Recolor(orgColor);

    public void ChangeToHitColor() => Recolor(hitColor);

    /// <summary>The middle of the top face, moved back toward the player by half its size, so a grown player stands further back.</summary>
    public Vector3 GetBlockSurfPos()
    {
        // For a block at height 0 with Y scale 2 and a player of X scale 1.5, the point is 1 up
        // and 0.75 toward negative Z from the block's position.
        var t = Transform;
        return t.Position + new Vector3(0f, 1f, 0f) * (t.LocalScale.Y * 0.5f) - Vector3.UnitZ * (0.5f * PlayerScaleX());
    }

    public StickmanEnemy? GetEnemyInfo() => enemy;

    public void StartFight(StickmanPlayer player)
    {
        // There is no second fight on a block that has been taken.
        if (seized)
        {
            player.Idle();
            return;
        }
        this.player = player;
        player.currentBlock = this;
        if (enemy == null)
        {
            Log.Error("Block " + Name + ": fight started with no enemy on the block.");
            player.Idle();
            return;
        }
        // The comparison is strict: 6 against 5 lets the player attack, 5 against 5 lets the
        // enemy.
        if (enemy.power < player.power)
        {
            player.Attack();
        }
        else
        {
            // Ties go to the enemy.
            player.Idle();
            enemy.Attack();
        }
    }

    /// <summary>Applies the result of the fight once the blow of <paramref name="killer"/> has landed; later calls are ignored.</summary>
    public void Kill(SceneObject killer)
    {
        if (seized) return;
        var p = player;
        var e = enemy;
        if (p == null || e == null)
        {
            Log.Error("Block " + Name + ": Kill without a running fight ignored.");
            return;
        }
        GameSound.Play(SoundCue.Blow);
        // Identity with the stored player's object decides the winner; any other killer counts as
        // an enemy win.
        if (ReferenceEquals(killer, p.SceneObject))
        {
            e.die = true;
            p.SetPower(e.power, true);
            Takeover(p.Transform.Position, p.color);
            GameSound.Play(SoundCue.BlockTaken);
            RoadGenerator.instance.RemoveEnemy(e);
        }
        else
        {
            p.die = true;
            Takeover(e.Transform.Position, e.color);
        }
        p.currentBlock = null;
    }

    public void Takeover(Vector3 pos, Color color)
    {
        // Set before the paint check, so a block without a Paintable still counts as taken.
        seized = true;
        PlaySeizedFX(pos, color);
        if (paintable == null)
        {
            Log.Error("Block " + Name + " has no Paintable; the take-over splat is skipped.");
            return;
        }
        var surface = paintable;
        var radiusScale = Transform.LocalScale.X * 2f;
        var v = 0f;
        // Each update repaints at the same captured position with a larger, more opaque splat.
        // With X scale 3, v = 0.5 gives radius 3 and alpha 0.7. The link ties the tween to this
        // block's object.
        Tweens.To(() => v, x => v = x, 1f, 2f)
            .SetLink(SceneObject)
            .OnUpdate(() =>
            {
                var splat = color with { A = MathX.Clamp01(0.4f + 0.6f * v) };
                PaintManager.instance.paint(surface, pos, radiusScale * v, 0.05f, 0.5f, splat);
            });
    }

    /// <summary>
    /// Does nothing until StartFight has stored a player.
    /// </summary>
    public void Knockout(Vector3 hitPos) => player?.Knockout(hitPos);

    private void PlaySeizedFX(Vector3 pos, Color color)
    {
        var fx = seizedFX;
        if (fx == null)
        {
            Log.Error("Block " + Name + ": seizedFX is not set; no take-over burst.");
            return;
        }
        fx.Transform.Position = pos;
        MyTools.ChangeParticleSystemColor(fx, color, false, true);
        var first = fx.Transform.ChildCount > 0 ? fx.Transform.GetChild(0).SceneObject.GetComponent<ParticleRenderer>() : null;
        if (first != null) first.Material.SetColor(BaseColor, color);
        else Log.Error("Block " + Name + ": seizedFX has no particle renderer on its first child; its material keeps its colour.");
        fx.Play();
    }

    private void Recolor(Color c)
    {
        if (_renderer != null) MyTools.ChangeMaterialColorWithoutInstance(_renderer, BaseColor, c);
    }

    /// <summary>
    /// Reads the player from PowerManager because this block's own reference is filled only when a
    /// fight starts, while the standing point may be needed earlier.
    /// </summary>
    private float PlayerScaleX()
    {
        var p = PowerManager.isInstanceAlive ? PowerManager.instance.player : null;
        if (p != null) return p.Transform.LocalScale.X;
        if (!_warnedNoPlayer)
        {
            _warnedNoPlayer = true;
            Log.Error("Block " + Name + ": PowerManager has no player; the standing point uses scale 1.");
        }
        return 1f;
    }
}
