using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;

namespace Tapforge.Engine.UI;

/// <summary>
/// A rectangle on the UI filled with a sprite, a texture or plain colour (tinted by
/// <see cref="UiGraphic.Color"/>). An image with alpha 0 still catches the pointer: that is
/// how full-screen touch areas are made.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    /// <summary>The sprite shown; it wins over <see cref="Texture"/>.</summary>
    public Sprite? Sprite { get; set; }

    public Texture? Texture { get; set; }

    public ImageFill Fill { get; set; } = ImageFill.None;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? MathX.Clamp01(value) : _fillAmount;
    }

    /// <summary>Keep the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
