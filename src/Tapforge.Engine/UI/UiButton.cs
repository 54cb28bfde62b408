using Tapforge.Engine.Scene;

namespace Tapforge.Engine.UI;

/// <summary>
/// Calls <see cref="OnClick"/> when a press that began on the button is released over it.
/// Needs a raycast-target graphic on its object or below it to be hit.
/// </summary>
public sealed class UiButton : Component, IUiPointerHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Held down right now (for a pressed look).</summary>
    public bool Pressed { get; private set; }

    /// <summary>Clicks the button from code, as a tap would (nothing when not interactable).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    void IUiPointerHandler.OnPointerDown(PointerData e) => Pressed = Interactable;

    void IUiPointerHandler.OnPointerUp(PointerData e) => Pressed = false;

    void IUiPointerHandler.OnPointerClick(PointerData e) => Click();

    protected internal override void OnDisable() => Pressed = false;
}
