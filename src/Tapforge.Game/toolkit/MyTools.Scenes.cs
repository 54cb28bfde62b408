using System.Globalization;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Toolkit;

/// <summary>
/// The toolkit every subsystem calls. Almost everything is class-level; an instance sits on a
/// scene object only so that screen buttons and input fields can be bound to the instance
/// members (scene loading, the activation toggle, the shake).
/// </summary>
public sealed partial class MyTools : Component
{
    /// <summary>Loads the active scene again.</summary>
    public static void ReloadScene()
    {
        var world = World.Current;
        world.LoadScene(world.ActiveSceneIndex);
    }

    public void _ReloadScene() => ReloadScene();

    /// <summary>Loads the next scene of the build list, wrapping to the first after the last.</summary>
    public void NextScene()
    {
        var world = SceneObject.World;
        var next = world.ActiveSceneIndex + 1;
        if (next >= world.BuildList.Count) next = 0;
        world.LoadScene(next);
    }

    /// <summary>Loads <paramref name="index"/>; an index past the build list falls back to the game scene (1), not the first scene.</summary>
    public static void LoadScene(int index)
    {
        var world = World.Current;
        world.LoadScene(index < world.BuildList.Count ? index : 1);
    }

    public void _LoadScene(int index) => LoadScene(index);

    /// <summary>
    /// Loads the scene whose number an input field holds (bound to the field's submit). Text that
    /// is not a decimal integer is reported and loads nothing, as a typo must not crash the game.
    /// </summary>
    public void LoadSceneInputField(string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
        {
            Log.Error("LoadSceneInputField : '" + text + "' is not a scene number; no scene loaded.");
            return;
        }
        LoadScene(index);
    }

    /// <summary>True unless the platform reports the network as not reachable; carrier data and local network both count.</summary>
    public static bool CheckInternet(bool devMode = true) =>
        Reachability.Status != NetworkReachability.NotReachable;
}
