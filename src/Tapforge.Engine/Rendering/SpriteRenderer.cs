using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// Draws a sprite as a flat quad in its object's x-y plane, facing −z (towards a camera that
/// looks along +z), tinted by <see cref="Color"/>. The shared material defaults to the sprite shader.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Vector2? _size;

    public SpriteRenderer()
    {
        SharedMaterial = DefaultMaterial;
    }

    /// <summary>The material new sprite renderers share.</summary>
    public static Material DefaultMaterial { get; } = new(ShaderRef.Sprite) { Name = "Sprite Default", DoubleSided = true };

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Size in world units; the sprite's own size unless set.</summary>
    public Vector2 Size
    {
        get => _size ?? Sprite?.WorldSize ?? Vector2.One;
        set => _size = value;
    }

    /// <summary>Where the sprite's pivot sits as a fraction of the quad.</summary>
    public Vector2 Pivot => Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);

    public override Bounds LocalBounds
    {
        get
        {
            var s = Size;
            var p = Pivot;
            var min = new Vector3(-p.X * s.X, -p.Y * s.Y, 0f);
            return new Bounds(min, min + new Vector3(s.X, s.Y, 0f));
        }
    }
}
