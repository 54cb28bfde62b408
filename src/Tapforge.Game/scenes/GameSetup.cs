using Tapforge.Engine.Scene;
using Tapforge.Game.Content;
using Tapforge.Game.Flow;

namespace Tapforge.Game.Scenes;

/// <summary>What the executable needs to run one mode: the build list and its built-in player.</summary>
public sealed class GameSetup
{
    public GameSetup(string name, IReadOnlyList<SceneDefinition> buildList, Func<World, IAutoPlayer>? autoPlayer = null)
    {
        Name = name;
        BuildList = buildList;
        AutoPlayer = autoPlayer;
    }

    public string Name { get; }

    public IReadOnlyList<SceneDefinition> BuildList { get; }

    /// <summary>Makes the built-in player; null when the mode has none yet.</summary>
    public Func<World, IAutoPlayer>? AutoPlayer { get; }

    /// <summary>
    /// Makes the built-in player with a person's limits: it sees the game the given milliseconds
    /// late and draws its noise from the given seed; null when the mode has none.
    /// </summary>
    public Func<World, int, int, IAutoPlayer>? PersonPlayer { get; init; }

    /// <summary>Whether its attempts end (a won or lost level); prototype scenes run until stopped.</summary>
    public bool HasLevels { get; init; } = true;

    /// <summary>What <c>--check --play</c> plays of the mode's content; null when it has nothing to play.</summary>
    public IPlayCheck? PlayCheck { get; init; }
}
