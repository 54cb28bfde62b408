using System.Numerics;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Brawler;
using Tapforge.Game.Flow;
using Tapforge.Game.Paint;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Brawler;

/// <summary>
/// The clean start of <see cref="GameTestBase"/>, with builders for the brawler's scene pieces:
/// fighters on a small rig, blocks with their enemy, chunk templates.
/// </summary>
public abstract class BrawlerFixture : GameTestBase
{
    protected static readonly Color BlockColor = new(0.2f, 0.3f, 0.4f);
    protected static readonly Color HitColor = new(1f, 1f, 0f);
    protected static readonly Color PlayerColor = new(0.1f, 0.4f, 0.9f);
    protected static readonly Color EnemyColor = new(0.9f, 0.1f, 0.1f);

    /// <summary>Starts over in a fresh world with the class-level state forgotten (many roads in one test).</summary>
    protected void NewWorld()
    {
        GameStatics.ResetAll();
        world = new World();
    }

    /// <summary>
    /// Counts lines of one level that contain the text, with case mattering. Tests use it to check
    /// that an error is logged exactly once.
    /// </summary>
    protected int Count(LogLevel level, string contains)
    {
        lock (logs) return logs.Count(l => l.Level == level && l.Text.Contains(contains, StringComparison.Ordinal));
    }

    // ---- animation ----

    /// <summary>
    /// The fighters' parameters and tagged states, with no transitions: a test puts the animator
    /// into the state it needs with <see cref="Animator.Play"/>.
    /// </summary>
    protected static AnimationController FightController()
    {
        var c = new AnimationController("test fighter");
        foreach (var t in new[] { "Idle", "Attack", "Kick", "Punch", "Hit", "Death", "LegGrapple" }) c.AddTrigger(t);
        c.AddBool("KnockoutKick");
        c.AddState("Idle", tag: "Idle");
        c.AddState("FakeIdle", tag: "FakeIdle");
        c.AddState("Punching", tag: "");
        c.AddState("Knockout", tag: "Knockout");
        c.AddState("Kick", tag: "Kick");
        c.AddState("Hit", tag: "");
        c.AddState("Dead", tag: "");
        return c;
    }

    // ---- builders ----

    protected static Material ColorMaterial(Color c)
    {
        // Each call makes a new material, so a change to one object's colour cannot reach another
        // through sharing.
        var m = new Material(ShaderRef.Lit) { Name = "mat" };
        m.SetColor("_BaseColor", c);
        return m;
    }

    /// <summary>
    /// A parent takes precedence over the template flag: a child belongs to whatever its parent is
    /// part of, so only an object without a parent can become a template root.
    /// </summary>
    private static SceneObject Make(string name, Transform? parent, bool template) =>
        parent != null ? new SceneObject(name, parent) : template ? SceneObject.CreateTemplate(name) : new SceneObject(name);

    /// <summary>Rig (animator) at child 0 with the body renderer at its child 1, then the effects, the power text and a fist.</summary>
    private static void BuildFighterParts(SceneObject root, Color body, string fistTag, out Animator animator, out ParticleEffect deathFX,
        out ParticleEffect hitFX, out ParticleEffect deathBlood, out TextLabel text, out Collider fist)
    {
        var rig = new SceneObject("rig", root.Transform);
        animator = rig.AddComponent<Animator>();
        animator.Controller = FightController();
        // An otherwise unused object that takes child 0 of the rig, which puts the body at child
        // 1.
        _ = new SceneObject("hips", rig.Transform);
        var bodyObj = new SceneObject("body", rig.Transform);
        bodyObj.AddComponent<MeshRenderer>().SharedMaterial = ColorMaterial(body);

        var fx = new SceneObject("deathFX", root.Transform);
        deathFX = fx.AddComponent<ParticleEffect>();
        deathFX.Looping = false;
        fx.AddComponent<ParticleRenderer>();
        // A nested effect lets a test see whether playing the death burst also reaches its
        // children.
        new SceneObject("deathFX sparks", fx.Transform).AddComponent<ParticleEffect>().Looping = false;

        hitFX = new SceneObject("hitFX", root.Transform).AddComponent<ParticleEffect>();
        hitFX.Looping = false;
        deathBlood = new SceneObject("deathBlood", root.Transform).AddComponent<ParticleEffect>();
        deathBlood.Looping = false;
        text = new SceneObject("powerText", root.Transform).AddComponent<TextLabel>();
        var fistObj = new SceneObject("fist", root.Transform) { Tag = fistTag };
        var sphere = fistObj.AddComponent<SphereCollider>();
        // As a trigger the fist reports overlaps without pushing other bodies; its tag tells whose
        // fist it is.
        sphere.IsTrigger = true;
        fist = sphere;
    }

