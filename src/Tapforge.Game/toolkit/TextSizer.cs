/*
 * Measures the text's preferred size, clamps it per axis and writes it plus padding to this
 * object's rectangle and, if asked, the text's. Refresh looks up both rectangles and sets the
 * force flag. Update then resizes only when that flag is set or the text, own size or controlled
 * axes differ from the last pass.
 */
using System.Numerics;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Game.Toolkit;

/// <summary>
/// Fits its screen rectangle (and optionally the text's own) to the text it holds, within limits.
/// It acts only after <see cref="Refresh"/>, which the inspector calls when a value changes; in a
/// running build nothing calls it, so the component stays idle there.
/// </summary>
public sealed class TextSizer : Component
{
    [Flags]
    public enum Mode
    {
        None = 0,
        Horizontal = 1,
        Vertical = 2,
        Both = 3,
    }

    public UiText? Text;
    public bool ResizeTextObject = true;
    public Vector2 Padding;
    public Vector2 MaxSize = new(1000f, float.PositiveInfinity);
    public Vector2 MinSize;
    public Mode ControlAxes = Mode.Both;

    private string? _lastText;
    private Mode _lastControlAxes = Mode.None;
    private Vector2 _lastSize;
    private bool _forceRefresh;
    private bool _isTextNull = true;
    private RectBox? _textRectTransform;
    private RectBox? _selfRectTransform;

    /// <summary>
    /// On an axis that is not controlled both limits equal the current size less padding, so
    /// clamping yields the size already there.
    /// </summary>
    private float MinX => (ControlAxes & Mode.Horizontal) != 0 ? MinSize.X : SelfSize.X - Padding.X;
    private float MaxX => (ControlAxes & Mode.Horizontal) != 0 ? MaxSize.X : SelfSize.X - Padding.X;
    private float MinY => (ControlAxes & Mode.Vertical) != 0 ? MinSize.Y : SelfSize.Y - Padding.Y;
    private float MaxY => (ControlAxes & Mode.Vertical) != 0 ? MaxSize.Y : SelfSize.Y - Padding.Y;

    private Vector2 SelfSize => _selfRectTransform?.Size ?? Vector2.Zero;

    public void Refresh()
    {
        _forceRefresh = true;
        _isTextNull = Text == null;
        if (Text != null)
        {
            _textRectTransform = Text.GetComponent<RectBox>();
            _selfRectTransform = GetComponent<RectBox>();
        }
    }

    protected override void Update()
    {
        if (_isTextNull || Text == null || _selfRectTransform == null) return;
        var text = Text.Text;
        var size = SelfSize;
        // The squared threshold ignores size changes under about 0.00001 units. Padding, MinSize
        // and MaxSize are not compared, so changing them alone needs Refresh to trigger a resize.
        if (text == _lastText && (size - _lastSize).LengthSquared() < 9.9999994e-11f && !_forceRefresh && ControlAxes == _lastControlAxes) return;

        var preferred = Text.PreferredSize;
        // The lower limit is applied last and wins if the two cross. With a preferred width of
        // 1200, limits 0 and 1000 and padding 20, w is 1000 and the rectangle becomes 1020 wide.
        var w = float.Max(MinX, float.Min(preferred.X, MaxX));
        var h = float.Max(MinY, float.Min(preferred.Y, MaxY));
        if ((ControlAxes & Mode.Horizontal) != 0)
        {
            _selfRectTransform.Size = new Vector2(w + Padding.X, _selfRectTransform.Size.Y);
            if (ResizeTextObject && _textRectTransform != null) _textRectTransform.Size = new Vector2(w + Padding.X, _textRectTransform.Size.Y);
        }
        if ((ControlAxes & Mode.Vertical) != 0)
        {
            _selfRectTransform.Size = new Vector2(_selfRectTransform.Size.X, h + Padding.Y);
            if (ResizeTextObject && _textRectTransform != null) _textRectTransform.Size = new Vector2(_textRectTransform.Size.X, h + Padding.Y);
        }
        _lastText = text;
        // Read after resizing, so this pass's own change does not count as a new one next frame.
        _lastSize = SelfSize;
        _lastControlAxes = ControlAxes;
        _forceRefresh = false;
    }
}
