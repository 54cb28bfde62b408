using Tapforge.Engine.Core;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Level;

/// <summary>
/// A named random value set up by the designer: a list of chains, of which one is current; the
/// current one moves on across levels in a stored rotation, itself picked by a random source so
/// the rotation is reproducible. Set-up happens on the first operation that needs it, so a level
/// that never asks leaves the rotation where it was.
/// </summary>
[Serializable]
public sealed class RandomObject
{
    public const string SAVE_KEYWORD = "DyRadRandomObject";

    /// <summary>Range and flags of a source. A value record.</summary>
    [Serializable]
    public struct RandomDetails
    {
        public bool unique;

        /// <summary>Inclusive.</summary>
        public int min;

        /// <summary>Exclusive.</summary>
        public int max;

        public bool autoSave;

        public RandomDetails(int min, int max, bool unique, bool autoSave)
        {
            this.unique = unique;
            this.min = min;
            this.max = max;
            this.autoSave = autoSave;
        }
    }

    public string tag = "";
    public RandomDetails randomDetails;
    public RandomChain.RandomType chainSelectWay;
    public List<RandomChain> randomChains = new();
    public int currentChainIndex;
    public IRandomType? chainIndexIrandom;
    public bool isSetuped;

    private bool _nextOnFinish;
    private bool _nextOnFailedManyTimes;

    public RandomObject()
    {
    }

    public RandomObject(string tag, RandomDetails randomDetails, RandomChain.RandomType chainSelectWay, List<RandomChain> randomChains)
    {
        this.tag = tag;
        this.randomDetails = randomDetails;
        this.chainSelectWay = chainSelectWay;
        this.randomChains = randomChains;
        currentChainIndex = 0;
        chainIndexIrandom = null;
        isSetuped = false;
    }

    public void Initialize()
    {
        for (var i = 0; i < randomChains.Count; i++) randomChains[i].Initialize(i, this);
    }

    /// <summary>Picks the current chain, once per object.</summary>
    public void SetupChainIndex()
    {
        if (isSetuped) return;
        isSetuped = true;
        var n = randomChains.Count;
        if (n == 0)
        {
            Log.Error("RandomObject : '" + tag + "' has no chains; it gives no values.");
            return;
        }
        chainIndexIrandom = IRandomType.Create(SAVE_KEYWORD + tag + "currentChainIndex", chainSelectWay, SeedRandom.SeedBase.Local, new RandomDetails(0, n, false, false), false);
        currentChainIndex = chainIndexIrandom.GetValue(true);
        if (currentChainIndex < 0 || currentChainIndex >= n) currentChainIndex = 0;
        if (!randomChains[currentChainIndex].IsCurrentChain()) NextChain();
    }

    /// <summary>
    /// Moves the picker on once, then takes the first usable chain it points at. The search is
    /// bounded: a seeded picker points at the same chain for the whole level, and a list whose
    /// chains are all spent has nothing to find. Then the first usable chain in list order is taken,
    /// or, with none usable at all, the current one stays, so values still come.
    /// </summary>
    public void NextChain()
    {
        var n = randomChains.Count;
        if (n == 0) return;
        if (chainIndexIrandom == null)
        {
            SetupChainIndex();
            return;
        }
        chainIndexIrandom.Save();
        var tried = new bool[n];
        for (var attempt = 0; attempt < n; attempt++)
        {
            var candidate = chainIndexIrandom.GetInitialValue(false);
            if (candidate < 0 || candidate >= n || tried[candidate]) break;
            tried[candidate] = true;
            if (randomChains[candidate].IsCurrentChain())
            {
                currentChainIndex = candidate;
                return;
            }
            chainIndexIrandom.ForceSave();
        }
        for (var i = 0; i < n; i++)
        {
            if (tried[i] || !randomChains[i].IsCurrentChain()) continue;
            Log.Error("RandomObject : NextChain : the chain picker of '" + tag + "' reaches no usable chain; chain " + i + " is taken.");
            currentChainIndex = i;
            return;
        }
        Log.Error("RandomObject : NextChain : '" + tag + "' has no usable chain; chain " + currentChainIndex + " stays in use.");
    }

    public RandomChain? GetCurrentChain()
    {
        SetupChainIndex();
        return randomChains.Count == 0 ? null : randomChains[currentChainIndex];
    }

    /// <summary>Replaces the current chain by one whose source has the same tag.</summary>
    public void SetCurrentChainValue(RandomChain randomChain)
    {
        var current = GetCurrentChain();
        if (current == null || randomChain == null) return;
        if (randomChain.IRandom?.tag == current.IRandom?.tag) randomChains[currentChainIndex] = randomChain;
    }

    public int GetInitialValue(bool save) => Source()?.GetInitialValue(save) ?? -1;

    public int GetValue(bool next) => Source()?.GetValue(next) ?? -1;

    public void Save() => Source()?.Save();

    public void ForceSave(int? customCurrentIndex = null) => Source()?.ForceSave(customCurrentIndex);

    public void Clear() => Source()?.Clear();

    public void SetMinMax(int min, int max) => Source()?.SetMinMax(min, max);

    public void SetUniqueValue(bool value) => Source()?.SetUniqueValue(value);

    public void SetAutoSaveValue(bool value) => Source()?.SetAutoSaveValue(value);

    public void SetValues(RandomDetails details) => Source()?.SetValues(details);

    public void Delete() => Source()?.Delete();

    /// <summary>The current chain's source, after set-up; a chain set up without one is reported.</summary>
    private IRandomType? Source()
    {
        var chain = GetCurrentChain();
        if (chain == null) return null;
        if (chain.IRandom == null) Log.Error("RandomObject : chain " + currentChainIndex + " of '" + tag + "' has no random source; it gives no values.");
        return chain.IRandom;
    }

    /// <summary>Ties <see cref="NextChain"/> to the level events, each at most once per object.</summary>
    internal void SubscribeNextChain(bool onFinish, bool onFailedManyTimes)
    {
        var needFinish = onFinish && !_nextOnFinish;
        var needFailed = onFailedManyTimes && !_nextOnFailedManyTimes;
        if (!needFinish && !needFailed) return;
        _nextOnFinish |= needFinish;
        _nextOnFailedManyTimes |= needFailed;
        var levels = LevelManager.inst;
        if (levels == null || levels.IsDestroyed)
        {
            Log.Warning("RandomObject '" + tag + "': no LevelManager in the scene; its chains do not rotate.");
            return;
        }
        if (needFinish) levels.OnLevelFinishedEvent += NextChain;
        if (needFailed) levels.OnLevelFailedManyTimesEvent += NextChain;
    }
}
