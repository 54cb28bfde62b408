using Tapforge.Engine.Rendering;
using static Raylib_cs.Raylib;
using NativeMesh = Raylib_cs.Mesh;

namespace Tapforge.Raylib;

/// <summary>
/// The GPU copy of one engine <see cref="Mesh"/>. Buffers are sized to a capacity and rewritten
/// in place while the mesh fits, so a mesh edited every frame (a stretching tube) reuses them.
/// Native indices are 16-bit: a mesh with more vertices than that is drawn as a plain triangle list.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private NativeMesh _native;
    private bool _uploaded;
    private int _version = int.MinValue;
    private int _vertexCapacity;
    private int _indexCapacity;
    private bool _expanded;
    private bool _hasColors;
    private int _uploads;

    public long LastUsed;

    public bool IsEmpty { get; private set; } = true;

    public ref NativeMesh Native => ref _native;

    /// <summary>Brings the GPU copy up to date with <paramref name="mesh"/>; false when there is nothing to draw.</summary>
    public bool Sync(Mesh mesh)
    {
        if (_uploaded && mesh.Version == _version) return !IsEmpty;
        _version = mesh.Version;

        var vertexCount = Math.Min(mesh.VertexCount, mesh.Vertices.Length);
        var indexCount = Math.Min(mesh.IndexCount, mesh.Indices.Length);
        indexCount -= indexCount % 3;
        if (vertexCount <= 0 || indexCount <= 0)
        {
            IsEmpty = true;
            return false;
        }
        var expanded = vertexCount > ushort.MaxValue;
        var hasColors = mesh.Colors.Length >= vertexCount;
        var gpuVertices = expanded ? indexCount : vertexCount;
        var gpuIndices = expanded ? 0 : indexCount;

        if (!_uploaded || expanded != _expanded || hasColors != _hasColors || gpuVertices > _vertexCapacity || gpuIndices > _indexCapacity)
        {
            Release();
            // A mesh that has changed size once tends to keep growing: leave it room.
            var slack = _uploads > 0;
            _vertexCapacity = slack ? gpuVertices + gpuVertices / 2 : gpuVertices;
            _indexCapacity = expanded ? 0 : (slack ? gpuIndices + gpuIndices / 2 : gpuIndices);
            _indexCapacity -= _indexCapacity % 3;
            _expanded = expanded;
            _hasColors = hasColors;
            _native = new NativeMesh(_vertexCapacity, _indexCapacity / 3);
            _native.AllocVertices();
            _native.AllocNormals();
            _native.AllocTexCoords();
            if (hasColors) _native.AllocColors();
            if (!expanded) _native.AllocIndices();
            Fill(mesh, vertexCount, indexCount);
            UploadMesh(ref _native, _uploads > 0 || mesh.Version > 1);
            _uploaded = true;
            _uploads++;
        }
        else
        {
            Fill(mesh, vertexCount, indexCount);
            UpdateMeshBuffer(_native, NativeMesh.VboIdIndexVertices, _native.Vertices, gpuVertices * 12, 0);
            UpdateMeshBuffer(_native, NativeMesh.VboIdIndexNormals, _native.Normals, gpuVertices * 12, 0);
            UpdateMeshBuffer(_native, NativeMesh.VboIdIndexTexCoords, _native.TexCoords, gpuVertices * 8, 0);
            if (hasColors) UpdateMeshBuffer(_native, NativeMesh.VboIdIndexColors, _native.Colors, gpuVertices * 4, 0);
            if (!expanded) UpdateMeshBuffer(_native, NativeMesh.VboIdIndexIndices, _native.Indices, gpuIndices * 2, 0);
        }
        // Draw only what is in use; the buffers may be larger.
        _native.VertexCount = gpuVertices;
        _native.TriangleCount = indexCount / 3;
        IsEmpty = false;
        return true;
    }

    private void Fill(Mesh mesh, int vertexCount, int indexCount)
    {
        var pos = _native.Vertices;
        var nrm = _native.Normals;
        var uv = _native.TexCoords;
        var col = _native.Colors;
        var srcV = mesh.Vertices;
        var srcN = mesh.Normals;
        var srcUv = mesh.Uv;
        var srcC = mesh.Colors;
        var srcI = mesh.Indices;
        var hasNormals = srcN.Length >= vertexCount;
        var hasUv = srcUv.Length >= vertexCount;
        var count = _expanded ? indexCount : vertexCount;
        for (var o = 0; o < count; o++)
        {
            var i = _expanded ? srcI[o] : o;
            if ((uint)i >= (uint)vertexCount) i = 0;
            var v = srcV[i];
            pos[o * 3] = v.X;
            pos[o * 3 + 1] = v.Y;
            pos[o * 3 + 2] = v.Z;
            if (hasNormals)
            {
                var n = srcN[i];
                nrm[o * 3] = n.X;
                nrm[o * 3 + 1] = n.Y;
                nrm[o * 3 + 2] = n.Z;
            }
            else
            {
                // No normals given: face the light from above rather than go black.
                nrm[o * 3] = 0f;
                nrm[o * 3 + 1] = 1f;
                nrm[o * 3 + 2] = 0f;
            }
            if (hasUv)
            {
                uv[o * 2] = srcUv[i].X;
                uv[o * 2 + 1] = srcUv[i].Y;
            }
            else
            {
                uv[o * 2] = 0f;
                uv[o * 2 + 1] = 0f;
            }
            if (_hasColors)
            {
                var c = srcC[i].ToColor32();
                col[o * 4] = c.R;
                col[o * 4 + 1] = c.G;
                col[o * 4 + 2] = c.B;
                col[o * 4 + 3] = c.A;
            }
        }
        if (_expanded) return;
        var idx = _native.Indices;
        for (var k = 0; k < indexCount; k++)
        {
            var i = srcI[k];
            idx[k] = (ushort)((uint)i < (uint)vertexCount ? i : 0);
        }
    }

    private void Release()
    {
        if (!_uploaded) return;
        UnloadMesh(_native);
        _native = default;
        _uploaded = false;
    }

    public void Dispose() => Release();
}
