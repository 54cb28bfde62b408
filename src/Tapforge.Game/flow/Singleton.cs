using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Flow;

/// <summary>
/// Base of components that exist once and are reached from anywhere through <see cref="instance"/>.
/// A later copy destroys itself; a read with none alive finds one in the scene or makes one.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? _instance;
    private static bool _resetRegistered;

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
            Claim(found);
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
        Claim((T)this);
        if (keepAlive) SceneObject.KeepAcrossLoads();
        if (verbose)
        {
            if (_instance == null) Log.Error("SingleAccessPoint<" + typeof(T).Name + "> Instance null in Awake");
            else Log.Info("SingleAccessPoint instance found " + _instance.GetType().Name);
        }
    }

    /// <summary>Takes the slot; the first time, the slot's reset joins the others, so a next run starts without it.</summary>
    private static void Claim(T instance)
    {
        _instance = instance;
        if (_resetRegistered) return;
        _resetRegistered = true;
        GameStatics.Register(ResetInstance);
    }

    /// <summary>Forgets the registered instance (tests start from a clean slate).</summary>
    internal static void ResetInstance() => _instance = null;
}
