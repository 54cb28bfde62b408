using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Storage;
using Tapforge.Game.Brawler;
using Tapforge.Game.Paint;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Paint;

/// <summary>The paint kit's class-level caches, and the resets that let a second run make its own.</summary>
[Collection("World")]
public sealed class PaintStaticsTests : GameTestBase
{
    [Fact]
    public void GameStaticsResetAll_AfterABrawlerRun_NextRunMakesAndBindsItsOwnClearPaintAndBox()
    {
        BrawlerContent.Setup();
        var noPaint = PaintShaders.NoPaint;
        var box = PaintableMeshes.SharedBox;
        Assert.Same(noPaint, PaintShaders.CreateBlockMaterial(Color.White).GetTexture("_MaskTexture"));

        SettingsStore.Close();
        GameStatics.ResetAll();
        world = new World();

        Assert.NotSame(noPaint, PaintShaders.NoPaint);
        Assert.NotSame(box, PaintableMeshes.SharedBox);
        // The surface program outlives runs: its default mask is the new run's clear paint.
        Assert.Same(PaintShaders.NoPaint, PaintShaders.CreateBlockMaterial(Color.White).GetTexture("_MaskTexture"));
    }
}
