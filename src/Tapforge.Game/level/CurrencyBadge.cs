using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Level;

/// <summary>
/// The pooled "+n" badge of a pickup: it starts over the item on screen and, in one second,
/// moves to the currency icon while taking the icon's size and turn; then it hands its amount to
/// the display and goes back to the pool. It steps itself each frame, so a pickup creates nothing.
/// The way bends out sideways at the item's height before it climbs to the icon: the straight
/// line from a pickup under the runner to the corner would cross the number over the runner's head.
/// </summary>
public sealed class CurrencyBadge : Component
{
    private CurrencyManager? _manager;
    private RectBox? _icon;
    private int _amount;
    private float _time;
    private Vector2 _fromScreen;
    private Vector2 _fromSize;
    private Vector2 _savedSize;
    private float _fromRotation;

    /// <summary>True from the pickup until the amount has landed.</summary>
    public bool IsFlying => _manager != null;

    /// <summary>The amount on the badge.</summary>
    public int Amount => _amount;

    /// <summary>Fraction of the flight done, 0 to 1.</summary>
    public float Progress => float.Clamp(_time / CurrencyManager.BadgeFlightTime, 0f, 1f);

    public void Fly(CurrencyManager manager, int amount, Vector2 viewport, RectBox icon)
    {
        Land();
        _manager = manager;
        _icon = icon;
        _amount = amount;
        _time = 0f;
        var label = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<UiText>() : null;
        if (label != null) label.Text = NumberTexts.Gain(amount);
        // A badge with a picture beside its text shows the currency it brings.
        var picture = Transform.ChildCount > 1 ? Transform.GetChild(1).SceneObject.GetComponent<UiImage>() : null;
        var iconImage = icon.GetComponent<UiImage>();
        if (picture != null && iconImage != null) picture.Sprite = iconImage.Sprite;
        var box = Box;
        _savedSize = box.SizeDelta;
        box.AnchorMin = viewport;
        box.AnchorMax = viewport;
        box.AnchoredPosition = Vector2.Zero;
        _fromScreen = box.ScreenPosition;
        _fromSize = box.SizeDelta;
        _fromRotation = box.Rotation;
    }

    /// <summary>Ends a flight now (a ring pool hands the badge out again): its amount lands at once.</summary>
    public void Land()
    {
        var manager = _manager;
        if (manager == null) return;
        _manager = null;
        if (!manager.IsDestroyed) manager.BadgeLanded(_amount);
    }

    /// <summary>The point a share <paramref name="t"/> of the way: a curve leaving level toward the icon's side, then rising to it.</summary>
    internal static Vector2 Along(Vector2 from, Vector2 to, float t)
    {
        var bend = new Vector2(to.X, from.Y);
        var u = 1f - t;
        return u * u * from + 2f * u * t * bend + t * t * to;
    }

    private RectBox Box => GetComponent<RectBox>() ?? SceneObject.AddComponent<RectBox>();

    protected override void Update()
    {
        if (_manager == null || _icon == null) return;
        _time += GameTime.DeltaTime;
        var t = Progress;
        var box = Box;
        if (!_icon.IsDestroyed)
        {
            box.SizeDelta = Vector2.Lerp(_fromSize, _icon.Size, t);
            box.Rotation = _fromRotation + (_icon.Rotation - _fromRotation) * t;
            box.SetScreenPosition(Along(_fromScreen, _icon.ScreenPosition, t));
        }
        if (t < 1f) return;
        var manager = _manager;
        Land();
        box.SizeDelta = _savedSize;
        box.Rotation = 0f;
        box.AnchorMin = new Vector2(0.5f, 0.5f);
        box.AnchorMax = new Vector2(0.5f, 0.5f);
        box.AnchoredPosition = Vector2.Zero;
        if (!manager.IsDestroyed) manager.ReturnBadge(this);
    }
}
