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

    /// <summary>
    /// Later clears, draws and copies change only <see cref="RenderCommand.Region"/> of their target
    /// (null: all of it), until the next such command: a pass that redoes a small part of a texture
    /// costs what that part costs.
    /// </summary>
    SetDrawRegion,
}
