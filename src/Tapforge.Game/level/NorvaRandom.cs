using Tapforge.Engine.Core;
using Tapforge.Engine.Storage;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Level;

/// <summary>
/// A declared kind with no reproducible behaviour of its own. A designer may still pick it, so
/// rather than failing the level it says so in the log once and hands out plain draws from the
/// shared random stream (avoiding values already handed out, like the seeded kind); it stores
/// nothing, so its values are not reproducible across attempts.
/// </summary>
public sealed class NorvaRandom : IRandomType
{
    public new const string SAVE_KEYWORD = "DyRadNorvaRandom";

    private int _last;
    private int _first;
    private bool _drawn;

    public NorvaRandom()
    {
    }

    public NorvaRandom(string tag, RandomObject.RandomDetails randomDetails, bool reCreateIfExists)
    {
        this.tag = tag ?? "";
        this.randomDetails = randomDetails;
        ReportFallback();
    }

    public override void Initialize(string tag, RandomObject.RandomDetails randomDetails, bool reCreateIfExists)
    {
        this.tag = tag ?? "";
        this.randomDetails = randomDetails;
        usedValue = new List<int>();
        ReportFallback();
    }

    private void ReportFallback() =>
        Log.Error("NorvaRandom is not implemented : '" + tag + "' hands out plain random values instead.");

    public override int GetValue(bool next)
    {
        if (!next && _drawn) return _last;
        _last = CheckRange()
            ? MyTools.RandomIntExcept(randomDetails.min, randomDetails.max, usedValue, allowRepeat: !randomDetails.unique, autoAdd: true)
            : -1;
        if (!_drawn) _first = _last;
        _drawn = true;
        if (next) RequestIndex++;
        return _last;
    }

    public override int GetInitialValue(bool save) => _drawn ? _first : GetValue(false);

    // Nothing is stored, so there is nothing to advance or clear.
    public override void Save() => isSendSaveRequest = true;

    public override void ForceSave(int? customCurrentIndex = null)
    {
    }

    public override void Clear()
    {
    }

    public override void Delete() => SettingsStore.DeleteKey(SAVE_KEYWORD + tag);
}
