using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tweens;

namespace Tapforge.Game.Level;

/// <summary>One row of gates (its children): the first gate entered is the row's choice, the others are dismissed.</summary>
public sealed class GatesParent : Component
{
    public enum HideMode
    {
        /// <summary>The other gates sink to local y = −5 over a second.</summary>
        MoveDown = 0,

        /// <summary>The other gates are switched off at once.</summary>
        Disable = 1,
    }

    public const float HiddenY = -5f;
    public const float HideDuration = 1f;

    public HideMode hideMode;

    /// <summary>At start, copy a random row template of the manager into this row.</summary>
    public bool randomGate;

    /// <summary>False until a gate of the row is entered.</summary>
    public bool isChosen;

    private readonly List<Collider> _colliders = new();

    // The gates sinking away, stepped here rather than by one tween each: a passed row makes nothing.
    private readonly List<Transform> _sinking = new();
    private readonly List<float> _sinkFrom = new();
    private float _sinkTime = -1f;

    protected override void Start()
    {
        // Sized for the row now, so closing it later adds nothing.
        _sinking.Capacity = _sinkFrom.Capacity = Math.Max(4, Transform.ChildCount);
        _colliders.Capacity = Math.Max(8, Transform.ChildCount * 2);
        if (!randomGate) return;
        var manager = GatesManager.inst;
        if (manager == null || manager.IsDestroyed)
        {
            Log.Error("GatesParent " + Name + ": no GatesManager in the scene; the row stays empty.");
            return;
        }
        var template = manager.GetRandomGateTemplate();
        if (template != null) SceneObject.Instantiate(template, Transform);
    }

    public void SetChosenOne(Component chosen)
    {
        isChosen = true;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child == chosen.Transform) continue;
            _colliders.Clear();
            child.SceneObject.GetComponentsInChildren(_colliders, true);
            for (var c = 0; c < _colliders.Count; c++) _colliders[c].Enabled = false;
            if (hideMode == HideMode.Disable)
            {
                child.SceneObject.SetActive(false);
                continue;
            }
            _sinking.Add(child);
            _sinkFrom.Add(child.LocalPosition.Y);
        }
        _colliders.Clear();
        if (_sinking.Count > 0) _sinkTime = 0f;
    }

    /// <summary>The dismissed gates move to local y = −5 over a second, easing out like the default tween.</summary>
    protected override void Update()
    {
        if (_sinkTime < 0f) return;
        _sinkTime += GameTime.DeltaTime;
        var t = float.Min(1f, _sinkTime / HideDuration);
        var eased = Easing.Evaluate(Tweens.DefaultEase, t);
        for (var i = 0; i < _sinking.Count; i++)
        {
            var child = _sinking[i];
            if (child.SceneObject.IsDestroyed) continue;
            var p = child.LocalPosition;
            p.Y = _sinkFrom[i] + (HiddenY - _sinkFrom[i]) * eased;
            child.LocalPosition = p;
        }
        if (t < 1f) return;
        _sinkTime = -1f;
        _sinking.Clear();
        _sinkFrom.Clear();
    }
}
