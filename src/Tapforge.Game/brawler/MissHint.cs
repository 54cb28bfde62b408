using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Game.Brawler;

/// <summary>
/// A short line that says what a tap is for when a finger lifts over nothing the stickman can
/// go to (the sky, a gap, the block it stands on): without it such a tap does nothing at all and
/// a new player cannot tell why. It shows at once, holds, then fades out.
/// </summary>
public sealed class MissHint : Component
{
    public UiText? text;
    public PlayerController? controller;

    /// <summary>Seconds the line stays fully visible.</summary>
    public float holdTime = 1.2f;

    /// <summary>Seconds it takes to fade out.</summary>
    public float fadeTime = 0.4f;

    private float _left;
    private Action? _show;

    /// <summary>How visible the line is now, 0 to 1.</summary>
    public float Visibility => text == null ? 0f : text.Alpha;

    protected override void Start()
    {
        if (text != null) text.Alpha = 0f;
        _show = Show;
        if (controller != null) controller.Missed += _show;
    }

    /// <summary>Listens to <paramref name="next"/> from now on: a level rebuilt in place has a new stickman.</summary>
    public void Follow(PlayerController? next)
    {
        if (_show != null && controller != null) controller.Missed -= _show;
        controller = next;
        if (_show != null && next != null) next.Missed += _show;
    }

    protected override void OnDestroy()
    {
        if (controller != null && _show != null) controller.Missed -= _show;
    }

    /// <summary>Shows the line from the start again (a second miss keeps it up).</summary>
    public void Show() => _left = holdTime + fadeTime;

    protected override void Update()
    {
        if (text == null || _left <= 0f) return;
        _left = float.Max(0f, _left - GameTime.DeltaTime);
        text.Alpha = fadeTime > 0f ? float.Clamp(_left / fadeTime, 0f, 1f) : (_left > 0f ? 1f : 0f);
    }
}
