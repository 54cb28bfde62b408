using Tapforge.Engine.Content;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Content;

/// <summary>A level part that rebuilds itself from new content, as a mode's would.</summary>
public sealed class Rebuilds : Component, IContentRebuilder
{
    public List<ContentSet> Sets { get; } = new();

    public void RebuildFromContent(ContentSet content) => Sets.Add(content);
}
