using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Level;

/// <summary>
/// Keeps a piece of a chunk only on some levels: an object carrying it switches itself off when
/// it wakes on a level outside <see cref="fromLevel"/>..<see cref="toLevel"/>, so nothing under it
/// wakes, draws or touches. This is how a chunk grows harder with the level: rows, narrower gaps,
/// faster saws and more enemies that stand from some level on, and the easier pieces they replace
/// up to the level before. It belongs first on its object, so it wakes before its neighbours.
/// </summary>
public sealed class LevelRange : Component
{
    /// <summary>The first level the piece stands on.</summary>
    public int fromLevel = 1;

    /// <summary>The last level the piece stands on; 0 for every level from <see cref="fromLevel"/> on.</summary>
    public int toLevel;

    /// <summary>Whether the piece stands on <paramref name="level"/>.</summary>
    public bool Includes(int level) => level >= fromLevel && (toLevel <= 0 || level <= toLevel);

    protected override void Awake()
    {
        if (!Includes(LevelManager.Level)) SceneObject.SetActive(false);
    }
}
