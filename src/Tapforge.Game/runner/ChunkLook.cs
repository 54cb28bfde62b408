namespace Tapforge.Game.Runner;

/// <summary>How a chunk's road and sides look: the road's colour and the posts along its sides.</summary>
public enum ChunkLook
{
    /// <summary>Plain road, no posts (the obstacle chunks).</summary>
    Plain,

    /// <summary>Blue posts every 5 units.</summary>
    BluePosts,

    /// <summary>Blue posts every 4 units.</summary>
    BluePostsClose,

    /// <summary>Gold posts every 5 units.</summary>
    GoldPosts,

    /// <summary>Gold posts every 4 units.</summary>
    GoldPostsClose,

    /// <summary>Rails for posts every 3.5 units: a bridge.</summary>
    Bridge,

    /// <summary>The enemies' tinted road with gold posts every 6 units.</summary>
    Arena,

    /// <summary>The enemies' tinted road with blue posts every 6 units.</summary>
    Camp,
}
