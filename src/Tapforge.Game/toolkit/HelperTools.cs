using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Toolkit;

/// <summary>Development helpers: runs the colour-swap tools when it starts, saves their results, lays children out on a grid.</summary>
public sealed class HelperTools : Component
{
    public List<ChangeImgColors> changeImgColors = new();

    protected override void Start()
    {
        for (var i = 0; i < changeImgColors.Count; i++) changeImgColors[i].Action();
    }

    public void ExtractIntoPNG(int index)
    {
        if (index < 0 || index >= changeImgColors.Count)
        {
            Log.Error("ExtractIntoPNG : there is no colour tool " + index + " (" + changeImgColors.Count + " in the list).");
            return;
        }
        changeImgColors[index].Action();
        changeImgColors[index].ExtractIntoPNG();
    }

    /// <summary>
    /// Lays the children of <paramref name="parent"/> out by their index: x steps across columns,
    /// y and z grow with the index divided by the grid size (a float division, not whole rows).
    /// A component of <paramref name="ignore"/> that is not 0 keeps that coordinate.
    /// </summary>
    public void GridObjects(Transform parent, Vector3 grid, Vector3 space, Vector3 ignore)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var p = child.LocalPosition;
            float fi = i;
            var x = ignore.X != 0f ? p.X : space.X * (fi % grid.X);
            var y = ignore.Y != 0f ? p.Y : -(space.Y * (fi / grid.Y));
            var z = ignore.Z != 0f ? p.Z : space.Z * (fi / grid.Z);
            child.LocalPosition = new Vector3(x, y, z);
        }
    }
}
