using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Content;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Splines;
using Tapforge.Game.Characters;
using Tapforge.Game.Runner;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Prototypes;

/// <summary>
/// The "simpleplayer" prototype: a train of four stickmen on a looping track, each riding its own
/// path follower, with low hurdles to jump and high bars to slide under. The player drives the
/// lead (blue, marked by the ball over its head); the others replay its moves where it made them.
/// </summary>
public static class SimplePlayerScene
{
    public const string Name = "simpleplayer";

    public const string Caption = "SIMPLE PLAYER: the lead (marked) runs the loop, the followers copy its moves where it made them.   TAP / SPACE: jump the red hurdles   SWIPE DOWN / DOWN: slide under the bars";

    /// <summary>Run speed along the path, world units per second.</summary>
    public const float Speed = 4.5f;

    /// <summary>Distance along the path between one character and the next.</summary>
    public const float Spacing = 2.6f;

    // Hurdles are jumped, bars slid under: the standing body (2 tall) hits a bar, the sliding one (top at 1.215) passes.
    public const float HurdleHeight = 0.6f;
    public const float BarBottom = 1.38f;
    public const float BarHeight = 0.35f;

    public static readonly Color[] Colors =
    {
        new(0.16f, 0.48f, 1f), new(0.25f, 0.75f, 0.3f), new(1f, 0.55f, 0.15f), new(0.7f, 0.35f, 0.9f),
    };

    /// <summary>The obstacles, by distance along the path (world units from the start) and the move that passes them.</summary>
    private static readonly (float At, MoveMode Answer)[] Course =
    {
        (6f, MoveMode.Jump), (12.5f, MoveMode.Slide), (33f, MoveMode.Jump), (40f, MoveMode.Slide),
    };

    /// <summary>
    /// Where the lead starts, in world units along the path: on the last bend, with the whole
    /// train past the last bar, so about three seconds of running come before the first hurdle
    /// (the path loops back to it), time for a newcomer to read the caption.
    /// </summary>
    public const float StartAt = 50f;

    private static AnimationController? _animations;

    /// <summary>The runners' controller, built once and shared (animators keep their own state); files name it "simpleplayer/Animations".</summary>
    public static AnimationController Animations => _animations ??= SimplePlayerAnimations.Create();

    /// <summary>What the scene's files name that is made in code: the runners' controller with its clips.</summary>
    public static void RegisterResources(ContentResources r)
    {
        r.Register("simpleplayer/Animations", static () => Animations);
    }

    public static GameSetup Setup() => PrototypeScene.Setup(Name, Caption, Build, static _ => new SimplePlayerAutoPlayer());

    public static void Build(PrototypeSceneContext ctx)
    {
        Layers.Define(GameLayers.Runner, GameLayers.RunnerName);
        ctx.LookAt(new Vector3(0f, 19f, -21.5f), new Vector3(0f, 0f, -1.2f));

        var pathObj = new SceneObject("Track");
        var path = pathObj.AddComponent<Spline>();
        path.SetPoints(Loop());
        Tiles(path);

        var controller = Animations;
        var train = new SceneObject("Train").AddComponent<SimplePlayerTrain>();
        train.path = path;
        var players = new SimplePlayer[Colors.Length];
        var carriers = new SplineFollower[Colors.Length];
        for (var i = 0; i < Colors.Length; i++)
        {
            var carrier = Carrier("Carrier" + i, path, i);
            carriers[i] = carrier;
            players[i] = Character(carrier.Transform, "Runner" + i, Colors[i], controller, lead: i == 0);
        }
        train.players = players;
        train.carriers = carriers;

        var length = path.Length;
        train.startPercent = length > StartAt ? StartAt / length : 0.0;
        var obstacles = new CourseObstacle[Course.Length];
        for (var i = 0; i < Course.Length; i++)
        {
            var (at, answer) = Course[i];
            var percent = at / length;
            obstacles[i] = new CourseObstacle(percent, answer);
            var s = path.Evaluate(percent);
            if (answer == MoveMode.Jump) Hurdle(s);
            else Bar(s);
        }
        train.obstacles = obstacles;

        var marker = Primitives.CreateObject(PrimitiveShape.Sphere, "LeadMarker", new Material(ShaderRef.Lit) { Name = "LeadMarker", Color = new Color(1f, 0.85f, 0.2f) });
        marker.Transform.LocalScale = new Vector3(0.45f);
        train.leadMarker = marker.Transform;

        // Where the lead made each of its last moves: the followers act on these spots.
        var marks = new Transform[8];
        var jumpMark = new Material(ShaderRef.Lit) { Name = "JumpMark", Color = new Color(1f, 0.45f, 0.4f) };
        var slideMark = new Material(ShaderRef.Lit) { Name = "SlideMark", Color = new Color(1f, 0.9f, 0.4f) };
        for (var i = 0; i < marks.Length; i++)
        {
            var m = Primitives.CreateObject(PrimitiveShape.Cylinder, "MoveMark", jumpMark);
            m.Transform.LocalScale = new Vector3(0.7f, 0.015f, 0.7f);
            m.SetActive(false);
            marks[i] = m.Transform;
        }
        train.moveMarks = marks;
        PrototypeScene.AcrossScreen(Ui.Text(ctx.Canvas.Transform, "Legend", "Spots on the track: where the lead jumped (red) or slid (yellow). The followers act on them.", 24f,
            new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(660f, 80f)));
        train.jumpMark = jumpMark;
        train.slideMark = slideMark;
    }

