using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Game.Runner;

/// <summary>Callbacks given the other object of a contact, called in order of subscription (a failing one is logged and the rest still run).</summary>
[Serializable]
public sealed class CollideEvent
{
    private readonly UiEvent<SceneObject> _callbacks = new();

    public int ListenerCount => _callbacks.ListenerCount;

    public void AddListener(Action<SceneObject> listener) => _callbacks.AddListener(listener);

    public void RemoveListener(Action<SceneObject> listener) => _callbacks.RemoveListener(listener);

    public void Invoke(SceneObject other) => _callbacks.Invoke(other);
}
