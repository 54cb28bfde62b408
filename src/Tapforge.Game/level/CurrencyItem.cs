using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Toolkit;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Level;

/// <summary>A collectable in the level: touched by the player, it adds its value to its currency and switches off.</summary>
public class CurrencyItem : Component
{
    public CurrencyType currencyType = CurrencyType.Coin;

    /// <summary>Shown where the item was when it is collected.</summary>
    public SceneObject? effect;

    /// <summary>
    /// When set (and <see cref="effect"/> is not), the collect effect is a copy taken from the scene's
    /// pool of this tag and played where the item was: a level of many items then makes no effects
    /// of its own while it is played.
    /// </summary>
    public string effectPoolTag = "";

    /// <summary>Draw the value from the coin manager's item range when collected.</summary>
    public bool randomValue;

    public int value = 2;

    /// <summary>Set once the item has been collected; a second touch in the same step counts nothing.</summary>
    public bool collected;

    protected override void OnTriggerEntered(Collider other)
    {
        if (collected || !other.CompareTag("Player")) return;
        Collect();
    }

    /// <summary>
    /// Adds the value to the balance. With no manager of this currency in the scene the balance
    /// is still stored (it is the player's), only without a badge or display.
    /// </summary>
    public void Collect()
    {
        if (collected) return;
        collected = true;
        if (randomValue || value == 0) value = DrawValue();
        Haptics.Play(HapticPreset.MediumImpact);
        GameSound.Pickup(currencyType);
        var manager = CurrencyManager.Of(currencyType);
        if (manager != null)
        {
            manager.AddValue(value, Transform.Position);
        }
        else
        {
            var key = CurrencyManager.KeyOf(currencyType);
            Log.Error("CurrencyItem " + Name + ": there is no " + key + " manager in the scene; the " + value + " collected is stored without a badge.");
            var reported = false;
            SettingsStore.SetInt(key, CurrencyManager.Sum(currencyType, SettingsStore.GetInt(key, 0), value, ref reported));
        }
        if (effect != null)
        {
            effect.Transform.SetParent(null, true);
            effect.SetActive(true);
        }
        else if (effectPoolTag.Length > 0)
        {
            PooledEffect();
        }
        SceneObject.SetActive(false);
    }

    private void PooledEffect()
    {
        var pooler = ObjectPooler.init;
        if (pooler == null || pooler.IsDestroyed) return;
        var fx = pooler.SpawnFromPool(effectPoolTag, Transform.Position, Transform.Rotation);
        // A ring pool may hand back a copy that is still playing: it starts over here.
        fx?.GetComponent<ParticleEffect>()?.Play();
    }

    // The item range belongs to the coin manager, whatever the item's own currency.
    private static int DrawValue()
    {
        var coins = CoinsManager.inst;
        if (coins == null || coins.IsDestroyed)
        {
            Log.Error("CurrencyItem: there is no Coin manager to give the item range; the default range 1 to 10 is used.");
            return GlobalRandom.Range(1, 11);
        }
        return GlobalRandom.Range(coins.minItemValue, coins.maxItemCount + 1);
    }
}
