/*
 * Draws the scene's text labels inside a camera pass, and holds the outline offsets and regular
 * text drawer that canvas text uses too. DrawLabels walks the label list with the depth test on,
 * then walks it again with the test off if it met any on-top labels. Visible filters both walks,
 * and DrawLabel asks LabelLayout for the position and draws the outline copies before the fill.
 * Text is queued in a batch, so the batch is flushed before the depth test or culling changes.
 */
using System.Numerics;
using Tapforge.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Tapforge.Raylib;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// Four axis steps of length 1 and four diagonals of length 0.7 × √2 ≈ 0.99, so the copies form
    /// a nearly even ring once scaled by the outline width.
    /// </summary>
    private static readonly Vector2[] OutlineOffsets =
    {
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
        new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f),
    };

    private TextDrawer? _regularText;
    private TextDrawer? _boldText;

    private TextDrawer RegularText => _regularText ??= new TextDrawer(_fonts.Regular);

    private TextDrawer BoldText => _boldText ??= new TextDrawer(_fonts.Bold);

    /// <summary>Draws the 3D labels a camera sees: depth-tested ones first, then those drawn on top of everything.</summary>
    private void DrawLabels(RenderScene scene, Camera cam)
    {
        var labels = scene.Labels;
        if (labels.Count == 0) return;
        FlushBatch();
        Rlgl.DisableBackfaceCulling();
        var onTop = 0;
        for (var i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (!Visible(l, cam.CullingMask)) continue;
            if (l.AlwaysOnTop)
            {
                onTop++;
                continue;
            }
            DrawLabel(l, cam);
        }
        // Draws the queued depth-tested labels now; left in the batch, they would be drawn with
        // the test off.
        FlushBatch();
        if (onTop > 0)
        {
            Rlgl.DisableDepthTest();
            for (var i = 0; i < labels.Count; i++)
            {
                var l = labels[i];
                if (l.AlwaysOnTop && Visible(l, cam.CullingMask)) DrawLabel(l, cam);
            }
            FlushBatch();
            Rlgl.EnableDepthTest();
        }
        Rlgl.EnableBackfaceCulling();
    }

    private static bool Visible(TextLabel l, int mask) =>
        l.IsActiveAndEnabled && l.Text.Length > 0 && (mask & (1 << (l.SceneObject.Layer & 31))) != 0;

    /// <summary>Draws a label where the shared layout places it (its screen size bounds and the layout's shift applied); a crowded one is left out.</summary>
    private void DrawLabel(TextLabel label, Camera cam)
    {
        if (label.Crowded) return;
        var drawer = RegularText;
        var block = LabelLayout.Block(label, _measure);
        if (!LabelLayout.Place(label, cam, block, out var p)) return;
        var size = label.FontSize;
        var spacing = label.LineSpacing;
        var origin = p.Origin;
        var right = p.Right;
        var down = p.Down;
        if (label.OutlineWidth > 0f)
        {
            // The outline fades with its label: outline alpha 0.8 on a label at alpha 0.5 gives
            // 0.4.
            var outline = ToNative(label.OutlineColor.WithAlpha(label.OutlineColor.A * label.Color.A));
            var w = label.OutlineWidth * size;
            for (var i = 0; i < OutlineOffsets.Length; i++)
            {
                var o = origin + right * (OutlineOffsets[i].X * w) + down * (OutlineOffsets[i].Y * w);
                drawer.Draw(label.Text, o, right, down, size, spacing, 0f, p.Block.X, p.AlignX, outline);
            }
        }
        drawer.Draw(label.Text, origin, right, down, size, spacing, 0f, p.Block.X, p.AlignX, ToNative(label.Color));
    }
}
