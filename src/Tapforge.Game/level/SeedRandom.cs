using Tapforge.Engine.Core;
using Tapforge.Engine.Storage;
using Tapforge.Game.Flow;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Level;

/// <summary>
/// Draws from a private seeded stream, leaving the shared random stream where it was. The seed is
/// the level number minus one, or a stored counter advanced across levels; within one object's
/// life values do not repeat until the whole range has been handed out.
/// </summary>
public sealed class SeedRandom : IRandomType
{
    public enum SeedBase
    {
        /// <summary>Seed = current level − 1: every attempt of a level draws the same values.</summary>
        Level = 0,

        /// <summary>Seed = a stored counter, one higher after each save.</summary>
        Local = 1,
    }

    public new const string SAVE_KEYWORD = "DyRadSeedRandom";
    public const string SEED_KEYWORD = "Seed";

    public SeedBase seedBase;
    public int seed;

    /// <summary>The last value handed out.</summary>
    public int currentIndex;

    /// <summary>The first value handed out in this object's life.</summary>
    public int initialIndex;

    /// <summary>The private stream's saved state.</summary>
    public RandomState currentState;

    public SeedRandom()
    {
    }

    public SeedRandom(string tag, RandomObject.RandomDetails randomDetails, SeedBase seedBase, bool reCreateIfExists)
    {
        this.seedBase = seedBase;
        Initialize(tag, randomDetails, reCreateIfExists);
    }

    private string MarkerKey => SAVE_KEYWORD + tag;

    private string SeedKey => SAVE_KEYWORD + SEED_KEYWORD + tag;

    public override void Initialize(string tag, RandomObject.RandomDetails randomDetails, bool reCreateIfExists)
    {
        this.tag = tag ?? "";
        this.randomDetails = randomDetails;
        usedValue = new List<int>();
        seed = seedBase == SeedBase.Local ? SettingsStore.GetInt(SeedKey, 0) : LevelManager.Level - 1;
        // A re-created marker deletes the stored counter, but the seed read above stays in force.
        WriteMarker(MarkerKey, reCreateIfExists);
    }

    /// <summary>The stored counter (default 0).</summary>
    public int GetCurrentLocalSeed() => SettingsStore.GetInt(SeedKey, 0);

    public override int GetValue(bool next)
    {
        var value = next ? _GetIndex(RequestIndex) : currentIndex;
        currentIndex = value;
        if (RequestIndex == 0) initialIndex = value;
        if (next) RequestIndex++;
        SubscribeAutoSave();
        return value;
    }

    /// <summary>One draw from the private stream; -1 once a unique source has handed out the whole range.</summary>
    private int _GetIndex(int r)
    {
        var value = CheckRange()
            ? MyTools.RandomBySeedExcept(ref currentState, seed, randomDetails.min, randomDetails.max, r == 0, usedValue, allowRepeat: !randomDetails.unique, autoAdd: false)
            : -1;
        usedValue.Add(value);
        return value;
    }

    public override int GetInitialValue(bool save) => initialIndex;

    public override void Save()
    {
        if (isSendSaveRequest) return;
        isSendSaveRequest = true;
        ForceSave();
    }

    /// <summary>Moves the stored counter on; a level-based seed moves with the level number instead.</summary>
    public override void ForceSave(int? customCurrentIndex = null)
    {
        if (seedBase != SeedBase.Local) return;
        seed = customCurrentIndex ?? seed + 1;
        SettingsStore.SetInt(SeedKey, seed);
    }

    public override void Clear() => SettingsStore.DeleteKey(SeedKey);

    public override void Delete()
    {
        SettingsStore.DeleteKey(MarkerKey);
        SettingsStore.DeleteKey(SeedKey);
    }
}
