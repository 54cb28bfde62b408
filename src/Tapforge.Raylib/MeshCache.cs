using Tapforge.Engine.Rendering;

namespace Tapforge.Raylib;

/// <summary>GPU meshes by engine mesh; copies of meshes nobody drew for a while are freed.</summary>
internal sealed class MeshCache : IDisposable
{
    private const int SweepInterval = 1800;

    private readonly Dictionary<Mesh, GpuMesh> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>The up-to-date GPU copy, or null when the mesh has nothing to draw.</summary>
    public GpuMesh? Get(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _entries.Add(mesh, gpu);
        }
        gpu.LastUsed = _frame;
        return gpu.Sync(mesh) ? gpu : null;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepInterval != 0) return;
        foreach (var pair in _entries)
        {
            if (_frame - pair.Value.LastUsed > SweepInterval) _stale.Add(pair.Key);
        }
        for (var i = 0; i < _stale.Count; i++)
        {
            if (_entries.Remove(_stale[i], out var gpu)) gpu.Dispose();
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _entries.Values) gpu.Dispose();
        _entries.Clear();
    }
}
