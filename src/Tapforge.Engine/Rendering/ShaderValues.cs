/*
 * Routes typed reads and writes of shader inputs to a single MaterialProperties store. The string
 * overloads first turn the name into a number with ShaderProperty.Id, which takes a lock and
 * hashes the string, then make the same call as the id overloads, so both forms reach the same
 * entry. Code that runs per frame can fetch the id once and keep it. Subclasses supply the colour
 * that a missing entry reads as.
 */
using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// Named shader inputs set by name or by <see cref="ShaderProperty"/> id; the common face of
/// <see cref="Material"/> and <see cref="MaterialPropertyBlock"/>.
/// </summary>
public abstract class ShaderValues
{
    /// <summary>
    /// Get-only, so the store lives as long as its owner; Renderer moves overrides between blocks
    /// by copying into it with CopyFrom.
    /// </summary>
    public MaterialProperties Properties { get; } = new();

    public void SetFloat(string name, float value) => Properties.SetFloat(ShaderProperty.Id(name), value);

    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);

    /// <summary>
    /// Integers are kept as floats, so they are exact only up to 16,777,216 in magnitude;
    /// 16,777,217 is stored as 16,777,216.
    /// </summary>
    public void SetInt(string name, int value) => Properties.SetFloat(ShaderProperty.Id(name), value);

    public void SetInt(int id, int value) => Properties.SetFloat(id, value);

    public void SetColor(string name, Color value) => Properties.SetColor(ShaderProperty.Id(name), value);

    public void SetColor(int id, Color value) => Properties.SetColor(id, value);

    public void SetVector(string name, Vector4 value) => Properties.SetVector(ShaderProperty.Id(name), value);

    public void SetVector(int id, Vector4 value) => Properties.SetVector(id, value);

    public void SetTexture(string name, Texture? value) => Properties.SetTexture(ShaderProperty.Id(name), value);

    public void SetTexture(int id, Texture? value) => Properties.SetTexture(id, value);

    public void SetFloatArray(string name, ReadOnlySpan<float> values) => Properties.SetFloatArray(ShaderProperty.Id(name), values);

    public void SetFloatArray(int id, ReadOnlySpan<float> values) => Properties.SetFloatArray(id, values);

    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values) => Properties.SetVectorArray(ShaderProperty.Id(name), values);

    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values) => Properties.SetVectorArray(id, values);

    public float GetFloat(string name) => Properties.GetFloat(ShaderProperty.Id(name));

    public float GetFloat(int id) => Properties.GetFloat(id);

    /// <summary>
    /// The cast drops the fraction towards zero: a stored 2.9 reads as 2 and -2.9 as -2.
    /// </summary>
    public int GetInt(string name) => (int)Properties.GetFloat(ShaderProperty.Id(name));

    /// <summary>The colour, or <see cref="MissingColor"/> when there is none of that name.</summary>
    public Color GetColor(string name) => Properties.GetColor(ShaderProperty.Id(name), MissingColor);

    public Color GetColor(int id) => Properties.GetColor(id, MissingColor);

    /// <summary>
    /// Vector4.Zero is the fallback, so a zero result alone does not show that the vector was set.
    /// </summary>
    public Vector4 GetVector(string name) => Properties.GetVector(ShaderProperty.Id(name), Vector4.Zero);

    public Vector4 GetVector(int id) => Properties.GetVector(id, Vector4.Zero);

    public Texture? GetTexture(string name) => Properties.GetTexture(ShaderProperty.Id(name));

    public Texture? GetTexture(int id) => Properties.GetTexture(id);

    /// <summary>
    /// Even a query registers an unknown name, and ShaderProperty keeps it for the life of the
    /// process.
    /// </summary>
    public bool HasProperty(string name) => Properties.Has(ShaderProperty.Id(name));

    public bool HasProperty(int id) => Properties.Has(id);

    /// <summary>What <see cref="GetColor(string)"/> reads for a missing colour.</summary>
    protected abstract Color MissingColor { get; }
}
