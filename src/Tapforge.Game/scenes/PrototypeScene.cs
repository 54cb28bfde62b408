using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Scenes;

/// <summary>
/// The frame every prototype scene is built in. A prototype is a one-scene build list: no scene
/// manager, no publisher layer, no game flow. The scene holds a camera, the sun, a ground slab
/// whose top face is y = 0 (a box collider on <see cref="GameLayers.Ground"/>), and a caption across
/// the top of the screen saying what the scene shows and what the keys do. The prototype's own
/// content builder adds the rest; its scripted driver (a <see cref="PrototypeAutoPlayer"/>) plays
/// it for --autoplay through the input model, as a person's finger and keys would.
/// <para>Typical use, one builder per scene and one catalogue entry:</para>
/// <code>
/// public static GameSetup Setup() =>
///     PrototypeScene.Setup("pooler", "Two pools in a ring. TAP: move the fountain   SPACE: pause", Build, static _ => new PoolerAutoPlayer());
///
/// private static void Build(PrototypeSceneContext ctx)
/// {
///     ctx.LookAt(new Vector3(0f, 11f, -16f), new Vector3(0f, 2f, 0f));
///     // ... the scene's own objects; ctx.Canvas takes HUD elements ...
/// }
///
/// // SceneCatalog: ["pooler"] = PoolerScene.Setup,
/// </code>
/// </summary>
public static class PrototypeScene
{
    /// <summary>Half the edge of the square ground slab.</summary>
    public const float GroundHalfSize = 40f;

    public static readonly Color SkyColor = new(0.55f, 0.75f, 0.92f);
    public static readonly Color GroundColor = new(0.62f, 0.78f, 0.5f);

    /// <summary>Shade of the caption band and of the scenes' HUD panels: their text reads over whatever the world shows behind.</summary>
    public static readonly Color PanelColor = new(0.05f, 0.07f, 0.12f, 0.6f);

    /// <summary>Height of the caption band, in canvas units (the canvas is 720 × 1280 at scale 1).</summary>
    public const float CaptionHeight = 118f;

    /// <summary>Space kept free at each end of the caption's lines, in canvas units.</summary>
    public const float CaptionInset = 20f;

    /// <summary>A one-scene setup: the scaffold, then <paramref name="content"/> into it.</summary>
    public static GameSetup Setup(string name, string caption, Action<PrototypeSceneContext> content, Func<World, IAutoPlayer>? autoPlayer = null) =>
        new(name, new[] { new SceneDefinition(name, w => Build(w, caption, content)) }, autoPlayer) { HasLevels = false };

    /// <summary>
    /// A HUD panel in <see cref="PanelColor"/> on the scene's canvas, for a scene's own readout to
    /// sit on: its <paramref name="pivot"/> point goes on the same point of the screen, moved by
    /// <paramref name="offset"/> (canvas units), so (0.5, 0) pins it to the bottom middle.
    /// </summary>
    public static UiImage Panel(PrototypeSceneContext ctx, string name, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var panel = Ui.FullScreen(ctx.Canvas.Transform, name, PanelColor, raycast: false);
        panel.Box.AnchorMin = panel.Box.AnchorMax = panel.Box.Pivot = pivot;
        panel.Box.AnchoredPosition = offset;
        panel.Box.SizeDelta = size;
        return panel;
    }

    /// <summary>
    /// Stretches a HUD line across the screen, <see cref="CaptionInset"/> in from each side, at the
    /// height it was anchored at: in a window narrower than 9:16 a fixed-width box is wider than
    /// the screen, and its wrapped lines run off both sides.
    /// </summary>
    public static UiText AcrossScreen(UiText text)
    {
        var box = text.Box;
        box.AnchorMin = new Vector2(0f, box.AnchorMin.Y);
        box.AnchorMax = new Vector2(1f, box.AnchorMax.Y);
        box.SizeDelta = new Vector2(-2f * CaptionInset, box.SizeDelta.Y);
        return text;
    }

    /// <summary>Builds the scaffold into the scene being loaded and hands it to <paramref name="content"/>.</summary>
    public static PrototypeSceneContext Build(World world, string caption, Action<PrototypeSceneContext>? content)
    {
        SceneLighting.Reset();
        Layers.Define(GameLayers.Ground, GameLayers.GroundName);

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.ClearColor = SkyColor;
        new SceneObject("Sun").AddComponent<Sunlight>();

        // A slab rather than a plane: its collider has a real thickness, so bodies resting on it never tunnel.
        var ground = Primitives.CreateObject(PrimitiveShape.Box, "Ground", new Material(ShaderRef.Lit) { Name = "Ground", Color = GroundColor });
        ground.Layer = GameLayers.Ground;
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(GroundHalfSize * 2f, 1f, GroundHalfSize * 2f);
        ground.AddComponent<BoxCollider>();

        var canvas = Canvas.Create("PrototypeCanvas", 20);
        var band = Ui.FullScreen(canvas.Transform, "CaptionBand", PanelColor, raycast: false);
        band.Box.AnchorMin = new Vector2(0f, 1f);
        band.Box.AnchorMax = new Vector2(1f, 1f);
        band.Box.Pivot = new Vector2(0.5f, 1f);
        band.Box.SizeDelta = new Vector2(0f, CaptionHeight);
        var text = Ui.Text(band.Transform, "Caption", caption, 25f, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Stretched across the band rather than a fixed width: a window made narrower than 9:16
        // has fewer canvas units across, and a fixed box would run off both sides of it.
        text.Box.AnchorMin = Vector2.Zero;
        text.Box.AnchorMax = Vector2.One;
        text.Box.SizeDelta = new Vector2(-2f * CaptionInset, -12f);
        text.WordWrap = true;

        var ctx = new PrototypeSceneContext(world, camera, ground, canvas, text);
        content?.Invoke(ctx);
        return ctx;
    }
}
