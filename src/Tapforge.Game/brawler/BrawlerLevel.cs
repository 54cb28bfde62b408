using Tapforge.Engine.Content;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Brawler;

/// <summary>
/// The part of the brawler's level that comes from content, and its rebuild when a content file
/// is saved while the game runs. From the content it builds the sea and the start block
/// (templates brawler/Sea and brawler/StartBlock), the player's stickman in the colour
/// "brawler/Player" with its effects (brawler/KnockoutFX, HitBloodFX, DeathBloodFX, DeathFX,
/// LegSmoke), the road generator with the road table (record brawler/Road, whose chunk table
/// names the chunk templates), the power balance (record brawler/Balance), the road's line in
/// the summary, and which fighters' numbers show.
/// <para>
/// A rebuild takes those down and builds them again from the new content, so the level starts
/// over with the player on the start block. It draws from the random numbers the level was first
/// built from, so the same road comes back with what the save changed (a colour alone changes
/// nothing else). The window, the screens, the camera (which glides to the new level from where it
/// is) and the stored progress stay as they are.
/// </para>
/// </summary>
internal sealed partial class BrawlerLevel : Component, IContentRebuilder
{
    private Parts _parts = new();
    private CameraManager? _rig;
    private CameraFraming? _framing;
    private MissHint? _missHint;
    private RandomState _atBuild;

    /// <summary>The player's stickman of the level as it stands now.</summary>
    public StickmanPlayer? Player => _parts.Player;

    public RoadGenerator? Road => _parts.Road;

    /// <summary>Levels built in place from new content since the scene was loaded.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Takes over what the scene build made from content, and wires the scene's pieces to it.</summary>
    internal void Take(Parts parts, CameraManager rig, CameraFraming framing, MissHint? missHint)
    {
        _parts = parts;
        _rig = rig;
        _framing = framing;
        _missHint = missHint;
        Wire();
    }

    // Made first in the scene build, it wakes just before the level's objects, which draw the
    // road and their particles' seeds as they wake: the random state here makes the same level.
    protected override void Awake() => _atBuild = GlobalRandom.State;

    public void RebuildFromContent(ContentSet content)
    {
        var world = SceneObject.World;
        GlobalRandom.State = _atBuild;
        foreach (var o in _parts.Objects)
        {
            if (!o.IsDestroyed) world.DestroyImmediate(o);
        }
        // As in a scene load: the whole level exists before any of it wakes, and the road
        // generator lays out its road when it wakes.
        world.BeginBuild();
        try
        {
            _parts = BuildParts(content, world);
            BuildNumbers(_parts);
        }
        finally
        {
            world.EndBuild();
        }
        Wire();
        _missHint?.Follow(_parts.Player?.controller ?? _parts.Player?.GetComponent<PlayerController>());
        Rebuilds++;
        Log.Info("Brawler: the level was built again from the saved content.");
    }

    private void Wire()
    {
        var player = _parts.Player;
        if (_rig != null) _rig.targetPlayer = player?.Transform;
        if (_framing != null)
        {
            _framing.player = player;
            _framing.road = _parts.Road;
        }
        if (player != null) player.framing = _framing;
    }
}
