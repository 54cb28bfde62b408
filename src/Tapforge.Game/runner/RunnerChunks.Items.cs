using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Characters;
using Tapforge.Game.Level;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Runner;

public static partial class RunnerChunks
{
    /// <summary>A row's two gates cover the lane, so passing the row means choosing one.</summary>
    public const float GateWidth = 3.5f;

    public const float GateHeight = 2.6f;

    /// <summary>Random-value tags the chunks ask the scene's <see cref="DynamicRandom"/> for.</summary>
    public const string EnemyPowerTag = "EnemyPower";

    public const string BoxCountTag = "BoxCount";

    /// <summary>A row of two gates across the lane at z, kinds and numbers chosen by the scene's gate manager when they start.</summary>
    internal static void GateRow(SceneObject items, float z, RunnerLooks looks)
    {
        var row = Node(items, "GateRow", new Vector3(0f, 0f, z));
        row.AddComponent<GatesParent>().hideMode = GatesParent.HideMode.MoveDown;
        Gate(row, -GateWidth * 0.5f, looks);
        Gate(row, GateWidth * 0.5f, looks);
    }

    private static void Gate(SceneObject row, float x, RunnerLooks looks)
    {
        var o = Node(row, "Gate", new Vector3(x, 0f, 0f));
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(GateWidth - 0.1f, GateHeight, 0.5f);
        trigger.Center = new Vector3(0f, GateHeight * 0.5f, 0f);
        var gate = o.AddComponent<Gate>();
        var half = GateWidth * 0.5f - 0.12f;
        Visual(o, "PostL", new Vector3(-half, GateHeight * 0.5f, 0f), new Vector3(0.16f, GateHeight * 0.5f, 0.16f), looks.Rail, PrimitiveShape.Cylinder);
        Visual(o, "PostR", new Vector3(half, GateHeight * 0.5f, 0f), new Vector3(0.16f, GateHeight * 0.5f, 0.16f), looks.Rail, PrimitiveShape.Cylinder);
        var panel = Visual(o, "Panel", new Vector3(0f, GateHeight * 0.5f, 0f), new Vector3(GateWidth - 0.3f, GateHeight - 0.2f, 0.08f), looks.Rail);
        gate._gateRenderer = panel.GetComponent<MeshRenderer>();
        // The kind reads on the panel above the number: over the panel's top edge it fell on the
        // numbers of the row behind, seen from the start of the run.
        gate.lableText = ReadableLabels.Caption(Text(o, "Lable", new Vector3(0f, GateHeight * 0.8f, -0.12f), 0.45f, Color.White), maxDistance: NumberReach);
        gate.valueText = ReadableLabels.Number(Text(o, "Value", new Vector3(0f, GateHeight * 0.42f, -0.12f), 1.05f, Color.White), ReadableLabels.Priority.Choice, new Vector2(0.3f, 0.6f), maxDistance: NumberReach);
    }

