using Tapforge.Engine.Core;
using Tapforge.Engine.Storage;

namespace Tapforge.Game.Level;

/// <summary>
/// No randomness at all: a walk through [min, max) from a stored start index with a stored stride.
/// Each saved level starts one further; when the start wraps, the stride grows, so later levels
/// visit the range in a new order (min 0, max 5, three values a level: 0 1 2, 1 2 3, ... 4 0 1,
/// then 0 2 4, 1 3 0).
/// </summary>
public sealed class SequenceRandom : IRandomType
{
    public new const string SAVE_KEYWORD = "DyRadSequenceRandom";
    public const string INDEX_KEYWORD = "Index";
    public const string SPACE_KEYWORD = "Space";

    /// <summary>The stored start index as last read.</summary>
    public int currentIndex;

    /// <summary>The stride.</summary>
    public int indexSpace = 1;

    public SequenceRandom()
    {
    }

    public SequenceRandom(string tag, RandomObject.RandomDetails randomDetails, bool reCreateIfExists)
    {
        indexSpace = 1;
        Initialize(tag, randomDetails, reCreateIfExists);
    }

    private string MarkerKey => SAVE_KEYWORD + tag;

    private string IndexKey => SAVE_KEYWORD + INDEX_KEYWORD + tag;

    private string SpaceKey => SAVE_KEYWORD + SPACE_KEYWORD + tag;

    public override void Initialize(string tag, RandomObject.RandomDetails randomDetails, bool reCreateIfExists)
    {
        this.tag = tag ?? "";
        this.randomDetails = randomDetails;
        usedValue = new List<int>();
        WriteMarker(MarkerKey, reCreateIfExists);
        currentIndex = SettingsStore.GetInt(IndexKey, randomDetails.min);
        indexSpace = SettingsStore.GetInt(SpaceKey, 1);
    }

    /// <summary>Reads the stored start index (default min).</summary>
    public int GetCurrentIndex()
    {
        currentIndex = SettingsStore.GetInt(IndexKey, randomDetails.min);
        return currentIndex;
    }

    /// <summary>Reads the stored stride (default 1).</summary>
    public int GetIndexSpace()
    {
        indexSpace = SettingsStore.GetInt(SpaceKey, 1);
        return indexSpace;
    }

    /// <summary>The stride one larger, back to 1 past max − 1 (memory only).</summary>
    public void UpgradeIndexSpace() => indexSpace = indexSpace + 1 > randomDetails.max - 1 ? 1 : indexSpace + 1;

    public override int GetValue(bool next)
    {
        if (RequestIndex == 0)
        {
            GetCurrentIndex();
            GetIndexSpace();
        }
        int value;
        if (next)
        {
            value = _GetIndex(RequestIndex);
            RequestIndex++;
        }
        else
        {
            value = _GetIndex(RequestIndex == 0 ? 0 : RequestIndex - 1);
        }
        SubscribeAutoSave();
        return value;
    }

    public override int GetInitialValue(bool save)
    {
        if (RequestIndex == 0)
        {
            GetCurrentIndex();
            GetIndexSpace();
        }
        if (save) SubscribeAutoSave();
        return currentIndex;
    }

    /// <summary>
    /// The value of request <paramref name="r"/>: start + r × stride, folded back into the range,
    /// stepping past used values when unique. The walk is bounded: a step of 0 on a used value, a
    /// range whose values are all used, or a stored stride of 0 would otherwise never end; then a
    /// value of the range is handed out again and the log says why.
    /// </summary>
    private int _GetIndex(int r)
    {
        if (!CheckRange()) return -1;
        var min = randomDetails.min;
        var max = randomDetails.max;
        var span = (long)max - min;
        if (r >= span) UpgradeIndexSpace();
        var a = GetCurrentIndex() + (long)r * indexSpace;
        var limit = Math.Min(1_000_000L, 4 * (Math.Abs((long)min) + Math.Abs((long)max) + span) + 64);
        for (var steps = 0L; ; steps++)
        {
            if (steps >= limit)
            {
                a = Fold(a, min, span);
                Log.Error(StuckMessage(r, (int)a));
                break;
            }
            if (a > max - 1) a -= max;
            else if (a < min) a += indexSpace;
            else if (randomDetails.unique && usedValue.Contains((int)a)) a += r;
            else break;
        }
        usedValue.Add((int)a);
        return (int)a;
    }

    private static long Fold(long a, int min, long span)
    {
        var m = (a - min) % span;
        if (m < 0) m += span;
        return min + m;
    }

    private string StuckMessage(int r, int value)
    {
        var why = !randomDetails.unique || indexSpace <= 0 ? "the stored stride is " + indexSpace
            : r == 0 ? "the step is 0 and the value is used"
            : usedValue.Count >= (long)randomDetails.max - randomDetails.min ? "every value of the range has been handed out"
            : "the step " + r + " visits only used values";
        return "Error : SequenceRandom : no value found for '" + tag + "' (" + why + "); " + value + " is handed out again.";
    }

    public override void Save()
    {
        if (isSendSaveRequest) return;
        isSendSaveRequest = true;
        ForceSave();
    }

    public override void ForceSave(int? customCurrentIndex = null)
    {
        currentIndex = customCurrentIndex ?? currentIndex + 1;
        if (currentIndex > randomDetails.max - 1)
        {
            currentIndex = randomDetails.min;
            var stride = SettingsStore.GetInt(SpaceKey, 1);
            stride = stride + 1 > randomDetails.max - 1 ? 1 : stride + 1;
            indexSpace = stride;
            SettingsStore.SetInt(SpaceKey, stride);
        }
        SettingsStore.SetInt(IndexKey, currentIndex);
    }

    public override void Clear()
    {
        SettingsStore.DeleteKey(IndexKey);
        SettingsStore.DeleteKey(SpaceKey);
    }

    public override void Delete()
    {
        SettingsStore.DeleteKey(MarkerKey);
        Clear();
    }
}
