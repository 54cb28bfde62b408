using System.Globalization;
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Routines;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Engine.UI;
using Flow = Tapforge.Game.Flow;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Level;

/// <summary>
/// Keeps one currency's balance: loaded when the scene wakes, stored on every change, and shown
/// next to an icon that gives a small punch while the number counts one unit at a time towards
/// the balance. A collected item's amount is stored at once; only its display waits for the "+n"
/// badge flying from the item to the icon, so leaving the level during the flight loses nothing.
/// </summary>
public class CurrencyManager : Component
{
    /// <summary>How long a badge takes from the item to the icon.</summary>
    public const float BadgeFlightTime = 1f;

    private const float PunchDuration = 0.08f;
    private static readonly Vector2 PunchSize = new(0.15f, 0.2f);

    public int count;
    public int minItemValue = 1;
    public int maxItemCount = 10;
    public CurrencyType currencyType = CurrencyType.Coin;
    public string currencyEffectNameInPool = "CurrencyUIEffect";
    public string sign = "$";
    public UiImage? img;
    public UiText[] countText = Array.Empty<UiText>();
    public ObjectPooler? op;

    /// <summary>True exactly while a count animation runs.</summary>
    public bool isAnim;

    // Amounts stored but still flying as badges: the display leaves them out until they land.
    private int _inFlight;
    private int _shown;
    private int _diff;
    private float _stepWait;
    private float _punchLeft;
    private bool _reportedNoBadge;
    private bool _reportedRangeEnd;

    private static readonly string[] Keys = { "Coin", "Gem", "Cash" };

    public int Count => count;

    /// <summary>The stored key of a currency's balance: the name of its value ("Coin", "Gem", "Cash").</summary>
    public static string KeyOf(CurrencyType type) => (uint)type < (uint)Keys.Length ? Keys[(int)type] : type.ToString();

    /// <summary>The balance the display is heading for: the stored one less what is still flying.</summary>
    public int DisplayCount => count - _inFlight;

    /// <summary>The number the texts show now.</summary>
    public int ShownCount => _shown;

    /// <summary>The manager of a currency in this scene, or null.</summary>
    public static CurrencyManager? Of(CurrencyType type)
    {
        CurrencyManager? m = type switch
        {
            CurrencyType.Gem => GemsManager.inst,
            CurrencyType.Cash => CashManager.inst,
            _ => CoinsManager.inst,
        };
        return m == null || m.IsDestroyed ? null : m;
    }

    /// <summary>Balances this far above the stored one get their texts made when the scene loads.</summary>
    public const int PrewarmedTexts = 400;

    protected override void Awake()
    {
        Load();
        _shown = count;
        NumberTexts.Prewarm(count, count + PrewarmedTexts, sign);
        UpdateCurrencyUIText(0, true);
        Register();
    }

    /// <summary>Makes this the scene's manager of its currency (the three managers set their own reference).</summary>
    protected virtual void Register()
    {
    }

    protected override void Start() => op = ObjectPooler.init;

    public void Save() => SettingsStore.SetInt(CurrencyManager.KeyOf(currencyType), count);

    public void Load() => count = SettingsStore.GetInt(CurrencyManager.KeyOf(currencyType), 0);

    /// <summary>Adds now (the display counts up) or after <paramref name="delay"/> seconds; the balance at the moment of return.</summary>
    public int AddValue(int amount, bool anim, float delay)
    {
        if (delay > 0f)
        {
            StartRoutine(MyTools.Wait(delay, () =>
            {
                count = Changed(amount);
                UpdateCurrencyUIText(amount, anim);
            }));
            return count;
        }
        count = Changed(amount);
        UpdateCurrencyUIText(amount, true);
        return count;
    }

    /// <summary>
    /// A collected item at <paramref name="worldPos"/>: the balance grows and is stored now, and a
    /// badge reading "+amount" flies from the item to the icon for a second; when it lands, the
    /// display shows the balance at once. Returns the balance before the pickup (what the display
    /// still shows). Without a camera, pooler or badge the display is updated at once instead.
    /// </summary>
    public int AddValue(int amount, Vector3 worldPos)
    {
        var before = count;
        count = Changed(amount);
        Save();
        var badge = SpawnBadge();
        var camera = Flow.CameraManager._camera;
        if (badge == null || camera == null || camera.IsDestroyed || img == null)
        {
            if (!_reportedNoBadge) Log.Warning(GetType().Name + ": no camera, icon or \"" + currencyEffectNameInPool + "\" badge in the scene; pickups show without a badge.");
            _reportedNoBadge = true;
            UpdateCurrencyUIText(amount, false);
            return before;
        }
        var v = camera.WorldToViewportPoint(worldPos);
        var holder = img.Transform.Parent?.Parent?.Parent ?? img.Box.Canvas?.Transform;
        if (holder != null) badge.Transform.SetParent(holder, false);
        _inFlight = Sum(_inFlight, amount);
        badge.Fly(this, amount, new Vector2(v.X, v.Y), img.Box);
        return before;
    }

