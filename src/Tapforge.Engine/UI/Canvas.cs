using System.Numerics;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.UI;

/// <summary>
/// A screen-space UI layer. Its rectangle is the whole screen, measured in canvas units: the
/// layout is made for <see cref="ReferenceResolution"/> and scaled by <see cref="ScaleFactor"/>
/// to the window. Hidden when its object is inactive or the component disabled. Canvases draw
/// in increasing <see cref="SortOrder"/> (ties: the one enabled first is below), so higher
/// orders are on top and get the pointer first. A canvas below another canvas is just part of
/// the outer one's tree.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set => _sortOrder = value;
    }

    public Vector2 ReferenceResolution { get; set; } = new(720f, 1280f);

    /// <summary>0 scales with the width, 1 with the height, in between blends them (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = ScreenSize;
            var rw = ReferenceResolution.X > 0f ? ReferenceResolution.X : screen.X;
            var rh = ReferenceResolution.Y > 0f ? ReferenceResolution.Y : screen.Y;
            var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            var log = (1f - m) * float.Log2(screen.X / rw) + m * float.Log2(screen.Y / rh);
            var s = float.Pow(2f, log);
            return float.IsFinite(s) && s > 0f ? s : 1f;
        }
    }

    /// <summary>The screen's size in canvas units.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    /// <summary>True for a canvas with no canvas above it.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() != null) return false;
            }
            return true;
        }
    }

    /// <summary>Whether this canvas is shown: enabled and its object active.</summary>
    public bool IsShown => IsActiveAndEnabled;

    private Vector2 ScreenSize => ScreenSizeOf(SceneObject.World);

    /// <summary>The world's screen in pixels, never below one by one (the scale divides by it).</summary>
    internal static Vector2 ScreenSizeOf(World world)
    {
        var s = world.Host.ScreenSize;
        return new Vector2(float.Max(1f, s.X), float.Max(1f, s.Y));
    }

    /// <summary>Canvas point (units, y up from the bottom left) to screen pixels (y down from the top left).</summary>
    public Vector2 CanvasToScreen(Vector2 p)
    {
        var s = ScaleFactor;
        return new Vector2(p.X * s, ScreenSize.Y - p.Y * s);
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = ScaleFactor;
        return new Vector2(screen.X / s, (ScreenSize.Y - screen.Y) / s);
    }

    /// <summary>
    /// Appends the shown graphics of this canvas in drawing order: a parent before its children,
    /// siblings in order, so later entries are drawn on top.
    /// </summary>
    public void CollectGraphics(List<UiGraphic> into)
    {
        if (!IsShown) return;
        Collect(SceneObject, into);
    }

    private static void Collect(SceneObject o, List<UiGraphic> into)
    {
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiGraphic g && g.IsActiveAndEnabled) into.Add(g);
        }
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, into);
    }

    /// <summary>A new root object holding a canvas.</summary>
    public static Canvas Create(string name, int sortOrder = 0)
    {
        var c = new SceneObject(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    protected internal override void OnEnable() => UiEventSystem.Of(SceneObject.World).Add(this);

    protected internal override void OnDisable() => UiEventSystem.Of(SceneObject.World).Remove(this);
}
