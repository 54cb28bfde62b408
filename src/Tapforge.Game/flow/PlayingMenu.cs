using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Flow;

/// <summary>
/// The playing canvas: swaps the main menu for the in-play menu at the first tap, starts the
/// game, and owns the full-screen touch area through which controllers get pointer events.
/// </summary>
public sealed class PlayingMenu : Component
{
    /// <summary>The input pieces of the in-play screen.</summary>
    [Serializable]
    public sealed class Controller
    {
        public Joystick? joystick;
        public EventTrigger? eventTrigger;
    }

    public SceneObject? mainMenu;
    public SceneObject? playingMenu;
    public Controller controller = new();
    public Counter? counterPanel;
    public SceneObject? hint;
    public SceneObject? reloadButton;

    protected override void Start() => playingMenu?.SetActive(false);

    public void OnStartPlay()
    {
        var gm = GameManager.inst;
        if (gm == null || gm.IsDestroyed)
        {
            Tapforge.Engine.Core.Log.Error("PlayingMenu: no GameManager in the scene; the game cannot start.");
            return;
        }
        if (gm.isPlaying) return;
        mainMenu?.SetActive(false);
        playingMenu?.SetActive(true);
        GameSound.Play(SoundCue.StartTap);
        gm.OnGameStartEvent?.Invoke();
    }

    /// <summary>Subscribes a callback to one pointer event of the touch area; callbacks of one kind share one entry, in order.</summary>
    public void AddEventTrigger(PointerEventKind type, Action? callback)
    {
        if (callback == null) return;
        Entry(type)?.Callback.AddListener(_ => callback());
    }

    /// <summary>As <see cref="AddEventTrigger(PointerEventKind, Action?)"/>, for a callback that reads the event (where it happened).</summary>
    public void AddEventTrigger(PointerEventKind type, Action<PointerData>? callback)
    {
        if (callback == null) return;
        Entry(type)?.Callback.AddListener(callback);
    }

    /// <summary>Takes back a callback given to <see cref="AddEventTrigger(PointerEventKind, Action{PointerData}?)"/> (a controller that goes before the scene does).</summary>
    public void RemoveEventTrigger(PointerEventKind type, Action<PointerData>? callback)
    {
        if (callback == null) return;
        controller.eventTrigger?.Find(type)?.Callback.RemoveListener(callback);
    }

    private EventTriggerEntry? Entry(PointerEventKind type)
    {
        var trigger = controller.eventTrigger;
        if (trigger == null) return null;
        var entry = trigger.Find(type);
        if (entry == null)
        {
            entry = new EventTriggerEntry(type);
            trigger.Entries.Add(entry);
        }
        return entry;
    }

    public void SetReloadButtonActive(bool active) => reloadButton?.SetActive(active);
}