    private CurrencyBadge? SpawnBadge()
    {
        var pooler = op != null && !op.IsDestroyed ? op : ObjectPooler.init;
        if (pooler == null || pooler.IsDestroyed || img == null) return null;
        var obj = pooler.SpawnFromPool(currencyEffectNameInPool);
        if (obj == null) return null;
        var badge = obj.GetComponent<CurrencyBadge>() ?? obj.AddComponent<CurrencyBadge>();
        badge.Land(); // a ring pool may hand out a badge still in flight: its amount lands now
        return badge;
    }

    /// <summary>A badge reached the icon: its amount joins the display.</summary>
    internal void BadgeLanded(int amount)
    {
        _inFlight -= amount;
        if (_inFlight < 0) _inFlight = 0;
        UpdateCurrencyUIText(amount, false);
    }

    /// <summary>A badge that finished its flight goes back to the pool.</summary>
    internal void ReturnBadge(CurrencyBadge badge)
    {
        var pooler = op != null && !op.IsDestroyed ? op : ObjectPooler.init;
        pooler?.ReturnToPool(badge.SceneObject, currencyEffectNameInPool, false, true);
    }

    /// <summary>Subtracts at once; the display counts down. The balance may go below zero.</summary>
    public int SubValue(int amount)
    {
        count = Changed(-(long)amount);
        UpdateCurrencyUIText(-amount, true);
        return count;
    }

    /// <summary>
    /// A balance change that stops at the ends of the stored number's range: past them it would
    /// wrap, and a full purse would be stored as a deep debt.
    /// </summary>
    internal static int Sum(int balance, long amount) => (int)Math.Clamp(balance + amount, int.MinValue, int.MaxValue);

    /// <summary>
    /// <see cref="Sum"/> of the balance of <paramref name="type"/>, saying what a stop at the end of
    /// the range loses, unless <paramref name="reported"/> says it was said already (then it is set).
    /// </summary>
    internal static int Sum(CurrencyType type, int balance, long amount, ref bool reported)
    {
        var result = Sum(balance, amount);
        var lost = balance + amount - result;
        if (lost == 0 || reported) return result;
        reported = true;
        Log.Warning(KeyOf(type) + " balance stops at " + result.ToString(CultureInfo.InvariantCulture) + ", the " + (lost > 0 ? "most" : "least")
                    + " it can hold: " + Math.Abs(lost).ToString(CultureInfo.InvariantCulture) + (lost > 0 ? " are not added" : " are not taken")
                    + "; more past it in this level is dropped without another word.");
        return result;
    }

    // A full purse drops what it cannot hold; the player's log says so the first time in a level.
    private int Changed(long amount) => Sum(currencyType, count, amount, ref _reportedRangeEnd);

    /// <summary>Stores the balance, punches the icon and shows the number: at once, or counting (a running count follows the live balance).</summary>
    public void UpdateCurrencyUIText(int amount, bool anim)
    {
        Save();
        if (img != null)
        {
            img.Box.Scale = Vector2.One;
            _punchLeft = PunchDuration;
        }
        if (!anim)
        {
            isAnim = false;
            Show(DisplayCount);
            return;
        }
        if (isAnim) return;
        // The count starts from the balance before the change and moves one unit per step.
        _shown = DisplayCount - amount;
        _diff = amount;
        if (amount == 0)
        {
            Show(_shown);
            return;
        }
        isAnim = true;
        CountStep();
    }

    protected override void Update()
    {
        var dt = GameTime.DeltaTime;
        if (isAnim)
        {
            _stepWait -= dt;
            if (_stepWait <= 0f) CountStep();
        }
        if (_punchLeft > 0f && img != null)
        {
            _punchLeft -= dt;
            img.Box.Scale = _punchLeft <= 0f ? Vector2.One : Vector2.One + PunchSize * Punch(1f - _punchLeft / PunchDuration);
        }
    }

    // Two swings out and back, dying away: the icon's scale ends where it started.
    private static float Punch(float t) => float.Sin(t * float.Pi * 2f) * (1f - t);

    /// <summary>
    /// One unit towards the live target; the next step waits 0.25 s divided by the units that were
    /// left, so long counts race and the last unit takes a quarter second.
    /// </summary>
    private void CountStep()
    {
        var target = DisplayCount;
        if (_shown == target || _diff == 0)
        {
            isAnim = false;
            return;
        }
        _diff = target - _shown;
        _shown += _diff >= 0 ? 1 : -1;
        ShowText(_shown);
        _stepWait = 0.25f / float.Abs((float)_diff);
    }

    private void Show(int value)
    {
        _shown = value;
        ShowText(value);
    }

    private void ShowText(int value)
    {
        var text = NumberTexts.WithSuffix(value, sign);
        for (var i = 0; i < countText.Length; i++)
        {
            if (countText[i] != null) countText[i].Text = text;
        }
    }
}
