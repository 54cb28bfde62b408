using Tapforge.Engine.Scene;

namespace Tapforge.Game.Spatial;

/// <summary>
/// A snapshot of one k-d tree node for inspecting a tree (debug views, tests): the node's element
/// and its neighbours given by their elements.
/// </summary>
public sealed class _KdNode
{
    public Component? component;
    public int level;
    public Component? left;
    public Component? right;
    public Component? parent;
    public Component? next;
    public Component? _oldRef;
}
