using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Level;

/// <summary>
/// The end marker of a chunk: where the next chunk begins, and the tiling of the road texture.
/// A marker stretched along z stands for a road piece of that length.
/// </summary>
public sealed class Road : Component
{
    public Vector3 offset;
    public float uvSize = 10f;
    public float factor = 2.5f;

    /// <summary>The marker's local position plus <see cref="offset"/>, its z stretched by the marker's own z scale.</summary>
    public Vector3 GetOffset()
    {
        var o = offset;
        var s = Transform.LocalScale.Z;
        if (s != 1f) o.Z = o.Z == 0f ? s : o.Z * s;
        return Transform.LocalPosition + o;
    }

    protected override void Start()
    {
        if (Transform.ChildCount == 0) return;
        var renderer = Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>();
        if (renderer == null) return;
        var repeats = Transform.LocalScale.Z / uvSize * factor;
        if (!float.IsFinite(repeats))
        {
            Log.Warning("Road on " + Name + ": uvSize " + uvSize + " and factor " + factor + " give no texture tiling; the road keeps its material's.");
            return;
        }
        // Whole repeats only, so the stripes meet the next chunk's at the seam.
        renderer.Material.MainTextureTiling = new Vector2(1f, (int)repeats);
    }

    /// <summary>Tiles the road's surface by its world size; end chunks keep their own tiling.</summary>
    public void SetMaterialTextureSize()
    {
        if (CompareTag("EndChunk")) return;
        var t = Transform;
        if (t.ChildCount == 0 || t.GetChild(0).ChildCount == 0 || t.GetChild(0).GetChild(0).ChildCount == 0)
        {
            Log.Warning("Road on " + Name + ": no surface three levels down; the texture size is not set.");
            return;
        }
        var surface = t.GetChild(0).GetChild(0).GetChild(0).SceneObject;
        var renderer = surface.GetComponent<MeshRenderer>();
        if (renderer == null) return;
        var scale = surface.Transform.LossyScale;
        var material = renderer.Material;
        material.MainTextureTiling = new Vector2(scale.X * 0.5f, scale.Z * 0.5f);
        renderer.Material = material;
    }
}
