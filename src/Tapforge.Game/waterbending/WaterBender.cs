using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Waterbending;

/// <summary>Launches water bends: each attack is a new copy of the bend template at the bender. In test mode a click launches one.</summary>
public sealed class WaterBender : Component
{
    public bool _update;
    public WaterBendingControll? _WaterTemplate;

    private bool _warned;

    public void Attack(Vector3 target)
    {
        if (_WaterTemplate == null)
        {
            if (!_warned) Log.Warning("WaterBender on " + Name + " has no bend template; no bend is made.");
            _warned = true;
            return;
        }
        var bend = SceneObject.World.Instantiate(_WaterTemplate, Transform.Position, Quaternion.Identity);
        bend.WaterBend(target);
    }

    protected override void Update()
    {
        if (_update && InputState.PointerDown && WaterAim.CastPointer(out var hit)) Attack(hit.Point);
    }
}
