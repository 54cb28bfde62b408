/*
 * Follows the rate dialog from its first showing to a lasting refusal.
 */
using Tapforge.Engine.Platform;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Tests.Flow;

[Collection("World")]
public sealed class RatePopupTests : FlowFixture
{
    [Fact]
    public void GameStart_AfterThreeWins_ShowsTheDialogAndLaterClosesItForGood()
    {
        StartGameScene();
        for (var i = 0; i < 3; i++)
        {
            // Checked before each win, so the dialog can appear no earlier than the reload after
            // the third.
            Assert.Null(RatePopupDialog.Shown);
            TapStart();
            Levels.OnLevelFinished();
            Reload();
        }

        var dialog = RatePopupDialog.Shown;
        Assert.NotNull(dialog);
        Assert.True(dialog!.dialog!.ActiveInHierarchy);

        Tap(dialog.laterButton!);
        Assert.Null(RatePopupDialog.Shown);
        Assert.False(dialog.dialog.ActiveInHierarchy);
        Assert.True(RatePopup.HasDeclined);

        // A further win and reload prove that the refusal outlives the scene in which it was
        // given.
        TapStart();
        Levels.OnLevelFinished();
        Reload();
        Assert.Null(RatePopupDialog.Shown);
    }
}
