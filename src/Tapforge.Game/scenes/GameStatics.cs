using Tapforge.Engine.Platform;
using Tapforge.Game.Flow;
using Tapforge.Game.Publisher;

namespace Tapforge.Game.Scenes;

/// <summary>Puts every class-level reference of the game back to its start (a new run, or a test).</summary>
public static class GameStatics
{
    private static readonly List<Action> Extra = new();

    /// <summary>Modes add the reset of their own statics here.</summary>
    public static void Register(Action reset)
    {
        if (!Extra.Contains(reset)) Extra.Add(reset);
    }

    public static void ResetAll()
    {
        ScenesManager.ResetStatics();
        GameManager.ResetStatics();
        LevelManager.ResetStatics();
        UIManager.ResetStatics();
        CameraManager.ResetStatics();
        VelkSDKManager.ResetStatics();
        AnalyticsManager.ResetStatics();
        AssetBundleSystem.Reset();
        RatePopup.Reset();
        RunStats.Reset();
        Brawler.RoadGenerator.ResetStatics();
        Brawler.PowerManager.ResetStatics();
        foreach (var reset in Extra) reset();
    }
}
