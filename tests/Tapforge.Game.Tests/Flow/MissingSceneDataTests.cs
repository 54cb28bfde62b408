/*
 * Plays a win and a reload in a world whose only scene is the game scene, to show that a missing
 * ads facade is logged as an error and does not stop the flow.
 */
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Game.Flow;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Flow;

[Collection("World")]
public sealed class MissingSceneDataTests : FlowFixture
{
    [Fact]
    public void GameScene_WithoutThePublisherRoot_StartsWinsAndReloadsWithLoggedErrors()
    {
        // The game scene loaded on its own, without the first scene's publisher root and ads facade.
        world.SetBuildList(new[] { new SceneDefinition("game", w => FlowScenes.BuildGameScene(w, null)) });
        world.LoadScene(0);
        Tick(2);

        Menu.OnStartPlay();
        Assert.True(Game.isPlaying);
        Levels.OnLevelFinished();
        Assert.True(Screens.winCanvas!.ActiveInHierarchy);
        Screens.ReloadGame();
        Tick(2);

        // The win stored level 2; a level never written would read as -1.
        Assert.Equal(2, Stored("Level"));
        Assert.True(Logged(LogLevel.Error, m => m.Contains("no ads facade registered")));
    }
}
