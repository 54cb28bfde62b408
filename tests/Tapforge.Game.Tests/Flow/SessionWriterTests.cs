/*
 * Checks that a SessionWriter listens to its world's frame end without taking the place of the
 * saving of settings that happens there. One tick is made while it records and one after Finish.
 */
using System.Numerics;
using Tapforge.Desktop.Session;
using Tapforge.Engine.Input;
using Tapforge.Engine.Storage;

namespace Tapforge.Game.Tests.Flow;

[Collection("World")]
public sealed class SessionWriterTests : GameTestBase
{
    [Fact]
    public void Create_ListensAtItsWorldsFrameEnd_SettingsAreStillWrittenEveryFrame_FinishLeavesTheDefault()
    {
        var path = Path.Combine(dataDir, "session.jsonl");
        var writer = SessionWriter.Create(path, world, "brawler", 1, headless: true, autoplay: false, levels: 0, out var error);
        Assert.True(writer != null, error);

        world.Input.PressPointer(new Vector2(3, 4));
        SettingsStore.SetInt("Level", 4);
        Tick();

        Assert.False(SettingsStore.IsDirty);
        Assert.Equal(1, writer!.Frames);
        writer.Finish(null);
        var file = SessionFile.Read(path, out var readError);
        Assert.True(file != null, readError);
        Assert.Equal(new[] { new SessionEvent(0, SessionEventKind.PointerDown, new Vector2(3, 4)) }, file!.Events);

        // After Finish the tick still saves the settings, while the writer's count stays at 1,
        // which shows that it has stopped listening.
        SettingsStore.SetInt("Level", 5);
        Tick();
        Assert.False(SettingsStore.IsDirty);
        Assert.Equal(1, writer.Frames);
    }
}
