/*
 * Takes the first reported end of a level, updates the stored progress and passes the result on.
 * Awake reads the level and counters from SettingsStore; OnLevelFinished or OnLevelFailed then
 * changes them, raises the events held here and lastly calls RaiseGameFinished, which hands the
 * result to GameManager's event, where UIManager listens too. Level and playTimesCount are static
 * and outlive the component, but Awake overwrites them from the store.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Engine.UI;

namespace Tapforge.Game.Flow;

/// <summary>
/// One per game-scene load: the persisted level index and counters, and the level events. The
/// first win or loss of a load counts; later reports are ignored.
/// </summary>
public sealed class LevelManager : Component
{
    public static LevelManager? inst { get; private set; }

    private static int level = 1;
    public static int playTimesCount;

    public static int Level => level;

    private Action? _onLevelFinished;
    private Action? _onLevelFailed;
    private Action? _onLevelFailedManyTimes;

    public event Action? OnLevelFinishedEvent
    {
        add => _onLevelFinished += value;
        remove => _onLevelFinished -= value;
    }

    public event Action? OnLevelFailedEvent
    {
        add => _onLevelFailed += value;
        remove => _onLevelFailed -= value;
    }

    public event Action? OnLevelFailedManyTimesEvent
    {
        add => _onLevelFailedManyTimes += value;
        remove => _onLevelFailedManyTimes -= value;
    }

    public bool gameOver;
    public UiText? levelText;
    public float progressRate;
    public UiSlider? progressBar;
    public UiText? progressText;
    public int requiredPlayerNumber;
    public bool isLevelEventsLocked;
    public int loseTimesCount;
    public int maxloseTimes = 3;

    protected override void Awake()
    {
        inst = this;
        playTimesCount = SettingsStore.GetInt("playTimesCount", 0);
        loseTimesCount = SettingsStore.GetInt("loseTimesCount", 0);
        Load();
        if (levelText != null) levelText.Text = "LEVEL " + level;
    }

    public void OnLevelFinished()
    {
        if (isLevelEventsLocked) return;
        // Raised and saved before any handler runs, so handlers already read the next level from
        // Level, while levelText is left with the number Awake wrote.
        level++;
        Save();
        playTimesCount++;
        // Keeps the count cycling through 0 to 3: a win at 3 makes it 4, which wraps to 0 before
        // it is stored.
        if (playTimesCount > 3) playTimesCount = 0;
        loseTimesCount = 0;
        SettingsStore.SetInt("playTimesCount", playTimesCount);
        SettingsStore.SetInt("loseTimesCount", loseTimesCount);
        gameOver = true;
        isLevelEventsLocked = true;
        RunStats.RecordEnd(true);
        _onLevelFinished?.Invoke();
        RaiseGameFinished(true);
    }

    public void OnLevelFailed()
    {
        if (isLevelEventsLocked) return;
        gameOver = true;
        loseTimesCount++;
        // Set before the events go out, so a handler that reports an end again is turned away and
        // nothing is counted twice.
        isLevelEventsLocked = true;
        RunStats.RecordEnd(false);
        _onLevelFailed?.Invoke();
        if (loseTimesCount >= maxloseTimes)
        {
            // With maxloseTimes at 3, the third loss with no win in between gets here. Handlers of
            // the plain failure event have seen 3; those of the next event see 0, and the reset
            // count is stored after them.
            loseTimesCount = 0;
            _onLevelFailedManyTimes?.Invoke();
        }
        SettingsStore.SetInt("loseTimesCount", loseTimesCount);
        RaiseGameFinished(false);
    }

    private static void RaiseGameFinished(bool won)
    {
        var game = GameManager.inst;
        // The static inst can still refer to a component that was destroyed with its scene, so a
        // null test alone would not do.
        if (game == null || game.IsDestroyed)
        {
            Log.Error("LevelManager: no GameManager in the scene; the end of the game is not reported.");
            return;
        }
        game.OnGameFinishedEvent?.Invoke(won);
    }

    public void Load() => level = SettingsStore.GetInt("Level", 1);

    public void Save() => SettingsStore.SetInt("Level", level);

    /// <summary>The progress slots have no behaviour in this game.</summary>
    public void UpdateProgress()
    {
    }

    internal static void ResetStatics()
    {
        inst = null;
        level = 1;
        playTimesCount = 0;
    }
}
