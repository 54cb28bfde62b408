using Tapforge.Engine.Core;
using Tapforge.Engine.Storage;

namespace Tapforge.Engine.Platform;

/// <summary>
/// The rate-the-game prompt's rules: it asks to be shown once enough custom events (wins) were
/// counted, and never again once the player rated or declined. The counts and answers live in
/// the settings store. Showing is the screens' job: they subscribe to <see cref="ShowRequested"/>.
/// </summary>
public static class RatePopup
{
    public const string CustomEventsKey = "RatePopup.customEvents";
    public const string RatedKey = "RatePopup.rated";
    public const string DeclinedKey = "RatePopup.declined";
    public const int DefaultCustomEventsRequired = 3;

    /// <summary>Raised with the caller's close callback when the prompt should be shown.</summary>
    public static event Action<Action?>? ShowRequested;

    /// <summary>Custom events needed before the prompt shows.</summary>
    public static int CustomEventsRequired { get; set; } = DefaultCustomEventsRequired;

    public static int CustomEventCount => SettingsStore.GetInt(CustomEventsKey);

    public static bool HasRated => SettingsStore.GetInt(RatedKey) != 0;

    public static bool HasDeclined => SettingsStore.GetInt(DeclinedKey) != 0;

    public static void CountCustomEvent()
    {
        var n = SettingsStore.GetInt(CustomEventsKey);
        if (n < int.MaxValue) SettingsStore.SetInt(CustomEventsKey, n + 1);
    }

    /// <summary>
    /// Asks the screens to show the prompt when the count is reached and the player has neither
    /// rated nor declined. The prompt, once shown, calls <paramref name="onClose"/> when it closes;
    /// when nothing is shown it is not called. Showing starts the count over, so a player who
    /// closes it without answering is asked again only after another round of events.
    /// Returns true when the prompt was requested.
    /// </summary>
    public static bool ShowIfConditionsMet(Action? onClose)
    {
        if (HasRated || HasDeclined) return false;
        if (SettingsStore.GetInt(CustomEventsKey) < CustomEventsRequired) return false;
        var show = ShowRequested;
        if (show == null) return false; // no screen to show it yet: keep the count for later
        SettingsStore.SetInt(CustomEventsKey, 0);
        try
        {
            show(onClose);
        }
        catch (Exception e)
        {
            Log.Error("Rate popup failed to show: " + e);
        }
        return true;
    }

    /// <summary>The player rated the game; the prompt never shows again.</summary>
    public static void MarkRated() => SettingsStore.SetInt(RatedKey, 1);

    /// <summary>The player does not want to rate; the prompt never shows again.</summary>
    public static void MarkDeclined() => SettingsStore.SetInt(DeclinedKey, 1);

    /// <summary>Forgets the stored count and answers, the subscribers and the threshold (tests).</summary>
    public static void Reset()
    {
        SettingsStore.DeleteKey(CustomEventsKey);
        SettingsStore.DeleteKey(RatedKey);
        SettingsStore.DeleteKey(DeclinedKey);
        ShowRequested = null;
        CustomEventsRequired = DefaultCustomEventsRequired;
    }
}
