namespace Tapforge.Engine.Tweens;

/// <summary>
/// Easing curves: how a tween's progress (0 to 1) maps onto its value. <see cref="Default"/>,
/// the first value, stands for <see cref="Tweens.DefaultEase"/> so an ease field left untouched
/// in scene data plays like a tween that never had its ease set.
/// </summary>
public enum Ease
{
    Default = 0,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InElastic,
    OutElastic,
    InOutElastic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
}
