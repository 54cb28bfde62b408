using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Toolkit;

/// <summary>
/// Ready-made inactive copies of templates, by tag, handed out and taken back instead of being
/// created and destroyed during play. One per scene, reached through <see cref="init"/>.
/// </summary>
public sealed class ObjectPooler : Component
{
    /// <summary>The single live pooler; a later one destroys itself.</summary>
    public static ObjectPooler? init { get; private set; }

    public List<Pool> pools = new();

    public Dictionary<string, Queue<SceneObject>> poolDictionary = new();

    private Dictionary<string, Pool> _poolByTag = new();

    /// <summary>One pool definition, filled in by the scene data.</summary>
    [Serializable]
    public sealed class Pool
    {
        public string tag = "";
        public SceneObject? template;
        public int size;

        /// <summary>
        /// Enabled:  if available objects to spawn equal zero(0), Will return one from used objects.Disabled: if available objects to spawn equal zero(0), Will create a new object and spawn it.
        /// </summary>
        public bool forceReusable = true;

        /// <summary>Holder of the pool's instances, made when the pooler wakes.</summary>
        public SceneObject? parent;
    }

    protected override void Awake()
    {
        if (init != null && !init.IsDestroyed)
        {
            Destroy(SceneObject);
            return;
        }
        init = this;
        poolDictionary = new Dictionary<string, Queue<SceneObject>>();
        _poolByTag = new Dictionary<string, Pool>();
        for (var p = 0; p < pools.Count; p++)
        {
            var pool = pools[p];
            if (pool.template == null)
            {
                Log.Error("Pool with tag '" + pool.tag + "' has no template; it is left out.");
                continue;
            }
            if (poolDictionary.ContainsKey(pool.tag))
            {
                // Spawns look pools up by tag, first one first, so a second definition could never be reached.
                Log.Warning("Pool with tag '" + pool.tag + "' is defined twice; the later definition is left out.");
                continue;
            }
            var holder = new SceneObject(pool.tag, Transform);
            pool.parent = holder;
            var queue = new Queue<SceneObject>(Math.Max(0, pool.size));
            for (var i = 0; i < pool.size; i++)
            {
                var obj = MakeCopy(pool);
                obj.SetActive(false);
                queue.Enqueue(obj);
            }
            poolDictionary[pool.tag] = queue;
            _poolByTag[pool.tag] = pool;
        }
    }

    public SceneObject? SpawnFromPool(string tag)
    {
        if (!CheckTagValid(tag)) return null;
        var obj = _SpawnFromPool(tag);
        if (obj != null) NotifySpawn(obj);
        return obj;
    }

    public T? SpawnFromPool<T>(string tag) where T : class
    {
        if (!CheckTagValid(tag)) return null;
        var obj = _SpawnFromPool(tag);
        if (obj == null) return null;
        NotifySpawn(obj);
        return obj.GetComponent<T>();
    }

    /// <summary>Hands out an object re-parented under <paramref name="parent"/>, keeping its world position.</summary>
    public SceneObject? SpawnFromPool(string tag, Transform parent)
    {
        if (!CheckTagValid(tag)) return null;
        var obj = _SpawnFromPool(tag);
        if (obj == null) return null;
        obj.Transform.SetParent(parent, true);
        NotifySpawn(obj);
        return obj;
    }

    public SceneObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        if (!CheckTagValid(tag)) return null;
        var obj = _SpawnFromPool(tag);
        if (obj == null) return null;
        obj.Transform.SetPositionAndRotation(position, rotation);
        NotifySpawn(obj);
        return obj;
    }

    public SceneObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation, Transform parent)
    {
        if (!CheckTagValid(tag)) return null;
        var obj = _SpawnFromPool(tag);
        if (obj == null) return null;
        obj.Transform.SetParent(parent, true);
        obj.Transform.SetPositionAndRotation(position, rotation);
        NotifySpawn(obj);
        return obj;
    }

    /// <summary>Takes an object back under its pool's holder; it is not checked to have come from that pool.</summary>
    public void ReturnToPool(SceneObject objToReturn, string tag, bool worldPositionStays = true, bool disableObject = true)
    {
        if (!CheckTagValid(tag)) return;
        var pool = FindPool(tag)!;
        if (!pool.forceReusable) poolDictionary[tag].Enqueue(objToReturn);
        if (pool.parent != null) objToReturn.Transform.SetParent(pool.parent.Transform, worldPositionStays);
        objToReturn.GetComponent<IPooledObject>()?.OnObjectReturn();
        if (disableObject) objToReturn.SetActive(false);
    }

    /// <summary>The tag's queue of ready objects, or null for an unknown tag.</summary>
    public Queue<SceneObject>? ObjectPool(string tag) => CheckTagValid(tag) ? poolDictionary[tag] : null;

    private SceneObject? _SpawnFromPool(string tag)
    {
        if (!CheckTagValid(tag)) return null;
        var pool = FindPool(tag)!;
        var queue = poolDictionary[tag];
        SceneObject? obj = null;
        while (queue.Count > 0)
        {
            var next = queue.Dequeue();
            // A user may have destroyed what it was handed; such entries are dropped, not handed out.
            if (next.IsDestroyed) continue;
            obj = next;
            break;
        }
        obj ??= MakeCopy(pool);
        obj.SetActive(true);
        if (pool.forceReusable) queue.Enqueue(obj);
        return obj;
    }

    private bool CheckTagValid(string tag)
    {
        if (tag != null && poolDictionary.ContainsKey(tag)) return true;
        Log.Warning("Pool with tag '" + tag + "' doesn't excist.");
        return false;
    }

    // The pool registered under the tag: the first definition with it (later twins are left out when waking).
    private Pool? FindPool(string tag) => _poolByTag.TryGetValue(tag, out var pool) ? pool : null;

    private SceneObject MakeCopy(Pool pool)
    {
        var obj = SceneObject.World.Instantiate(pool.template!, pool.parent!.Transform);
        obj.Name = pool.template!.Name;
        return obj;
    }

    private static void NotifySpawn(SceneObject obj) => obj.GetComponent<IPooledObject>()?.OnObjectSpawn();

    /// <summary>Forgets the live pooler (tests start from a clean slate).</summary>
    internal static void ResetStatics() => init = null;
}
