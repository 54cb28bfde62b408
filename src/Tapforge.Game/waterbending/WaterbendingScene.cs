using Tapforge.Engine.Content;
using Tapforge.Engine.Physics;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Waterbending;

/// <summary>
/// The "waterbending" prototype: the bender in the middle of the ground, facing away from the
/// camera, and three use cases around it that the arrow keys switch: a courtyard of stone posts
/// to aim at, lanterns swinging on one-anchor distance joints, and a weight slung between two
/// posts on a two-anchor joint. Its scene, the bender (on the stickman rig) and the templates its
/// abilities copy (ball, splash, spill, bend, tube) are content: bundles/waterbending/ and
/// looks/waterbending.json. The bender's and the tube's controllers are built in code: a clip is
/// keyframes made here.
/// </summary>
public static class WaterbendingScene
{
    public const string Name = "waterbending";

    /// <summary>What the scene's files name that is made in code: the bender's and the tube's controllers.</summary>
    public static void RegisterResources(ContentResources r)
    {
        r.Register("waterbending/Bender", static () => BenderAnimations.Shared);
        r.Register("waterbending/WaterTube", static () => WaterTubeAnimations.Shared);
    }

    // The joints and the water are stepped on one thread, so a run plays the same every time.
    public static GameSetup Setup() =>
        PrototypeScene.Setup(Name, static _ => new WaterbendingAutoPlayer(), static w => PhysicsSystem.Of(w).MultiThreaded = false);
}
