using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown left to right by
/// stretching <see cref="FillRect"/> (its right anchor follows the value) and moving
/// <see cref="HandleRect"/>. When interactable, pressing or dragging on it sets the value from
/// the pointer's position along its width.
/// </summary>
public sealed class UiSlider : Component, IUiPointerHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public RectBox? FillRect { get; set; }

    public RectBox? HandleRect { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => _min;
        set
        {
            if (!float.IsFinite(value)) return;
            _min = value;
            Set(_value, true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            if (!float.IsFinite(value)) return;
            _max = value;
            Set(_value, true);
        }
    }

    /// <summary>Always within the range (a reversed range is read low to high).</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>0 at <see cref="MinValue"/>, 1 at <see cref="MaxValue"/>.</summary>
    public float NormalizedValue
    {
        get => float.Abs(_max - _min) < 1e-12f ? 0f : MathX.Clamp01((_value - _min) / (_max - _min));
        set => Value = MathX.LerpUnclamped(_min, _max, MathX.Clamp01(value));
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    void IUiPointerHandler.OnPointerDown(PointerData e) => FollowPointer(e.Position);

    void IUiPointerHandler.OnDrag(PointerData e) => FollowPointer(e.Position);

    protected internal override void Start() => UpdateVisuals();

    private void FollowPointer(Vector2 screen)
    {
        if (!Interactable) return;
        var box = GetComponent<RectBox>();
        if (box == null || !box.ScreenToLocalPoint(screen, out var local)) return;
        var r = box.LocalRect;
        if (r.Width <= 0f) return;
        NormalizedValue = (local.X - r.X) / r.Width;
    }

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        var lo = float.Min(_min, _max);
        var hi = float.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = float.Round(v);
        if (v == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }
}
