using System.Globalization;
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Runner;

/// <summary>
/// The runner's level content that lives in the scene rather than in the chunks: the gate
/// manager with its classes, orders and what each gate kind does, the scene's random values,
/// the currency display and the coin burst on the win screen.
/// <para>
/// The rule a player sees: POWER gates add their number to the power over the runner's head (a
/// red one takes it away); COINS gates pay coins. An enemy costs its power to throw (a runner
/// without enough is knocked out), and each hit on a box of the final stretch costs one. Where the
/// power runs out, the plate under the runner multiplies the coins the level gave.
/// </para>
/// </summary>
public static class RunnerLevel
{
    public const string PowerLable = "POWER";
    public const string CoinsLable = "COINS";

    public static void Build(GameSceneContext ctx)
    {
        Gates();
        // Enemy powers and box counts: a seeded stream per level and stored walks, all data.
        RunnerChunks.Place(RunnerChunks.RandomsAsset);
        var hud = CurrencyHud.Build();
        foreach (var type in new[] { CurrencyType.Coin, CurrencyType.Gem, CurrencyType.Cash })
        {
            var sparkle = RunnerChunks.Template(RunnerChunks.SparklePool(type));
            if (sparkle != null) hud.Pooler.pools.Add(new Toolkit.ObjectPooler.Pool { tag = RunnerChunks.SparklePool(type), template = sparkle, size = 6 });
        }
        WinBurst(ctx);
        var lose = ctx.Ui.loseCanvas?.GetComponent<EndScreen>();
        if (lose != null) lose.detail = KeptLine;
    }

    /// <summary>
    /// The gate manager from its template (its classes, kinds and orders are data), with what each
    /// kind does wired by its caption: a COINS gate pays coins, every other kind adds its number to
    /// the power (a red one takes it away).
    /// </summary>
    private static void Gates()
    {
        var manager = RunnerChunks.Place(RunnerChunks.GatesAsset)?.GetComponent<GatesManager>();
        if (manager == null) return;
        foreach (var gateClass in manager.GatesClasses)
        {
            if (gateClass?.Gates == null) continue;
            foreach (var kind in gateClass.Gates)
            {
                if (kind == null) continue;
                // A list of its own: the copy shares the template's, so listeners added there
                // would stay with the template and be called once more on every later level.
                kind.OnEnterEvent = new GateEvent();
                kind.OnEnterEvent.AddListener(kind.lable == CoinsLable ? PayCoins : AddPower);
            }
        }
    }

    private static void AddPower(int n)
    {
        RunScore.current?.GatePassed();
        RunScore.current?.Add(n);
    }

    private static void PayCoins(int n)
    {
        RunScore.current?.GatePassed();
        RunScore.current?.GainCoins(n);
    }

    /// <summary>
    /// The win screen's result line (the plate's multiplier and the coins it added) and coin
    /// images that burst out under it and fly to the coin counter as the screen appears.
    /// </summary>
    private static void WinBurst(GameSceneContext ctx)
    {
        var win = ctx.Ui.winCanvas;
        var screen = win?.GetComponent<EndScreen>();
        if (win == null || screen == null) return;
        screen.detail = RewardLine;
        var holder = new SceneObject("CoinBurst", win.Transform).AddComponent<RectBox>();
        // Drawn over the shade and under the texts and the button, and starting under the result
        // line: on the way to the counter the coins pass behind the result, never over it.
        holder.Transform.SetSiblingIndex(1);
        holder.AnchorMin = new Vector2(0.5f, 0.42f);
        holder.AnchorMax = new Vector2(0.5f, 0.42f);
        holder.SizeDelta = new Vector2(10f, 10f);
        for (var i = 0; i < 14; i++)
        {
            var coin = new SceneObject("Coin" + i, holder.Transform).AddComponent<UiImage>();
            coin.Sprite = CurrencyIcons.Coin;
            coin.RaycastTarget = false;
            coin.Box.SizeDelta = new Vector2(54f, 54f);
        }
        var burst = holder.SceneObject.AddComponent<UICoinsCollecteAnimation>();
        burst.currencyType = CurrencyType.Coin;
        burst.burstRadius = 170f;
        // The screen stays clear while the finish plays out: the burst starts when it appears.
        holder.SceneObject.SetActive(false);
        screen.Appearing += () => holder.SceneObject.SetActive(true);
    }

    /// <summary>The lose screen's result line: the coins this attempt picked up stay the player's (none: no line).</summary>
    private static string KeptLine()
    {
        var score = RunScore.current;
        if (score == null || score.IsDestroyed || score.LevelCoins <= 0) return "";
        return "+" + score.LevelCoins.ToString(CultureInfo.InvariantCulture) + " COINS KEPT";
    }

    private static string RewardLine()
    {
        var score = RunScore.current;
        if (score == null || score.IsDestroyed) return "";
        return "x" + score.Multiplier.ToString("0.0", CultureInfo.InvariantCulture) + "   +" + score.Reward.ToString(CultureInfo.InvariantCulture) + " COINS";
    }
}
