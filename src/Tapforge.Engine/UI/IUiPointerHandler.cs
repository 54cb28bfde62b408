namespace Tapforge.Engine.UI;

/// <summary>
/// Implemented by components that react to the pointer. The event system sends a press to the
/// first object, from the hit element up through its parents, that carries a handler; every
/// enabled handler on that object gets the down, the drags, the up and the click.
/// </summary>
public interface IUiPointerHandler
{
    void OnPointerDown(PointerData e) { }

    void OnDrag(PointerData e) { }

    void OnPointerUp(PointerData e) { }

    void OnPointerClick(PointerData e) { }
}
