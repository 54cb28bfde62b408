using System.Numerics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Level;

namespace Tapforge.Game.Tests.Layout;

/// <summary>
/// The texts and effect pieces of a frame with the pixels each covers, placed with the same
/// arithmetic the backend draws with (<see cref="LabelLayout"/> for the scene's labels through the
/// main camera, <see cref="UiTextLayout"/> for the screens' texts) and in its drawing order: the
/// scene's labels (depth-tested, then those drawn on top), then the shown canvases bottom first,
/// each element before its children. Labels the layout left out, or wholly off the screen, are
/// not on it. Capture it in the world's draw phase (as the host's draw callback), where the
/// window draws.
/// </summary>
internal sealed class ScreenTexts
{
    private readonly List<UiGraphic> _graphics = new();

    public List<ScreenItem> Items { get; } = new();

    public Vector2 Screen { get; private set; }

    public void Capture(World world)
    {
        Items.Clear();
        Screen = world.Host.ScreenSize;
        var measure = world.Host.MeasureText;
        var scene = RenderScene.Of(world);
        var cam = scene.MainCamera;
        var index = 0;
        if (cam != null)
        {
            for (var pass = 0; pass < 2; pass++)
            {
                foreach (var label in scene.Labels)
                {
                    if (label.AlwaysOnTop != (pass == 1) || !Drawn(label, cam)) continue;
                    var block = LabelLayout.Block(label, measure);
                    if (!LabelLayout.Place(label, cam, block, out var p) || !OnScreen(p.ScreenRect)) continue;
                    Items.Add(new ScreenItem(ScreenItemKind.Label, label.Text, p.ScreenRect, p.LineHeight, index++, label));
                }
            }
        }
        var canvases = UiEventSystem.Of(world).Canvases;
        foreach (var canvas in canvases)
        {
            if (!canvas.IsShown) continue;
            _graphics.Clear();
            canvas.CollectGraphics(_graphics);
            foreach (var g in _graphics)
            {
                switch (g)
                {
                    case UiText text when text.Text.Length > 0 && text.Color.A > 0f:
                        if (!UiTextLayout.ScreenRect(text, measure, out var r)) break;
                        var kind = IsEffect(text) ? ScreenItemKind.Effect : ScreenItemKind.UiText;
                        Items.Add(new ScreenItem(kind, text.Text, r, text.FontSize * text.Box.CanvasScale, index++, text));
                        break;
                    case UiImage image when image.Color.A > 0f && IsEffect(image):
                        Items.Add(new ScreenItem(ScreenItemKind.Effect, "", image.Box.ScreenRect, 0f, index++, image));
                        break;
                    case UiParticles particles:
                        AddPieces(particles, ref index);
                        break;
                }
            }
        }
        _graphics.Clear();
    }

    private static bool Drawn(TextLabel l, Camera cam) =>
        l.IsActiveAndEnabled && !l.Crowded && l.Text.Length > 0 && (cam.CullingMask & (1 << (l.SceneObject.Layer & 31))) != 0;

    private bool OnScreen(Rect r) => r.X < Screen.X && r.Y < Screen.Y && r.X + r.Width > 0f && r.Y + r.Height > 0f;

    /// <summary>A confetti piece is drawn as a quad turned by its rotation, 0.6 as tall as it is wide.</summary>
    private void AddPieces(UiParticles particles, ref int index)
    {
        var live = particles.Particles;
        var scale = particles.Box.CanvasScale;
        for (var i = 0; i < live.Length; i++)
        {
            if (live[i].Color.A <= 0.004f) continue;
            var centre = particles.GetScreenPosition(i);
            var half = live[i].Size * scale * 0.5f;
            var a = -live[i].Rotation * float.Pi / 180f;
            var ux = new Vector2(float.Cos(a), float.Sin(a)) * half;
            var uy = new Vector2(-ux.Y, ux.X) * 0.6f;
            var extent = Vector2.Abs(ux) + Vector2.Abs(uy);
            Items.Add(new ScreenItem(ScreenItemKind.Effect, "", Rect.FromMinMax(centre - extent, centre + extent), 0f, index++, particles));
        }
    }

    /// <summary>Part of a screen effect: inside a win burst of coins or a flying "+n" badge.</summary>
    private static bool IsEffect(Component c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UICoinsCollecteAnimation>() != null) return true;
            if (t.SceneObject.GetComponent<CurrencyBadge>() is { IsFlying: true }) return true;
        }
        return false;
    }
}
