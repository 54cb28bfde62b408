using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Flow;
using Tapforge.Game.Publisher;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Scenes;

/// <summary>
/// The two scenes every mode shares: the first scene (start-up and the publisher layer) and the
/// game scene (managers, screens, camera rig), into which a mode builds its level.
/// </summary>
public static class FlowScenes
{
    public const int FirstSceneIndex = 0;
    public const int GameSceneIndex = 1;

    /// <summary>
    /// The array order must match FirstSceneIndex and GameSceneIndex. The lambda captures content,
    /// so it runs again whenever the game scene is built; null gives the shared screens with an
    /// empty level.
    /// </summary>
    public static IReadOnlyList<SceneDefinition> BuildList(string gameSceneName, Action<GameSceneContext>? content) => new[]
    {
        new SceneDefinition("first", BuildFirstScene),
        new SceneDefinition(gameSceneName, w => BuildGameScene(w, content)),
    };

    public static void BuildFirstScene(World world)
    {
        // The manager's Awake copies msConfig into the static Config and searches its children for
        // the two facades, so the config and this hierarchy must be in place when it runs. If an
        // earlier manager is still alive, Awake destroys this new root instead.
        var sdkRoot = new SceneObject("VelkSDK");
        var manager = sdkRoot.AddComponent<VelkSDKManager>();
        // Any value but Noun starts the connection check that repeats each second. VelkSDK also
        // makes IsAdsIntegrated false, even though integrateAds defaults to true.
        manager.sdk = VelkSDKManager.SDK.VelkSDK;
        manager.msConfig = VelkSDKConfig.Load();
        new SceneObject("Analytics", sdkRoot.Transform).AddComponent<AnalyticsManager>();
        var ads = new SceneObject("Ads", sdkRoot.Transform);
        ads.AddComponent<AdsManager>();
        new SceneObject("Banner", ads.Transform).AddComponent<VelkBannerAd>();
        new SceneObject("Interstitial", ads.Transform).AddComponent<VelkInterstitialAd>();
        new SceneObject("MRec", ads.Transform).AddComponent<VelkMRecAd>();
        new SceneObject("Rewarded", ads.Transform).AddComponent<VelkRewardedAd>();

        // The no-internet notice sits under the root so it survives with it; it never takes the finger.
        var noInternet = Canvas.Create("NoInternetCanvas", 100);
        noInternet.Transform.SetParent(sdkRoot.Transform);
        var banner = Ui.FullScreen(noInternet.Transform, "Banner", new Color(0.7f, 0.1f, 0.1f, 0.85f), raycast: false);
        // Replaces the full stretch with a strip along the top edge: the anchors span the parent's
        // width, zero width delta keeps that width, and the top pivot hangs the 70 units
        // downwards.
        banner.Box.AnchorMin = new Vector2(0f, 1f);
        banner.Box.AnchorMax = new Vector2(1f, 1f);
        banner.Box.Pivot = new Vector2(0.5f, 1f);
        banner.Box.SizeDelta = new Vector2(0f, 70f);
        Ui.Text(banner.Transform, "Text", "NO INTERNET CONNECTION", 30f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 60f));
        // Hidden until InternetChecker finds the connection lost; the checker then switches this
        // object through noInternetCanvas.
        noInternet.SceneObject.SetActive(false);
        manager.noInternetCanvas = noInternet.SceneObject;

