/*
 * Draws text labels in the 3D scene. DrawLabels makes two passes over the list, the second with
 * depth testing off for labels marked AlwaysOnTop, and flushes the batch around each state change.
 * DrawLabel turns a label into an origin plus right and down axes in world space, then has the
 * text drawer lay the glyphs along them, outline copies before the face.
 */
using System.Numerics;
using Tapforge.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Tapforge.Raylib;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// Directions of near equal length: 0.7 on both axes gives about 0.99, so diagonal copies sit
    /// as far out as the straight ones.
    /// </summary>
    private static readonly Vector2[] OutlineOffsets =
    {
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
        new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f),
    };

    private TextDrawer? _regularText;
    private TextDrawer? _boldText;

    /// <summary>
    /// Built on first read and kept, so it holds the font _fonts.Regular gave at that moment.
    /// </summary>
    private TextDrawer RegularText => _regularText ??= new TextDrawer(_fonts.Regular);

    private TextDrawer BoldText => _boldText ??= new TextDrawer(_fonts.Bold);

    /// <summary>Draws the 3D labels a camera sees: depth-tested ones first, then those drawn on top of everything.</summary>
    private void DrawLabels(RenderScene scene, Camera cam)
    {
        var labels = scene.Labels;
        if (labels.Count == 0) return;
        FlushBatch();
        // With culling off, a label that is not a billboard can also be seen from behind,
        // mirrored.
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
        // Sends out the depth-tested labels before the test is switched off; left in the batch,
        // they would show through walls.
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

    /// <summary>
    /// Layers wrap to 0..31, and a label with empty text is skipped.
    /// </summary>
    private static bool Visible(TextLabel l, int mask) =>
        l.IsActiveAndEnabled && l.Text.Length > 0 && (mask & (1 << (l.SceneObject.Layer & 31))) != 0;

    private void DrawLabel(TextLabel label, Camera cam)
    {
        var t = label.Transform;
        Vector3 right, down;
        if (label.Billboard)
        {
            // A billboard takes its axes from the camera and only its scale from its own
            // transform, so its own rotation has no effect.
            var rot = cam.Transform.Rotation;
            var scale = t.LossyScale;
            right = Vector3.Transform(Vector3.UnitX, rot) * scale.X;
            down = -Vector3.Transform(new Vector3(0f, 1f, 0f), rot) * scale.Y;
        }
        else
        {
            var m = t.LocalToWorld;
            // TransformNormal leaves out translation but keeps rotation and scale, so the axis
            // lengths carry the label's scale.
            right = Vector3.TransformNormal(Vector3.UnitX, m);
            down = -Vector3.TransformNormal(new Vector3(0f, 1f, 0f), m);
        }
        var drawer = RegularText;
        var size = label.FontSize;
        var spacing = label.LineSpacing;
        var block = drawer.Measure(label.Text, size, spacing, 0f, out _);
        var (fx, fy) = AlignmentFractions(label.Alignment);
        // Moves from the label's position to the block's top left corner. A 4 by 2 block at
        // MiddleCenter starts 2 right-axis lengths to the left and 1 down-axis length up.
        var origin = t.Position - right * (block.X * fx) - down * (block.Y * fy);
        if (label.OutlineWidth > 0f)
        {
            // The outline fades with the text: alpha 0.5 on both gives 0.25.
            var outline = ToNative(label.OutlineColor.WithAlpha(label.OutlineColor.A * label.Color.A));
            // The width is a fraction of the font size: 0.1 at size 20 shifts the copies by 2.
            var w = label.OutlineWidth * size;
            for (var i = 0; i < OutlineOffsets.Length; i++)
            {
                var o = origin + right * (OutlineOffsets[i].X * w) + down * (OutlineOffsets[i].Y * w);
                drawer.Draw(label.Text, o, right, down, size, spacing, 0f, block.X, fx, outline);
            }
        }
        // The face comes last because the outline copies lie in the same plane and would otherwise
        // cover it.
        drawer.Draw(label.Text, origin, right, down, size, spacing, 0f, block.X, fx, ToNative(label.Color));
    }

    /// <summary>Horizontal and vertical placement fractions: 0 left/top, 0.5 centre, 1 right/bottom.</summary>
    internal static (float X, float Y) AlignmentFractions(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft => (0f, 0f),
        TextAlignment.UpperCenter => (0.5f, 0f),
        TextAlignment.UpperRight => (1f, 0f),
        TextAlignment.MiddleLeft => (0f, 0.5f),
        TextAlignment.MiddleCenter => (0.5f, 0.5f),
        TextAlignment.MiddleRight => (1f, 0.5f),
        TextAlignment.LowerLeft => (0f, 1f),
        TextAlignment.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };
}
