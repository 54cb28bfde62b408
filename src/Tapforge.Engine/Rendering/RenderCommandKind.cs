namespace Tapforge.Engine.Rendering;

public enum RenderCommandKind
{
    /// <summary>Later commands draw into <see cref="RenderCommand.Target"/> (null: the screen).</summary>
    SetRenderTarget,

    /// <summary>Clears the current target's colour and/or depth.</summary>
    ClearRenderTarget,

    /// <summary>Draws <see cref="RenderCommand.Renderer"/>'s mesh with <see cref="RenderCommand.Material"/> into the current target.</summary>
    DrawRenderer,

    /// <summary>Copies <see cref="RenderCommand.Source"/> into <see cref="RenderCommand.Target"/>, through <see cref="RenderCommand.Material"/> when set.</summary>
    Blit,
}