        new SceneObject("ScenesManager").AddComponent<ScenesManager>();
    }

    /// <summary>The level played above the title and the mode's result line below it; the screen fades in after the finish.</summary>
    private static void EndScreenLines(SceneObject canvas, SoundCue entrance)
    {
        var screen = canvas.AddComponent<EndScreen>();
        screen.Appearing += () => GameSound.Play(entrance);
        screen.levelText = Ui.Text(canvas.Transform, "LevelLine", "LEVEL 1", 50f, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(700f, 80f));
        screen.detailText = Ui.Text(canvas.Transform, "ResultLine", "", 60f, new Vector2(0.5f, 0.53f), Vector2.Zero, new Vector2(700f, 90f));
    }

    /// <summary>
    /// The one line under TAP TO START that tells a new player how the mode is played; it goes
    /// with the start screen. Low on the screen, below the start block or the runner's feet.
    /// </summary>
    public static UiText? StartHint(GameSceneContext ctx, string text)
    {
        var mainMenu = ctx.PlayingMenu.mainMenu;
        if (mainMenu == null) return null;
        return Ui.Backed(Ui.Text(mainMenu.Transform, "StartHint", text, 34f, new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(700f, 60f), new Color(1f, 1f, 1f, 0.9f)));
    }

    /// <summary>
    /// Moves the start screen's title to a height (a fraction of the screen from the bottom)
    /// where the mode's opening view leaves room. It is built high, in the sky above the
    /// brawler's road, clear of the boss and its number.
    /// </summary>
    public static void PlaceTitle(GameSceneContext ctx, float height, float? size = null) => Place(ctx, "Title", height, size);

    /// <summary>Moves TAP TO START to a height (a fraction of the screen from the bottom), as <see cref="PlaceTitle"/> does the title.</summary>
    public static void PlaceTapToStart(GameSceneContext ctx, float height) => Place(ctx, "Hint", height, null);

    private static void Place(GameSceneContext ctx, string name, float height, float? size)
    {
        var text = ctx.PlayingMenu.mainMenu?.Transform.Find(name)?.SceneObject.GetComponent<UiText>();
        if (text == null) return;
        text.Box.AnchorMin = new Vector2(0.5f, height);
        text.Box.AnchorMax = new Vector2(0.5f, height);
        if (size is { } s) text.FontSize = s;
    }

    public static void BuildGameScene(World world, Action<GameSceneContext>? content)
    {
        SceneLighting.Reset();
        var managers = new SceneObject("Managers");
        var game = managers.AddComponent<GameManager>();
        var level = managers.AddComponent<LevelManager>();

        // Camera rig: the rig follows, the camera inside it turns.
        var rigObj = new SceneObject("CameraRig");
        var camObj = new SceneObject("Main Camera", rigObj.Transform) { Tag = Camera.MainCameraTag };
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.ClearColor = new Color(0.52f, 0.74f, 0.93f);
        var rig = rigObj.AddComponent<CameraManager>();

        // Playing canvas: the caption, the main menu (tap to start) and the in-play menu.
        var playing = Canvas.Create("PlayingCanvas", 0);
        var menu = playing.SceneObject.AddComponent<PlayingMenu>();
        var mainMenu = Ui.Group(playing.Transform, "MainMenu");
        var inPlay = Ui.Group(playing.Transform, "PlayingMenu");
        var touch = Ui.FullScreen(inPlay.Transform, "TouchArea", Color.Clear);
        menu.controller.eventTrigger = touch.SceneObject.AddComponent<EventTrigger>();
        var reload = Ui.Button(inPlay.Transform, "ReloadButton", "RETRY", new Vector2(1f, 1f), new Vector2(-100f, -150f), new Vector2(160f, 80f), new Color(0f, 0f, 0f, 0.45f), () => UIManager.inst?.ReloadGame());
        reload.SceneObject.SetActive(false);
        menu.reloadButton = reload.SceneObject;
        var start = Ui.FullScreen(mainMenu.Transform, "TapToStart", Color.Clear);
        start.SceneObject.AddComponent<UiButton>().OnClick.AddListener(menu.OnStartPlay);
        var title = Ui.Text(mainMenu.Transform, "Title", "TAPFORGE", 96f, new Vector2(0.5f, 0.84f), Vector2.Zero, new Vector2(700f, 140f), Ui.Accent);
        var hint = Ui.Text(mainMenu.Transform, "Hint", "TAP TO START", 48f, new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(700f, 80f));
        hint.SceneObject.AddComponent<Pulse>();
        menu.mainMenu = mainMenu;
        menu.playingMenu = inPlay;
        level.levelText = Ui.Text(playing.Transform, "LevelText", "LEVEL 1", 54f, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(600f, 80f));
        // In a short, wide window the title's share of the height comes up under the caption.
        title.SceneObject.AddComponent<ClearBelow>().above = level.levelText;

        // Win and lose canvases.
        var win = Canvas.Create("WinCanvas", 10);
        Ui.FullScreen(win.Transform, "Shade", Ui.Dim);
        Ui.Text(win.Transform, "Title", "LEVEL COMPLETE", 72f, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(700f, 110f), Ui.Accent);
        EndScreenLines(win.SceneObject, SoundCue.Win);
        var confetti = new SceneObject("Confetti", win.Transform).AddComponent<UiParticles>();
        confetti.Box.Stretch();
        confetti.RaycastTarget = false;
        // Over the shade and under every text and button: the burst never covers the result.
        confetti.Transform.SetSiblingIndex(1);
        win.SceneObject.AddComponent<WinMenu>().confettiParticle = confetti;
        Ui.Button(win.Transform, "NextButton", "NEXT", new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(360f, 120f), new Color(0.2f, 0.72f, 0.3f), () => UIManager.inst?.ReloadGame());
        // Built hidden: the win screen's start (its confetti) must come the first time it shows,
        // at the win, not at the scene load.
        win.SceneObject.SetActive(false);

        var lose = Canvas.Create("LoseCanvas", 10);
        Ui.FullScreen(lose.Transform, "Shade", Ui.Dim);
        Ui.Text(lose.Transform, "Title", "YOU LOST", 72f, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(700f, 110f), new Color(1f, 0.35f, 0.3f));
        EndScreenLines(lose.SceneObject, SoundCue.Lose);
        Ui.Button(lose.Transform, "RetryButton", "TRY AGAIN", new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(420f, 120f), new Color(0.85f, 0.3f, 0.25f), () => UIManager.inst?.ReloadGame());
        lose.SceneObject.SetActive(false);

        var uiObj = new SceneObject("UIManager");
        var ui = uiObj.AddComponent<UIManager>();
        ui.playingCanvas = playing.SceneObject;
        ui.winCanvas = win.SceneObject;
        ui.loseCanvas = lose.SceneObject;

        RatePopupDialog.Build();

        content?.Invoke(new GameSceneContext(world, game, level, ui, menu, rig, camera));
    }
}
