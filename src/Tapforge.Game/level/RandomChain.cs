using Tapforge.Engine.Core;
using Tapforge.Engine.Storage;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Level;

/// <summary>
/// One way a <see cref="RandomObject"/> produces values: a source kind with its range, and a rule
/// for how long it stays in the object's rotation (<see cref="UseType"/>).
/// </summary>
[Serializable]
public sealed class RandomChain
{
    public const string SAVE_KEYWORD = "DyRadRandomChain";

    public enum RandomType
    {
        Sequence = 0,
        Seed = 1,
        NorvaRandom = 2,
    }

    public enum UseType
    {
        /// <summary>Used for one level; the rotation moves on after a win or too many losses.</summary>
        Normal = 0,

        /// <summary>Used for the first <see cref="iteration"/> won levels in a row, then skipped for ever.</summary>
        AtFirst = 1,

        /// <summary>Moves on after each win or too many losses; used at most <see cref="iteration"/> times in all.</summary>
        Limited = 2,
    }

    public RandomObject? randomObject;
    public RandomType _randomType;
    public IRandomType? iRandom;
    public SeedRandom.SeedBase seedBase;
    public bool useLocal;
    public RandomObject.RandomDetails randomDetails;
    public UseType useType;
    public int iteration;
    public bool isSendSaveRequest;
    public int indexOfThis;

    private bool _saveChainSubscribed;

    public RandomType randomType => _randomType;

    public IRandomType? IRandom => iRandom;

    /// <summary>The class of source this chain makes.</summary>
    public Type GetRandomType => _randomType switch
    {
        RandomType.NorvaRandom => typeof(NorvaRandom),
        RandomType.Seed => typeof(SeedRandom),
        _ => typeof(SequenceRandom),
    };

    private string IterateKey => SAVE_KEYWORD + (randomObject?.tag ?? "") + indexOfThis + "currentIterate";

    /// <summary>The set-up used when the scene wakes: the chain makes its source from its own details or its owner's.</summary>
    public void Initialize(int indexOfThis, RandomObject randomObject)
    {
        this.randomObject = randomObject;
        this.indexOfThis = indexOfThis;
        isSendSaveRequest = false;
        iRandom = CreateIRandomType(_randomType, randomObject, useLocal ? randomDetails : randomObject.randomDetails);
    }

    /// <summary>Takes the owner's details and makes no source: one must be set before values are asked for.</summary>
    public void Initialize(int indexOfThis, RandomObject randomObject, RandomType randomType, UseType useType, int iteration)
    {
        _randomType = randomType;
        this.randomObject = randomObject;
        this.useType = useType;
        this.iteration = iteration;
        this.indexOfThis = indexOfThis;
        useLocal = false;
        randomDetails = randomObject.randomDetails;
        isSendSaveRequest = false;
    }

    public void Initialize(int indexOfThis, RandomObject randomObject, RandomType randomType, RandomObject.RandomDetails randomDetails, UseType useType, int iteration)
    {
        _randomType = randomType;
        this.randomDetails = randomDetails;
        useLocal = true;
        this.randomObject = randomObject;
        this.useType = useType;
        this.iteration = iteration;
        iRandom = CreateIRandomType(randomType, randomObject, randomDetails);
        isSendSaveRequest = false;
        this.indexOfThis = indexOfThis;
    }

    /// <summary>Every source of one object is made with the object's tag, so chains of the same kind share their keys.</summary>
    public IRandomType CreateIRandomType(RandomType randomType, RandomObject randomObject, RandomObject.RandomDetails randomDetails)
    {
        switch (randomType)
        {
            case RandomType.Seed:
                return new SeedRandom(randomObject.tag, randomDetails, seedBase, false);
            case RandomType.NorvaRandom:
                return new NorvaRandom(randomObject.tag, randomDetails, false);
            default:
                return new SequenceRandom(randomObject.tag, randomDetails, false);
        }
    }

    /// <summary>Whether the chain may be used this level; a yes ties its rotation rule to the level events.</summary>
    public bool IsCurrentChain()
    {
        switch (useType)
        {
            case UseType.AtFirst:
                if (SettingsStore.GetInt(IterateKey, 0) >= iteration) return false;
                SubscribeSaveChain();
                return true;
            case UseType.Limited:
                if (SettingsStore.GetInt(IterateKey, 0) >= iteration) return false;
                SubscribeSaveChain();
                randomObject?.SubscribeNextChain(onFinish: false, onFailedManyTimes: true);
                return true;
            default:
                randomObject?.SubscribeNextChain(onFinish: true, onFailedManyTimes: true);
                return true;
        }
    }

    /// <summary>Counts one use of the chain (once per chain object) and moves the rotation on when the chain is spent.</summary>
    public void SaveChain()
    {
        if (isSendSaveRequest) return;
        isSendSaveRequest = true;
        var count = SettingsStore.GetInt(IterateKey, 0) + 1;
        SettingsStore.SetInt(IterateKey, count);
        if (useType == UseType.Limited || count == iteration) randomObject?.NextChain();
    }

    private void SubscribeSaveChain()
    {
        if (_saveChainSubscribed) return;
        _saveChainSubscribed = true;
        var levels = LevelManager.inst;
        if (levels == null || levels.IsDestroyed)
        {
            Log.Warning("RandomChain " + indexOfThis + " of '" + randomObject?.tag + "': no LevelManager in the scene; its uses are not counted.");
            return;
        }
        levels.OnLevelFinishedEvent += SaveChain;
    }
}
