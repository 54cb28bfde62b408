using System.Numerics;
using Tapforge.Engine.Rendering;

namespace Tapforge.Engine.Content;

// The checked form of the files, from which templates, looks and records are built.

/// <summary>One template file: "bundles/BUNDLE/ASSET.json", named "BUNDLE/ASSET".</summary>
internal sealed class TemplateDocument
{
    public TemplateDocument(string name, string file)
    {
        Name = name;
        File = file;
    }

    public string Name { get; }

    public string File { get; }

    public string Asset => Name[(Name.IndexOf('/') + 1)..];

    public JsonItem? Json { get; set; }

    public NodeModel? Root { get; set; }

    /// <summary>What the built tree will look like (names, component types), for checking paths; null while unknown.</summary>
    public Outline? Outline { get; set; }

    /// <summary>Paths and template references to check once the outlines are known.</summary>
    public List<(ValuePlan Plan, JsonItem At, string Path)> Checks { get; } = new();

    /// <summary>0 not visited, 1 being visited, 2 done (the search for cycles of template copies).</summary>
    public int Visit { get; set; }
}

internal sealed class NodeModel
{
    public NodeModel(JsonItem item, string path)
    {
        Item = item;
        Path = path;
    }

    public JsonItem Item { get; }

    public string Path { get; }

    public string? Name { get; set; }

    public string? Tag { get; set; }

    public int? Layer { get; set; }

    public bool? Active { get; set; }

    public Vector3? Position { get; set; }

    public Quaternion? Rotation { get; set; }

    /// <summary>The rotation was given as a unit quaternion: it is set as it stands, bit for bit.</summary>
    public bool RotationExact { get; set; }

    public Vector3? Scale { get; set; }

    /// <summary>"bundle/asset" when this object is a copy of another template.</summary>
    public string? Template { get; set; }

    public JsonItem? TemplateItem { get; set; }

    public List<ComponentModel> Components { get; } = new();

    public List<NodeModel> Children { get; } = new();
}

internal sealed class ComponentModel
{
    public ComponentModel(ComponentShape shape, int ordinal)
    {
        Shape = shape;
        Ordinal = ordinal;
    }

    public ComponentShape Shape { get; }

    /// <summary>How many entries of the same type came before this one on its object (a copy's n-th component of that type is overridden).</summary>
    public int Ordinal { get; }

    public List<(ContentMember Member, ValuePlan Plan)> Values { get; } = new();
}

/// <summary>A built tree's names and component types, without building it.</summary>
internal sealed class Outline
{
    public Outline(string name) => Name = name;

    public string Name { get; set; }

    public List<Type> Components { get; } = new();

    public List<Outline> Children { get; } = new();

    public Outline Clone()
    {
        var o = new Outline(Name);
        o.Components.AddRange(Components);
        foreach (var c in Children) o.Children.Add(c.Clone());
        return o;
    }
}

/// <summary>A named thing of the looks files: a colour, a material, a gradient or a curve.</summary>
internal sealed class LooksEntry
{
    public LooksEntry(string name, Type kind, string file, int line, int column)
    {
        Name = name;
        Kind = kind;
        File = file;
        Line = line;
        Column = column;
    }

    public string Name { get; }

    public Type Kind { get; }

    public string File { get; }

    public int Line { get; }

    public int Column { get; }

    public JsonItem? Json { get; set; }

    /// <summary>A colour's value, or the plan of a gradient or curve.</summary>
    public ValuePlan? Plan { get; set; }

    public MaterialModel? Material { get; set; }
}

internal sealed class MaterialModel
{
    public MaterialModel(string name, ShaderRef shader)
    {
        Name = name;
        Shader = shader;
    }

    public string Name { get; set; }

    public ShaderRef Shader { get; }

    public int? RenderQueue { get; set; }

    public bool? DoubleSided { get; set; }

    /// <summary>Properties in the order they are set: a texture's value is its resource name (or null).</summary>
    public List<(string Property, MaterialPropertyKind Kind, object? Value)> Properties { get; } = new();
}

/// <summary>A text resource that is a JSON record of a registered type.</summary>
internal sealed class RecordDocument
{
    public RecordDocument(string path, string file, RecordShape shape)
    {
        Path = path;
        File = file;
        Shape = shape;
    }

    public string Path { get; }

    public string File { get; }

    public RecordShape Shape { get; }

    public ValuePlan? Plan { get; set; }
}
