using System.Numerics;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Characters;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Brawler;

/// <summary>
/// The built-in player of the brawler. It takes the road in order: it presses on the next block
/// that is not yet taken over, drags a few pixels over it, and lifts the finger once the block is
/// highlighted; then it waits until the controller accepts input again. Everything goes through
/// the pointer, as a person's finger would.
/// </summary>
public class BrawlerAutoPlayer : FlowAutoPlayer
{
    /// <summary>Frames of dragging over the block before lifting the finger.</summary>
    public int DragFrames { get; set; } = 3;

    /// <summary>Pixels the pointer moves on each drag frame.</summary>
    public float DragStep { get; set; } = 2f;

    /// <summary>Frames to wait after an aim that did not highlight its block, before trying again.</summary>
    public int RetryFrames { get; set; } = 10;

    // Points of a block's top face tried in turn (fractions of its half size along x and z), so a
    // block partly hidden behind another is still reached.
    private static readonly Vector2[] AimPoints =
    {
        new(0f, 0f), new(0f, -0.6f), new(0f, 0.6f), new(-0.6f, 0f), new(0.6f, 0f),
    };

    private const int FindEveryFrames = 30;

    /// <summary>Frames the player waits for the next block in road order to come into sight.</summary>
    private const int UnreachableFrames = 120;

    private int _unreachable;

    private Phase _phase = Phase.Choose;
    private PlayerController? _controller;
    private int _findCooldown;
    private Block? _target;
    private int _aim;
    private int _frame;
    private int _wait;
    private Vector2 _at;

    private enum Phase
    {
        Choose,
        Dragging,
        Clearing,
        Cooldown,
    }

    /// <summary>The block being aimed at, if any (for tests and diagnostics).</summary>
    public Block? Target => _target;

    protected override void PlayLevel(World world)
    {
        var controller = FindController(world);
        if (controller == null)
        {
            Reset();
            Idle();
            return;
        }
        switch (_phase)
        {
            case Phase.Choose:
                Choose(controller);
                break;
            case Phase.Dragging:
                Drag(controller);
                break;
            case Phase.Clearing:
                // The pointer rests on empty space: lifting it launches nothing.
                Pointer(false, _at);
                _phase = Phase.Cooldown;
                _wait = RetryFrames;
                break;
            default:
                Idle();
                if (--_wait <= 0) _phase = Phase.Choose;
                break;
        }
    }

    private void Choose(PlayerController controller)
    {
        Idle();
        if (!Accepts(controller)) return;
        var cam = CameraManager._camera;
        var target = NextBlock(controller, null);
        if (cam == null || target == null) return;
        if (_target != target)
        {
            _target = target;
            _aim = 0;
        }
        Vector2 at;
        if (FindAimPoint(cam, target, controller, out at))
        {
            _unreachable = 0;
        }
        else
        {
            // The next block in road order is out of sight. A person would wait a moment, then
            // take the first free block they can see rather than stand there for ever.
            if (++_unreachable < UnreachableFrames) return;
            target = NextBlock(controller, b => FindAimPoint(cam, b, controller, out _));
            if (target == null || !FindAimPoint(cam, target, controller, out at)) return;
            _target = target;
        }
        _at = at;
        _frame = 0;
        Pointer(true, at);
        _phase = Phase.Dragging;
    }

    private void Drag(PlayerController controller)
    {
        var target = _target;
        if (target == null || !Accepts(controller))
        {
            Pointer(false, _at);
            Reset();
            return;
        }
        _frame++;
        if (_frame <= DragFrames)
        {
            _at += new Vector2(DragStep, 0f);
            Pointer(true, _at);
            return;
        }
        if (ReferenceEquals(controller.currentHitedBlock, target))
        {
            Pointer(false, _at);
            _target = null;
            _phase = Phase.Choose;
            return;
        }
        // Something else took the finger (another block in front, or none): never lift over a
        // wrong block, which would launch there. Slide onto empty space, lift, and try the next aim point.
        _aim = (_aim + 1) % AimPoints.Length;
        var cam = CameraManager._camera;
        if (cam != null && FindEmptyPoint(cam, controller, out var empty))
        {
            _at = empty;
            Pointer(true, empty);
            _phase = Phase.Clearing;
            return;
        }
        Pointer(true, _at);
        _phase = Phase.Clearing;
    }

    private void Reset()
    {
        _phase = Phase.Choose;
        _target = null;
        _aim = 0;
    }

