using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Flow;

/// <summary>
/// Base of components that exist once and are reached from anywhere through <see cref="instance"/>.
/// A later copy destroys itself; a read with none alive finds one in the scene or makes one.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? _instance;

    public bool verbose;
    public bool keepAlive;

    public static T instance
    {
        get
        {
            if (isInstanceAlive) return _instance!;
            var found = World.Current.FindFirst<T>();
            if (found == null)
            {
                var obj = new SceneObject(typeof(T).Name);
                found = obj.AddComponent<T>();
            }
            _instance = found;
            return found;
        }
    }

    public static bool isInstanceAlive => _instance != null && !_instance.IsDestroyed && !_instance.SceneObject.IsDestroyed;

    protected override void Awake()
    {
        if (isInstanceAlive && !ReferenceEquals(_instance, this))
        {
            if (verbose) Log.Info("SingleAccessPoint, Destroy duplicate instance " + Name + " of " + _instance!.Name);
            Destroy(SceneObject);
            return;
        }
        _instance = (T)this;
        if (keepAlive) SceneObject.KeepAcrossLoads();
        if (verbose)
        {
            if (_instance == null) Log.Error("SingleAccessPoint<" + typeof(T).Name + "> Instance null in Awake");
            else Log.Info("SingleAccessPoint instance found " + _instance.GetType().Name);
        }
    }

    /// <summary>Forgets the registered instance (tests start from a clean slate).</summary>
    internal static void ResetInstance() => _instance = null;
}
