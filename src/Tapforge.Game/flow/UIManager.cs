using Tapforge.Engine.Scene;

namespace Tapforge.Game.Flow;

/// <summary>Switches between the playing, win and lose screens and is the game's one entry point to the HUD.</summary>
public sealed class UIManager : Component
{
    public static UIManager? inst { get; private set; }

    public SceneObject? playingCanvas;
    public SceneObject? winCanvas;
    public SceneObject? loseCanvas;
    public PlayingMenu? playingMenu;
    public bool reloadButtonActive;

    /// <summary>The level this scene load plays (a win has already advanced the stored one when the screens switch).</summary>
    public int PlayedLevel { get; private set; } = 1;

    protected override void Awake()
    {
        inst = this;
        PlayedLevel = LevelManager.Level;
        playingMenu = playingCanvas?.GetComponent<PlayingMenu>();
        SetReloadButtonActive(reloadButtonActive);
    }

    protected override void Start()
    {
        // GameManager sets its inst in Awake, so subscribing here in Start does not depend on
        // which of the two components wakes first.
        if (GameManager.inst != null && !GameManager.inst.IsDestroyed) GameManager.inst.OnGameFinishedEvent += OnGameFinished;
        playingCanvas?.SetActive(true);
        winCanvas?.SetActive(false);
        loseCanvas?.SetActive(false);
    }

    public void SetReloadButtonActive(bool active) => playingMenu?.SetReloadButtonActive(active);

    /// <summary>
    /// Only the reference changes: neither the old canvas nor the new one is shown or hidden here.
    /// A canvas given before Start is hidden there; one given later keeps its state until a win
    /// shows it.
    /// </summary>
    public void SetCustomWinCanvas(SceneObject canvas) => winCanvas = canvas;

    public void SetCustomLoseCanvas(SceneObject canvas) => loseCanvas = canvas;

    public void OnGameFinished(bool isWin)
    {
        playingCanvas?.SetActive(false);
        if (isWin) winCanvas?.SetActive(true);
        else loseCanvas?.SetActive(true);
    }

    public void OpenWinCanvas() => winCanvas?.SetActive(true);

    public void ActiveToggle(SceneObject obj) => obj.SetActive(!obj.ActiveSelf);

    public void ReloadGame() => GameManager.inst?.ReloadGame();

    internal static void ResetStatics() => inst = null;
}
