using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Level;

/// <summary>One gate kind: its label, icon, colours, number range and the handlers of its event.</summary>
[Serializable]
public sealed class GateProperties
{
    public string lable = "";
    public Sprite? sprite;
    public bool customColor;
    public Color _customColor = Color.Clear;

    /// <summary>Lowest number, inclusive.</summary>
    public int minValue;

    /// <summary>Highest number, inclusive.</summary>
    public int maxValue;

    public int multiplyFactor = 1;
    public bool showValueText = true;
    public bool negative = true;
    public bool noZero = true;
    public bool allowDirectRepeating;

    /// <summary>The kind may only be chosen once at least this many gates have been handed out in the scene.</summary>
    public int minRank;

    public GateEvent OnEnterEvent = new();

    /// <summary>
    /// A number from [minValue, maxValue] (never 0 with <see cref="noZero"/>) times the factor. It may
    /// get a random sign in debug mode, or when negative numbers are allowed and more than one gate has
    /// been handed out: the rank is counted before the number is drawn, so the first gate of a scene
    /// is never negative.
    /// </summary>
    public int GetRandomValue(bool debug)
    {
        var v = noZero ? MyTools.RandomIntExcept(minValue, maxValue + 1, 0) : GlobalRandom.Range(minValue, maxValue + 1);
        var number = v * multiplyFactor;
        var rank = GatesManager.inst?.currentRank ?? 0;
        if (debug || (negative && rank > 1)) number *= GlobalRandom.Value - 0.5f >= 0f ? 1 : -1;
        return number;
    }
}
