using Tapforge.Engine.Content;

namespace Tapforge.Engine.Tests.Content;

/// <summary>A record naming templates as text ("bundle/asset"), one and a list.</summary>
[Serializable]
public sealed class Playlist
{
    [TemplateName]
    public string first = "";

    [TemplateName]
    public string[] then = Array.Empty<string>();

    /// <summary>Not checked: a plain text.</summary>
    public string title = "";
}
