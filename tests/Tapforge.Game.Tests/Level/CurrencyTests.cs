/*
 * Follows coins, gems and cash from a pickup or a direct call to the stored balance and the number
 * on screen. The balance is stored at once, while the display catches up later, when a flying
 * badge lands or a count animation runs, so tests check the store first and tick frames before
 * reading the text. Scene builds the managers, which read their balances on waking, so a starting
 * balance must be stored before it is called. Item and Touch stage a real physics pickup. Some
 * tests leave the display out, or set balances at the ends of the int range.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;

namespace Tapforge.Game.Tests.Level;

/// <summary>
/// Test classes in one collection do not run in parallel, which matters because the world, the
/// settings store and the managers are shared through statics.
/// </summary>
[Collection("World")]
public sealed class CurrencyTests : LevelFixture
{
    private CurrencyHud.Parts _hud = null!;

    /// <summary>A scene with a camera looking down the track and the currency display.</summary>
    private CurrencyHud.Parts Scene()
    {
        NewLevel();
        world.BeginBuild();
        var rig = new SceneObject("CameraRig");
        rig.Transform.Position = new Vector3(0f, 6f, -8f);
        new SceneObject("Main Camera", rig.Transform) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        rig.AddComponent<CameraManager>();
        // The pool is kept to three badges so that a handful of pickups can use it up.
        _hud = CurrencyHud.Build(badges: 3);
        world.EndBuild();
        Tick();
        return _hud;
    }

    /// <summary>
    /// Reads the text on screen, which may lag behind the balance in Count.
    /// </summary>
    private static string Shown(CurrencyManager m) => m.countText[0].Text;

    private T Item<T>(Vector3 at, int value) where T : CurrencyItem, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.Position = at;
        var c = o.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        var item = o.AddComponent<T>();
        item.value = value;
        // The effect starts as an inactive child of the item, so a test can see the pickup both
        // switch it on and detach it.
        item.effect = new SceneObject("Sparkle", o.Transform);
        item.effect.SetActive(false);
        return item;
    }

    /// <summary>
    /// Puts a kinematic player right on the item, so it overlaps the trigger without falling away.
    /// Removing the player costs one more frame, so each call advances time by three frames, which
    /// the tests that measure badge flights have to count in.
    /// </summary>
    private void Touch(CurrencyItem item)
    {
        var o = new SceneObject("Player") { Tag = "Player" };
        o.Transform.Position = item.Transform.Position;
        o.AddComponent<BoxCollider>();
        o.AddComponent<Rigidbody>().IsKinematic = true;
        Tick(2); // the physics steps at 50 Hz, so two 60 Hz frames hold at least one step
        Destroy(o);
    }

    private void Destroy(SceneObject o)
    {
        SceneObject.Destroy(o);
        Tick();
    }

    [Fact]
    public void Awake_FreshInstall_ShowsAndStoresZero()
    {
        var hud = Scene();

        Assert.Equal("0", Shown(hud.Coins));
        Assert.Equal("0$", Shown(hud.Cash));
        // The default of -1 tells a stored zero from a key that was never written.
        Assert.Equal(0, SettingsStore.GetInt("Coin", -1));
        Assert.Equal(0, SettingsStore.GetInt("Gem", -1));
        Assert.Equal(0, SettingsStore.GetInt("Cash", -1));
        Assert.Same(hud.Coins, CoinsManager.inst);
    }

    [Fact]
    public void Collect_CoinOfFiveAtTen_StoresAtOnceAndShowsWhenTheBadgeLands()
    {
        SettingsStore.SetInt("Coin", 10);
        var hud = Scene();
        var item = Item<Coin>(new Vector3(0f, 1f, 4f), 5);

        Touch(item);

        // Stored at the pickup; the display waits for the badge reading +5.
        Assert.Equal(15, SettingsStore.GetInt("Coin"));
        Assert.Equal(15, hud.Coins.Count);
        Assert.Equal("10", Shown(hud.Coins));
        // The badge has to be fetched while it flies, because it is found by being active and goes
        // inactive on landing.
        var badge = hud.Pooler.ObjectPool(CurrencyHud.BadgePoolTag)!.First(b => b.ActiveSelf).GetComponent<CurrencyBadge>()!;
        Assert.Equal("+5", badge.Transform.GetChild(0).SceneObject.GetComponent<Engine.UI.UiText>()!.Text);
        // The item goes inactive while its effect is switched on and has no parent, so the effect
        // does not disappear with the item.
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.True(item.effect!.ActiveSelf);
        Assert.Null(item.effect.Transform.Parent);
        Assert.Equal(1, Haptics.PlayCount(HapticPreset.MediumImpact));

        // Touch has already run three frames, so at 60 Hz the old number must still show after 57
        // frames (0.95 s) and the new one after 65 (about 1.08 s).
        Tick(54);
        Assert.Equal("10", Shown(hud.Coins));
        Assert.True(badge.IsFlying);
        Tick(8);
        Assert.Equal("15", Shown(hud.Coins));
        Assert.False(badge.SceneObject.ActiveSelf);
        // The badge landed on the icon and is back under its pool holder, reset for its next pickup.
        Assert.Same(hud.Pooler.pools[0].parent!.Transform, badge.Transform.Parent);
    }

    [Fact]
    public void Along_BadgeFlight_LeavesLevelTowardTheIconsSideThenClimbsToIt()
    {
        // From a pickup low in the middle to the counter in the top left corner.
        var from = new Vector2(360f, 900f);
        var to = new Vector2(60f, 50f);

        Assert.Equal(from, CurrencyBadge.Along(from, to, 0f));
        Assert.Equal(to, CurrencyBadge.Along(from, to, 1f));
        // Level with the runner's number (120 px up) it is well to the side of it, where the
        // straight line would still be crossing it.
        var t = 0f;
        while (CurrencyBadge.Along(from, to, t).Y > from.Y - 120f) t += 0.005f;
        // The climb is 850 px, so 120 px up is a fraction of about 0.14, and the straight line is
        // then at x = 360 - 0.14 * 300, about 318. The curve must already be left of 200 at that
        // height.
        var straight = Vector2.Lerp(from, to, 120f / 850f);
        Assert.True(straight.X > 300f);
        Assert.True(CurrencyBadge.Along(from, to, t).X < 200f, "at " + CurrencyBadge.Along(from, to, t) + ", the straight line at " + straight);
    }

    [Fact]
    public void AddValue_FromAWorldPosition_ReturnsTheBalanceBeforeThePickup()
    {
        SettingsStore.SetInt("Coin", 10);
        var hud = Scene();

        // This overload returns the balance from before the change, 10, unlike SubValue, which
        // returns the new one.
        Assert.Equal(10, hud.Coins.AddValue(5, new Vector3(0f, 1f, 4f)));
        Assert.Equal(15, hud.Coins.Count);
    }

    [Fact]
    public void Collect_SceneReloadedDuringTheFlight_KeepsTheCoins()
    {
        var hud = Scene();
        Touch(Item<Coin>(new Vector3(0f, 1f, 4f), 7));
        Tick(10);

        // The scene goes away with the badge in the air; the store on disk already has the coins.
        SettingsStore.Save();
        SettingsStore.Close();
        SettingsStore.Open(dataDir);
        // The new managers read 7 from the reopened store and show it straight away; the amount
        // does not depend on the lost badge.
        hud = Scene();

        Assert.Equal(7, hud.Coins.Count);
        Assert.Equal("7", Shown(hud.Coins));
    }

    [Fact]
    public void AddValue_ThreeWithAnimation_CountsUpWithShorterWaitsFirst()
    {
        SettingsStore.SetInt("Coin", 10);
        var hud = Scene();
        var seen = new List<(string Text, float At)>();
        var t = 0f;

        hud.Coins.AddValue(3, true, 0f);
        // The first step shows within the call itself, so 11 is recorded at time 0 before any
        // frame runs.
        seen.Add((Shown(hud.Coins), t));
        // The animation flag ends the loop, and the 2 s bound keeps a count that never finishes
        // from hanging the test.
        while (hud.Coins.isAnim && t < 2f)
        {
            Tick();
            t += Frame;
            if (Shown(hud.Coins) != seen[^1].Text) seen.Add((Shown(hud.Coins), t));
        }

        Assert.Equal(new[] { "11", "12", "13" }, seen.Select(s => s.Text));
        Assert.Equal(13, SettingsStore.GetInt("Coin"));
        // Waits of 0.25/3 then 0.25/2 s between the shown numbers, rounded up to whole frames.
        Assert.InRange(seen[1].At - seen[0].At, 0.25f / 3f, 0.25f / 3f + Frame * 1.01f);
        Assert.InRange(seen[2].At - seen[1].At, 0.125f, 0.125f + Frame * 1.01f);
        // The last wait is 0.25/1 s: isAnim stays set that long after 13 appears. The small slack
        // below covers rounding in the summed frame times.
        Assert.InRange(t - seen[2].At, 0.25f - Frame * 0.01f, 0.25f + Frame * 1.01f);
    }

    [Fact]
    public void SubValue_TwoAtTen_StoresAtOnceAndCountsDown()
    {
        SettingsStore.SetInt("Gem", 10);
        var hud = Scene();

        // The call returns the new balance, 8, and it is stored already, while the display has
        // taken only its first step down to 9.
        Assert.Equal(8, hud.Gems.SubValue(2));
        Assert.Equal(8, SettingsStore.GetInt("Gem"));
        Assert.Equal("9", Shown(hud.Gems));
        Tick(30);
        Assert.Equal("8", Shown(hud.Gems));
    }

    /// <summary>
    /// Either condition is enough to draw a value: an amount of 0, or the randomValue flag even
    /// though 4 is set.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(4, true)]
    public void Collect_ValueZeroOrRandom_DrawsFromTheCoinManagersRange(int value, bool randomValue)
    {
        var hud = Scene();
        // The range is set on the coin manager although the item is a gem, because the draw uses
        // the coin range for other currencies too. Here maxItemCount bounds the value from above
        // and does not count items.
        hud.Coins.minItemValue = 20;
        hud.Coins.maxItemCount = 22;
        var item = Item<Gem>(new Vector3(0f, 1f, 4f), value);
        item.randomValue = randomValue;

        Touch(item);

        // The drawn amount is written back to the item, which lets the next line compare it with
        // what was stored.
        Assert.InRange(item.value, 20, 22);
        Assert.Equal(item.value, SettingsStore.GetInt("Gem"));
        Assert.Equal(0, SettingsStore.GetInt("Coin"));
    }

    [Fact]
    public void Collect_CashAndGemItems_AddToTheirOwnBalances()
    {
        var hud = Scene();
        // The two items lie 4 units apart, so the player placed on one does not reach the other.
        Touch(Item<Cash>(new Vector3(-2f, 1f, 4f), 3));
        Touch(Item<Gem>(new Vector3(2f, 1f, 4f), 2));
        Tick(70);

        Assert.Equal(3, SettingsStore.GetInt("Cash"));
        Assert.Equal(2, SettingsStore.GetInt("Gem"));
        Assert.Equal(0, SettingsStore.GetInt("Coin"));
        Assert.Equal("3$", Shown(hud.Cash));
        Assert.Equal("2", Shown(hud.Gems));
    }

    [Fact]
    public void Collect_NoCoinManagerInTheScene_LogsAndStillStoresTheCoins()
    {
        SettingsStore.SetInt("Coin", 4);
        // NewLevel alone makes no currency display, so the pickup has to add 4 + 5 to the store
        // without a manager.
        NewLevel();
        var item = Item<Coin>(new Vector3(0f, 1f, 4f), 5);

        Touch(item);

        Assert.Equal(9, SettingsStore.GetInt("Coin"));
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.True(Logged(LogLevel.Error, t => t.StartsWith("CurrencyItem Coin: there is no Coin manager in the scene")));
    }

    [Fact]
    public void Collect_MoreFlyingBadgesThanThePoolHolds_EveryAmountReachesTheDisplay()
    {
        var hud = Scene();
        // Five touches take 15 frames, a quarter of a second, while a badge flies for about one
        // second. The fourth and fifth pickups therefore find all three badges in the air.
        for (var i = 0; i < 5; i++) Touch(Item<Coin>(new Vector3(i - 2f, 1f, 4f), 1));

        Assert.Equal(5, SettingsStore.GetInt("Coin"));
        Tick(70);
        Assert.Equal("5", Shown(hud.Coins));
        // All three badges must be back under their holder, and the pool must not have grown to
        // serve the extra pickups.
        Assert.Equal(3, hud.Pooler.pools[0].parent!.Transform.ChildCount);
    }

    [Fact]
    public void Collect_TouchedTwiceInOneStep_CountsOnce()
    {
        var hud = Scene();
        var item = Item<Coin>(new Vector3(0f, 1f, 4f), 5);
        var o = new SceneObject("Player") { Tag = "Player" };
        o.Transform.Position = item.Transform.Position;
        o.AddComponent<BoxCollider>();
        // The second tagged collider belongs to the same body, so both enter the trigger in one
        // physics step. Touch makes only one collider and cannot stage this; counting both would
        // give 10.
        new SceneObject("Foot", o.Transform) { Tag = "Player" }.AddComponent<SphereCollider>();
        o.AddComponent<Rigidbody>().IsKinematic = true;
        Tick(2);

        Assert.Equal(5, hud.Coins.Count);
    }

    [Fact]
    public void CoinBurst_OnStart_ImagesBurstOutThenLandOnTheCoinIcon()
    {
        var hud = Scene();
        world.BeginBuild();
        var holder = new SceneObject("Burst", hud.Canvas.Transform).AddComponent<Engine.UI.RectBox>();
        var images = new List<Engine.UI.RectBox>();
        for (var i = 0; i < 4; i++) images.Add(new SceneObject("Coin" + i, holder.Transform).AddComponent<Engine.UI.UiImage>().Box);
        // The test never fills coinsImages, so the count of 4 checked below shows that the
        // component gathers the images under its holder itself.
        var burst = holder.SceneObject.AddComponent<UICoinsCollecteAnimation>();
        world.EndBuild();
        var start = images[0].ScreenPosition;

        Tick(20);
        Assert.Contains(images, b => Vector2.Distance(b.ScreenPosition, start) > 20f);
        Tick(90);

        var icon = hud.Coins.img!.Box.ScreenPosition;
        Assert.Equal(4, burst.coinsImages.Length);
        Assert.All(images, b => Assert.True(Vector2.Distance(b.ScreenPosition, icon) < 1f, "an image stopped at " + b.ScreenPosition + ", the icon is at " + icon));
        // The burst is display only: its images land on the coin icon without adding to the
        // balance.
        Assert.Equal(0, hud.Coins.Count);
    }

    /// <summary>A balance edited by hand to the end of the stored range: changes stop there rather than wrap to the other end.</summary>
    [Theory]
    [InlineData(int.MaxValue, "pickup", 25, int.MaxValue)]
    [InlineData(int.MaxValue - 10, "add", 25, int.MaxValue)]
    [InlineData(int.MaxValue - 10, "add later", 25, int.MaxValue)]
    [InlineData(int.MinValue, "sub", 7, int.MinValue)]
    [InlineData(int.MinValue + 3, "add", -9, int.MinValue)]
    [InlineData(-5, "pickup", 25, 20)]
    [InlineData(int.MaxValue - 1, "pickup without a manager", 5, int.MaxValue)]
    public void AddOrSub_StoredBalanceAtTheRangeEnd_StopsThereAndStoresIt(int stored, string how, int amount, int expected)
    {
        SettingsStore.SetInt("Coin", stored);
        // Handled apart because it needs a scene without the currency display, so there is no
        // manager or text to check. Storing int.MaxValue - 1 and adding 5 loses 4, which must give
        // one line.
        if (how == "pickup without a manager")
        {
            NewLevel();
            Touch(Item<Coin>(new Vector3(0f, 1f, 4f), amount));
            Assert.Equal(expected, SettingsStore.GetInt("Coin", 0));
            Assert.Equal(1, RangeEndLines());
            return;
        }
        var coins = Scene().Coins;
        switch (how)
        {
            case "pickup": coins.AddValue(amount, new Vector3(0f, 0f, 5f)); break;
            case "add": coins.AddValue(amount, true, 0f); break;
            case "add later": coins.AddValue(amount, true, 0.1f); break;
            case "sub": coins.SubValue(amount); break;
        }
        // Two seconds of frames let the delayed add, the badge flight and the count animation
        // finish before the balance is read.
        Tick(120);

        Assert.Equal(expected, coins.Count);
        Assert.Equal(expected, SettingsStore.GetInt("Coin", 0));
        // What the stop loses is said, in the log, only when it loses something.
        Assert.Equal((long)stored + (how == "sub" ? -amount : amount) == expected ? 0 : 1, RangeEndLines());
    }

    [Fact]
    public void AddValue_FullPurseAgainAndAgain_SaysOnceWhatTheFirstStopLost()
    {
        SettingsStore.SetInt("Coin", int.MaxValue - 2);
        var coins = Scene().Coins;

        // Only 2 of the 12 fit, so 10 are lost and reported. The next two calls lose their whole
        // amounts, 40 and 3, in silence, even though one of them comes through the other overload.
        coins.AddValue(12, true, 0f);
        coins.AddValue(40, new Vector3(0f, 0f, 5f));
        coins.AddValue(3, true, 0f);
        Tick(120);

        Assert.Equal(int.MaxValue, SettingsStore.GetInt("Coin", 0));
        var said = Assert.Single(logs, l => l.Text.Contains("balance stops at", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, said.Level);
        Assert.Equal("Coin balance stops at 2147483647, the most it can hold: 10 are not added; more past it in this level is dropped without another word.", said.Text);
    }

    /// <summary>
    /// Counts the warnings for both ends of the range. The caller works out the true sum in long,
    /// which cannot wrap here: -5 + 25 is 20 and expects no line, while int.MaxValue - 10 + 25 goes
    /// past the end and expects one.
    /// </summary>
    private int RangeEndLines()
    {
        lock (logs) return logs.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("Coin balance stops at ", StringComparison.Ordinal));
    }
}