    protected StickmanPlayer BuildPlayer(int power = 0, Vector3? position = null)
    {
        // Components added from here on do not wake until EndBuild, so the effects, text and fists
        // assigned below are in place when the player's own start-up code runs.
        world.BeginBuild();
        try
        {
            var root = new SceneObject("player");
            if (position.HasValue) root.Transform.Position = position.Value;
            // A kinematic body is not moved by gravity or collisions, so the player stays where a
            // test puts it.
            root.AddComponent<Rigidbody>().IsKinematic = true;
            BuildFighterParts(root, PlayerColor, "PlayerCol", out _, out var deathFX, out var hitFX, out var blood, out var text, out var fist);
            var knock = new SceneObject("knockoutFX", root.Transform).AddComponent<ParticleEffect>();
            knock.Looping = false;
            var p = root.AddComponent<StickmanPlayer>();
            p.deathFX = deathFX;
            p.hitBloodFX = hitFX;
            p.deathBloodFX = blood;
            p.powerText = text;
            p.attackCols = new[] { fist };
            p.KnockoutFX = knock;
            p.power = power;
            return p;
        }
        finally
        {
            // The finally block runs before the caller receives the player, so the returned
            // component is already awake. It also closes the build if a step above throws.
            world.EndBuild();
        }
    }

    /// <summary>An enemy below <paramref name="parent"/> (live or template); its Awake waits for the surrounding build.</summary>
    protected static StickmanEnemy BuildEnemy(Transform parent, int power = 0, bool lean = false)
    {
        var root = new SceneObject("enemy", parent);
        // The height is local to the block, whose y scale is 1, so the enemy's root sits 0.5 above
        // the block's origin.
        root.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        if (lean) return BuildLeanEnemy(root, power);
        BuildFighterParts(root, EnemyColor, "EnemyCol", out _, out var deathFX, out var hitFX, out var blood, out var text, out var fist);
        var e = root.AddComponent<StickmanEnemy>();
        e.deathFX = deathFX;
        e.hitBloodFX = hitFX;
        e.deathBloodFX = blood;
        e.powerText = text;
        e.attackCols = new[] { fist };
        e.power = power;
        return e;
    }

    /// <summary>Rig, body and death burst only: enough for the road and the balance, and quick to copy thousands of times.</summary>
    private static StickmanEnemy BuildLeanEnemy(SceneObject root, int power)
    {
        // The child order matches the full rig, with hips first and body second, so index lookups
        // work on both kinds of enemy. The power text, hit effects and fists stay unset.
        var rig = new SceneObject("rig", root.Transform);
        rig.AddComponent<Animator>().Controller = FightController();
        _ = new SceneObject("hips", rig.Transform);
        new SceneObject("body", rig.Transform).AddComponent<MeshRenderer>().SharedMaterial = ColorMaterial(EnemyColor);
        var e = root.AddComponent<StickmanEnemy>();
        e.deathFX = new SceneObject("deathFX", root.Transform).AddComponent<ParticleEffect>();
        e.power = power;
        return e;
    }

