using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Waterbending;

/// <summary>Shows one of its children (alternative set-ups of the scene) at a time; the arrow keys step through them, round and round.</summary>
public sealed class UsecaseSwitcher : Component
{
    public Transform? currentSelected;

    protected override void Start()
    {
        var t = Transform;
        if (t.ChildCount == 0)
        {
            Log.Warning("UsecaseSwitcher on " + Name + " has no use cases to show.");
            return;
        }
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetActive(i == 0);
        currentSelected = t.GetChild(0);
    }

    protected override void Update()
    {
        var t = Transform;
        var count = t.ChildCount;
        if (count == 0 || currentSelected == null) return;
        if (InputState.GetKeyDown(Key.Right))
        {
            var i = Index(t);
            t.GetChild(i).SceneObject.SetActive(false);
            Show(t.GetChild((i + 1) % count));
            GameSound.Play(SoundCue.Switch);
        }
        if (InputState.GetKeyDown(Key.Left))
        {
            var i = Index(t);
            t.GetChild(i).SceneObject.SetActive(false);
            Show(t.GetChild(i == 0 ? count - 1 : i - 1));
            GameSound.Play(SoundCue.Switch, 0.84f);
        }
    }

    /// <summary>The selected child's place among its siblings (the first when it has been moved away).</summary>
    private int Index(Transform t)
    {
        var i = currentSelected!.Parent == t ? currentSelected.GetSiblingIndex() : 0;
        return Math.Clamp(i, 0, t.ChildCount - 1);
    }

    private void Show(Transform child)
    {
        currentSelected = child;
        child.SceneObject.SetActive(true);
    }
}
