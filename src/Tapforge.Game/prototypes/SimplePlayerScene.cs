using Tapforge.Engine.Animation;
using Tapforge.Engine.Content;
using Tapforge.Engine.Scene;
using Tapforge.Game.Runner;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Prototypes;

/// <summary>
/// The "simpleplayer" prototype: a train of four stickmen on a looping track, each riding its own
/// path follower, with low hurdles to jump and high bars to slide under. The player drives the
/// lead (blue, marked by the ball over its head); the others replay its moves where it made them.
/// Its scene (the track, its tiles, the course of hurdles and bars, the runners with their rigs and
/// death bursts, the move marks) is content: bundles/simpleplayer/Scene.json and
/// looks/simpleplayer.json; the runners' controller is built in code.
/// </summary>
public static class SimplePlayerScene
{
    public const string Name = "simpleplayer";

    private static AnimationController? _animations;

    /// <summary>The runners' controller, built once and shared (animators keep their own state); files name it "simpleplayer/Animations".</summary>
    public static AnimationController Animations => _animations ??= SimplePlayerAnimations.Create();

    /// <summary>What the scene's files name that is made in code: the runners' controller with its clips.</summary>
    public static void RegisterResources(ContentResources r)
    {
        r.Register("simpleplayer/Animations", static () => Animations);
    }

    // The runners' physics layer has its name before they arrive.
    public static GameSetup Setup() =>
        PrototypeScene.Setup(Name, static _ => new SimplePlayerAutoPlayer(), static _ => Layers.Define(GameLayers.Runner, GameLayers.RunnerName));
}