    /// <summary>
    /// A rounded rectangle on the ground: straights along z at x = ±4, half circles of radius 4
    /// at the ends, run anticlockwise seen from above (up the right side first). Bezier handles
    /// of 0.5523 × radius make the quarter arcs round; the last point closes on the first.
    /// </summary>
    public static SplinePoint[] Loop()
    {
        const float r = 4f;
        const float half = 8f;
        const float k = 0.5523f * r;
        const float third = 2f * half / 3f;
        return new[]
        {
            Point(new Vector3(r, 0f, -half), new Vector3(r, 0f, -half - k), new Vector3(r, 0f, -half + third)),
            Point(new Vector3(r, 0f, half), new Vector3(r, 0f, half - third), new Vector3(r, 0f, half + k)),
            Point(new Vector3(0f, 0f, half + r), new Vector3(k, 0f, half + r), new Vector3(-k, 0f, half + r)),
            Point(new Vector3(-r, 0f, half), new Vector3(-r, 0f, half + k), new Vector3(-r, 0f, half - third)),
            Point(new Vector3(-r, 0f, -half), new Vector3(-r, 0f, -half + third), new Vector3(-r, 0f, -half - k)),
            Point(new Vector3(0f, 0f, -half - r), new Vector3(-k, 0f, -half - r), new Vector3(k, 0f, -half - r)),
            Point(new Vector3(r, 0f, -half), new Vector3(r, 0f, -half - k), new Vector3(r, 0f, -half + third)),
        };
    }

    private static SplinePoint Point(Vector3 at, Vector3 handleIn, Vector3 handleOut) =>
        new(at) { HandleIn = handleIn, HandleOut = handleOut };

    /// <summary>The track drawn as flat tiles along the path, three per unit of length so the bends stay closed.</summary>
    private static void Tiles(Spline path)
    {
        var material = new Material(ShaderRef.Lit) { Name = "Track", Color = new Color(0.55f, 0.5f, 0.45f) };
        var n = (int)float.Ceiling(path.Length * 3f);
        var parent = new SceneObject("TrackTiles").Transform;
        for (var i = 0; i < n; i++)
        {
            var s = path.Evaluate((i + 0.5) / n);
            var tile = Primitives.CreateObject(PrimitiveShape.Box, "Tile", material, parent);
            tile.Transform.SetPositionAndRotation(s.Position + new Vector3(0f, 0.01f, 0f), s.Rotation);
            tile.Transform.LocalScale = new Vector3(1.7f, 0.02f, path.Length / n + 0.05f);
        }
    }

    private static SplineFollower Carrier(string name, Spline path, int index)
    {
        var o = new SceneObject(name);
        var follower = o.AddComponent<SplineFollower>();
        follower.Spline = path;
        follower.FollowSpeed = Speed;
        follower.Wrap = FollowWrap.Loop;
        var carriage = o.AddComponent<PathCarriage>();
        carriage.index = index;
        carriage.spacing = Spacing;
        return follower;
    }

