/*
 * Keeps shader inputs in an array whose first Count slots are in use, with one slot per id and new
 * ids appended at the end. Scalar, colour and vector setters go through Put, while texture and
 * array setters fill their own fields; all get their index from Slot, which finds or adds the
 * entry. Readers search by id through IndexOf and answer a missing id with a fallback, null or
 * false. Slots past Count stay at default, so dropped entries hold no textures or arrays.
 */
using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// A small set of named shader inputs, shared by materials and property blocks. A linear list:
/// materials carry a handful of properties, and the backend walks them by index
/// (<see cref="Count"/>, <see cref="this[int]"/>) without allocating. <see cref="Version"/>
/// grows on every change.
/// </summary>
public sealed class MaterialProperties
{
    private MaterialProperty[] _items = new MaterialProperty[4];

    public int Count { get; private set; }

    public int Version { get; private set; }

    /// <summary>
    /// Indexes the backing array directly, so callers must stay below Count: a spare slot reads as
    /// default instead of throwing. A reference held while the array grows stays on the old array.
    /// </summary>
    public ref readonly MaterialProperty this[int index] => ref _items[index];

    public void SetFloat(int id, float value) => Put(id, MaterialPropertyKind.Float, new Vector4(value, 0f, 0f, 0f));

    public void SetColor(int id, Color value) => Put(id, MaterialPropertyKind.Color, value.ToVector4());

    public void SetVector(int id, Vector4 value) => Put(id, MaterialPropertyKind.Vector, value);

    public void SetTexture(int id, Texture? value)
    {
        var i = Slot(id, MaterialPropertyKind.Texture);
        _items[i].Texture = value;
        Version++;
    }

    /// <summary>Copies the values into this set's own array (reused while the length fits).</summary>
    public void SetFloatArray(int id, ReadOnlySpan<float> values)
    {
        var i = Slot(id, MaterialPropertyKind.FloatArray);
        ref var p = ref _items[i];
        // A longer array is kept and just ArrayLength shrinks: 3 values written over 8 leave 5 old
        // floats behind them, so readers must stop at ArrayLength.
        if (p.Floats == null || p.Floats.Length < values.Length) p.Floats = new float[values.Length];
        values.CopyTo(p.Floats);
        p.ArrayLength = values.Length;
        Version++;
    }

    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values)
    {
        var i = Slot(id, MaterialPropertyKind.VectorArray);
        ref var p = ref _items[i];
        if (p.Vectors == null || p.Vectors.Length < values.Length) p.Vectors = new Vector4[values.Length];
        values.CopyTo(p.Vectors);
        p.ArrayLength = values.Length;
        Version++;
    }

    public int IndexOf(int id)
    {
        for (var i = 0; i < Count; i++)
        {
            if (_items[i].Id == id) return i;
        }
        return -1;
    }

    public bool Has(int id) => IndexOf(id) >= 0;

    public bool TryGet(int id, out MaterialProperty property)
    {
        var i = IndexOf(id);
        property = i >= 0 ? _items[i] : default;
        return i >= 0;
    }

    /// <summary>
    /// Reads the x of Value without checking the kind, so a colour entry gives its red; the
    /// fallback serves only a missing id.
    /// </summary>
    public float GetFloat(int id, float fallback = 0f)
    {
        var i = IndexOf(id);
        return i >= 0 ? _items[i].Value.X : fallback;
    }

    public Color GetColor(int id, Color fallback)
    {
        var i = IndexOf(id);
        return i >= 0 ? Color.FromVector4(_items[i].Value) : fallback;
    }

    public Vector4 GetVector(int id, Vector4 fallback)
    {
        var i = IndexOf(id);
        return i >= 0 ? _items[i].Value : fallback;
    }

    public Texture? GetTexture(int id)
    {
        var i = IndexOf(id);
        return i >= 0 ? _items[i].Texture : null;
    }

    public bool Remove(int id)
    {
        var i = IndexOf(id);
        if (i < 0) return false;
        // Closes the gap and keeps the order: with 4 entries, removing index 1 moves 2 entries
        // down, and slot 3 is then cleared.
        Array.Copy(_items, i + 1, _items, i, Count - i - 1);
        Count--;
        _items[Count] = default;
        Version++;
        return true;
    }

    public void Clear()
    {
        if (Count == 0) return;
        Array.Clear(_items, 0, Count);
        Count = 0;
        Version++;
    }

    /// <summary>Makes this set equal to <paramref name="other"/>; arrays are copied, not shared.</summary>
    public void CopyFrom(MaterialProperties other)
    {
        if (ReferenceEquals(other, this)) return;
        if (_items.Length < other.Count) Array.Resize(ref _items, other.Count);
        // Kept because slots between the new and the old count must be cleared after the copy.
        var oldCount = Count;
        for (var i = 0; i < other.Count; i++)
        {
            ref readonly var src = ref other._items[i];
            ref var dst = ref _items[i];
            // A block applied every frame has the same layout each time: reuse the arrays in place.
            var oldFloats = dst.Floats;
            var oldVectors = dst.Vectors;
            dst.Id = src.Id;
            dst.Kind = src.Kind;
            dst.Value = src.Value;
            dst.Texture = src.Texture;
            dst.ArrayLength = src.ArrayLength;
            // Reset first, so an entry whose source has no array does not keep the one this slot
            // held before.
            dst.Floats = null;
            dst.Vectors = null;
            if (src.Floats != null)
            {
                var f = oldFloats != null && oldFloats.Length >= src.ArrayLength ? oldFloats : new float[src.ArrayLength];
                Array.Copy(src.Floats, f, src.ArrayLength);
                dst.Floats = f;
            }
            if (src.Vectors != null)
            {
                var v = oldVectors != null && oldVectors.Length >= src.ArrayLength ? oldVectors : new Vector4[src.ArrayLength];
                Array.Copy(src.Vectors, v, src.ArrayLength);
                dst.Vectors = v;
            }
        }
        for (var i = other.Count; i < oldCount; i++) _items[i] = default;
        Count = other.Count;
        Version++;
    }

    private void Put(int id, MaterialPropertyKind kind, Vector4 value)
    {
        var i = Slot(id, kind);
        _items[i].Value = value;
        Version++;
    }

    /// <summary>
    /// Returns the index of the id's entry, appending one if needed and doubling a full array (4 to
    /// 8). Take references into _items only after this call, as it may replace the array. Callers
    /// raise Version themselves.
    /// </summary>
    private int Slot(int id, MaterialPropertyKind kind)
    {
        var i = IndexOf(id);
        if (i < 0)
        {
            if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            i = Count++;
            _items[i] = new MaterialProperty { Id = id };
        }
        ref var p = ref _items[i];
        // A new entry starts as Float, the enum's zero value, so this also sets the kind of new
        // entries.
        if (p.Kind != kind)
        {
            p.Kind = kind;
            p.Texture = null;
        }
        return i;
    }
}
