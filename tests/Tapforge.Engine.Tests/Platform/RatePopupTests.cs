/*
 * Checks when RatePopup asks for its screen: after enough custom events, once per round, and not
 * after the player rated or declined. Counts and answers live in SettingsStore, so the constructor
 * closes the store and resets the popup. ShowRequested stands in for the screen, and _shown
 * collects the close callback passed with each request.
 */
using Tapforge.Engine.Platform;
using Tapforge.Engine.Storage;

namespace Tapforge.Engine.Tests.Platform;

[Collection("World")]
public sealed class RatePopupTests : IDisposable
{
    /// <summary>
    /// A unique folder per test instance keeps stored answers from leaking between runs; only the
    /// restart test opens the store on it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tapforge-rate-" + Guid.NewGuid().ToString("N"));
    private readonly List<Action?> _shown = new();

    public RatePopupTests()
    {
        SettingsStore.Close();
        RatePopup.Reset();
        RatePopup.ShowRequested += _shown.Add;
    }

    public void Dispose()
    {
        RatePopup.Reset();
        SettingsStore.Close();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void ShowIfConditionsMet_ShowsOnceTheCountIsReached_WithTheCloseCallback()
    {
        Action onClose = () => { };
        RatePopup.CountCustomEvent();
        RatePopup.CountCustomEvent();
        // Two events are not enough and the third is, so the default requirement is three.
        Assert.False(RatePopup.ShowIfConditionsMet(onClose));
        Assert.Empty(_shown);

        RatePopup.CountCustomEvent();
        Assert.True(RatePopup.ShowIfConditionsMet(onClose));
        Assert.Same(onClose, Assert.Single(_shown));

        // Asked once; the next request waits for another round of events.
        Assert.False(RatePopup.ShowIfConditionsMet(null));
        Assert.Single(_shown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShowIfConditionsMet_AfterRatedOrDeclined_NeverShows_EvenAfterARestart(bool rated)
    {
        SettingsStore.Open(_dir);
        if (rated) RatePopup.MarkRated();
        else RatePopup.MarkDeclined();
        // Five events exceed the default of three, so only the stored answer can hold the popup
        // back. Closing and reopening the store plays the restart.
        for (var i = 0; i < 5; i++) RatePopup.CountCustomEvent();
        SettingsStore.Close();
        SettingsStore.Open(_dir);

        Assert.Equal(5, RatePopup.CustomEventCount);
        Assert.False(RatePopup.ShowIfConditionsMet(null));
        Assert.Empty(_shown);
    }

    [Fact]
    public void CountCustomEvent_IsStoredUnderItsKey()
    {
        RatePopup.CountCustomEvent();
        RatePopup.CountCustomEvent();
        Assert.Equal(2, SettingsStore.GetInt("RatePopup.customEvents"));
    }

    [Fact]
    public void ShowIfConditionsMet_NoScreenListening_KeepsTheCountForLater()
    {
        // Each _shown.Add creates a new delegate, but delegates compare by target and method, so
        // this removes the one added in the constructor.
        RatePopup.ShowRequested -= _shown.Add;
        RatePopup.CustomEventsRequired = 1;
        RatePopup.CountCustomEvent();

        Assert.False(RatePopup.ShowIfConditionsMet(null));

        // No further event is counted here; the earlier refusal must have left the count at 1 for
        // this call to succeed.
        RatePopup.ShowRequested += _shown.Add;
        Assert.True(RatePopup.ShowIfConditionsMet(null));
    }
}
