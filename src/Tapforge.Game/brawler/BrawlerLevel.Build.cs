using System.Numerics;
using Tapforge.Engine.Content;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Splines;
using Tapforge.Game.Characters;
using Tapforge.Game.Paint;

namespace Tapforge.Game.Brawler;

// Building the level's objects from a content set, in the order a scene load wakes them.
internal sealed partial class BrawlerLevel
{
    /// <summary>The player's colour when the looks have none (a maker's folder left it out).</summary>
    private static readonly Color FallbackPlayerColor = new(0.16f, 0.48f, 1f);

    /// <summary>What one build made: the scene roots it added (taken down by a rebuild) and the pieces the scene is wired to.</summary>
    internal sealed class Parts
    {
        public readonly List<SceneObject> Objects = new();
        public StickmanPlayer? Player;
        public RoadGenerator? Road;
        public PowerManager? Powers;
    }

    /// <summary>
    /// The sea, the start block, the player, the road with its table, the power balance and the
    /// road's report, into <paramref name="world"/> from <paramref name="content"/>. What the content
    /// lacks is logged and left out; the rest is built.
    /// </summary>
    internal static Parts BuildParts(ContentSet content, World world)
    {
        var parts = new Parts();
        // The sea well below the blocks, so the road reads as floating over it; then the block the player starts on.
        Place(content, world, "Sea", parts);
        // The paint surface the blocks' material names shows no paint until a block is painted:
        // its shader's defaults say so, and they are code. The start block, never painted, needs them.
        _ = PaintShaders.Surface;
        Place(content, world, "StartBlock", parts);

        var player = BuildPlayer(content, world, new Vector3(0f, 0.5f, 0f), parts);
        parts.Player = player;

        var road = new SceneObject("RoadGenerator").AddComponent<RoadGenerator>();
        parts.Objects.Add(road.SceneObject);
        parts.Road = road;
        if (content.Record(RoadTable.ResourcePath) is RoadTable table) table.ApplyTo(road);
        else Log.Error("Brawler: the content has no road table (resources/" + RoadTable.ResourcePath + ".json); the road is left empty.");

        var powers = new SceneObject("PowerManager").AddComponent<PowerManager>();
        parts.Objects.Add(powers.SceneObject);
        parts.Powers = powers;
        powers.roadGenerator = road;
        powers.player = player;
        if (content.Record(PowerBalance.ResourcePath) is PowerBalance balance) balance.ApplyTo(powers, player);
        else Log.Error("Brawler: the content has no power balance (resources/" + PowerBalance.ResourcePath + ".json); the defaults are used.");

        var report = new SceneObject("RoadReport");
        report.AddComponent<RoadReport>().road = road;
        parts.Objects.Add(report);
        return parts;
    }

    /// <summary>Which fighters' numbers show, for the player and road just built; made after the camera's framing.</summary>
    internal static void BuildNumbers(Parts parts)
    {
        var numbers = new SceneObject("FighterNumbers").AddComponent<FighterNumbers>();
        parts.Objects.Add(numbers.SceneObject);
        numbers.player = parts.Player;
        numbers.road = parts.Road;
    }

    private static StickmanPlayer BuildPlayer(ContentSet content, World world, Vector3 at, Parts parts)
    {
        var root = new SceneObject("Player") { Tag = "Player" };
        parts.Objects.Add(root);
        root.Transform.Position = at;
        if (!content.TryGetLook<Color>("brawler/Player", out var color))
        {
            Log.Error("Brawler: the looks have no colour \"brawler/Player\"; the stickman is drawn in the built-in blue.");
            color = FallbackPlayerColor;
        }
        var rig = StickmanRig.Build(root, color, BrawlerContent.PlayerAttackTag, StickmanAnimations.Shared);
        var fighter = root.AddComponent<StickmanPlayer>();
        var controller = root.AddComponent<PlayerController>();
        root.AddComponent<SplinePositioner>();
        // The knockout burst marks where the player beats an enemy, so only the player carries one.
        fighter.KnockoutFX = Effect(content, world, "KnockoutFX", root);
        fighter._collider = rig.BodyCollider;
        fighter.attackCols = rig.AttackColliders;
        fighter.powerText = rig.PowerText;
        fighter.hitBloodFX = Effect(content, world, "HitBloodFX", root);
        fighter.deathBloodFX = Effect(content, world, "DeathBloodFX", root);
        fighter.deathFX = Effect(content, world, "DeathFX", root);

        controller.rLeg = rig.RightLeg;
        controller.lLeg = rig.LeftLeg;
        controller.rLegSM = LegTube("RightLegStretch", rig.Material, parts);
        controller.lLegSM = LegTube("LeftLegStretch", rig.Material, parts);
        // The smoke rides the tip of the stretching leg.
        var smoke = Place(content, world, "LegSmoke", parts);
        controller.smokeFX = smoke?.GetComponent<ParticleEffect>();
        return fighter;
    }

    /// <summary>
    /// The stretched leg: a tube along a smooth world-space spline, as thick as the leg. Its mesh is
    /// made by the tube from the spline as the leg stretches, so it is built here, not in a file.
    /// </summary>
    private static SplineTube LegTube(string name, Material material, Parts parts)
    {
        var o = new SceneObject(name);
        parts.Objects.Add(o);
        var spline = o.AddComponent<Spline>();
        spline.Space = SplineSpace.World;
        spline.Mode = SplineMode.Smooth;
        var tube = o.AddComponent<SplineTube>();
        tube.Radius = StickmanRig.LimbThickness * 0.5f;
        tube.Sides = 10;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = tube.Mesh;
        r.SharedMaterial = material;
        return tube;
    }

    /// <summary>A copy of the brawler's template <paramref name="asset"/> as a scene root; null, logged, when the content has none.</summary>
    private static SceneObject? Place(ContentSet content, World world, string asset, Parts parts)
    {
        var template = Template(content, world, asset);
        if (template == null) return null;
        var copy = world.Instantiate(template);
        parts.Objects.Add(copy);
        return copy;
    }

    /// <summary>A copy of the effect template <paramref name="asset"/> under <paramref name="owner"/>; null, logged, when the content has none.</summary>
    private static ParticleEffect? Effect(ContentSet content, World world, string asset, SceneObject owner)
    {
        var template = Template(content, world, asset);
        if (template == null) return null;
        var fx = world.Instantiate(template, owner.Transform).GetComponent<ParticleEffect>();
        if (fx == null) Log.Error("Brawler: the template " + BrawlerContent.Bundle + "/" + asset + " has no ParticleEffect on its root.");
        return fx;
    }

    private static SceneObject? Template(ContentSet content, World world, string asset)
    {
        var name = BrawlerContent.Bundle + "/" + asset;
        var template = content.BuildTemplate(name, world);
        if (template == null) Log.Error("Brawler: the content has no template " + name + " (bundles/" + name + ".json); it is left out.");
        return template;
    }
}
