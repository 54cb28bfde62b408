/*
 * Keeps a flat list of animators, changed through Register and Unregister and walked by Update.
 * Removal takes effect at once when no walk is running; during one, the slot is only blanked and
 * Update compacts the list afterwards. List entries can therefore be null until the walk ends.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Animation;

/// <summary>Steps every enabled <see cref="Animator"/> of a world once per frame, in the systems' Update phase.</summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<Animator> _animators = new();
    private bool _iterating;
    private bool _dirty;

    public override int Order => 100;

    /// <summary>The world's animation system, added on first use.</summary>
    public static AnimationSystem Of(World world) => world.GetSystem<AnimationSystem>() ?? world.AddSystem(new AnimationSystem());

    public int Count => _animators.Count;

    public override void Update()
    {
        _iterating = true;
        try
        {
            // Count is read again on each pass, so an animator registered during another's Advance
            // is stepped in this same walk.
            for (var i = 0; i < _animators.Count; i++)
            {
                var a = _animators[i];
                if (a == null || a.IsDestroyed || !a.IsActiveAndEnabled) continue;
                // Caught per animator, so one failure does not stop the rest from stepping.
                try
                {
                    a.Advance(a.UseUnscaledTime ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime);
                }
                catch (Exception e)
                {
                    Log.Error("Animator on " + a.Name + " failed: " + e);
                }
            }
        }
        finally
        {
            _iterating = false;
        }
        if (_dirty)
        {
            _dirty = false;
            _animators.RemoveAll(static a => a == null);
        }
    }

    public override void OnSceneUnloaded()
    {
        for (var i = 0; i < _animators.Count; i++)
        {
            if (_animators[i] != null && _animators[i].IsDestroyed) Unregister(_animators[i]);
        }
    }

    internal void Register(Animator a)
    {
        // A repeated registration is ignored, which keeps an animator from advancing twice a
        // frame.
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        var i = _animators.IndexOf(a);
        if (i < 0) return;
        // With A, B, C and the walk at index 1, removing A outright would move C to index 1 and
        // the walk would miss it.
        if (_iterating)
        {
            // Keep indices stable while the step loop runs; drop the slot afterwards.
            _animators[i] = null!;
            _dirty = true;
        }
        else
        {
            _animators.RemoveAt(i);
        }
    }
}
