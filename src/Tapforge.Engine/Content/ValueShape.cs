namespace Tapforge.Engine.Content;

/// <summary>
/// How values of one C# type are written in a file: how they are read (checked and turned into a
/// <see cref="ValuePlan"/>), written back, described in the schema, and compared. The registry
/// (<see cref="ContentTypes"/>) picks the shape of every member's type; what it has a shape for is
/// what a file can hold.
/// </summary>
internal abstract class ValueShape
{
    protected ValueShape(Type type) => Type = type;

    public Type Type { get; }

    /// <summary>What a file must give, for messages: "a number", "a list of 3 numbers [x, y, z]".</summary>
    public abstract string Expected { get; }

    /// <summary>The plan of <paramref name="item"/>, or null once the problem is reported.</summary>
    public abstract ValuePlan? Read(JsonItem item, string path, ValueReader reader);

    /// <summary><paramref name="value"/> as JSON, or null once the gap is reported.</summary>
    public abstract JsonOut? Write(object? value, string path, ValueWriter writer);

    public abstract JsonOut Schema(SchemaBuilder schema);

    /// <summary>Whether two values of this type are the same content (lists and records by value).</summary>
    public virtual bool Same(object? a, object? b) => Equals(a, b);

    /// <summary>Reports "expected ..., got ..." at <paramref name="item"/> and gives null.</summary>
    protected ValuePlan? Wrong(JsonItem item, string path, ValueReader reader, string? detail = null)
    {
        reader.Error(item, path, "expected " + Expected + ", got " + item.Describe() + (detail != null ? " (" + detail + ")" : ""));
        return null;
    }
}

/// <summary>A member type the format has no way to write (a delegate, an interface, a run-time handle).</summary>
internal sealed class UnsupportedShape : ValueShape
{
    public UnsupportedShape(Type type, string reason) : base(type) => Reason = reason;

    public string Reason { get; }

    public override string Expected => "nothing: " + Reason;

    public override ValuePlan? Read(JsonItem item, string path, ValueReader reader)
    {
        reader.Error(item, path, "cannot be set from a file: " + Reason);
        return null;
    }

    public override JsonOut? Write(object? value, string path, ValueWriter writer)
    {
        writer.Gap(path, Reason);
        return null;
    }

    public override JsonOut Schema(SchemaBuilder schema) => new JsonOut.Object().Add("not", new JsonOut.Object());
}
