using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Game.Flow;

/// <summary>Passes the game start on to the callbacks wired to it in the scene.</summary>
public sealed class GameUI : Component
{
    public UiEvent OnGameStartEvent = new();

    protected override void Start()
    {
        var gm = GameManager.inst;
        if (gm == null || gm.IsDestroyed)
        {
            Tapforge.Engine.Core.Log.Error("GameUI: no GameManager in the scene; its start callbacks never run.");
            return;
        }
        gm.OnGameStartEvent += OnGameStartEvent.Invoke;
    }
}
