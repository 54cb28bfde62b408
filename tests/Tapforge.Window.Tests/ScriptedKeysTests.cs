using Tapforge.Desktop;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;

namespace Tapforge.Window.Tests;

/// <summary>A built-in player's keys in a real window, where the poller reads the keyboard too.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScriptedKeysTests
{
    private sealed class PressCounter : Component
    {
        public int Presses;

        protected override void Update()
        {
            if (InputState.GetKeyDown(Key.Space)) Presses++;
        }
    }

    [DisplayFact]
    public void Run_DriverHoldsAKeyForFrames_TheGameSeesOnePress()
    {
        var world = new World();
        World.Current = world;
        new SceneObject("Camera").AddComponent<Tapforge.Engine.Rendering.Camera>();
        var counter = new SceneObject("Counter").AddComponent<PressCounter>();
        // As a prototype's driver does: the key set again on every frame it is held.
        var run = new WindowRun(world, 8, null, frame => world.Input.SetKey(Key.Space, frame is >= 1 and <= 4), () => false);

        Assert.Equal(0, WindowBridge.Run(run));

        Assert.Equal(1, counter.Presses);
    }
}
