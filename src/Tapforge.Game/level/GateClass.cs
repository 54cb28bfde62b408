using Tapforge.Engine.Core;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Level;

/// <summary>A family of gate kinds; the manager picks a class, then a kind in it.</summary>
[Serializable]
public sealed class GateClass
{
    public string className = "";

    /// <summary>The class may be chosen twice in a row.</summary>
    public bool allowDirectRepeating;

    /// <summary>Cache of the smallest minimum rank among the kinds.</summary>
    public int? minRank;

    public GateProperties[] Gates = Array.Empty<GateProperties>();

    /// <summary>The kind chosen last, or -1 when that kind may repeat.</summary>
    public int lastGateIndex;

    /// <summary>The smallest <see cref="GateProperties.minRank"/> among the kinds, found once.</summary>
    public int MinRank
    {
        get
        {
            if (minRank.HasValue) return minRank.Value;
            var kinds = Gates ?? Array.Empty<GateProperties>();
            var m = kinds.Length == 0 ? 0 : int.MaxValue;
            for (var i = 0; i < kinds.Length; i++)
            {
                if (kinds[i] != null && kinds[i].minRank < m) m = kinds[i].minRank;
            }
            minRank = m;
            return m;
        }
    }

    /// <summary>
    /// A kind allowed at the current rank, not the last one unless it may repeat; counts one gate
    /// handed out. When the rules leave no kind to draw, the draw gives up, says so and takes the
    /// kind that breaks them least.
    /// </summary>
    public GateProperties? GetRandomGate()
    {
        var manager = GatesManager.inst;
        var n = Gates?.Length ?? 0;
        if (n == 0)
        {
            Log.Error("There is no Gate in the class " + className + ".");
            return null;
        }
        var r = manager?.currentRank ?? 0;
        if (manager != null) manager.currentRank++;
        var except = r <= 0 || n < 2 ? -1 : lastGateIndex;
        int index;
        if (GateRules.AnyAllowed(n, except, r, KindMinRank))
        {
            index = GateRules.Draw(n, except);
            for (var tries = 0; r < KindMinRank(index); tries++)
            {
                if (tries >= GateRules.MaxDraws)
                {
                    index = GateRules.FirstAllowed(n, except, r, KindMinRank);
                    break;
                }
                index = GateRules.Draw(n, except);
            }
        }
        else
        {
            index = GateRules.LeastBroken(n, r, KindMinRank);
            if (Gates![index] == null)
            {
                Log.Error("GatesManager: the class " + className + " holds only empty entries; no gate is given.");
                return null;
            }
            Log.Error("Error : GetRandomGate : no gate of the class " + className + " can be chosen at rank " + r + " ; " + Gates[index].lable + " is taken.");
        }
        lastGateIndex = Gates![index].allowDirectRepeating ? -1 : index;
        return Gates[index];
    }

    // An entry left empty in the list can never be drawn.
    private int KindMinRank(int i) => Gates[i]?.minRank ?? int.MaxValue;

    public GateProperties? GetGate(int index)
    {
        if (Gates == null || index < 0 || index >= Gates.Length || Gates[index] == null)
        {
            Log.Error("Index Out Of Range.");
            return null;
        }
        if (GatesManager.inst != null) GatesManager.inst.currentRank++;
        lastGateIndex = Gates[index].allowDirectRepeating ? -1 : index;
        return Gates[index];
    }

    public GateProperties? GetGate(string byLable)
    {
        if (string.IsNullOrEmpty(byLable))
        {
            Log.Error("The Lable is Null Or Empty, Try another Lable.");
            return null;
        }
        for (var i = 0; i < (Gates?.Length ?? 0); i++)
        {
            if (Gates![i] == null || Gates[i].lable != byLable) continue;
            if (GatesManager.inst != null) GatesManager.inst.currentRank++;
            return Gates[i];
        }
        Log.Error("There is no Gate with " + byLable + " Lable.");
        return null;
    }
}
