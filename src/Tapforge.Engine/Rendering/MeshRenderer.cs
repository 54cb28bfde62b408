namespace Tapforge.Engine.Rendering;

/// <summary>Draws <see cref="Mesh"/> with the renderer's materials at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Bounds LocalBounds
    {
        get
        {
            if (Mesh == null) return EmptyBounds;
            var (min, max) = Mesh.Bounds();
            return new Bounds(min, max);
        }
    }
}