    /// <summary>Whether the controller takes a new aim now (not travelling, fighting or dead).</summary>
    private static bool Accepts(PlayerController controller)
    {
        if (controller.currentTargetedBlock != null) return false;
        var p = controller.player;
        if (p == null || p.die) return false;
        return p.moveMode != MoveMode.Attack && p.moveMode != MoveMode.Defense;
    }

    /// <summary>The first block of the road, in order, that is free and is not the one stood on.</summary>
    private static Block? NextBlock(PlayerController controller, Func<Block, bool>? reachable)
    {
        if (!RoadGenerator.isInstanceAlive) return null;
        var road = RoadGenerator.instance;
        if (road.blockChunks == null) return null;
        foreach (var chunk in road.blockChunks)
        {
            if (chunk == null || chunk.IsDestroyed || !chunk.SceneObject.ActiveInHierarchy || chunk.blocks == null) continue;
            foreach (var block in chunk.blocks)
            {
                if (block == null || block.IsDestroyed || !block.SceneObject.ActiveInHierarchy) continue;
                if (block.seized || ReferenceEquals(block, controller.currentStandedBlock)) continue;
                if (reachable != null && !reachable(block)) continue;
                return block;
            }
        }
        return null;
    }

    /// <summary>
    /// A screen point over the block's top face that lies on the touch area (not on a button)
    /// and that the controller takes for this block; the aim points are tried from the current one on.
    /// </summary>
    private bool FindAimPoint(Camera cam, Block block, PlayerController controller, out Vector2 at)
    {
        var t = block.Transform;
        var half = t.LossyScale * 0.5f;
        for (var i = 0; i < AimPoints.Length; i++)
        {
            var k = (_aim + i) % AimPoints.Length;
            var a = AimPoints[k];
            var world = t.Position + new Vector3(half.X * a.X, half.Y, half.Z * a.Y);
            var s = cam.WorldToScreenPoint(world);
            at = new Vector2(s.X, s.Y);
            if (s.Z <= 0f || !OnTouchArea(cam.SceneObject.World, at)) continue;
            // The controller's own reading of the point, where the finger goes down and where the
            // drag ends: an enemy standing in front takes a point too.
            if (!ReferenceEquals(controller.BlockAt(at), block)) continue;
            if (!ReferenceEquals(controller.BlockAt(at + new Vector2(DragFrames * DragStep, 0f)), block)) continue;
            _aim = k;
            return true;
        }
        // Nothing checks out (hidden, off screen): press the centre anyway; the retry path handles a miss.
        var c = cam.WorldToScreenPoint(t.Position + new Vector3(0f, half.Y, 0f));
        at = new Vector2(c.X, c.Y);
        return c.Z > 0f && OnTouchArea(cam.SceneObject.World, at);
    }

    /// <summary>A point of the touch area that points at no block (lifting there launches nothing).</summary>
    private static bool FindEmptyPoint(Camera cam, PlayerController controller, out Vector2 at)
    {
        var size = cam.SceneObject.World.Host.ScreenSize;
        for (var i = 0; i < 5; i++)
        {
            at = new Vector2(size.X * (0.1f + 0.2f * i), size.Y * 0.2f);
            if (!OnTouchArea(cam.SceneObject.World, at)) continue;
            if (controller.BlockAt(at) == null) return true;
        }
        at = default;
        return false;
    }

    private static bool OnTouchArea(World world, Vector2 at)
    {
        var size = world.Host.ScreenSize;
        if (at.X < 0f || at.Y < 0f || at.X >= size.X || at.Y >= size.Y) return false;
        var trigger = UIManager.inst?.playingMenu?.controller.eventTrigger;
        if (trigger == null) return false;
        var hit = UiEventSystem.Of(world).Raycast(at);
        for (var tr = hit?.Transform; tr != null; tr = tr.Parent)
        {
            if (ReferenceEquals(tr.SceneObject, trigger.SceneObject)) return true;
        }
        return false;
    }

    private PlayerController? FindController(World world)
    {
        if (_controller != null && !_controller.IsDestroyed) return _controller;
        _controller = null;
        // Looking the scene over allocates; do it now and then until the level is there.
        if (_findCooldown-- > 0) return null;
        _findCooldown = FindEveryFrames;
        _controller = world.FindFirst<PlayerController>();
        if (_controller != null) _findCooldown = 0;
        return _controller;
    }
}
