using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Game.Flow;

/// <summary>The win screen: plays its confetti the first time it shows.</summary>
public sealed class WinMenu : Component
{
    public UiParticles? confettiParticle;

    private Action? _play;

    protected override void Start()
    {
        // A screen that waits for the finish to play out bursts when it appears, not while clear.
        var entrance = GetComponent<EndScreen>();
        if (entrance == null || entrance.IsShown)
        {
            confettiParticle?.Play();
            return;
        }
        _play = PlayOnce;
        entrance.Appearing += _play;
    }

    private void PlayOnce()
    {
        var entrance = GetComponent<EndScreen>();
        if (entrance != null && _play != null) entrance.Appearing -= _play;
        confettiParticle?.Play();
    }
}
