using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Game.Characters;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Prototypes;

/// <summary>
/// Plays the simple player scene as a person would: it watches the lead's distance to the next
/// obstacle and, at the right moment, jumps a hurdle (by a tap, or SPACE every other time) or
/// slides under a bar (by a swipe down, or the DOWN key every other time).
/// </summary>
public sealed class SimplePlayerAutoPlayer : PrototypeAutoPlayer
{
    /// <summary>Distance to a hurdle's middle at which the jump is made: the feet stay above it on the way over.</summary>
    public const float JumpDistance = 2.4f;

    /// <summary>Distance to a bar at which the slide starts: the slide lasts well past it.</summary>
    public const float SlideDistance = 1.7f;

    private SimplePlayerTrain? _train;
    private int _findCooldown;
    private int _handled = -1;
    private object? _handledBy;
    private int _moves;

    protected override void Plan(World world)
    {
        var train = Train(world);
        var lead = train?.Lead;
        if (train == null || lead == null || lead.splineTracer == null) return;
        var length = train.PathLength;
        if (length <= 0f) return;
        var at = lead.splineTracer.Percent;
        var obstacles = train.obstacles;
        for (var k = 0; k < obstacles.Length; k++)
        {
            var o = obstacles[k];
            var ahead = o.Percent - at;
            if (ahead < 0.0) ahead += 1.0;
            var distance = (float)(ahead * length);
            var trigger = o.Answer == MoveMode.Jump ? JumpDistance : SlideDistance;
            var inReach = distance <= trigger && distance >= trigger - 0.8f;
            // Each obstacle once per pass of each lead: forgotten once it is out of reach again.
            if (k == _handled && ReferenceEquals(lead, _handledBy))
            {
                if (!inReach) _handled = -1;
                continue;
            }
            if (!inReach) continue;
            _handled = k;
            _handledBy = lead;
            Act(o.Answer);
            return;
        }
    }

    private void Act(MoveMode answer)
    {
        var byKey = _moves++ % 2 == 1;
        if (answer == MoveMode.Jump)
        {
            // A tap lifts one frame after it lands: start it a frame early.
            if (byKey) PressKey(Key.Space, 2);
            else Tap(Screen(0.5f, 0.55f));
        }
        else
        {
            if (byKey) PressKey(Key.Down, 2);
            else Drag(Screen(0.5f, 0.45f), Screen(0.5f, 0.6f), 3);
        }
    }

    private SimplePlayerTrain? Train(World world)
    {
        if (_train != null && !_train.IsDestroyed) return _train;
        _train = null;
        // Looking the scene over allocates; do it now and then until the scene is there.
        if (_findCooldown-- > 0) return null;
        _findCooldown = 30;
        _train = world.FindFirst<SimplePlayerTrain>();
        return _train;
    }
}