    /// <summary>
    /// A simple player under <paramref name="carrier"/>: the stickman rig (its fists' and feet's
    /// striking triggers switched off) on a dynamic body that only rises and falls (the carrier
    /// moves it along), the body capsule plus a ball at the feet that stands on the ground, the
    /// ground probe and a death burst in its colour.
    /// </summary>
    public static SimplePlayer Character(Transform carrier, string name, Color color, AnimationController controller, bool lead)
    {
        var o = new SceneObject(name, carrier);
        o.SetActive(false);
        o.Layer = GameLayers.Runner;
        var parts = StickmanRig.Build(o, color, SceneObject.Untagged, controller);
        for (var i = 0; i < parts.AttackColliders.Length; i++) parts.AttackColliders[i].Enabled = false;
        parts.PowerText.SceneObject.SetActive(false);
        parts.Rigidbody.IsKinematic = false;
        parts.Rigidbody.UseGravity = true;
        parts.Rigidbody.Locks = BodyLocks.Rotation | BodyLocks.PositionX | BodyLocks.PositionZ;

        // On the body's own object, not a child: a child collider is refitted whenever its turn
        // relative to the body seems to change, and on the bends rounding alone does that.
        var feet = o.AddComponent<SphereCollider>();
        feet.Radius = 0.2f;
        feet.Center = new Vector3(0f, 0.2f, 0f);

        var p = o.AddComponent<SimplePlayer>();
        p.isFirstPlayer = lead;
        p.boxSize = new Vector3(0.2f, 0.05f, 0.2f);
        p.boxOffset = new Vector3(0f, 0.1f, 0f);
        p.maxHeighDistance = 0.15f;
        p.layerMask = 1 << GameLayers.Ground;
        p.deathFX = DeathBurst(carrier.SceneObject);
        o.SetActive(true);
        return p;
    }

    /// <summary>
    /// The burst a character vanishes in: bigger than a fighter's, since it is seen from far above,
    /// thrown upward from the feet (where it waits) so it rises through where the body stood.
    /// Its colours are set from the body when the character wakes.
    /// </summary>
    private static ParticleEffect DeathBurst(SceneObject carrier)
    {
        var fx = StickmanEffects.Burst(carrier, "DeathFX", Color.White, 70, 7f, 0.5f, 1.1f, 1.4f);
        fx.Shape = ParticleShape.Hemisphere;
        fx.ShapeRadius = 0.4f;
        StickmanEffects.Burst(fx.SceneObject, "Glow", Color.White, 8, 1.5f, 1.4f, 0.5f);
        return fx;
    }

    private static void Hurdle(SplineSample s)
    {
        var o = Primitives.CreateObject(PrimitiveShape.Box, "Hurdle", new Material(ShaderRef.Lit) { Name = "Hurdle", Color = new Color(0.9f, 0.2f, 0.18f) });
        o.Tag = SimplePlayer.EnemyObstacleTag;
        o.Transform.SetPositionAndRotation(s.Position + new Vector3(0f, HurdleHeight * 0.5f, 0f), s.Rotation);
        o.Transform.LocalScale = new Vector3(1.9f, HurdleHeight, 0.3f);
        o.AddComponent<BoxCollider>().IsTrigger = true;
    }

    /// <summary>A beam across the track on two posts; only the beam is deadly.</summary>
    private static void Bar(SplineSample s)
    {
        var post = new Material(ShaderRef.Lit) { Name = "Post", Color = new Color(0.35f, 0.37f, 0.42f) };
        for (var side = -1; side <= 1; side += 2)
        {
            var p = Primitives.CreateObject(PrimitiveShape.Box, "Post", post);
            p.Transform.SetPositionAndRotation(s.Position + s.Right * (1.15f * side) + new Vector3(0f, (BarBottom + BarHeight) * 0.5f, 0f), s.Rotation);
            p.Transform.LocalScale = new Vector3(0.16f, BarBottom + BarHeight, 0.16f);
        }
        var o = Primitives.CreateObject(PrimitiveShape.Box, "Bar", new Material(ShaderRef.Lit) { Name = "Bar", Color = new Color(1f, 0.8f, 0.15f) });
        o.Tag = SimplePlayer.EnemyObstacleTag;
        o.Transform.SetPositionAndRotation(s.Position + new Vector3(0f, BarBottom + BarHeight * 0.5f, 0f), s.Rotation);
        o.Transform.LocalScale = new Vector3(2.2f, BarHeight, 0.35f);
        o.AddComponent<BoxCollider>().IsTrigger = true;
    }
}
