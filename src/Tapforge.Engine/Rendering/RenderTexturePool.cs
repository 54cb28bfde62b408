using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// Render textures kept for reuse, per world, by size and format. A level that is loaded again
/// asks for the same textures it gave back when it was unloaded, so a reload takes them from here
/// with their CPU mirrors and GPU copies instead of allocating them afresh. A texture handed out
/// keeps whatever it held: the caller clears it. Sizes follow what a level shows and only an exact
/// size is reused, so a size no longer asked for would otherwise stay alive for the whole run: in
/// the first frame after a scene load, once the new scene's objects have started and taken what
/// they need, the free textures of every size that neither this scene nor the one before it
/// asked for are released. One level of grace, because levels drawn from the same content often
/// skip a size (a level without a boss) that the next one takes again; a size in use keeps its
/// spare textures for the same reason. <see cref="Trim"/> releases every free texture.
/// </summary>
public sealed class RenderTexturePool : WorldSystem
{
    /// <summary>Loads in a row that may pass without a size being asked for before its free textures go.</summary>
    private const int UnaskedLoads = 2;

    private readonly Dictionary<(int Width, int Height, int Depth, RenderTextureFormat Format), Slot> _slots = new();
    private int _loads;
    private bool _trimAfterStarts;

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
        var slot = SlotOf((width, height, depthBits, format));
        slot.AskedInLoad = _loads;
        if (slot.Free.Count > 0)
        {
            var t = slot.Free.Pop();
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
        var free = SlotOf((texture.Width, texture.Height, texture.DepthBits, texture.Format)).Free;
        if (free.Contains(texture)) return;
        free.Push(texture);
        FreeCount++;
    }

    /// <summary>A scene went: its textures wait here for the next one's starts.</summary>
    public override void OnSceneUnloaded()
    {
        _loads++;
        _trimAfterStarts = true;
    }

    /// <summary>Runs after the frame's Start calls: the first one after a load releases the sizes the last two scenes did not ask for.</summary>
    public override void EarlyUpdate()
    {
        if (!_trimAfterStarts) return;
        _trimAfterStarts = false;
        foreach (var slot in _slots.Values)
        {
            if (_loads - slot.AskedInLoad >= UnaskedLoads) Release(slot.Free);
        }
    }

    /// <summary>Releases every free texture (their memory goes back at once, here and in the backend).</summary>
    public void Trim()
    {
        foreach (var slot in _slots.Values) Release(slot.Free);
    }

    private void Release(Stack<RenderTexture> free)
    {
        FreeCount -= free.Count;
        while (free.Count > 0) free.Pop().Release();
    }

    private Slot SlotOf((int, int, int, RenderTextureFormat) key)
    {
        if (!_slots.TryGetValue(key, out var slot))
        {
            // A size first met here counts as asked for now, even when the texture was not rented.
            slot = new Slot { AskedInLoad = _loads };
            _slots.Add(key, slot);
        }
        return slot;
    }

    private sealed class Slot
    {
        public readonly Stack<RenderTexture> Free = new();

        /// <summary>How many scene loads had happened when this size was last asked for.</summary>
        public int AskedInLoad;
    }
}
