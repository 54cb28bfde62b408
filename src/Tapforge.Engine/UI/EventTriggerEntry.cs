namespace Tapforge.Engine.UI;

/// <summary>One pointer event kind and the callbacks it runs.</summary>
[Serializable]
public sealed class EventTriggerEntry
{
    public EventTriggerEntry(PointerEventKind eventKind)
    {
        EventKind = eventKind;
    }

    public PointerEventKind EventKind { get; set; }

    public UiEvent<PointerData> Callback { get; private set; } = new();
}
