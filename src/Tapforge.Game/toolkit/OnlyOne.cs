using Tapforge.Engine.Scene;

namespace Tapforge.Game.Toolkit;

/// <summary>
/// Keeps one live object with a component of <see cref="_object"/>'s exact type: a copy that wakes
/// while another exists removes itself; with <see cref="keepAcrossLoads"/> the survivor outlives scene loads.
/// </summary>
public sealed class OnlyOne : Component
{
    public Component? _object;
    public bool keepAcrossLoads;

    protected override void Awake()
    {
        if (_object != null && CountOfExactType(_object.GetType()) > 1)
        {
            Destroy(SceneObject);
            return;
        }
        if (keepAcrossLoads) SceneObject.KeepAcrossLoads();
    }

    // Objects already asked to go are not counted: the engine leaves them out of its searches.
    private int CountOfExactType(Type type)
    {
        var all = new List<Component>();
        SceneObject.World.FindAll(all);
        var n = 0;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].GetType() == type) n++;
        }
        return n;
    }
}
