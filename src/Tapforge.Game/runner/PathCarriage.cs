using Tapforge.Engine.Scene;

namespace Tapforge.Game.Runner;

/// <summary>
/// Marks a path follower as one carriage of a train running along the same path: its place in
/// the train (0 in front) and the distance, in world units along the path, it keeps behind the
/// carriage in front. The train's driver reads it when it lines the carriages up.
/// </summary>
public sealed class PathCarriage : Component
{
    public int index;
    public float spacing = 2f;
}
