using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Content;

/// <summary>What a value needs from the loader while it is read: where to report, and what exists.</summary>
internal abstract class ValueReader
{
    public abstract ContentTypes Types { get; }

    public abstract void Error(JsonItem at, string path, string message);

    /// <summary>Whether a resource of that name fits a field of <paramref name="fieldType"/>; otherwise a hint (close names) for the message.</summary>
    public abstract bool HasResource(Type fieldType, string name, out string hint);

    public abstract bool HasTemplate(string name, out string hint);

    /// <summary>A path into the file's own tree, checked once the whole tree (and the templates it places) is known.</summary>
    public abstract void CheckLater(ValuePlan plan, JsonItem at, string path);
}

/// <summary>What a value needs from the writer: names for resources and references, and where to report what cannot be written.</summary>
internal abstract class ValueWriter
{
    /// <summary>The resource's name as a JSON string, or null after reporting a gap.</summary>
    public abstract JsonOut? Resource(object value, Type fieldType, string path);

    /// <summary>A path or template reference for an object or component, or null after reporting a gap.</summary>
    public abstract JsonOut? Reference(object target, Type fieldType, string path);

    public abstract void Gap(string path, string reason);

    /// <summary>The name <paramref name="value"/> is registered under (in the code or the looks), or null; reports nothing.</summary>
    public abstract string? NameOf(object value);
}

/// <summary>What a plan needs while it builds a value: the tree being built (none for a record) and where named things come from.</summary>
internal sealed class BuildScope
{
    public BuildScope(World world, SceneObject? root, ContentSet set)
    {
        World = world;
        Root = root;
        Set = set;
    }

    public World World { get; }

    public SceneObject? Root { get; }

    public ContentSet Set { get; }
}
