using System.Numerics;
using Tapforge.Engine.Content;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.UI;

/// <summary>
/// Layout of a UI element inside its parent's rectangle, in canvas units with y up (anchor
/// (0, 0) is the parent's bottom-left corner, (1, 1) its top right). The anchors pick a point
/// or an area of the parent; the element's size is the anchor area plus <see cref="SizeDelta"/>;
/// its <see cref="Pivot"/> (a fraction of its own rectangle) sits at the anchor point given by
/// the pivot plus <see cref="AnchoredPosition"/>. Rotation (degrees, counter-clockwise) and
/// scale turn and grow the element and its children about the pivot. The parent is the nearest
/// object above with a RectBox, or the whole canvas; results on screen are pixels from the top
/// left, y down.
/// </summary>
public sealed class RectBox : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public float Rotation { get; set; }

    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Stretches over the whole parent (anchors 0 to 1, no size delta, centred).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        Pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>The element's size in canvas units; setting it changes <see cref="SizeDelta"/>.</summary>
    [NotContent]
    public Vector2 Size
    {
        get
        {
            Resolve(out _, out var rect);
            return rect.Size;
        }
        set
        {
            ParentFrame(out _, out var parent, out _);
            SizeDelta = value - (AnchorMax - AnchorMin) * parent.Size;
        }
    }

    /// <summary>The element's rectangle in its own space (origin at the pivot, canvas units, y up).</summary>
    public Rect LocalRect
    {
        get
        {
            Resolve(out _, out var rect);
            return rect;
        }
    }

    /// <summary>Maps the element's own space to canvas space.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            Resolve(out var m, out _);
            return m;
        }
    }

    /// <summary>The root canvas this element is shown on, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>Screen pixels per canvas unit of this element's canvas.</summary>
    public float CanvasScale => Canvas?.ScaleFactor ?? 1f;

    /// <summary>Corners on screen in the order bottom-left, top-left, top-right, bottom-right (of the element's own rectangle).</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Resolve(out var m, out var r);
        var canvas = Canvas;
        corners[0] = ToScreen(canvas, Vector2.Transform(new Vector2(r.X, r.Y), m));
        corners[1] = ToScreen(canvas, Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m));
        corners[2] = ToScreen(canvas, Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m));
        corners[3] = ToScreen(canvas, Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m));
    }

    /// <summary>Axis-aligned screen rectangle around the element (pixels, top-left origin, y down).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The pivot's position on screen.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            Resolve(out var m, out _);
            return ToScreen(Canvas, Vector2.Transform(Vector2.Zero, m));
        }
    }

    /// <summary>Total rotation on screen in degrees, clockwise (as screen y runs down).</summary>
    public float ScreenRotation
    {
        get
        {
            var a = 0f;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var b = t.SceneObject.GetComponent<RectBox>();
                if (b != null) a += b.Rotation;
                if (t.SceneObject.GetComponent<Canvas>() is { } c && c.IsRoot) break;
            }
            return -a;
        }
    }

    /// <summary>Moves the element so that its pivot lands on a screen point.</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        ParentFrame(out var parentToCanvas, out _, out _);
        var canvas = Canvas;
        var canvasPoint = canvas?.ScreenToCanvas(screen) ?? new Vector2(screen.X, Canvas.ScreenSizeOf(SceneObject.World).Y - screen.Y);
        if (!Matrix3x2.Invert(parentToCanvas, out var inv)) return;
        var inParent = Vector2.Transform(canvasPoint, inv);
        AnchoredPosition += inParent - PivotInParent();
    }

    /// <summary>A screen point in the element's own space (origin at the pivot, canvas units, y up).</summary>
    public bool ScreenToLocalPoint(Vector2 screen, out Vector2 local)
    {
        Resolve(out var m, out _);
        var canvas = Canvas;
        var canvasPoint = canvas?.ScreenToCanvas(screen) ?? new Vector2(screen.X, Canvas.ScreenSizeOf(SceneObject.World).Y - screen.Y);
        if (!Matrix3x2.Invert(m, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(canvasPoint, inv);
        return true;
    }

    /// <summary>True when the screen point lies inside the element (rotation included).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!ScreenToLocalPoint(screen, out var p)) return false;
        return LocalRect.Contains(p);
    }

    /// <summary>A new UI object with a RectBox under <paramref name="parent"/>.</summary>
    public static RectBox Create(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectBox>();
    }

    private Vector2 PivotInParent()
    {
        ParentFrame(out _, out var parent, out _);
        var aMin = parent.Min + AnchorMin * parent.Size;
        var aMax = parent.Min + AnchorMax * parent.Size;
        return aMin + (aMax - aMin) * Pivot + AnchoredPosition;
    }

    private void Resolve(out Matrix3x2 toCanvas, out Rect rect)
    {
        if (GetComponent<Canvas>() is { } own && own.IsRoot)
        {
            // A root canvas is the screen, whatever its box says.
            var size = own.Size;
            toCanvas = Matrix3x2.Identity;
            rect = new Rect(0f, 0f, size.X, size.Y);
            return;
        }
        ParentFrame(out var parentToCanvas, out var parent, out _);
        var aMin = parent.Min + AnchorMin * parent.Size;
        var aMax = parent.Min + AnchorMax * parent.Size;
        var sz = aMax - aMin + SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        rect = new Rect(-Pivot.X * sz.X, -Pivot.Y * sz.Y, sz.X, sz.Y);
        var local = Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateRotation(Rotation * MathX.Deg2Rad) * Matrix3x2.CreateTranslation(pivotPos);
        toCanvas = local * parentToCanvas;
    }

    /// <summary>The frame this element is laid out in: the nearest RectBox above, else the canvas, else the screen.</summary>
    private void ParentFrame(out Matrix3x2 parentToCanvas, out Rect parentRect, out RectBox? parentBox)
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<Canvas>() is { } c && c.IsRoot)
            {
                var size = c.Size;
                parentToCanvas = Matrix3x2.Identity;
                parentRect = new Rect(0f, 0f, size.X, size.Y);
                parentBox = o.GetComponent<RectBox>();
                return;
            }
            var box = o.GetComponent<RectBox>();
            if (box != null)
            {
                box.Resolve(out parentToCanvas, out parentRect);
                parentBox = box;
                return;
            }
        }
        var screen = Canvas.ScreenSizeOf(SceneObject.World);
        parentToCanvas = Matrix3x2.Identity;
        parentRect = new Rect(0f, 0f, screen.X, screen.Y);
        parentBox = null;
    }

    private Vector2 ToScreen(Canvas? canvas, Vector2 canvasPoint) =>
        canvas?.CanvasToScreen(canvasPoint) ?? new Vector2(canvasPoint.X, Canvas.ScreenSizeOf(SceneObject.World).Y - canvasPoint.Y);
}
