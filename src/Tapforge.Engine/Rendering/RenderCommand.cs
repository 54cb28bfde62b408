using Tapforge.Engine.Core;

namespace Tapforge.Engine.Rendering;

/// <summary>One recorded command of a <see cref="CommandBuffer"/>; which fields matter depends on <see cref="Kind"/>.</summary>
public readonly record struct RenderCommand(
    RenderCommandKind Kind,
    RenderTexture? Target = null,
    Renderer? Renderer = null,
    Material? Material = null,
    Texture? Source = null,
    Color ClearColor = default,
    bool ClearColorBuffer = false,
    bool ClearDepth = false,
    int SubMesh = 0,
    int Pass = -1,
    TexelRect? Region = null);
