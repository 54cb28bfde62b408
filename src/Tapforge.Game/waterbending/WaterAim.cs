using Tapforge.Engine.Input;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Waterbending;

/// <summary>The click rays of the bender and its launchers: from the main camera through the pointer, all layers, no length limit.</summary>
internal static class WaterAim
{
    /// <summary>The ray under the pointer now; false without a main camera.</summary>
    public static bool PointerRay(out Ray ray)
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            ray = default;
            return false;
        }
        ray = cam.ScreenPointToRay(InputState.PointerPosition);
        return true;
    }

    /// <summary>The first hit of <paramref name="ray"/>.</summary>
    public static bool Cast(in Ray ray, out RayHit hit) =>
        PhysicsQuery.CastRay(ray.Origin, ray.Direction, out hit, float.PositiveInfinity, Layers.AllMask);

    /// <summary>The first hit of the ray under the pointer now.</summary>
    public static bool CastPointer(out RayHit hit)
    {
        if (PointerRay(out var ray)) return Cast(ray, out hit);
        hit = default;
        return false;
    }
}
