using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Game.Flow;

/// <summary>The win screen: plays its confetti the first time it shows.</summary>
public sealed class WinMenu : Component
{
    public UiParticles? confettiParticle;

    protected override void Start() => confettiParticle?.Play();
}
