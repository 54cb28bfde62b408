/*
 * Checks that keys survive the trip through a session file. One test records a press and a release
 * with a real SessionWriter, then looks both at the raw line and at the events SessionFile reads
 * back. The other needs no file: it feeds key numbers to the input and sends each key that raised
 * an event through SessionFormat to a name and back.
 */
using Tapforge.Desktop.Session;
using Tapforge.Engine.Input;

namespace Tapforge.Game.Tests.Flow;

/// <summary>Keys in a session file: whatever key the game was fed, the replay feeds it back.</summary>
[Collection("World")]
public sealed class SessionKeyTests : GameTestBase
{
    [Theory]
    [InlineData(Key.A, "A")]
    [InlineData(Key.Alpha0, "Alpha0")]
    [InlineData(Key.Space, "Space")]
    [InlineData(Key.RightControl, "RightControl")]
    [InlineData(Key.F12, "F12")]
    [InlineData(Key.Pause, "Pause")]
    [InlineData(Key.Pause + 1, "63")] // past the last named key: written by its number
    [InlineData((Key)(InputState.KeyCount - 1), "127")]
    public void Record_KeyDownThenUp_IsWrittenByNameAndReadBackAsTheSameKey(Key key, string written)
    {
        var path = Path.Combine(dataDir, "keys.jsonl");
        using (var writer = SessionWriter.Create(path, world, "brawler", 1, headless: true, autoplay: false, levels: 0, out var error))
        {
            Assert.True(writer != null, error);
            world.Input.SetKey(key, true);
            // This tick ends frame 0, so the release below belongs to frame 1, as the expected
            // events have it.
            Tick();
            world.Input.SetKey(key, false);
            Tick();
            writer!.Finish(null);
        }

        Assert.Contains("{\"f\":0,\"e\":\"key_down\",\"key\":\"" + written + "\"}", File.ReadAllLines(path));
        var file = SessionFile.Read(path, out var readError);
        Assert.True(file != null, readError);
        Assert.Equal(
            new[] { new SessionEvent(0, SessionEventKind.KeyDown, default, key), new SessionEvent(1, SessionEventKind.KeyUp, default, key) },
            file!.Events);
    }

    [Fact]
    public void NameOf_EveryKeyTheInputModelTakes_ParsesBackToThatKey()
    {
        // The range overshoots at both ends: the highest key is 127, as the last case above shows,
        // so Events tells which numbers were accepted.
        for (var k = -2; k < 300; k++) world.Input.SetKey((Key)k, true);
        Assert.NotEmpty(InputState.Events);

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in InputState.Events)
        {
            var name = SessionFormat.NameOf(e.Key);
            Assert.True(SessionFormat.TryParseKey(name, out var back), "\"" + name + "\" does not read back");
            Assert.Equal(e.Key, back);
            // Add returns false for a name already seen, which catches two keys written alike.
            Assert.True(names.Add(name), "\"" + name + "\" names two keys");
        }
    }
}
