namespace Tapforge.Engine.UI;

public enum PointerEventKind
{
    PointerDown,
    Drag,
    PointerUp,

    /// <summary>An up over the same element that got the down.</summary>
    PointerClick,
}
