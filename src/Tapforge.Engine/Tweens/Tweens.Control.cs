using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tweens;

public static partial class Tweens
{
    /// <summary>
    /// Kills the tweens of <paramref name="target"/> (those inside sequences too); a scene object
    /// also stands for the tweens of its transform and components. With <paramref name="complete"/>
    /// they jump to their end and call OnComplete first. Returns how many were stopped.
    /// </summary>
    public static int KillOf(object target, bool complete = false) => SystemFor(target)?.KillOf(target, complete) ?? 0;

    /// <summary>Completes the tweens of <paramref name="target"/> (see <see cref="KillOf"/>).</summary>
    public static int CompleteOf(object target) => KillOf(target, true);

    /// <summary>True while a tween (waiting on its delay, paused or playing) runs on <paramref name="target"/>.</summary>
    public static bool IsTweening(object target) => SystemFor(target)?.IsTweening(target) ?? false;

    /// <summary>Kills the tweens given <paramref name="id"/> with <see cref="Tween.SetId"/>.</summary>
    public static int KillById(object id, bool complete = false) => Existing(World.Current)?.KillById(id, complete) ?? 0;

    public static int CompleteById(object id) => KillById(id, true);

    /// <summary>Kills every tween of the current world.</summary>
    public static int KillAll(bool complete = false) => Existing(World.Current)?.KillAll(complete) ?? 0;

    private static TweenSystem? SystemFor(object target)
    {
        if (target == null) return null;
        var world = target switch
        {
            Transform t => t.SceneObject.World,
            Component c => c.SceneObject.World,
            SceneObject o => o.World,
            _ => World.Current,
        };
        return Existing(world);
    }

    private static TweenSystem? Existing(World world) => world.GetSystem<TweenSystem>();
}
