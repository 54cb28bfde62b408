using System.Numerics;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Scenes;

/// <summary>
/// A prototype's scripted driver: gestures (taps, drags, swipes, key presses, pauses) are queued
/// as frame steps and fed to the input model one frame at a time, through the same calls the
/// window's poller makes for a person. When the queue runs dry, <see cref="Plan"/> is asked for
/// the next gestures; it may look at the scene and queue nothing (the pointer then rests).
/// Keys are set again on every frame they are held, because a window run polls the real keyboard
/// into the input model before this driver runs. Queuing and playing allocate nothing.
/// </summary>
public abstract class PrototypeAutoPlayer : IAutoPlayer
{
    private const int Capacity = 256;

    private readonly Step[] _steps = new Step[Capacity];
    private int _head;
    private int _count;
    private int _frameInStep;
    private Vector2 _pointer;
    private Key _heldKey;
    private Vector2 _lastQueuedPointer;
    private World? _world;

    private struct Step
    {
        public int Frames;
        public bool Held;
        public Vector2 At;
        public Key Key;
    }

    /// <summary>Frames played so far.</summary>
    public long Frame { get; private set; }

    /// <summary>True while queued gestures remain.</summary>
    protected bool Busy => _count > 0;

    public void BeforeFrame(World world)
    {
        _world = world;
        if (_count == 0) Plan(world);
        if (_count == 0)
        {
            Apply(world.Input, false, _pointer, Key.None);
        }
        else
        {
            ref var s = ref _steps[_head];
            Apply(world.Input, s.Held, s.At, s.Key);
            if (++_frameInStep >= s.Frames)
            {
                _frameInStep = 0;
                _head = (_head + 1) % Capacity;
                _count--;
            }
        }
        Frame++;
    }

    /// <summary>Queues the next gestures; called before a frame whenever the queue is empty.</summary>
    protected abstract void Plan(World world);

    /// <summary>A point given as fractions of the played world's screen (0, 0 top left; 1, 1 bottom right).</summary>
    protected Vector2 Screen(float x, float y) => (_world?.Host.ScreenSize ?? WorldHost.DefaultScreenSize) * new Vector2(x, y);

    /// <summary>Press at a point for one frame and lift there the next.</summary>
    protected void Tap(Vector2 at)
    {
        Add(1, true, at, Key.None);
        Add(1, false, at, Key.None);
    }

    /// <summary>Press at <paramref name="from"/>, move in a straight line to <paramref name="to"/> over <paramref name="frames"/> frames, lift there.</summary>
    protected void Drag(Vector2 from, Vector2 to, int frames)
    {
        frames = Math.Max(1, frames);
        Add(1, true, from, Key.None);
        for (var i = 1; i <= frames; i++) Add(1, true, Vector2.Lerp(from, to, (float)i / frames), Key.None);
        Add(1, false, to, Key.None);
    }

    /// <summary>Holds the pointer down, unmoving, for <paramref name="frames"/> frames (it stays down until a later step lifts it).</summary>
    protected void Hold(Vector2 at, int frames) => Add(frames, true, at, Key.None);

    /// <summary>Holds a key for <paramref name="frames"/> frames, then lets it go.</summary>
    protected void PressKey(Key key, int frames = 1)
    {
        Add(Math.Max(1, frames), false, _lastQueuedPointer, key);
        Add(1, false, _lastQueuedPointer, Key.None);
    }

    /// <summary>Nothing pressed for <paramref name="frames"/> frames.</summary>
    protected void Wait(int frames)
    {
        if (frames > 0) Add(frames, false, _lastQueuedPointer, Key.None);
    }

    private void Add(int frames, bool held, Vector2 at, Key key)
    {
        // A plan that overfills the queue loses its tail, not the run.
        if (_count >= Capacity) return;
        var i = (_head + _count) % Capacity;
        _steps[i] = new Step { Frames = frames, Held = held, At = at, Key = key };
        _count++;
        _lastQueuedPointer = at;
    }

    /// <summary>Where this driver's input enters: the input of the world being played.</summary>
    private void Apply(InputModel input, bool held, Vector2 at, Key key)
    {
        if (_heldKey != Key.None && _heldKey != key) input.SetKey(_heldKey, false);
        if (key != Key.None) input.SetKey(key, true);
        _heldKey = key;
        _pointer = at;
        input.SetPointer(held, at);
    }
}
