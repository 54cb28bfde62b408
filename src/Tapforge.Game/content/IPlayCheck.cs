using Tapforge.Engine.Content;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Content;

/// <summary>
/// A mode's part in <c>--check --play N</c>, which makes sure no level a maker's content can build
/// is one nobody can finish: the cases the content holds (the brawler's road tables; for the runner,
/// its chunk templates), how to make a level play one of them, and whether the built-in player got
/// through it. A mode gives its check with its <see cref="Scenes.GameSetup.PlayCheck"/>.
/// <para>
/// The program plays every case N times, with the seeds 1 to N, each play in a process of its own
/// (the game keeps class-level state, so two worlds cannot share a process), as many at once as
/// there are cores. One play is an ordinary headless run of the mode's scene with its built-in
/// player, in a data folder of its own, ended after one attempt:
/// <c>--scene SCENE --headless --play-case CASE --seed S</c> (with the maker's <c>--content</c>).
/// In that process <see cref="Select"/> runs after the class-level state is reset and the content
/// put to use, before the scene is built; <see cref="Failure"/> runs when the run ends, with the
/// world still standing. The same command run by hand replays a play the check reported.
/// </para>
/// </summary>
public interface IPlayCheck
{
    /// <summary>The scene the cases are played in (its --scene name).</summary>
    string Scene { get; }

    /// <summary>Frames of the headless clock (1/60 s) an attempt may take before it counts as stuck.</summary>
    long FrameLimit { get; }

    /// <summary>Every case <paramref name="content"/> holds, by a name the maker knows it by, in a stable order.</summary>
    IReadOnlyList<string> Cases(ContentSet content);

    /// <summary>Makes the level about to be built play the case <paramref name="name"/>; null when it can, else why not.</summary>
    string? Select(string name, ContentSet content);

    /// <summary>
    /// After the run: null when the built-in player passed the case, else what happened, in words a
    /// maker can act on ("lost on chunk 3 (ChunkSteps4): ...", "no attempt ended in N frames").
    /// </summary>
    string? Failure(World world);
}
