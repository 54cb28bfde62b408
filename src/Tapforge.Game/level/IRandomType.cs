using Tapforge.Engine.Core;
using Tapforge.Engine.Storage;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Level;

/// <summary>
/// A source of integers in [min, max) for one named purpose (its <see cref="tag"/>). What a source
/// keeps between levels lives in the settings store under keys made from its tag, so a level
/// played again gets the same values and the next level new ones. With auto-save a source moves
/// on only when a level is won or has been lost too many times in a row.
/// </summary>
public abstract class IRandomType
{
    public const string SAVE_KEYWORD = "";

    /// <summary>Range and flags in force.</summary>
    public RandomObject.RandomDetails randomDetails;

    /// <summary>Set by the first <see cref="Save"/>; later calls do nothing.</summary>
    public bool isSendSaveRequest;

    /// <summary>Every value handed out during this object's life, in order.</summary>
    public List<int> usedValue = new();

    private bool _autoSaveSubscribed;

    /// <summary>The purpose; the suffix of every stored key.</summary>
    public string tag { get; set; } = "";

    /// <summary>Values handed out with <c>GetValue(true)</c> during this object's life.</summary>
    public int RequestIndex { get; set; }

    public abstract void Initialize(string tag, RandomObject.RandomDetails randomDetails, bool reCreateIfExists);

    /// <summary>Advances the stored state once per object.</summary>
    public abstract void Save();

    /// <summary>Advances (or sets) the stored state, without the once-only guard.</summary>
    public abstract void ForceSave(int? customCurrentIndex = null);

    /// <summary>Removes the stored progress (the marker stays).</summary>
    public abstract void Clear();

    /// <summary>The level's starting value.</summary>
    public abstract int GetInitialValue(bool save);

    /// <summary>With <paramref name="next"/>, the next value of this level; otherwise the current one.</summary>
    public abstract int GetValue(bool next);

    /// <summary>Removes every stored key of this source.</summary>
    public abstract void Delete();

    // The setters change the details in memory only.
    public virtual void SetMinMax(int min, int max)
    {
        randomDetails.min = min;
        randomDetails.max = max;
    }

    public virtual void SetUniqueValue(bool value) => randomDetails.unique = value;

    public virtual void SetAutoSaveValue(bool value) => randomDetails.autoSave = value;

    public virtual void SetValues(RandomObject.RandomDetails details) => randomDetails = details;

    /// <summary>The class name of the source.</summary>
    public string GetInfo() => GetType().Name;

    /// <summary>Makes a source of the given kind (any value but Seed and NorvaRandom makes a sequence).</summary>
    public static IRandomType Create(string tag, RandomChain.RandomType randomType, SeedRandom.SeedBase seedBase, RandomObject.RandomDetails randomDetails, bool reCreateIfExists)
    {
        switch (randomType)
        {
            case RandomChain.RandomType.Seed:
            {
                var s = new SeedRandom { seedBase = seedBase };
                s.Initialize(tag, randomDetails, reCreateIfExists);
                return s;
            }
            case RandomChain.RandomType.NorvaRandom:
                return new NorvaRandom(tag, randomDetails, reCreateIfExists);
            default:
            {
                var s = new SequenceRandom { indexSpace = 1 };
                s.Initialize(tag, randomDetails, reCreateIfExists);
                return s;
            }
        }
    }

    /// <summary>
    /// With auto-save, ties <see cref="Save"/> to the level's win and to its lose-too-often event.
    /// Done once per object: Save acts once anyway, and a list of repeated subscriptions would grow
    /// with every value asked for.
    /// </summary>
    protected void SubscribeAutoSave()
    {
        if (!randomDetails.autoSave || _autoSaveSubscribed) return;
        _autoSaveSubscribed = true;
        var levels = LevelManager.inst;
        if (levels == null || levels.IsDestroyed)
        {
            Log.Warning(GetInfo() + " '" + tag + "': no LevelManager in the scene; it is not saved at the level's end.");
            return;
        }
        levels.OnLevelFinishedEvent += Save;
        levels.OnLevelFailedManyTimesEvent += Save;
    }

    /// <summary>Reports an empty range (max not above min); the caller then gives -1.</summary>
    protected bool CheckRange()
    {
        if (randomDetails.max > randomDetails.min) return true;
        Log.Error("Error : " + GetInfo() + " : max should be bigger than min for '" + tag + "' (min " + randomDetails.min + ", max " + randomDetails.max + ") !");
        return false;
    }

    /// <summary>Writes the marker that says this source exists, re-creating it when asked.</summary>
    protected void WriteMarker(string markerKey, bool reCreateIfExists)
    {
        if (!SettingsStore.HasKey(markerKey))
        {
            SettingsStore.SetString(markerKey, tag);
        }
        else if (reCreateIfExists)
        {
            Delete();
            SettingsStore.SetString(markerKey, tag);
        }
    }
}
