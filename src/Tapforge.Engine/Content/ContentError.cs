namespace Tapforge.Engine.Content;

/// <summary>
/// One problem with a content file, placed so a maker can go straight to it:
/// "bundles/runner/ObsSaws1.json:14:22: children[3].components[0].speed: expected a number, got "fast"".
/// <see cref="Line"/> and <see cref="Column"/> count from 1 (the column in characters); <see cref="Path"/>
/// is the field path inside the file ("" for the file as a whole).
/// </summary>
public sealed record ContentError(string File, int Line, int Column, string Path, string Message)
{
    public override string ToString() => File + ":" + Line + ":" + Column + ": " + (Path.Length > 0 ? Path + ": " : "") + Message;
}