    /// <summary>A block: box renderer and paint surface, a base at child 0, its enemy at child 1 and the seized burst after it.</summary>
    protected static Block BuildBlockParts(string name, Transform? parent, bool template, int enemyPower = 0, bool withEnemy = true, bool withFx = true,
        bool withPaint = true, bool leanEnemy = false)
    {
        var o = Make(name, parent, template);
        // The x scale of 2 is what the takeover test relies on for its final radius: 2 x 2 = 4.
        o.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared(PrimitiveShape.Box);
        r.SharedMaterial = ColorMaterial(BlockColor);
        // Paint surfaces hold four large textures each; road tests with many blocks go without.
        if (withPaint) o.AddComponent<Paintable>();
        _ = new SceneObject("base", o.Transform);
        if (withEnemy) BuildEnemy(o.Transform, enemyPower, leanEnemy);
        else _ = new SceneObject("no enemy", o.Transform);
        var block = o.AddComponent<Block>();
        block.hitColor = HitColor;
        if (withFx)
        {
            var fx = new SceneObject("seizedFX", o.Transform).AddComponent<ParticleEffect>();
            fx.Looping = false;
            // The renderer sits on the effect's first child and not on the effect itself, and
            // tests read the takeover colour from there.
            var part = new SceneObject("seizedFX core", fx.Transform);
            part.AddComponent<ParticleEffect>().Looping = false;
            part.AddComponent<ParticleRenderer>();
            block.seizedFX = fx;
        }
        return block;
    }

    protected Block BuildBlock(int enemyPower = 0, bool withEnemy = true, bool withFx = true, Vector3? position = null)
    {
        world.BeginBuild();
        try
        {
            var b = BuildBlockParts("block", null, false, enemyPower, withEnemy, withFx);
            // The position is set while the build is open, so start-up code sees the final place
            // and not the origin.
            if (position.HasValue) b.Transform.Position = position.Value;
            return b;
        }
        finally
        {
            world.EndBuild();
        }
    }

    /// <summary>A chunk template with <paramref name="blocks"/> blocks (without paint surfaces) in a row along x.</summary>
    protected static BlockChunk ChunkTemplate(string name, int blocks, bool lean = false)
    {
        var root = SceneObject.CreateTemplate(name);
        var chunk = root.AddComponent<BlockChunk>();
        for (var i = 0; i < blocks; i++)
        {
            // The parent decides that this block belongs to the template. A lean chunk also drops
            // the seized burst, to keep copies cheap.
            var b = BuildBlockParts(name + " block " + i, root.Transform, true, withFx: !lean, withPaint: false, leanEnemy: lean);
            // Centres the row on the chunk's origin with a spacing of 2.5: two blocks sit at -1.25
            // and 1.25, three at -2.5, 0 and 2.5.
            b.Transform.LocalPosition = new Vector3(i * 2.5f - (blocks - 1) * 1.25f, 0f, 0f);
        }
        return chunk;
    }

    /// <summary>The level index the next LevelManager loads.</summary>
    protected static void StoreLevel(int level) => SettingsStore.SetInt("Level", level);

    /// <summary>GameManager and LevelManager (it reads "Level"), so wins and losses have somewhere to go.</summary>
    protected LevelManager BuildFlow()
    {
        // A test that wants another level must call StoreLevel before this, because the level
        // manager reads the setting when it loads.
        world.BeginBuild();
        try
        {
            new SceneObject("GameManager").AddComponent<GameManager>();
            return new SceneObject("LevelManager").AddComponent<LevelManager>();
        }
        finally
        {
            world.EndBuild();
        }
    }

    /// <summary>A road generator and power manager over the given table; the road is laid out at once, powers at the next tick.</summary>
    protected (RoadGenerator Road, PowerManager Powers) BuildRoad(RoadGenerator.BlockChunkD[] table, BlockChunk? boss, StickmanPlayer? player,
        Action<RoadGenerator>? configure = null)
    {
        world.BeginBuild();
        try
        {
            var road = new SceneObject("RoadGenerator").AddComponent<RoadGenerator>();
            road.blockChunkD = table;
            road.boss = boss;
            // Runs after the table and boss are assigned, so a test can override them too, and
            // before EndBuild, when the road is laid out from these values.
            configure?.Invoke(road);
            var powers = new SceneObject("PowerManager").AddComponent<PowerManager>();
            powers.roadGenerator = road;
            // May be null, for tests of what happens when the power manager has no player.
            powers.player = player;
            return (road, powers);
        }
        finally
        {
            world.EndBuild();
        }
    }

    protected static RoadGenerator.BlockChunkD Entry(BlockChunk template, int maxRemovedBlock = 3) =>
        new() { blockChunkTemplate = template, maxRemovedBlock = maxRemovedBlock };
}
