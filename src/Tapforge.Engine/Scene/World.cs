using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Routines;
using Tapforge.Engine.Storage;

namespace Tapforge.Engine.Scene;

/// <summary>
/// Owns the loaded scene and drives it. One frame, in this order:
/// <list type="number">
/// <item>clock (<see cref="Time"/>): the frame's real duration is scaled by the time scale;</item>
/// <item>Start of every component that woke and has not started (in wake order);</item>
/// <item>systems' EarlyUpdate (input, UI pointer events);</item>
/// <item>physics steps: as many fixed steps as the accumulated game time holds (at most
/// <see cref="FrameClock.MaxFixedStepsPerFrame"/>); each runs every FixedUpdate, then the systems'
/// FixedStep (the physics step itself with its trigger and contact callbacks);</item>
/// <item>Update of every component;</item>
/// <item>routines waiting for a frame, game seconds or real seconds;</item>
/// <item>systems' Update (tweens, animation, particles);</item>
/// <item>LateUpdate of every component, then systems' LateUpdate;</item>
/// <item>the host draws;</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>destruction of objects and components destroyed during the frame, then a requested scene load;</item>
/// <item>the mixer renders the frame's real length of sound (<see cref="WorldHost.Audio"/>), with every
/// sound started during the frame from its first sample;</item>
/// <item>settings: what the frame changed in the settings store is written (<see cref="SettingsStore.SavePending"/>);</item>
/// <item>the host's frame end, with the frame's input events (<see cref="WorldHost.FrameEnded"/>),
/// then the input's edges are spent.</item>
/// </list>
/// What the program running the world provides (command executor, text measure, screen size,
/// frame-end listeners) is its <see cref="Host"/>.
/// Waking: a component added to an active object wakes at once (Awake, then OnEnable). While a
/// scene is being built or a template copied, waking waits until the whole tree exists, then runs
/// object by object in creation order, so every object of a scene wakes before any starts.
/// Update, FixedUpdate and LateUpdate run for a component once it has started, while it is
/// between its OnEnable and OnDisable.
/// </summary>
public sealed partial class World
{
    private static World? _current;

    private readonly UpdateList _updates = new();
    private readonly UpdateList _fixedUpdates = new();
    private readonly UpdateList _lateUpdates = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<Component> _pendingWake = new();
    private readonly Stack<int> _buildStarts = new();
    private readonly List<WorldSystem> _systems = new();
    private int _buildDepth;
    private float _fixedAccumulator;
    private bool _listsDirty;

    public World()
    {
        Routines = new RoutineRunner(this);
        _current = this;
    }

    /// <summary>What the program running this world plugs into it; headless defaults until a backend sets its own.</summary>
    public WorldHost Host { get; } = new();

    /// <summary>This world's clock, written as it ticks (component code reads it as <see cref="GameTime"/>).</summary>
    public FrameClock Time { get; } = new();

    /// <summary>
    /// This world's input: whoever feeds it (the window, a replay, a built-in player, a test)
    /// writes here before a frame; component code reads it as <see cref="InputState"/>.
    /// </summary>
    public InputModel Input { get; } = new();

    /// <summary>
    /// The world new objects go into, and whose clock and input <see cref="GameTime"/> and
    /// <see cref="InputState"/> read: the last one created or ticked, unless set.
    /// </summary>
    public static World Current
    {
        get => _current ??= new World();
        set => _current = value;
    }

    public RoutineRunner Routines { get; }

    /// <summary>Frame phase now running; routines and hosts read it.</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    public IReadOnlyList<WorldSystem> Systems => _systems;

    public T AddSystem<T>(T system) where T : WorldSystem
    {
        system.World = this;
        var i = 0;
        while (i < _systems.Count && _systems[i].Order <= system.Order) i++;
        _systems.Insert(i, system);
        return system;
    }

