using Tapforge.Engine.UI;

namespace Tapforge.Game.Level;

/// <summary>Handlers bound to a gate kind, each given the number of the gate that was passed.</summary>
[Serializable]
public sealed class GateEvent
{
    private readonly UiEvent<int> _handlers = new();

    public int ListenerCount => _handlers.ListenerCount;

    public void AddListener(Action<int> handler) => _handlers.AddListener(handler);

    public void RemoveListener(Action<int> handler) => _handlers.RemoveListener(handler);

    public void Invoke(int number) => _handlers.Invoke(number);
}
