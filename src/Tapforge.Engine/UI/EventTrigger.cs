using Tapforge.Engine.Scene;

namespace Tapforge.Engine.UI;

/// <summary>
/// A list of entries, each a pointer event kind with its callbacks. Every entry of the event's
/// kind runs, in list order, when its object gets that event.
/// </summary>
public sealed class EventTrigger : Component, IUiPointerHandler
{
    public List<EventTriggerEntry> Entries { get; private set; } = new();

    /// <summary>The first entry of that kind, or null.</summary>
    public EventTriggerEntry? Find(PointerEventKind kind)
    {
        for (var i = 0; i < Entries.Count; i++)
        {
            if (Entries[i].EventKind == kind) return Entries[i];
        }
        return null;
    }

    /// <summary>Adds a callback to the first entry of that kind, making the entry when there is none.</summary>
    public void Add(PointerEventKind kind, Action<PointerData> callback)
    {
        if (callback == null) return;
        var entry = Find(kind);
        if (entry == null)
        {
            entry = new EventTriggerEntry(kind);
            Entries.Add(entry);
        }
        entry.Callback.AddListener(callback);
    }

    void IUiPointerHandler.OnPointerDown(PointerData e) => Run(PointerEventKind.PointerDown, e);

    void IUiPointerHandler.OnDrag(PointerData e) => Run(PointerEventKind.Drag, e);

    void IUiPointerHandler.OnPointerUp(PointerData e) => Run(PointerEventKind.PointerUp, e);

    void IUiPointerHandler.OnPointerClick(PointerData e) => Run(PointerEventKind.PointerClick, e);

    private void Run(PointerEventKind kind, PointerData e)
    {
        var n = Entries.Count;
        for (var i = 0; i < n && i < Entries.Count; i++)
        {
            if (Entries[i].EventKind == kind) Entries[i].Callback.Invoke(e);
        }
    }
}
