using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Runner;

/// <summary>The row of plates of the final stretch: its children, numbered x1.0, x1.2, x1.4, ... in child order.</summary>
public sealed class RankPlatform : Component
{
    public const float FirstValue = 1f;
    public const float Step = 0.2f;

    protected override void Start()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            var plate = child.GetComponent<RankPlate>();
            if (plate == null)
            {
                Log.Error("RankPlatform " + Name + ": child " + i + " (" + child.Name + ") has no RankPlate; it is not numbered.");
                continue;
            }
            plate.SetValue(FirstValue + Step * i);
        }
    }
}
