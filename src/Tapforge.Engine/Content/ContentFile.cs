namespace Tapforge.Engine.Content;

/// <summary>One file the writer made: its path inside a content folder ("bundles/runner/Saw.json") and its text.</summary>
public sealed record ContentFile(string Path, string Text);
