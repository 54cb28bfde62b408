/*
 * Invoke runs the listeners synchronously over the live list, logging any exception so later ones
 * still get the argument.
 */
namespace Tapforge.Engine.UI;

/// <summary>Callbacks with one argument, called in order of subscription (see <see cref="UiEvent"/>).</summary>
[Serializable]
public sealed class UiEvent<T>
{
    private List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        if (listener != null) _listeners.Add(listener);
    }

    /// <summary>
    /// Drops only the first match; a listener added twice still runs once.
    /// </summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T arg)
    {
        // Taken once so callbacks adding listeners cannot lengthen this pass; the live count below
        // guards against removals.
        var n = _listeners.Count;
        for (var i = 0; i < n && i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i](arg);
            }
            catch (Exception e)
            {
                Core.Log.Error("UI callback failed: " + e);
            }
        }
    }
}
