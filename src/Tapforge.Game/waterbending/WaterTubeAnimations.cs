using System.Numerics;
using Tapforge.Engine.Animation;

namespace Tapforge.Game.Waterbending;

/// <summary>
/// The water tube's controller, built in code (a clip is keyframes made here, not data): one state
/// whose clip shoots the jet out, holds it and lets its tail run after it (<see cref="WaterTubeFlow"/>
/// follows the clip's time), swells it while it holds, and ends with the event that removes the
/// tube. Files name it "waterbending/WaterTube".
/// </summary>
public static class WaterTubeAnimations
{
    /// <summary>The clip's length: a tube lasts this long.</summary>
    public const float Seconds = 1.3f;

    /// <summary>The object the clip scales: the tube's child that carries the jet.</summary>
    public const string Jet = "Jet";

    private static AnimationController? _shared;

    /// <summary>One controller serves every tube (animators keep their own state).</summary>
    public static AnimationController Shared => _shared ??= Create();

    public static AnimationController Create()
    {
        var clip = new AnimationClip(Jet, false) { Length = Seconds };
        clip.AddScaleKey(Jet, 0f, new Vector3(0.7f)).AddScaleKey(Jet, 0.35f * Seconds, Vector3.One)
            .AddScaleKey(Jet, 0.6f * Seconds, new Vector3(1.12f)).AddScaleKey(Jet, Seconds, new Vector3(0.8f));
        clip.AddEvent(1f, nameof(DestroyAnimCallback.AnimationCallback_Destroy));
        var controller = new AnimationController("WaterTube");
        controller.AddState(Jet, clip);
        return controller;
    }
}
