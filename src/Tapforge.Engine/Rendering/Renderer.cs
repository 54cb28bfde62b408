using System.Numerics;
using Tapforge.Engine.Content;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// Base of everything the backend draws from a scene object: its shared materials (one per
/// sub-mesh), an optional per-renderer <see cref="MaterialPropertyBlock"/> applied on top, and
/// its world bounds. Enabled renderers on active objects are listed in <see cref="RenderScene"/>.
/// Subclasses that override <see cref="OnEnable"/> or <see cref="OnDisable"/> call the base.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] _materials = { null };
    private MaterialPropertyBlock? _block;

    /// <summary>The first shared material; setting it does not copy it.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
        }
    }

    /// <summary>A copy of the shared material slots; assigning replaces them all.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set => _materials = value == null || value.Length == 0 ? new Material?[1] : (Material?[])value.Clone();
    }

    public int MaterialCount => _materials.Length;

    /// <summary>The shared material of one slot, without copying (for the backend's draw loop).</summary>
    public Material? GetSharedMaterial(int slot) => (uint)slot < (uint)_materials.Length ? _materials[slot] : null;

    /// <summary>
    /// This renderer's own material: on first use the shared material is copied and the copy
    /// replaces it in this renderer only, so changes here leave every other renderer alone.
    /// Setting it assigns the material as this renderer's own.
    /// </summary>
    [NotContent]
    public Material Material
    {
        get => OwnMaterial(0);
        set
        {
            SharedMaterial = value;
            if (value != null) value.InstanceOwner = this;
        }
    }

    /// <summary>Own copies of every slot (see <see cref="Material"/>).</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[_materials.Length];
            for (var i = 0; i < result.Length; i++) result[i] = OwnMaterial(i);
            return result;
        }
    }

    /// <summary>Whether a property block is set (the backend reads <see cref="PropertyBlock"/>).</summary>
    public bool HasPropertyBlock => _block != null;

    /// <summary>This renderer's overrides as set last, or null; read-only for drawing.</summary>
    public MaterialProperties? PropertyBlock => OwnBlock()?.Properties;

    /// <summary>Draw order among transparent renderers of the same queue (higher on top).</summary>
    public int SortingOrder { get; set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>Copies <paramref name="block"/>'s values into this renderer, replacing any it had; null removes the overrides.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null)
        {
            _block = null;
            return;
        }
        var own = OwnBlock();
        if (own == null)
        {
            own = new MaterialPropertyBlock { Owner = this };
            _block = own;
        }
        own.Properties.CopyFrom(block.Properties);
    }

    /// <summary>Fills <paramref name="into"/> with this renderer's overrides (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        var own = OwnBlock();
        if (own == null) into.Clear();
        else into.Properties.CopyFrom(own.Properties);
    }

    /// <summary>Bounds of the drawn geometry in the object's own space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>World-space box around the drawn geometry.</summary>
    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorld);

    /// <summary>True when the backend should draw it this frame.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    protected internal override void OnEnable() => RenderScene.Of(SceneObject.World).Add(this);

    protected internal override void OnDisable() => RenderScene.Of(SceneObject.World).Remove(this);

    private Material OwnMaterial(int slot)
    {
        var m = _materials[slot];
        if (m != null && m.InstanceOwner == this) return m;
        // A copied renderer still points at its original's copy; it gets one of its own too.
        var copy = m != null ? new Material(m) { Name = BaseName(m.Name) + " (Instance)" } : new Material(ShaderRef.Lit);
        copy.InstanceOwner = this;
        _materials[slot] = copy;
        return copy;
    }

    private static string BaseName(string name) =>
        name.EndsWith(" (Instance)", StringComparison.Ordinal) ? name[..^" (Instance)".Length] : name;

    private MaterialPropertyBlock? OwnBlock()
    {
        if (_block == null || _block.Owner == this) return _block;
        // Object copies share field values; give the copy its own block before anyone writes it.
        var mine = new MaterialPropertyBlock { Owner = this };
        mine.Properties.CopyFrom(_block.Properties);
        _block = mine;
        return mine;
    }

    internal static Bounds EmptyBounds => new(Vector3.Zero, Vector3.Zero);
}
