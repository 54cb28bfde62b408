using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Level;

/// <summary>
/// The scene's named random values: callers ask by tag and get a value from the current chain of
/// the first random object with that tag. "DyRad" starts every stored key of the random sources.
/// </summary>
public sealed class DynamicRandom : Component
{
    public const string SAVE_KEYWORD = "DyRad";

    /// <summary>The objects as set up in the scene data.</summary>
    public List<RandomObject> s_randomObjects = new();

    public static DynamicRandom? inst { get; set; }

    /// <summary>The objects in use, built when the component wakes.</summary>
    public List<RandomObject> RandomObjects { get; set; } = new();

    protected override void Awake()
    {
        inst = this;
        Initialize();
    }

    public void Initialize()
    {
        RandomObjects = new List<RandomObject>(s_randomObjects);
        for (var i = 0; i < RandomObjects.Count; i++) RandomObjects[i].Initialize();
    }

    /// <summary>The value of the named object; -1 (with a log line) for a tag that names no object.</summary>
    public int GetValue(string classTag, bool next) => Find(classTag)?.GetValue(next) ?? -1;

    public int GetInitialValue(string classTag, bool save) => Find(classTag)?.GetInitialValue(save) ?? -1;

    /// <summary>The current chain's source of the named object, or null.</summary>
    public IRandomType? GetIRandom(string classTag) => Find(classTag)?.GetCurrentChain()?.IRandom;

    private RandomObject? Find(string classTag)
    {
        for (var i = 0; i < RandomObjects.Count; i++)
        {
            if (RandomObjects[i].tag == classTag) return RandomObjects[i];
        }
        Log.Error("DynamicRandom : there is no random object with tag '" + classTag + "'.");
        return null;
    }

    internal static void ResetStatics() => inst = null;
}
