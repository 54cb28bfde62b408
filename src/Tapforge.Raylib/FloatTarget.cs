using Raylib_cs;
using NativeRenderTexture = Raylib_cs.RenderTexture2D;
using NativeTexture = Raylib_cs.Texture2D;

namespace Tapforge.Raylib;

/// <summary>
/// A render target of one 32-bit float channel with a depth buffer of its own, for the cameras'
/// depth textures: a byte per channel would give depth in 256 steps, too coarse to tell a liquid's
/// surface from the bowl just behind it. Built from the library's parts, since its own render
/// textures are always 8-bit colour; the result is unloaded like any of them.
/// </summary>
internal static unsafe class FloatTarget
{
    /// <summary>The target, or one with id 0 when the driver refuses the format.</summary>
    public static NativeRenderTexture Load(int width, int height)
    {
        var target = default(NativeRenderTexture);
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return target;
        Rlgl.EnableFramebuffer(fbo);
        var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR32, 1);
        var depth = Rlgl.LoadTextureDepth(width, height, true);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        target.Id = fbo;
        target.Texture = new NativeTexture { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        target.Depth = new NativeTexture { Id = depth, Width = width, Height = height, Mipmaps = 1 };
        if (complete && color != 0) return target;
        Tapforge.Engine.Core.Log.Error("A float render target of " + width + "x" + height + " could not be made; depth-reading shaders see no depth.");
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        return default;
    }
}
