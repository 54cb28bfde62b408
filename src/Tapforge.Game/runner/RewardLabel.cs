using System.Globalization;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Game.Runner;

/// <summary>On the win screen: the plate the run ended on and the coins it added ("x1.4  +23").</summary>
public sealed class RewardLabel : Component
{
    public UiText? text;

    // The win screen shows once per level, at the win: the reward is known by then.
    protected override void Start()
    {
        var score = RunScore.current;
        if (text == null) return;
        if (score == null || score.IsDestroyed)
        {
            text.Text = "";
            return;
        }
        text.Text = "x" + score.Multiplier.ToString("0.0", CultureInfo.InvariantCulture) + "   +" + score.Reward.ToString(CultureInfo.InvariantCulture) + " COINS";
    }
}
