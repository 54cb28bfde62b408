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
    public const string PowerClass = "Power";
    public const string CoinsClass = "Coins";
    public const string PowerLable = "POWER";
    public const string CoinsLable = "COINS";

    public static readonly Color CoinGateColor = new(1f, 0.78f, 0.15f, 0.7058824f);

    public static void Build(GameSceneContext ctx)
    {
        Gates();
        Randoms();
        var hud = CurrencyHud.Build();
        foreach (var type in new[] { CurrencyType.Coin, CurrencyType.Gem, CurrencyType.Cash })
            hud.Pooler.pools.Add(new Toolkit.ObjectPooler.Pool { tag = RunnerChunks.SparklePool(type), template = RunnerChunks.SparkleTemplate(type), size = 6 });
        WinBurst(ctx);
        var lose = ctx.Ui.loseCanvas?.GetComponent<EndScreen>();
        if (lose != null) lose.detail = KeptLine;
    }

    /// <summary>
    /// Two classes: power (small numbers, which may come twice in a row, and big ones only from the
    /// third gate on) and coins. The first gates of a level follow a stored order that moves on with each win, so
    /// each level opens with a different mix; the rest are drawn.
    /// </summary>
    private static void Gates()
    {
        var manager = new SceneObject("GatesManager").AddComponent<GatesManager>();
        manager.mat = new Material(ShaderRef.Lit) { Name = "Gate", Transparent = true };
        manager.random = false;
        manager.orders = new[]
        {
            new GateOrder { classesOrder = new[] { PowerClass, CoinsClass, PowerClass, PowerClass } },
            new GateOrder { classesOrder = new[] { CoinsClass, PowerClass, PowerClass, CoinsClass } },
            new GateOrder { classesOrder = new[] { PowerClass, PowerClass, CoinsClass, PowerClass } },
        };
        var power = new GateProperties { lable = PowerLable, minValue = 2, maxValue = 6, multiplyFactor = 2, allowDirectRepeating = true };
        var bigPower = new GateProperties { lable = PowerLable, minValue = 5, maxValue = 10, multiplyFactor = 2, minRank = 2 };
        var coins = new GateProperties { lable = CoinsLable, minValue = 2, maxValue = 5, multiplyFactor = 5, negative = false, customColor = true, _customColor = CoinGateColor, allowDirectRepeating = true };
        power.OnEnterEvent.AddListener(AddPower);
        bigPower.OnEnterEvent.AddListener(AddPower);
        coins.OnEnterEvent.AddListener(PayCoins);
        manager.GatesClasses = new[]
        {
            // No kind chosen yet: nothing to keep from repeating (the default 0 would bar the small kind).
            new GateClass { className = PowerClass, Gates = new[] { power, bigPower }, lastGateIndex = -1 },
            new GateClass { className = CoinsClass, Gates = new[] { coins }, allowDirectRepeating = true },
        };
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
    /// Enemy powers come from a seeded stream per level (every attempt of a level meets the same
    /// enemies) alternating with a stored walk; box counts walk 5, 10, 15 in a stored order.
    /// </summary>
    private static void Randoms()
    {
        var random = new SceneObject("DynamicRandom").AddComponent<DynamicRandom>();
        random.s_randomObjects.Add(new RandomObject(RunnerChunks.EnemyPowerTag, new RandomObject.RandomDetails(3, 9, false, true), RandomChain.RandomType.Sequence, new List<RandomChain>
        {
            new() { _randomType = RandomChain.RandomType.Seed, seedBase = SeedRandom.SeedBase.Level },
            new() { _randomType = RandomChain.RandomType.Sequence, useLocal = true, randomDetails = new RandomObject.RandomDetails(4, 10, false, true) },
        }));
        random.s_randomObjects.Add(new RandomObject(RunnerChunks.BoxCountTag, new RandomObject.RandomDetails(1, 4, false, true), RandomChain.RandomType.Sequence, new List<RandomChain>
        {
            new() { _randomType = RandomChain.RandomType.Sequence },
        }));
        random.SceneObject.AddComponent<RandomReport>().tags = new[] { RunnerChunks.EnemyPowerTag, RunnerChunks.BoxCountTag };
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