    public T? GetSystem<T>() where T : WorldSystem
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            if (_systems[i] is T t) return t;
        }
        return null;
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds; <paramref name="draw"/> is the host's drawing.</summary>
    public void Tick(float realDelta, Action? draw = null)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        _current = this;
        var time = Time;
        time.FrameCount++;
        time.UnscaledDeltaTime = realDelta;
        time.UnscaledElapsed += realDelta;
        var dt = realDelta * time.TimeScale;
        time.DeltaTime = dt;
        time.Elapsed += dt;
        time.SinceSceneLoad += dt;

        Phase = FramePhase.Start;
        RunStarts();

        Phase = FramePhase.EarlyUpdate;
        for (var i = 0; i < _systems.Count; i++) _systems[i].EarlyUpdate();

        Phase = FramePhase.FixedUpdate;
        RunFixedSteps(dt);

        Phase = FramePhase.Update;
        time.DeltaTime = dt;
        RunStarts();
        RunUpdates(_updates, UpdateKind.Update);

        Phase = FramePhase.Routines;
        Routines.ResumeFrame();

        Phase = FramePhase.SystemsUpdate;
        for (var i = 0; i < _systems.Count; i++) _systems[i].Update();

        Phase = FramePhase.LateUpdate;
        RunUpdates(_lateUpdates, UpdateKind.Late);
        for (var i = 0; i < _systems.Count; i++) _systems[i].LateUpdate();

        Phase = FramePhase.Draw;
        draw?.Invoke();

        Phase = FramePhase.EndOfFrame;
        Routines.ResumeEndOfFrame();

        Phase = FramePhase.Cleanup;
        ProcessDestroys();
        CompactLists();
        ProcessSceneLoad();

        Host.Audio.Advance(realDelta);

        Phase = FramePhase.SaveSettings;
        SettingsStore.SavePending();

        Phase = FramePhase.FrameEnd;
        Host.EndFrame(Input.Events);
        Input.EndFrame();
        Phase = FramePhase.Idle;
    }

    private void RunFixedSteps(float dt)
    {
        _fixedAccumulator += dt;
        var steps = 0;
        var time = Time;
        var step = time.FixedDeltaTime;
        while (_fixedAccumulator >= step - 1e-6f)
        {
            if (steps >= time.MaxFixedStepsPerFrame)
            {
                // Drop the backlog rather than spiral: the game slows down instead.
                _fixedAccumulator = 0f;
                break;
            }
            _fixedAccumulator -= step;
            steps++;
            time.InFixedStep = true;
            time.DeltaTime = step;
            RunUpdates(_fixedUpdates, UpdateKind.Fixed);
            for (var i = 0; i < _systems.Count; i++) _systems[i].FixedStep(step);
            time.InFixedStep = false;
        }
        if (_fixedAccumulator < 0f) _fixedAccumulator = 0f;
    }

    private void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (var i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                if (c.Started || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled)
                {
                    // Not yet: it starts when it is next enabled.
                    continue;
                }
                c.Started = true;
                Guard(c, static x => x.Start(), "Start");
            }
        }
        _startBatch.Clear();
    }

    /// <summary>Waits any waking until <see cref="EndBuild"/>: a scene or template copy is being put together.</summary>
    public void BeginBuild()
    {
        _buildStarts.Push(_pendingWake.Count);
        _buildDepth++;
    }

    /// <summary>Ends a build and wakes everything that was added during it, in creation order.</summary>
    public void EndBuild()
    {
        if (_buildDepth == 0) return;
        var start = _buildStarts.Pop();
        if (--_buildDepth > 0) return;
        // Only what this build added: a copy made while an outer list is being woken (a level
        // generator instantiating chunks in its Awake) wakes its own tree and nothing else.
        // Waking can add components and start nested builds, so the list is read as it grows.
        var i = start;
        while (i < _pendingWake.Count)
        {
            var c = _pendingWake[i++];
            if (c.IsDestroyed || c.DestroyRequested) continue;
            if (c.SceneObject.ActiveInHierarchy) WakeAndEnable(c);
        }
        if (start < _pendingWake.Count) _pendingWake.RemoveRange(start, _pendingWake.Count - start);
    }

    public bool IsBuilding => _buildDepth > 0;

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        if (_buildDepth > 0)
        {
            _pendingWake.Add(c);
            return;
        }
        if (c.SceneObject.ActiveInHierarchy) WakeAndEnable(c);
    }

    private void WakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, static x => x.Awake(), "Awake");
            if (c.IsDestroyed || c.DestroyRequested) return;
        }
        if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.IsEnabledCalled)
        {
            c.IsEnabledCalled = true;
            Guard(c, static x => x.OnEnable(), "OnEnable");
            if (!c.Started) _pendingStart.Add(c);
        }
    }

    private void Disable(Component c)
    {
        if (!c.IsEnabledCalled) return;
        c.IsEnabledCalled = false;
        Guard(c, static x => x.OnDisable(), "OnDisable");
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.SceneObject.IsTemplate || !c.Awoken) return;
        if (c.Enabled && c.SceneObject.ActiveInHierarchy) WakeAndEnable(c);
        else Disable(c);
    }

    internal void OnActiveChanged(SceneObject root, bool active)
    {
        // Walk the subtree; children with their own flag off are unaffected.
        Visit(root, active, true);

        void Visit(SceneObject o, bool on, bool isRoot)
        {
            // The root's own flag is the one that just changed; below it, an object switched off by itself stays as it is.
            if (!isRoot && !o.ActiveSelf) return;
            var comps = o.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.DestroyRequested) continue;
                if (on)
                {
                    if (_buildDepth > 0 && !c.Awoken) continue;
                    WakeAndEnable(c);
                }
                else
                {
                    Disable(c);
                }
            }
            if (!on) Routines.StopAllOn(o);
            var children = o.Transform.ChildrenList;
            for (var i = 0; i < children.Count; i++) Visit(children[i].SceneObject, on, false);
        }
    }

    private void Register(Component c)
    {
        var kinds = UpdateKinds.Of(c.GetType());
        c.HookKinds = (byte)kinds;
        if ((kinds & UpdateKind.Update) != 0) _updates.Add(c);
        if ((kinds & UpdateKind.Fixed) != 0) _fixedUpdates.Add(c);
        if ((kinds & UpdateKind.Late) != 0) _lateUpdates.Add(c);
    }

    /// <summary>A registered component started running its hooks or stopped: the lists of its hooks are redone before their next pass.</summary>
    internal void OnUpdatesRunChanged(Component c)
    {
        var kinds = (UpdateKind)c.HookKinds;
        if ((kinds & UpdateKind.Update) != 0) _updates.LiveSetChanged();
        if ((kinds & UpdateKind.Fixed) != 0) _fixedUpdates.LiveSetChanged();
        if ((kinds & UpdateKind.Late) != 0) _lateUpdates.LiveSetChanged();
    }

    internal static void Guard(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Error(c.GetType().Name + " on " + c.SceneObject.Name + " failed in " + name + ": " + e);
        }
    }

    private void CompactLists()
    {
        if (!_listsDirty) return;
        _listsDirty = false;
        _updates.RemoveDestroyed();
        _fixedUpdates.RemoveDestroyed();
        _lateUpdates.RemoveDestroyed();
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
    }
}
