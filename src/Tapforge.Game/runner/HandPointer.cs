using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tweens;
using Tapforge.Engine.UI;

namespace Tapforge.Game.Runner;

/// <summary>
/// An on-screen touch indicator for tutorials and screen recordings: a hand image that follows
/// the pointer while it is pressed (or always, with <see cref="showAlways"/>), and a tap mark
/// left where each press begins, which pops to full size and opacity in 0.25 s, holds 0.25 s and
/// fades out over 0.5 s. It sits on a UI object whose child 0 is the tap mark and child 1 the
/// hand. With <see cref="editorOnly"/> (the default) it switches itself off at start, so normal
/// play shows nothing.
/// </summary>
public sealed class HandPointer : Component
{
    public const float PopTime = 0.25f;
    public const float HoldTime = 0.25f;
    public const float FadeTime = 0.5f;

    public UiImage? handImg;
    public UiImage? pointImg;
    public bool showAlways;
    public bool editorOnly = true;
    public bool isClicked;

    private RectBox? _box;
    private bool _finishing;
    private Func<Vector2>? _getScale;
    private Action<Vector2>? _setScale;
    private Func<float>? _getAlpha;
    private Action<float>? _setAlpha;
    private Action? _faded;
    private Action? _gone;

    protected override void Start()
    {
        var t = Transform;
        if (t.ChildCount < 2)
        {
            Log.Error("HandPointer on " + Name + ": needs the tap mark (child 0) and the hand (child 1); it stays off.");
            SceneObject.SetActive(false);
            return;
        }
        pointImg = t.GetChild(0).SceneObject.GetComponent<UiImage>();
        handImg = t.GetChild(1).SceneObject.GetComponent<UiImage>();
        _box = GetComponent<RectBox>() ?? SceneObject.AddComponent<RectBox>();
        // The tween hooks are made once: a press then allocates only its tweens.
        _getScale = () => pointImg!.Box.Scale;
        _setScale = v => pointImg!.Box.Scale = v;
        _getAlpha = () => pointImg!.Alpha;
        _setAlpha = a => pointImg!.Alpha = a;
        _faded = FadeOut;
        _gone = Hide;
        Show(pointImg, false);
        Show(handImg, showAlways);
        if (editorOnly) SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (InputState.PointerDown) OnClickDown();
        if (InputState.PointerUp) OnClickUp();
        if (isClicked || showAlways) OnDrag();
    }

    /// <summary>The press: the hand shows and a fresh tap mark pops where the press begins.</summary>
    public void OnClickDown()
    {
        isClicked = true;
        Show(handImg, true);
        // The indicator goes to the press first, so the mark is left where the finger came down
        // rather than where the last drag ended.
        OnDrag();
        var mark = pointImg;
        if (mark == null) return;
        Show(mark, false);
        var mt = mark.Transform;
        mt.SetParent(Transform, false);
        mt.SetSiblingIndex(0);
        mark.Box.AnchoredPosition = Vector2.Zero;
        var at = mark.Box.ScreenPosition;
        var parent = Transform.Parent;
        mt.SetParent(parent, false);
        // Beneath the hand, which keeps moving with the finger.
        if (parent != null) mt.SetSiblingIndex(Transform.GetSiblingIndex());
        mark.Box.SetScreenPosition(at);

        // The last mark's tweens end first (its fade-in must not start another fade-out), so the new one always pops from half size.
        _finishing = true;
        Tweens.CompleteOf(mark);
        _finishing = false;
        mark.Box.Scale = new Vector2(0.5f);
        mark.Alpha = 0.5f;
        Show(mark, true);
        Tweens.To(_getScale!, _setScale!, Vector2.One, PopTime).SetTarget(mark);
        Tweens.To(_getAlpha!, _setAlpha!, 1f, PopTime).SetTarget(mark).OnComplete(_faded);
    }

    public void OnClickUp()
    {
        isClicked = false;
        Show(handImg, showAlways);
    }

    /// <summary>Moves the indicator to the pointer's screen position.</summary>
    public void OnDrag() => _box?.SetScreenPosition(InputState.PointerPosition);

    private void FadeOut()
    {
        if (_finishing || pointImg == null) return;
        Tweens.To(_getAlpha!, _setAlpha!, 0f, FadeTime).SetDelay(HoldTime).SetTarget(pointImg).OnComplete(_gone);
    }

    private void Hide() => Show(pointImg, false);

    private static void Show(UiImage? image, bool shown)
    {
        if (image != null && image.SceneObject.ActiveSelf != shown) image.SceneObject.SetActive(shown);
    }
}
