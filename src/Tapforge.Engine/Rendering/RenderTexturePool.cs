using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// Render textures kept for reuse, per world, by size and format. A level that is loaded again
/// asks for the same textures it gave back when it was unloaded, so a reload takes them from here
/// with their CPU mirrors and GPU copies instead of allocating them afresh. A texture handed out
/// keeps whatever it held: the caller clears it. Textures given back stay created (they are not
/// released) until <see cref="Trim"/>.
/// </summary>
public sealed class RenderTexturePool : WorldSystem
{
    private readonly Dictionary<(int Width, int Height, int Depth, RenderTextureFormat Format), Stack<RenderTexture>> _free = new();

    /// <summary>Textures made because none of the size was free.</summary>
    public int Created { get; private set; }

    /// <summary>Textures handed out again.</summary>
    public int Reused { get; private set; }

    /// <summary>Textures waiting to be handed out.</summary>
    public int FreeCount { get; private set; }

    /// <summary>The world's pool, added on first use.</summary>
    public static RenderTexturePool Of(World world) => world.GetSystem<RenderTexturePool>() ?? world.AddSystem(new RenderTexturePool());

    /// <summary>A created texture of this size and format, named <paramref name="name"/>: a free one when there is one.</summary>
    public RenderTexture Rent(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.Default, string name = "")
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_free.TryGetValue((width, height, depthBits, format), out var stack) && stack.Count > 0)
        {
            var t = stack.Pop();
            FreeCount--;
            Reused++;
            t.Name = name;
            return t;
        }
        Created++;
        var made = new RenderTexture(width, height, depthBits, format, name);
        made.Create();
        return made;
    }

    /// <summary>Takes a texture back for the next <see cref="Rent"/> of its size; a released one, or one already here, is ignored.</summary>
    public void Return(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.IsReleased) return;
        var key = (texture.Width, texture.Height, texture.DepthBits, texture.Format);
        if (!_free.TryGetValue(key, out var stack))
        {
            stack = new Stack<RenderTexture>();
            _free.Add(key, stack);
        }
        if (stack.Contains(texture)) return;
        stack.Push(texture);
        FreeCount++;
    }

    /// <summary>Releases every free texture (their memory goes back at once, here and in the backend).</summary>
    public void Trim()
    {
        foreach (var stack in _free.Values)
        {
            while (stack.Count > 0) stack.Pop().Release();
        }
        FreeCount = 0;
    }
}
