/*
 * Draws the shown canvases in screen space, on top of what the target already holds. DrawUi has a
 * canvas collect its graphics into a shared list, then sends them by type to the image, text or
 * particle method. Images describe their shape in fractions of their box, which UiVertex turns
 * into screen and texture positions; text reuses the labels' drawer and outline offsets. The quads
 * and triangles go into the library's batch, so DrawUi flushes before it changes render state and
 * again before it restores culling.
 */
using System.Numerics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.UI;
using NativeColor = Raylib_cs.Color;
using Rlgl = Raylib_cs.Rlgl;

namespace Tapforge.Raylib;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// Steps in a full turn, 7.5 degrees apart; DrawRadial takes a share of them in proportion to
    /// the fill.
    /// </summary>
    private const int RadialSegments = 48;

    /// <summary>
    /// Reused between canvases and frames to spare allocations; cleared after the last canvas so it
    /// holds no graphics between frames.
    /// </summary>
    private readonly List<UiGraphic> _graphics = new();

    /// <summary>Shown root canvases bottom first; each draws its graphics parent before children.</summary>
    private void DrawUi()
    {
        var canvases = UiEventSystem.Of(_world).Canvases;
        if (canvases.Count == 0) return;
        FlushBatch();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsShown) continue;
            _graphics.Clear();
            canvas.CollectGraphics(_graphics);
            for (var i = 0; i < _graphics.Count; i++)
            {
                switch (_graphics[i])
                {
                    case UiImage image:
                        DrawImage(image);
                        break;
                    case UiText text:
                        DrawUiText(text);
                        break;
                    case UiParticles particles:
                        DrawUiParticles(particles);
                        break;
                }
            }
        }
        _graphics.Clear();
        // Culling comes back on after the flush, but the depth test stays off, which is also how
        // End3D leaves it.
        FlushBatch();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawImage(UiImage image)
    {
        var color = image.Color;
        if (color.A <= 0f) return;
        Span<Vector2> c = stackalloc Vector2[4];
        image.Box.GetScreenCorners(c);
        Texture? texture;
        Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
        float aspect = 0f;
        if (image.Sprite is { } sprite)
        {
            texture = sprite.Texture;
            (uvMin, uvMax) = sprite.Uv;
            // An aspect of 0 means unknown and switches the aspect fitting below off.
            aspect = sprite.Rect.Height > 0f ? sprite.Rect.Width / sprite.Rect.Height : 0f;
        }
        else
        {
            texture = image.Texture;
            if (texture != null) aspect = (float)texture.Width / texture.Height;
        }
        // Local frame of the box: origin bottom-left, x along the bottom edge, y up the left edge.
        var o = c[0];
        var ax = c[3] - c[0];
        var ay = c[1] - c[0];
        float x0 = 0f, y0 = 0f, x1 = 1f, y1 = 1f;
        if (image.PreserveAspect && aspect > 0f)
        {
            // A box of 200 by 100 has aspect 2. An image of aspect 4 gets h = 0.5 and spans y 0.25
            // to 0.75; one of aspect 1 gets w = 0.5 and spans x 0.25 to 0.75. A box without height
            // takes the image's aspect, which avoids a division by zero and leaves the span at 0
            // to 1.
            var boxAspect = ay.LengthSquared() > 0f ? ax.Length() / ay.Length() : aspect;
            if (aspect > boxAspect)
            {
                var h = boxAspect / aspect;
                y0 = (1f - h) * 0.5f;
                y1 = y0 + h;
            }
            else
            {
                var w = aspect / boxAspect;
                x0 = (1f - w) * 0.5f;
                x1 = x0 + w;
            }
        }
        var fill = image.Fill == ImageFill.None ? 1f : image.FillAmount;
        if (fill <= 0f) return;
        var tex = _textures.GetTexture(texture);
        var col = ToNative(color);
        Rlgl.SetTexture(tex.Id);
        // A full radial fill covers the whole rectangle, so it takes the cheaper single quad
        // below.
        if (image.Fill == ImageFill.Radial && fill < 1f)
        {
            DrawRadial(o, ax, ay, x0, y0, x1, y1, uvMin, uvMax, fill, col);
        }
        else
        {
            // Moves the far edge and leaves the near one: at fill 0.25 a span of 0 to 1 becomes 0
            // to 0.25, growing from the left or from the bottom.
            if (image.Fill == ImageFill.Horizontal) x1 = x0 + (x1 - x0) * fill;
            else if (image.Fill == ImageFill.Vertical) y1 = y0 + (y1 - y0) * fill;
            // True when the batch lacked room for four more vertices and was drawn; the texture is
            // then named again for the vertices that follow.
            if (Rlgl.CheckRenderBatchLimit(4)) Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(Raylib_cs.DrawMode.Quads);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            // Top-left, bottom-left, bottom-right, top-right: counter-clockwise on a y-down screen.
            UiVertex(o, ax, ay, x0, y1, uvMin, uvMax);
            UiVertex(o, ax, ay, x0, y0, uvMin, uvMax);
            UiVertex(o, ax, ay, x1, y0, uvMin, uvMax);
            UiVertex(o, ax, ay, x1, y1, uvMin, uvMax);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        DrawCalls++;
    }

    /// <summary>A pie from the top, clockwise, clipped to the box: each edge point is where its ray meets the rectangle.</summary>
    private static void DrawRadial(Vector2 o, Vector2 ax, Vector2 ay, float x0, float y0, float x1, float y1, Vector2 uvMin, Vector2 uvMax, float fill, NativeColor col)
    {
        var cx = (x0 + x1) * 0.5f;
        var cy = (y0 + y1) * 0.5f;
        var hw = (x1 - x0) * 0.5f;
        var hh = (y1 - y0) * 0.5f;
        // Rounded up so a step stays within 7.5 degrees: fill 0.25 gives 12 segments, and a sliver
        // of 0.01 still gives one.
        var segments = Math.Max(1, (int)float.Ceiling(RadialSegments * fill));
        var total = fill * float.Pi * 2f;
        var prevX = cx;
        var prevY = cy + hh;
        for (var s = 1; s <= segments; s++)
        {
            var a = total * s / segments;
            var dx = float.Sin(a);
            var dy = float.Cos(a);
            // The angle starts at the top, hence sine for x and cosine for y. The ray stops at the
            // nearer of the vertical and horizontal edges: with half sizes of 0.5, 45 degrees
            // gives t ≈ 0.707 and lands on the corner. A ray nearly parallel to an edge gets
            // MaxValue for it instead of a division by almost zero, so the other edge decides.
            var t = float.Min(float.Abs(dx) > 1e-6f ? hw / float.Abs(dx) : float.MaxValue, float.Abs(dy) > 1e-6f ? hh / float.Abs(dy) : float.MaxValue);
            var px = cx + dx * t;
            var py = cy + dy * t;
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            UiVertex(o, ax, ay, cx, cy, uvMin, uvMax);
            UiVertex(o, ax, ay, px, py, uvMin, uvMax);
            UiVertex(o, ax, ay, prevX, prevY, uvMin, uvMax);
            Rlgl.End();
            prevX = px;
            prevY = py;
        }
    }

    private static void UiVertex(Vector2 o, Vector2 ax, Vector2 ay, float fx, float fy, Vector2 uvMin, Vector2 uvMax)
    {
        // With origin (10, 100), ax (200, 0) and ay (0, -50), the fractions (0.5, 1) land on (110,
        // 50). The same fractions pick the texture point, so a partial fill cuts the picture off
        // and does not squeeze it.
        var p = o + ax * fx + ay * fy;
        Rlgl.TexCoord2f(uvMin.X + (uvMax.X - uvMin.X) * fx, uvMin.Y + (uvMax.Y - uvMin.Y) * fy);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawUiText(UiText text)
    {
        if (text.Text.Length == 0 || text.Color.A <= 0f) return;
        if (!UiTextLayout.Frame(text, out var frame)) return;
        var right = new Vector3(frame.Right, 0f);
        var down = new Vector3(frame.Down, 0f);
        var drawer = RegularText;
        var size = text.FontSize * frame.PixelsPerUnit;
        // Measure and Draw must get the same wrap width, or the block would be placed for other
        // line breaks than those drawn.
        var wrap = text.WordWrap ? frame.Width : 0f;
        var block = drawer.Measure(text.Text, size, text.LineSpacing, wrap, out _);
        var (fx, _) = LabelLayout.AlignmentFractions(text.Alignment);
        var origin = new Vector3(UiTextLayout.BlockOrigin(frame, block, text.Alignment), 0f);
        if (text.OutlineWidth > 0f)
        {
            var outline = ToNative(text.OutlineColor.WithAlpha(text.OutlineColor.A * text.Color.A));
            // Here the outline width is in canvas units, whereas DrawLabel takes it as a fraction
            // of the font size.
            var w = text.OutlineWidth * frame.PixelsPerUnit;
            for (var i = 0; i < OutlineOffsets.Length; i++)
            {
                var shifted = origin + right * (OutlineOffsets[i].X * w) + down * (OutlineOffsets[i].Y * w);
                drawer.Draw(text.Text, shifted, right, down, size, text.LineSpacing, wrap, frame.Width, fx, outline);
            }
        }
        drawer.Draw(text.Text, origin, right, down, size, text.LineSpacing, wrap, frame.Width, fx, ToNative(text.Color));
    }

    private void DrawUiParticles(UiParticles particles)
    {
        var live = particles.Particles;
        if (live.Length == 0) return;
        var scale = particles.Box.CanvasScale;
        Rlgl.SetTexture(_textures.White.Id);
        for (var i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            var col = ToNative(p.Color);
            if (col.A == 0) continue;
            var centre = particles.GetScreenPosition(i);
            var half = p.Size * scale * 0.5f;
            // Screen y runs down, so a counter-clockwise turn on the canvas is clockwise here.
            var a = -p.Rotation * float.Pi / 180f;
            var ux = new Vector2(float.Cos(a), float.Sin(a)) * half;
            // A quarter turn of ux, shortened to 0.6, makes an oblong piece: size 10 at scale 2 is
            // 20 pixels long and 12 wide.
            var uy = new Vector2(-ux.Y, ux.X) * 0.6f;
            if (Rlgl.CheckRenderBatchLimit(4)) Rlgl.SetTexture(_textures.White.Id);
            Rlgl.Begin(Raylib_cs.DrawMode.Quads);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Vertex2(centre - ux - uy);
            Vertex2(centre - ux + uy);
            Vertex2(centre + ux + uy);
            Vertex2(centre + ux - uy);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        DrawCalls++;
    }

    private static void Vertex2(Vector2 p)
    {
        // One fixed point of the white texture, so the vertex colour alone decides the look.
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
