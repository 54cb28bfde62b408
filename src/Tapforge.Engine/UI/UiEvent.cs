namespace Tapforge.Engine.UI;

/// <summary>
/// Callbacks with no arguments, called in order of subscription. Copies of an object get their
/// own list (it is designer data), with callbacks on the copied objects pointed at the copies.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    private List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        if (listener != null) _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls the listeners present when it starts; a failing listener is logged and the rest still run.</summary>
    public void Invoke()
    {
        var n = _listeners.Count;
        for (var i = 0; i < n && i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception e)
            {
                Core.Log.Error("UI callback failed: " + e);
            }
        }
    }
}
