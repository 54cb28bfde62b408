using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Game.Flow;

/// <summary>Passes the game start on to the callbacks wired to it in the scene.</summary>
public sealed class GameUI : Component
{
    public UiEvent OnGameStartEvent = new();

    protected override void Start()
    {
        GameManager.inst!.OnGameStartEvent += OnGameStartEvent.Invoke;
    }
}
