namespace Tapforge.Engine.Splines;

/// <summary>What a <see cref="SplineFollower"/> does at the end of its spline.</summary>
public enum FollowWrap
{
    /// <summary>Stops there.</summary>
    Stop,

    /// <summary>Starts over from the other end.</summary>
    Loop,

    /// <summary>Turns round and comes back.</summary>
    PingPong,
}
