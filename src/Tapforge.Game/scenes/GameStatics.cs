using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;
using Tapforge.Game.Publisher;
using Tapforge.Game.Sound;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Scenes;

/// <summary>
/// Puts every class-level reference and flag of the game back to its start, so a second run in
/// one process (tests, tools) begins as a fresh process would. The shared layer every mode runs
/// on (the engine's platform state, the flow, the publisher facade, the toolkit)
/// is reset here by name. What belongs to one mode or subsystem is registered from where it is
/// set up: a mode's setup registers its own resets, and a <see cref="Singleton{T}"/> registers
/// itself the first time it takes its slot. Call it with the settings store closed: the rate
/// prompt's reset forgets the answers it keeps there.
/// </summary>
public static class GameStatics
{
    private static readonly object Gate = new();
    private static readonly List<Action> Registered = new();

    /// <summary>Adds a reset run by every later <see cref="ResetAll"/>; the same reset is kept once.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            if (!Registered.Contains(reset)) Registered.Add(reset);
        }
    }

    public static void ResetAll()
    {
        // Engine: platform facades, layer names, lighting. The clock and the input are each
        // world's own: a new world starts with fresh ones.
        AssetBundleSystem.Reset();
        RatePopup.Reset();
        Haptics.Reset();
        Layers.Reset();
        SceneLighting.Reset();

        // The shared flow and the publisher facade.
        ScenesManager.ResetStatics();
        GameManager.ResetStatics();
        LevelManager.ResetStatics();
        UIManager.ResetStatics();
        CameraManager.ResetStatics();
        RatePopupDialog.ResetStatics();
        RunStats.Reset();
        VelkSDKManager.ResetStatics();
        AnalyticsManager.ResetStatics();
        PublisherAnalytics.ResetStatics();
        AdsManager.ResetStatics();
        TimeFreeze.ResetStatics();
        GameSound.ResetStatics();

        // The toolkit.
        MyTools.ResetStatics();
        ObjectPooler.ResetStatics();
        NamePicker.ResetStatics();
        NumberTexts.ResetStatics();

        Action[] registered;
        lock (Gate) registered = Registered.ToArray();
        foreach (var reset in registered) reset();
    }
}
