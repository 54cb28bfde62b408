using System.Numerics;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// Triangle mesh data: positions, normals, texture coordinates and indices (three per triangle,
/// counter-clockwise seen from outside). The backend uploads it again whenever
/// <see cref="Version"/> changes, so code that edits the arrays calls <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();

    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    public Vector2[] Uv { get; set; } = Array.Empty<Vector2>();

    /// <summary>Optional per-vertex colours (same length as the vertices, or empty).</summary>
    public Core.Color[] Colors { get; set; } = Array.Empty<Core.Color>();

    public int[] Indices { get; set; } = Array.Empty<int>();

    /// <summary>Number of vertices in use (the arrays may be larger, to reuse them while a mesh grows).</summary>
    public int VertexCount { get; set; }

    /// <summary>Number of indices in use.</summary>
    public int IndexCount { get; set; }

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Sets the whole mesh from arrays (counts become their lengths).</summary>
    public void Set(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] indices)
    {
        Vertices = vertices;
        Normals = normals;
        Uv = uv;
        Indices = indices;
        VertexCount = vertices.Length;
        IndexCount = indices.Length;
        MarkChanged();
    }

    /// <summary>Axis-aligned bounds of the used vertices.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (VertexCount == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < VertexCount; i++)
        {
            min = Vector3.Min(min, Vertices[i]);
            max = Vector3.Max(max, Vertices[i]);
        }
        return (min, max);
    }
}
