using System.Numerics;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.UI;

/// <summary>
/// Delivers the pointer to the UI, early in each frame: the frame's pointer events in the order
/// they arrived, each at its own position, so a press and a release within one frame are a tap
/// like any other. A press goes to the top-most shown
/// raycast-target element under the pointer (higher canvas sort order first, then later in the
/// tree first); from there up through the parents, the first object with
/// <see cref="IUiPointerHandler"/> components receives it. The drags and the up of that press go
/// to the same object wherever the pointer moves, and a click follows the up when it happens
/// over that object again. Disabled handlers get nothing. A handler may hand the press on to
/// another object (<see cref="HandOver"/>): a start screen that starts the game and gives the
/// same finger to the stick it then steers.
/// </summary>
public sealed class UiEventSystem : WorldSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<UiGraphic> _graphics = new();
    private readonly List<IUiPointerHandler> _handlers = new();
    private readonly PointerData _data = new();
    private SceneObject? _pressTarget;
    private SceneObject? _handOverTo;
    private int _sending;
    private Vector2 _lastPosition;

    public override int Order => -100;

    /// <summary>The world's event system, added on first use.</summary>
    public static UiEventSystem Of(World world) => world.GetSystem<UiEventSystem>() ?? world.AddSystem(new UiEventSystem());

    /// <summary>Shown root canvases, bottom first (the order they draw in).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            Sort();
            return _sorted;
        }
    }

    /// <summary>The object holding the current press, if any.</summary>
    public SceneObject? PressTarget => _pressTarget;

    /// <summary>
    /// Gives the press under way to <paramref name="target"/>, as if it had begun there: once the
    /// event being delivered is done, the target's handlers get a pointer-down where the pointer
    /// is, then the press's drags and its up (the old target gets neither). Nothing happens while
    /// no press is under way.
    /// </summary>
    public void HandOver(SceneObject target)
    {
        if (_pressTarget == null || target == null || ReferenceEquals(_pressTarget, target)) return;
        _handOverTo = target;
        if (_sending == 0) FinishHandOver();
    }

    private void FinishHandOver()
    {
        var target = _handOverTo;
        _handOverTo = null;
        if (target == null || target.IsDestroyed || _pressTarget == null) return;
        _pressTarget = target;
        _data.PressTarget = target;
        Send(target, PointerEventKind.PointerDown);
    }

    /// <summary>Whether the pointer was over a raycast-target element at the last event pass.</summary>
    public bool IsPointerOverUi { get; private set; }

    internal void Add(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);

    /// <summary>The top-most shown raycast-target element at a screen point, or null.</summary>
    public UiGraphic? Raycast(Vector2 screen)
    {
        Sort();
        for (var ci = _sorted.Count - 1; ci >= 0; ci--)
        {
            _graphics.Clear();
            _sorted[ci].CollectGraphics(_graphics);
            for (var i = _graphics.Count - 1; i >= 0; i--)
            {
                var g = _graphics[i];
                if (g.RaycastTarget && g.Box.ContainsScreenPoint(screen))
                {
                    _graphics.Clear();
                    return g;
                }
            }
        }
        _graphics.Clear();
        return null;
    }

    public override void EarlyUpdate()
    {
        // The frame's events in the order they came, each where it happened: a tap whose press and
        // release fall in one frame is a press, an up and a click like any other.
        var events = World.Input.Events;
        var at = _lastPosition;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!e.IsPointer) continue;
            var delta = e.Position - at;
            at = e.Position;
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                {
                    var hovered = Prepare(e.Position, delta);
                    // A press without the release of the last one (a host that lost it): the old press ends first.
                    if (_pressTarget != null) Release(hovered);
                    _pressTarget = HandlerObject(hovered);
                    _data.PressPosition = e.Position;
                    _data.PressTarget = _pressTarget;
                    if (_pressTarget != null) Send(_pressTarget, PointerEventKind.PointerDown);
                    break;
                }
                case InputEventKind.PointerMove:
                    if (_pressTarget != null)
                    {
                        Prepare(e.Position, delta);
                        Send(_pressTarget, PointerEventKind.Drag);
                    }
                    break;
                default:
                    if (_pressTarget != null) Release(Prepare(e.Position, delta));
                    break;
            }
        }
        _lastPosition = World.Input.PointerPosition;
        // A host that feeds no events (or a press whose release never came) still leaves a consistent state.
        if (!World.Input.PointerHeldNow && _pressTarget != null) Release(Prepare(_lastPosition, Vector2.Zero));
        var over = Raycast(_lastPosition);
        IsPointerOverUi = over != null;
        _data.Position = _lastPosition;
        _data.Hovered = over;
    }

    /// <summary>Fills the shared pointer data for an event at <paramref name="at"/>; returns the element under it.</summary>
    private UiGraphic? Prepare(Vector2 at, Vector2 delta)
    {
        var hovered = Raycast(at);
        _data.PointerId = 0;
        _data.Position = at;
        _data.Delta = delta;
        _data.Hovered = hovered;
        return hovered;
    }

    public override void OnSceneUnloaded()
    {
        _pressTarget = null;
        _handOverTo = null;
        _canvases.RemoveAll(static c => c.IsDestroyed);
    }

    private void Release(UiGraphic? hovered)
    {
        var target = _pressTarget!;
        _pressTarget = null;
        if (target.IsDestroyed) return;
        _data.PressTarget = target;
        Send(target, PointerEventKind.PointerUp);
        if (ReferenceEquals(HandlerObject(hovered), target)) Send(target, PointerEventKind.PointerClick);
    }

    private static SceneObject? HandlerObject(UiGraphic? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IUiPointerHandler) return t.SceneObject;
            }
        }
        return null;
    }

    private void Send(SceneObject target, PointerEventKind kind)
    {
        _sending++;
        try
        {
            SendToHandlers(target, kind);
        }
        finally
        {
            _sending--;
        }
        if (_sending == 0 && _handOverTo != null) FinishHandOver();
    }

    private void SendToHandlers(SceneObject target, PointerEventKind kind)
    {
        _data.Kind = kind;
        // Handlers may add or remove components while they run: take them first.
        _handlers.Clear();
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IUiPointerHandler h && comps[i].IsActiveAndEnabled) _handlers.Add(h);
        }
        for (var i = 0; i < _handlers.Count; i++)
        {
            var h = _handlers[i];
            try
            {
                switch (kind)
                {
                    case PointerEventKind.PointerDown: h.OnPointerDown(_data); break;
                    case PointerEventKind.Drag: h.OnDrag(_data); break;
                    case PointerEventKind.PointerUp: h.OnPointerUp(_data); break;
                    default: h.OnPointerClick(_data); break;
                }
            }
            catch (Exception e)
            {
                Core.Log.Error("UI handler " + h.GetType().Name + " on " + target.Name + " failed in " + kind + ": " + e);
            }
        }
        _handlers.Clear();
    }

    /// <summary>Stable insertion sort of the shown root canvases by sort order.</summary>
    private void Sort()
    {
        _sorted.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsShown && c.IsRoot) _sorted.Add(c);
        }
        for (var i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            var j = i - 1;
            while (j >= 0 && _sorted[j].SortOrder > c.SortOrder)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = c;
        }
    }
}
