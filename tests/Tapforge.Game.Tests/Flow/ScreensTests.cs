/*
 * Checks the screens around a level: the main menu, the in-play menu, and the win and lose screens
 * with their buttons. Most tests load the game scene, tap the start area, end the level through
 * LevelManager and look at which canvases are active. End screens become active at once but appear
 * only after a wait, so tests that press their buttons first tick until IsShown. A reload replaces
 * the scene's objects, which the tests detect by comparing the GameManager before and after; the
 * static accessors then return the new ones.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Engine.UI;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Tests.Flow;

/// <summary>
/// The screens are reached through static instances, so these tests share a collection, which xUnit
/// does not run in parallel with itself.
/// </summary>
[Collection("World")]
public sealed class ScreensTests : FlowFixture
{
    [Fact]
    public void Start_FreshScene_MainMenuShownEverythingElseHidden()
    {
        StartGameScene();

        Assert.True(Screens.playingCanvas!.ActiveSelf);
        Assert.True(Menu.mainMenu!.ActiveInHierarchy);
        Assert.False(Menu.playingMenu!.ActiveInHierarchy);
        Assert.False(Menu.reloadButton!.ActiveInHierarchy);
        Assert.False(Screens.winCanvas!.ActiveInHierarchy);
        Assert.False(Screens.loseCanvas!.ActiveInHierarchy);
        Assert.Same(Screens.playingCanvas!.GetComponent<PlayingMenu>(), Menu);
    }

    [Fact]
    public void TapStartArea_MainMenu_InPlayMenuShownAndGameStarted()
    {
        StartGameScene();
        var starts = 0;
        Game.OnGameStartEvent += () => starts++;

        TapStart();

        Assert.False(Menu.mainMenu!.ActiveInHierarchy);
        Assert.True(Menu.playingMenu!.ActiveInHierarchy);
        Assert.True(Game.isPlaying);
        Assert.Equal(1, starts);
        Assert.Single(AnalyticsLines("game_started"));
    }

    [Fact]
    public void OnStartPlay_PressedTwice_GameStartFiresOnce()
    {
        StartGameScene();
        var starts = 0;
        Game.OnGameStartEvent += () => starts++;
        // Taken as a baseline, since only the increase caused by starting play matters here.
        var requests = Ads.InterstitialRequests;

        Menu.OnStartPlay();
        // The second call must neither raise the start event nor request another interstitial.
        Menu.OnStartPlay();

        Assert.Equal(1, starts);
        Assert.Equal(requests + 1, Ads.InterstitialRequests);
    }

    [Fact]
    public void GameUI_Start_WiredCallbacksRunAtGameStart()
    {
        StartGameScene();
        var holder = new SceneObject("GameUI");
        // Kept inactive until the listener is added; the tick after activation lets the component
        // start before the tap that starts the game.
        holder.SetActive(false);
        var gameUi = holder.AddComponent<GameUI>();
        var calls = 0;
        gameUi.OnGameStartEvent.AddListener(() => calls++);
        holder.SetActive(true);
        Tick();

        TapStart();

        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnGameFinished_Result_EndCanvasReplacesPlayingCanvas(bool win)
    {
        StartGameScene();
        TapStart();

        if (win) Levels.OnLevelFinished();
        else Levels.OnLevelFailed();

        Assert.False(Screens.playingCanvas!.ActiveSelf);
        // Exactly one end canvas may be active: the one that matches the result.
        Assert.Equal(win, Screens.winCanvas!.ActiveSelf);
        Assert.Equal(!win, Screens.loseCanvas!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnGameFinished_CustomEndCanvas_CustomShownEditorOneHidden(bool win)
    {
        StartGameScene();
        // Kept before the swap, because the Screens fields may point to the custom canvas
        // afterwards, and the replaced one must stay hidden too.
        var editorWin = Screens.winCanvas!;
        var editorLose = Screens.loseCanvas!;
        var custom = Canvas.Create("Custom", 20).SceneObject;
        custom.SetActive(false);
        if (win) Screens.SetCustomWinCanvas(custom);
        else Screens.SetCustomLoseCanvas(custom);
        Assert.False(custom.ActiveSelf); // replacing does not show anything yet
        TapStart();

        if (win) Levels.OnLevelFinished();
        else Levels.OnLevelFailed();

        Assert.True(custom.ActiveSelf);
        Assert.False(editorWin.ActiveSelf);
        Assert.False(editorLose.ActiveSelf);
    }

    [Fact]
    public void AddEventTrigger_TwiceWithPointerDown_OneEntryListenersInOrder()
    {
        StartGameScene();
        var trigger = Menu.controller.eventTrigger!;
        var entriesBefore = trigger.Entries.Count;
        var calls = new List<string>();

        Menu.AddEventTrigger(PointerEventKind.PointerDown, () => calls.Add("first"));
        Menu.AddEventTrigger(PointerEventKind.PointerDown, () => calls.Add("second"));
        // A null action is accepted but adds no listener, so three calls leave one entry with two
        // listeners.
        Menu.AddEventTrigger(PointerEventKind.PointerDown, (Action?)null);

        var downs = trigger.Entries.FindAll(e => e.EventKind == PointerEventKind.PointerDown);
        Assert.Single(downs);
        Assert.Equal(entriesBefore + 1, trigger.Entries.Count);
        Assert.Equal(2, downs[0].Callback.ListenerCount);

        TapStart();
        Assert.Empty(calls); // the start tap lands on the main menu, not the touch area
        // The main menu is gone after the start tap, so this point now reaches the touch area.
        Tap(new Vector2(200f, 700f));
        Assert.Equal(new[] { "first", "second" }, calls);
    }

    [Fact]
    public void AddEventTrigger_DownDragUp_EachKindGetsItsEvents()
    {
        StartGameScene();
        var calls = new List<string>();
        Menu.AddEventTrigger(PointerEventKind.PointerDown, () => calls.Add("down"));
        Menu.AddEventTrigger(PointerEventKind.Drag, () => calls.Add("drag"));
        Menu.AddEventTrigger(PointerEventKind.PointerUp, () => calls.Add("up"));
        TapStart();

        world.Input.SetPointer(true, new Vector2(300f, 600f));
        Tick();
        // Moving while the pointer is held produces the drag; the release below stays at the same
        // point, so only the up event follows.
        world.Input.SetPointer(true, new Vector2(320f, 640f));
        Tick();
        world.Input.SetPointer(false, new Vector2(320f, 640f));
        Tick();

        Assert.Equal(new[] { "down", "drag", "up" }, calls);
    }

    [Fact]
    public void NextButton_WinCanvas_ReloadsSceneWithNextLevel()
    {
        StartGameScene();
        TapStart();
        Levels.OnLevelFinished();
        var oldGame = Game;
        var next = Screens.winCanvas!.GetComponentInChildren<UiButton>()!;
        // The button takes no tap while the end screen is still waiting, so an earlier tap would
        // be lost.
        TickUntil(() => Screens.winCanvas!.GetComponent<EndScreen>()!.IsShown);

        Tap(next);
        // The tap already runs two frames, down and up; this one lets the reloaded scene start
        // before it is read.
        Tick();

        Assert.NotSame(oldGame, Game);
        Assert.Equal(2, LevelManager.Level);
        Assert.Equal("LEVEL 2", Levels.levelText!.Text);
        Assert.True(Menu.mainMenu!.ActiveInHierarchy);
        Assert.False(Screens.winCanvas!.ActiveInHierarchy);
    }

    [Fact]
    public void RetryButton_LoseCanvas_ReloadsSameLevel()
    {
        StartGameScene();
        TapStart();
        Levels.OnLevelFailed();
        var oldGame = Game;
        TickUntil(() => Screens.loseCanvas!.GetComponent<EndScreen>()!.IsShown);

        Tap(Screens.loseCanvas!.GetComponentInChildren<UiButton>()!);
        Tick();

        Assert.NotSame(oldGame, Game);
        Assert.Equal(1, LevelManager.Level);
        // Read from the scene loaded after the retry, so the count of losses has to survive the
        // reload.
        Assert.Equal(1, Levels.loseTimesCount);
    }

    [Fact]
    public void WinMenu_FirstShownAtWin_ConfettiPlaysThenNotBefore()
    {
        StartGameScene();
        // The win canvas is still hidden, so the search has to include inactive objects.
        var confetti = Screens.winCanvas!.GetComponentInChildren<UiParticles>(includeInactive: true)!;
        TapStart();
        Assert.False(confetti.IsPlaying);

        Levels.OnLevelFinished();
        Tick();
        Assert.False(confetti.IsPlaying); // the screen waits for the finish; so does the burst

        TickUntil(() => confetti.IsPlaying);
        Assert.True(Screens.winCanvas!.GetComponentInChildren<UiText>()!.Alpha < 1f); // bursting as the screen appears
        Assert.True(confetti.Particles[0].Color.A > 0.5f, "the pieces start visible, not faded with the screen");
    }

    [Theory]
    [InlineData(720f, 1280f, false)]
    [InlineData(1200f, 700f, true)]
    [InlineData(720f, 400f, true)]
    public void StartScreen_TitleLettering_ClearBelowTheLevelCaption(float width, float height, bool shortScreen)
    {
        // Set before the scene is loaded, so that the layout starts out with this size.
        world.Host.ScreenSize = new Vector2(width, height);
        StartGameScene();
        var title = Menu.mainMenu!.Transform.Find("Title")!.SceneObject.GetComponent<UiText>()!;
        var caption = Levels.levelText!;
        Tick();

        var units = title.Box.CanvasScale;
        // Y grows downwards, so half the text height is added to the centre for the bottom edge
        // and subtracted for the top. The preferred size is in canvas units and units turns it
        // into pixels: a caption centred at 100 px, 40 units high at a canvas scale of 1.5, ends
        // at 130 px.
        var captionBottom = caption.Box.ScreenRect.Center.Y + caption.PreferredSize.Y * 0.5f * units;
        var titleTop = title.Box.ScreenRect.Center.Y - title.PreferredSize.Y * 0.5f * title.Box.Scale.Y * units;
        Assert.True(titleTop > captionBottom, $"title lettering from {titleTop} px, caption down to {captionBottom} px");
        if (!shortScreen)
        {
            // Where there is room the title stays where it was laid out.
            Assert.Equal(Vector2.Zero, title.Box.AnchoredPosition);
            Assert.Equal(Vector2.One, title.Box.Scale);
        }
        else
        {
            // On a short screen the title may shrink to make room, but not below 0.7 of its size.
            Assert.True(title.Box.Scale.X >= 0.7f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnGameFinished_EndScreen_ClearWhileTheFinishPlaysThenFadesInWithTheLevelPlayed(bool win)
    {
        // Stored before the scene loads, so that the level manager starts at level 4.
        SettingsStore.SetInt("Level", 4);
        StartGameScene();
        var canvas = win ? Screens.winCanvas! : Screens.loseCanvas!;
        var screen = canvas.GetComponent<EndScreen>()!;
        screen.detail = () => "POWER 736";
        var button = canvas.GetComponentInChildren<UiButton>(includeInactive: true)!;
        var title = canvas.Transform.Find("Title")!.SceneObject.GetComponent<UiText>()!;
        TapStart();

        if (win) Levels.OnLevelFinished();
        else Levels.OnLevelFailed();
        Assert.True(canvas.ActiveSelf);
        Assert.False(Screens.playingCanvas!.ActiveSelf);

        // The first second: nothing of the screen shows, and its button takes no tap.
        var oldGame = Game;
        // Tapped too early on purpose; the same GameManager a second later proves that no reload
        // happened.
        Tap(button);
        TickSeconds(1f);
        Assert.Equal(0f, title.Alpha);
        Assert.Same(oldGame, Game);

        TickUntil(() => screen.IsShown, 120);
        Assert.Equal(1f, title.Alpha);
        Assert.Equal("LEVEL 4", screen.levelText!.Text); // the level played, not the one stored after a win
        Assert.Equal("POWER 736", screen.detailText!.Text);
        Tap(button);
        Tick();
        Assert.NotSame(oldGame, Game);
    }

    [Theory]
    [InlineData(2.5f, 2.5f)] // the finish takes longer than the pause: the screen waits for it
    [InlineData(9f, 4f)]     // but never longer than the longest wait
    public void OnGameFinished_ModeStillFinishing_ScreenWaitsForItUpToTheLongestWait(float finishing, float appears)
    {
        StartGameScene();
        var screen = Screens.winCanvas!.GetComponent<EndScreen>()!;
        // With ends at 0 the hold is over from the start; the lambda reads the variable on each
        // call, so the value set after the start tap takes effect.
        var ends = 0f;
        screen.holdWhile = () => GameTime.UnscaledElapsed < ends;
        TapStart();
        ends = GameTime.UnscaledElapsed + finishing;
        var appeared = -1f;
        screen.Appearing += () => appeared = GameTime.UnscaledElapsed;
        // Both times use the unscaled clock, which a change of the time scale does not affect.
        var start = GameTime.UnscaledElapsed;

        Levels.OnLevelFinished();
        TickUntil(() => screen.IsShown, 900);

        // Compared after rounding to one decimal, because the screen can appear only on a frame
        // boundary and so may be slightly late.
        Assert.Equal(appears, appeared - start, 1);
    }

    [Fact]
    public void SetReloadButtonActive_True_InPlayReloadButtonReloads()
    {
        StartGameScene();
        TapStart();
        var oldGame = Game;

        Screens.SetReloadButtonActive(true);
        Assert.True(Menu.reloadButton!.ActiveInHierarchy);
        Tap(Menu.reloadButton!.GetComponent<UiButton>()!);
        Tick();

        Assert.NotSame(oldGame, Game);
        // Reloading during play is neither a win nor a loss, so the level stays at 1, and the new
        // scene starts with the button hidden again.
        Assert.Equal(1, LevelManager.Level);
        Assert.False(Menu.reloadButton!.ActiveInHierarchy);
    }

    [Fact]
    public void OpenWinCanvas_DuringPlay_ShowsWinWithoutHidingPlaying()
    {
        StartGameScene();

        // Opens the canvas directly, with no level finished; hiding the playing canvas belongs to
        // the finish path, not to this call.
        Screens.OpenWinCanvas();

        Assert.True(Screens.winCanvas!.ActiveSelf);
        Assert.True(Screens.playingCanvas!.ActiveSelf);
    }
}
