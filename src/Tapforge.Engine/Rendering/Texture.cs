namespace Tapforge.Engine.Rendering;

/// <summary>
/// Common part of CPU textures and render textures. Pixel (0, 0) is the bottom-left texel,
/// the one texture coordinate (0, 0) samples; rows run upward. The backend re-uploads when
/// <see cref="Version"/> changes and frees its copy when <see cref="Released"/> reports it.
/// </summary>
public abstract class Texture
{
    private static int _nextId;

    protected Texture(string name, int width, int height)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Raised when a texture is released; the backend drops its GPU copy.</summary>
    public static event Action<Texture>? Released;

    /// <summary>Unique per texture object, for backend lookups.</summary>
    public int Id { get; }

    public string Name { get; set; }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>Grows whenever the content or size changes.</summary>
    public int Version { get; protected set; }

    public bool IsReleased { get; private set; }

    /// <summary>Frees the texture's memory here and in the backend; using it afterwards draws nothing.</summary>
    public virtual void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Released?.Invoke(this);
    }

    protected void Revive() => IsReleased = false;

    public override string ToString() => Name + " " + Width + "x" + Height;
}
