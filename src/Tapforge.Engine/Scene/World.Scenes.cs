using Tapforge.Engine.Core;

namespace Tapforge.Engine.Scene;

public sealed partial class World
{
    private readonly List<SceneDefinition> _buildList = new();
    private int _requestedScene = -1;
    private SceneLoadOperation? _pendingAsync;
    private SceneLoadOperation? _completeNextFrame;

    /// <summary>The scenes of the build, addressed by their position.</summary>
    public IReadOnlyList<SceneDefinition> BuildList => _buildList;

    /// <summary>Position of the loaded scene in the build list; -1 before any load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    public string ActiveSceneName => ActiveSceneIndex >= 0 ? _buildList[ActiveSceneIndex].Name : "";

    /// <summary>Raised after a scene has been built and woken, with its build index.</summary>
    public event Action<int>? SceneLoaded;

    public void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        _buildList.Clear();
        _buildList.AddRange(scenes);
    }

    public int IndexOfScene(string name)
    {
        for (var i = 0; i < _buildList.Count; i++)
        {
            if (_buildList[i].Name == name) return i;
        }
        return -1;
    }

    /// <summary>
    /// Replaces the loaded scene by the one at <paramref name="buildIndex"/>. Inside a frame the
    /// load happens at the end of it, so the calling code finishes its frame first; between
    /// frames it happens at once. A bad index is logged and loads nothing.
    /// </summary>
    public bool LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            Log.Error("Scene " + buildIndex + " is not in the build list (" + _buildList.Count + " scenes).");
            return false;
        }
        if (Phase == FramePhase.Idle) LoadNow(buildIndex);
        else _requestedScene = buildIndex;
        return true;
    }

    /// <summary>Starts a load that completes in a later frame; null for a bad index.</summary>
    public SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            Log.Error("Scene " + buildIndex + " is not in the build list (" + _buildList.Count + " scenes).");
            return null;
        }
        _pendingAsync = new SceneLoadOperation(buildIndex);
        return _pendingAsync;
    }

    /// <summary>
    /// Copies the children of <paramref name="scene"/> (a template that holds a whole scene, as a
    /// scene file does) into the scene as root objects, in order. They are copied as one tree, so
    /// a field of one that points at another points at its copy; the holder itself is not kept.
    /// Inside a scene build they wake with the rest of the scene.
    /// </summary>
    public void InstantiateScene(SceneObject scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        BeginBuild();
        try
        {
            var holder = Instantiate(scene);
            var t = holder.Transform;
            while (t.ChildCount > 0) t.GetChild(0).SetParent(null, false);
            DestroyImmediate(holder);
        }
        finally
        {
            EndBuild();
        }
    }

    /// <summary>
    /// The scene's objects (all but those kept across loads), copied into one template named
    /// <paramref name="name"/> whose children are the scene's roots in order: what
    /// <see cref="InstantiateScene"/> takes. Taken while the scene is being built, it holds the
    /// scene before anything in it woke. The scene itself is left as it was.
    /// </summary>
    public SceneObject SceneAsTemplate(string name)
    {
        var roots = new List<SceneObject>();
        foreach (var r in _roots)
        {
            if (!r.KeepsAcrossLoads && !r.DestroyRequested) roots.Add(r);
        }
        BeginBuild();
        try
        {
            var holder = SceneObject.CreateRaw(this, name, false);
            foreach (var r in roots) r.Transform.SetParent(holder.Transform, false);
            var template = CopyTemplate(holder, null);
            foreach (var r in roots) r.Transform.SetParent(null, false);
            DestroyImmediate(holder);
            return template;
        }
        finally
        {
            EndBuild();
        }
    }

    private void ProcessSceneLoad()
    {
        if (_completeNextFrame != null)
        {
            var done = _completeNextFrame;
            _completeNextFrame = null;
            done.Complete();
        }
        if (_pendingAsync != null)
        {
            // Asked during this frame: build now, report done at the end of the next frame.
            var op = _pendingAsync;
            _pendingAsync = null;
            _requestedScene = -1;
            LoadNow(op.BuildIndex);
            _completeNextFrame = op;
            return;
        }
        if (_requestedScene >= 0)
        {
            var index = _requestedScene;
            _requestedScene = -1;
            LoadNow(index);
        }
    }

    private void LoadNow(int buildIndex)
    {
        var previous = Phase;
        Phase = FramePhase.Cleanup;
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (i >= _roots.Count) continue;
            var r = _roots[i];
            if (!r.KeepsAcrossLoads) DestroyImmediate(r);
        }
        _delayedDestroys.Clear();
        CompactLists();
        for (var i = 0; i < _systems.Count; i++) _systems[i].OnSceneUnloaded();
        Time.SinceSceneLoad = 0f;
        ActiveSceneIndex = buildIndex;
        BeginBuild();
        try
        {
            _buildList[buildIndex].Build(this);
        }
        catch (Exception e)
        {
            Log.Error("Building scene " + _buildList[buildIndex].Name + " failed: " + e);
        }
        finally
        {
            EndBuild();
            Phase = previous;
        }
        SceneLoaded?.Invoke(buildIndex);
    }
}
