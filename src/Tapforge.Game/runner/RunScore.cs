using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;
using Tapforge.Game.Level;
using Tapforge.Game.Toolkit;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Runner;

/// <summary>
/// The runner's power for this level, shown above its head. Power gates add to it (or take
/// from it); a runner enemy costs its power to throw, and a runner without enough is knocked out;
/// each hit on an obstacle box costs one. The coins the level gave (pickups and coin gates) are
/// counted here too, so the plate where the run ends can multiply them at the win.
/// </summary>
public sealed class RunScore : Component
{
    public const string EnemyTag = "Enemy";

    /// <summary>Power at the start of a level.</summary>
    public int startScore = 10;

    /// <summary>The throw of a beaten enemy (an impulse on its body): off to its side, up, and a little ahead.</summary>
    public Vector3 throwForce = new(7f, 7.5f, 3f);

    public int score;
    public TextLabel? label;

    private float _pop;
    private Vector3 _labelScale = Vector3.One;

    public static RunScore? current { get; private set; }

    private int _coinsAtStart = -1;

    /// <summary>Coins this level gave so far: pickups and coin gates (the final reward comes on top).</summary>
    public int LevelCoins
    {
        get
        {
            var coins = CoinsManager.inst;
            if (coins == null || coins.IsDestroyed || _coinsAtStart < 0) return 0;
            return coins.Count - _coinsAtStart - Reward;
        }
    }

    /// <summary>The coins the last plate added at the win (0 until then).</summary>
    public int Reward { get; private set; }

    /// <summary>Gates passed this level.</summary>
    public int GatesPassed { get; private set; }

    /// <summary>The multiplier of the last plate reached in the final stretch (1 before it).</summary>
    public float Multiplier { get; private set; } = 1f;

    public event Action<int>? Changed;

    protected override void Awake()
    {
        current = this;
        score = startScore;
        // Power and box counts stay well within this: their texts are made while the scene loads.
        NumberTexts.Prewarm(0, 400);
        if (label != null) _labelScale = label.Transform.LocalScale;
        Show();
    }

    protected override void Start()
    {
        var coinManager = CoinsManager.inst;
        if (coinManager != null && !coinManager.IsDestroyed) _coinsAtStart = coinManager.Count;
        var player = GetComponent<Player>();
        if (player != null) player.OnPlayerTriggerEvent += OnTouched;
        var levels = LevelManager.inst;
        if (levels != null && !levels.IsDestroyed)
        {
            levels.OnLevelFinishedEvent += PayReward;
            levels.OnLevelFailedEvent += NoReward;
        }
        // Shown while the finish plays out (a zero says why the runner stopped); once an end screen
        // comes up with the result, the number over the runner would only cover it.
        var ui = UIManager.inst;
        if (ui != null && !ui.IsDestroyed)
        {
            var hide = (Action)HideLabel;
            var win = ui.winCanvas?.GetComponent<EndScreen>();
            var lose = ui.loseCanvas?.GetComponent<EndScreen>();
            if (win != null) win.Appearing += hide;
            if (lose != null) lose.Appearing += hide;
        }
    }

    /// <summary>A gate was passed (its number is handled by its kind's event).</summary>
    public void GatePassed() => GatesPassed++;

    /// <summary>A gate's number, or anything else that changes the power; it never goes below zero.</summary>
    public void Add(int amount)
    {
        score = Math.Max(0, score + amount);
        _pop = 0.25f;
        Show();
        Changed?.Invoke(score);
    }

    /// <summary>Takes <paramref name="amount"/> when there is that much; false (and nothing taken) otherwise.</summary>
    public bool Spend(int amount)
    {
        if (amount > score) return false;
        Add(-amount);
        return true;
    }

    /// <summary>Coins from a coin gate: they fly from the runner to the counter.</summary>
    public void GainCoins(int amount)
    {
        if (amount <= 0) return;
        var coins = CoinsManager.inst;
        if (coins != null && !coins.IsDestroyed) coins.AddValue(amount, Transform.Position + new Vector3(0f, 1.5f, 0f));
    }

    /// <summary>A plate of the final stretch was reached: the furthest one sets the multiplier.</summary>
    public void PlateReached(RankPlate plate)
    {
        if (plate.Value > Multiplier) Multiplier = plate.Value;
    }

    /// <summary>
    /// Meets a runner enemy: with enough power it is thrown (and the power spent); without, the
    /// runner is knocked out. A thrown enemy is untagged and costs nothing more.
    /// </summary>
    public bool Meet(Enemy enemy)
    {
        if (enemy.IsThrown || !enemy.CompareTag(EnemyTag)) return true;
        if (!Spend(enemy.power))
        {
            GetComponent<Player>()?.Death();
            return false;
        }
        var side = enemy.Transform.Position.X >= Transform.Position.X ? 1f : -1f;
        enemy.Throw(new Vector3(throwForce.X * side, throwForce.Y, throwForce.Z));
        return true;
    }

    private void OnTouched(Collider other)
    {
        if (!other.CompareTag(EnemyTag)) return;
        var enemy = other.GetComponentInParent<Enemy>();
        if (enemy != null) Meet(enemy);
    }

    /// <summary>At the win the level's coins are multiplied by the last plate: the extra is stored at once.</summary>
    private void PayReward()
    {
        var collected = LevelCoins;
        Reward = (int)float.Round(collected * (Multiplier - 1f));
        Record(collected, Reward);
        if (Reward <= 0) return;
        GameSound.Play(SoundCue.Reward);
        var coins = CoinsManager.inst;
        if (coins != null && !coins.IsDestroyed) coins.AddValue(Reward, true, 0f);
        else Log.Error("RunScore: no Coin manager in the scene; the reward of " + Reward + " is not paid.");
    }

    private void HideLabel()
    {
        if (label != null) label.SceneObject.SetActive(false);
    }

    // A lost level pays no reward; the coins picked up are kept all the same.
    private void NoReward() => Record(LevelCoins, 0);

    /// <summary>The level's coins (collected + reward) and gates in the run's summary, one entry per attempt.</summary>
    private void Record(int collected, int reward)
    {
        RunStats.AppendExtra("coins", collected + "+" + reward, ",");
        RunStats.AppendExtra("gates", GatesPassed.ToString(System.Globalization.CultureInfo.InvariantCulture), ",");
    }

    protected override void Update()
    {
        if (_pop <= 0f || label == null) return;
        _pop -= GameTime.DeltaTime;
        var t = float.Max(0f, _pop) / 0.25f;
        label.Transform.LocalScale = _labelScale * (1f + 0.35f * float.Sin(t * float.Pi));
    }

    private void Show()
    {
        if (label != null) label.Text = NumberTexts.Of(score);
    }

    internal static void ResetStatics() => current = null;
}
