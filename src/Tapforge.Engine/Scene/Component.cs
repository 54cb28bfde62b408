using Tapforge.Engine.Routines;

namespace Tapforge.Engine.Scene;

/// <summary>
/// Base class of everything attached to a scene object. The world calls the overridable hooks;
/// the order they run in is documented on <see cref="World"/>.
/// </summary>
public abstract partial class Component
{
    private bool _enabled = true;
    private bool _started;
    private bool _enabledCalled;

    /// <summary>The object this component is attached to (set before <see cref="Awake"/>).</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    internal bool Awoken { get; set; }

    internal bool Started
    {
        get => _started;
        set
        {
            _started = value;
            SetUpdatesRun(value && _enabledCalled);
        }
    }

    /// <summary>Between OnEnable and OnDisable: the world keeps this in step with the enabled flag and the hierarchy.</summary>
    internal bool IsEnabledCalled
    {
        get => _enabledCalled;
        set
        {
            _enabledCalled = value;
            SetUpdatesRun(_started && value);
        }
    }

    /// <summary>
    /// Started and between OnEnable and OnDisable: its hooks run. The world keeps the components
    /// for which this holds in dense lists, one per hook, and hears of every change.
    /// </summary>
    internal bool UpdatesRun { get; private set; }

    /// <summary>The per-frame hooks of this component's type, set when its world registers it; none until then.</summary>
    internal byte HookKinds { get; set; }

    private void SetUpdatesRun(bool value)
    {
        if (UpdatesRun == value) return;
        UpdatesRun = value;
        if (HookKinds != 0) SceneObject.World.OnUpdatesRunChanged(this);
    }

    internal bool DestroyRequested { get; set; }

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when this component's updates run: enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject.World.OnComponentEnabledChanged(this);
        }
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Called once when the component comes to life (its object active), before any Start.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called once, before the first Update of the component.</summary>
    protected internal virtual void Start() { }

    /// <summary>Called once per frame.</summary>
    protected internal virtual void Update() { }

    /// <summary>Called once per physics step, before the step runs.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Called once per frame after every Update, routine and tween of the frame.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Called each time the component stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a frame routine owned by this component; it stops when the component is disabled or destroyed.</summary>
    public Routine StartRoutine(IEnumerator<object?> steps) => SceneObject.World.Routines.Start(this, steps);

    public Routine StartRoutine(System.Collections.IEnumerator steps) => SceneObject.World.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => SceneObject.World.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> game seconds, then every <paramref name="interval"/> seconds while this component lives.</summary>
    public Routine InvokeRepeating(Action action, float delay, float interval) =>
        StartRoutine(RepeatingTimer.Run(action, delay, interval));

    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        obj?.World.Destroy(obj, delay);
    }

    public static void Destroy(Component? component)
    {
        component?.SceneObject.World.Destroy(component);
    }
}
