using Tapforge.Engine.Core;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// Values that override a renderer's material for that renderer only, without copying the
/// material. <see cref="Renderer.SetPropertyBlock"/> copies the block into the renderer, so
/// later edits show only once the block is set again.
/// </summary>
public sealed class MaterialPropertyBlock : ShaderValues
{
    public bool IsEmpty => Properties.Count == 0;

    /// <summary>The renderer holding this copy (renderer-side blocks only).</summary>
    internal Renderer? Owner { get; set; }

    public void Clear() => Properties.Clear();

    /// <summary>A block without a colour of some name reads clear (0, 0, 0, 0) for it.</summary>
    protected override Color MissingColor => Color.Clear;
}