    /// <summary><paramref name="count"/> coins evenly from <paramref name="from"/> to <paramref name="to"/> (x, z on the road).</summary>
    internal static void CoinLine(SceneObject items, Vector2 from, Vector2 to, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var at = count > 1 ? Vector2.Lerp(from, to, i / (float)(count - 1)) : from;
            Item<Coin>(items, "Coin", new Vector3(at.X, 0.75f, at.Y), 1);
        }
    }

    /// <summary>A gem: worth more than a coin, kept apart from the coin lines.</summary>
    internal static void GemItem(SceneObject items, float x, float z) => Item<Gem>(items, "Gem", new Vector3(x, 0.85f, z), 1);

    internal static void CashItem(SceneObject items, float x, float z) => Item<Cash>(items, "Cash", new Vector3(x, 0.85f, z), 5);

    private static void Item<T>(SceneObject items, string name, Vector3 at, int value) where T : CurrencyItem, new()
    {
        var o = Node(items, name, at);
        var trigger = o.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.55f;
        var item = o.AddComponent<T>();
        item.value = value;
        var type = item.currencyType;
        var look = Node(o, "Look", Vector3.Zero);
        var spin = look.AddComponent<Rotate>();
        spin.eulerAngles = new Vector3(0f, 1f, 0f);
        spin.speed = 180f;
        var material = CurrencyLooks.Of(type);
        switch (type)
        {
            case CurrencyType.Gem:
            {
                var g = Visual(look, "Stone", Vector3.Zero, new Vector3(0.42f, 0.42f, 0.42f), material);
                g.Transform.LocalRotation = MathX.FromEuler(45f, 0f, 35.26f);
                break;
            }
            case CurrencyType.Cash:
                Visual(look, "Bill", Vector3.Zero, new Vector3(0.8f, 0.45f, 0.06f), material);
                Visual(look, "Band", Vector3.Zero, new Vector3(0.2f, 0.47f, 0.08f), CurrencyLooks.CashBand);
                break;
            default:
            {
                var disc = Visual(look, "Disc", Vector3.Zero, new Vector3(0.62f, 0.05f, 0.62f), material, PrimitiveShape.Cylinder);
                disc.Transform.LocalRotation = MathX.FromEuler(90f, 0f, 0f);
                break;
            }
        }
        item.effectPoolTag = SparklePool(type);
    }

    /// <summary>The pool tag of a currency's collect sparkle.</summary>
    public static string SparklePool(CurrencyType type) => type switch
    {
        CurrencyType.Gem => "GemSparkle",
        CurrencyType.Cash => "CashSparkle",
        _ => "CoinSparkle",
    };

    /// <summary>A collect sparkle in the currency's colour, a template for its pool.</summary>
    public static SceneObject SparkleTemplate(CurrencyType type)
    {
        var holder = SceneObject.CreateTemplate(SparklePool(type));
        var effect = StickmanEffects.Burst(holder, "Sparkle", CurrencyIcons.ColorOf(type) * 1.3f, 14, 3.5f, 0.16f, 0.45f, 0.4f);
        effect.PlayOnAwake = true;
        return holder;
    }

    /// <summary>
    /// A runner enemy in a fight-idle pose at (x, z), facing the runner, its power over its head
    /// (drawn per level from the scene's "EnemyPower" values). Thrown when the runner meets it.
    /// </summary>
    internal static void EnemyFigure(SceneObject items, float x, float z, float scale = 1f)
    {
        var root = Node(items, "Enemy", new Vector3(x, 0f, z));
        root.Tag = RunScore.EnemyTag;
        root.Transform.LocalRotation = MathX.FromEuler(0f, 180f, 0f);
        root.Transform.LocalScale = new Vector3(scale);
        var parts = StickmanRig.Build(root, EnemyColor, "EnemyCol", EnemyAnimations.Shared);
        foreach (var c in parts.AttackColliders) c.Enabled = false;
        parts.BodyCollider.IsTrigger = true;
        parts.BodyCollider.Radius = EnemyBodyRadius;
        parts.Rigidbody.UseGravity = true;
        RagdollRig.Add(parts);
        var enemy = root.AddComponent<Enemy>();
        enemy.deadColor = new Color(0.32f, 0.3f, 0.32f);
        enemy.powerText = parts.PowerText;
        enemy.powerRandomTag = EnemyPowerTag;
        parts.PowerText.Color = new Color(1f, 0.85f, 0.8f);
        parts.PowerText.MaxDistance = NumberReach;
    }

    public static readonly Color EnemyColor = new(0.9f, 0.2f, 0.18f);

    /// <summary>
    /// The reach of a standing enemy's trigger (at scale 1): its shoulders and hanging arms, no
    /// more, since meeting one without the power to throw it knocks the runner out.
    /// </summary>
    public const float EnemyBodyRadius = 0.26f;

    /// <summary>
    /// An obstacle box across part of the final stretch: its count on its front, a burst at each
    /// hit and a larger one, in its colour, when it breaks. Counts come from the scene's "BoxCount" values.
    /// </summary>
    internal static BoxObstacle Box(SceneObject parent, Vector3 at, Color color, float size = 1.6f)
    {
        var root = Node(parent, "Box", at);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(size + 0.1f, size, size + 0.1f);
        trigger.Center = new Vector3(0f, size * 0.5f, 0f);
        var crate = Visual(root, "Crate", new Vector3(0f, size * 0.5f, 0f), new Vector3(size), RunnerLooks.Plain("Box", color));
        var box = root.AddComponent<BoxObstacle>();
        box.boxMat = crate.GetComponent<MeshRenderer>()!.SharedMaterial;
        box.countRandomTag = BoxCountTag;
        box.multiplyFactor = 5;
        // Painted on the front and top faces, white with a dark edge: a tint of the box's own colour
        // is lost against the box, and numbers floating over boxes in a row read as the wrong box's.
        box.changeTextColor = false;
        var front = Text(root, "CountFront", new Vector3(0f, size * 0.5f, -size * 0.5f - 0.02f), size * 0.6f, Color.White);
        front.Billboard = false;
        var top = Text(root, "CountTop", new Vector3(0f, size + 0.02f, 0f), size * 0.6f, Color.White);
        top.Billboard = false;
        top.Transform.LocalRotation = MathX.FromEuler(90f, 0f, 0f);
        // Painted on: a count that cannot keep clear of a nearer number is left out rather than moved off its face.
        ReadableLabels.Number(front, ReadableLabels.Priority.Choice, Vector2.Zero, maxDistance: NumberReach);
        ReadableLabels.Number(top, ReadableLabels.Priority.Choice, Vector2.Zero, maxDistance: NumberReach);
        box.countText = new[] { front, top };
        box.collideEffect = StickmanEffects.Burst(root, "HitBurst", color, 10, 4f, 0.16f, 0.35f, 0.5f, new Vector3(0f, size * 0.5f, -size * 0.5f));
        var done = Node(root, "BoxDone", new Vector3(0f, size * 0.5f, 0f));
        StickmanEffects.Burst(done, "Chunks", color, 30, 7f, 0.32f, 0.9f, 1.2f);
        StickmanEffects.Burst(done, "Sparks", color, 24, 10f, 0.14f, 0.5f, 0.2f);
        done.SetActive(false);
        box.boxDoneEffect = done;
        return box;
    }

    private static TextLabel Text(SceneObject parent, string name, Vector3 at, float size, Color color)
    {
        var label = Node(parent, name, at).AddComponent<TextLabel>();
        label.FontSize = size;
        label.Color = color;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.9f);
        label.OutlineWidth = 0.07f;
        label.Billboard = true;
        return label;
    }
}
