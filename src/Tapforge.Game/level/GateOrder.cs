using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Level;

/// <summary>A sequence of gate class names for the first gates of a level.</summary>
[Serializable]
public sealed class GateOrder
{
    /// <summary>Visit the names in a random order instead of as listed.</summary>
    public bool random;

    public string[] classesOrder = Array.Empty<string>();

    /// <summary>Positions already taken when <see cref="random"/> is set.</summary>
    public List<int> takedIndex = new();

    /// <summary>
    /// The name at <paramref name="index"/>; with <see cref="random"/> the index is ignored and the
    /// first n calls visit the n names in a random order, later calls draw freely.
    /// </summary>
    public string GetClassName(int index)
    {
        if (!random) return classesOrder[index];
        var at = MyTools.RandomIntExcept(0, classesOrder.Length, takedIndex, allowRepeat: true, autoAdd: true);
        return classesOrder[at];
    }
}
