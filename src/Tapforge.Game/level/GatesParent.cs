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

    protected override void Start()
    {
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
            if (hideMode == HideMode.Disable) child.SceneObject.SetActive(false);
            else Tweens.LocalMoveY(child, HiddenY, HideDuration);
        }
        _colliders.Clear();
    }
}
