namespace Tapforge.Engine.Content;

/// <summary>
/// Something the writer met in a code-built tree that a file cannot hold yet: a material's texture
/// painted in code without a name, a delegate, a reference out of the template. <see cref="Field"/>
/// is "Component.member" (deeper for lists and records), <see cref="Object"/> the object's path.
/// </summary>
public sealed record ContentGap(string Template, string Object, string Field, string Reason)
{
    public override string ToString() => Template + " " + Object + " " + Field + ": " + Reason;
}
