using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Splines;
using Tapforge.Game.Brawler;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Brawler;

/// <summary>
/// The game scene with a small brawler level: a player stickman at the origin facing +z, a leg
/// tube with its spline, a smoke effect, and two blocks (A at z 4, B at z 8) on the "Block"
/// layer under one chunk. The camera looks down the road from behind.
/// </summary>
public abstract class PlayerControllerFixture : GameTestBase
{
    protected const int BlockLayer = GameLayers.Block;

    protected static readonly Color OrgColor = new(0.5f, 0.5f, 0.5f);
    protected static readonly Color HitColor = new(1f, 0.2f, 0.2f);

    protected GameSceneContext ctx = null!;
    protected PlayerController pc = null!;
    protected StickmanPlayer player = null!;
    protected Rigidbody rb = null!;
    protected Animator animator = null!;
    protected SceneObject rLeg = null!;
    protected SplineTube tube = null!;
    protected Spline legSpline = null!;
    protected ParticleEffect smoke = null!;
    protected SplinePositioner follower = null!;
    protected Block blockA = null!;
    protected Block blockB = null!;
    protected BlockChunk chunk = null!;
    protected RoadGenerator road = null!;

    protected PlayerControllerFixture(Action<PlayerController>? configure = null)
    {
        Layers.Define(BlockLayer, GameLayers.BlockName);
        // The real start: the first scene brings the publisher layer up and loads the game scene.
        world.SetBuildList(FlowScenes.BuildList("brawler", c =>
        {
            ctx = c;
            BuildLevel(configure);
        }));
        world.LoadScene(FlowScenes.FirstSceneIndex);
        TickUntil(() => world.ActiveSceneIndex == FlowScenes.GameSceneIndex && ctx != null, 300);
        Tick();
        ctx.PlayingMenu.OnStartPlay();
        Tick();
    }

    private void BuildLevel(Action<PlayerController>? configure)
    {
        ctx.CameraRig.Transform.Position = new Vector3(0f, 5f, -6f);
        ctx.Camera.Transform.Rotation = MathX.FromEuler(25f, 0f, 0f);

        // Road: one chunk with two blocks, each a 2 x 1 x 2 box whose top is at y 0.
        var roadObj = new SceneObject("Road");
        road = roadObj.AddComponent<RoadGenerator>();
        var chunkObj = new SceneObject("Chunk", roadObj.Transform);
        chunk = chunkObj.AddComponent<BlockChunk>();
        var shared = new Material(ShaderRef.Lit) { Name = "Block" };
        shared.SetColor("_BaseColor", OrgColor);
        blockA = MakeBlock(chunkObj.Transform, "BlockA", new Vector3(0f, -0.5f, 4f), shared);
        blockB = MakeBlock(chunkObj.Transform, "BlockB", new Vector3(0f, -0.5f, 8f), shared);
        chunk.blocks.Add(blockA);
        chunk.blocks.Add(blockB);
        road.blockChunks.Add(chunk);

        // The player: body box on the default layer, the model with the animator first, the right hip.
        var playerObj = new SceneObject("Player") { Tag = "Player" };
        rb = playerObj.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var body = playerObj.AddComponent<BoxCollider>();
        body.Size = new Vector3(0.5f, 2f, 0.5f);
        body.Center = new Vector3(0f, 1f, 0f);
        var model = new SceneObject("Model", playerObj.Transform);
        animator = model.AddComponent<Animator>();
        animator.Controller = GrappleController();
        rLeg = new SceneObject("RLeg", playerObj.Transform);
        rLeg.Transform.LocalPosition = new Vector3(0.15f, 1f, 0f);
        new SceneObject("LLeg", playerObj.Transform).Transform.LocalPosition = new Vector3(-0.15f, 1f, 0f);
        player = playerObj.AddComponent<StickmanPlayer>();
        pc = playerObj.AddComponent<PlayerController>();
        follower = playerObj.AddComponent<SplinePositioner>();

        var legObj = new SceneObject("RLegTube");
        legSpline = legObj.AddComponent<Spline>();
        legSpline.Mode = SplineMode.Smooth;
        tube = legObj.AddComponent<SplineTube>();
        tube.Spline = legSpline;
        legObj.SetActive(false);

        var smokeObj = new SceneObject("Smoke");
        smoke = smokeObj.AddComponent<ParticleEffect>();
        smokeObj.AddComponent<SplinePositioner>().Spline = legSpline;

        pc.rLeg = rLeg;
        pc.lLeg = playerObj.Transform.Find("LLeg")?.SceneObject;
        pc.rLegSM = tube;
        pc.smokeFX = smoke;
        configure?.Invoke(pc);
    }

    private static Block MakeBlock(Transform parent, string name, Vector3 position, Material shared)
    {
        var obj = new SceneObject(name, parent) { Layer = BlockLayer };
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        obj.AddComponent<MeshRenderer>().SharedMaterial = shared;
        obj.AddComponent<BoxCollider>().Size = Vector3.One;
        var block = obj.AddComponent<Block>();
        block.hitColor = HitColor;
        return block;
    }

    /// <summary>Idle loops; the grapple trigger plays a 0.4 s wind-up, then back to idle.</summary>
    protected static AnimationController GrappleController()
    {
        var c = new AnimationController("grapple test");
        foreach (var t in new[] { "Idle", "Attack", "Kick", "Punch", "Hit", "Death", "LegGrapple" }) c.AddTrigger(t);
        c.AddBool("KnockoutKick");
        var idle = c.AddState("Idle", new AnimationClip("idle", loop: true) { Length = 1f }, "Idle");
        var grapple = c.AddState("LegGrapple", new AnimationClip("grapple", loop: false) { Length = 0.4f });
        idle.AddTransition(grapple).When("LegGrapple");
        grapple.AddTransition(idle).WithExitTime(1f);
        return c;
    }

    /// <summary>Where a finger touches the middle of the block's top face now.</summary>
    protected Vector2 ScreenOf(Block block)
    {
        var t = block.Transform;
        var s = ctx.Camera.WorldToScreenPoint(t.Position + new Vector3(0f, t.LossyScale.Y * 0.5f, 0f));
        Assert.True(s.Z > 0f && s.X > 0f && s.X < world.Host.ScreenSize.X && s.Y > 0f && s.Y < world.Host.ScreenSize.Y, block.Name + " is off screen: " + s);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A point of the touch area over the sky, where no block is.</summary>
    protected static Vector2 Sky => new(360f, 300f);

    protected void Press(Vector2 at)
    {
        world.Input.SetPointer(true, at);
        Tick();
    }

    protected void DragTo(Vector2 at)
    {
        world.Input.SetPointer(true, at);
        Tick();
    }

    protected void Release()
    {
        world.Input.SetPointer(false, InputState.PointerPosition);
        Tick();
    }

    /// <summary>Press on the block, a short drag over it, lift.</summary>
    protected void Aim(Block block, bool lift = true)
    {
        var at = ScreenOf(block);
        Press(at);
        DragTo(at + new Vector2(3f, 0f));
        if (lift) Release();
    }

    /// <summary>The colour the block shows now (its own override, else the shared one).</summary>
    protected static Color Shown(Block block)
    {
        var r = block.GetComponent<MeshRenderer>()!;
        var props = r.PropertyBlock;
        var id = ShaderProperty.Id("_BaseColor");
        return props != null && props.Count > 0 ? props.GetColor(id, Color.White) : r.SharedMaterial!.GetColor("_BaseColor");
    }

    protected bool Grappling => pc.currentTargetedBlock != null;
}
