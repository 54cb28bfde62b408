using System.Numerics;
using Tapforge.Desktop;
using Tapforge.Engine.Scene;
using Tapforge.Game.Prototypes;
using Tapforge.Game.Runner;

namespace Tapforge.Window.Tests;

/// <summary>Each prototype scene opened in a real window and played by its scripted driver, as `--scene NAME --autoplay` does.</summary>
[Collection(WindowCollection.Name)]
public sealed class PrototypeWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tapforge-proto-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private string Run(string scene, int frames)
    {
        var shot = Path.Combine(_dir, scene + ".png");
        var stdout = new StringWriter();
        var code = App.Run(new[] { "--scene", scene, "--autoplay", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", _dir }, stdout, new StringWriter(), WindowBridge.Run);
        Assert.Equal(0, code);
        Assert.Contains("\"scene\":\"" + scene + "\"", stdout.ToString());
        Assert.True(new FileInfo(shot).Length > 10_000, "the screenshot holds a real picture");
        Assert.DoesNotContain("[error]", File.ReadAllText(Path.Combine(_dir, "log.txt")));
        return shot;
    }

    [DisplayFact]
    public void Run_SimplePlayer_TheDriversTapsAndKeysMoveTheTrain()
    {
        // The train starts about three seconds before the first hurdle; the first jump and the
        // first slide under a bar both come within six seconds.
        Run(SimplePlayerScene.Name, 360);

        var train = World.Current.FindFirst<SimplePlayerTrain>()!;
        Assert.True(train.Recorded >= 2, "moves made: " + train.Recorded);
        Assert.Equal(0, train.Deaths);
    }

    [DisplayFact]
    public void Run_Formations_TheDriversTapLeavesAMark()
    {
        // The driver's first tap lands at frame 41 (its mark lives about a second), the second at frame 68.
        Run(FormationsScene.Name, 60);

        var pointer = World.Current.FindFirst<HandPointer>()!;
        Assert.True(pointer.pointImg!.SceneObject.ActiveInHierarchy);
        Assert.True(Vector2.Distance(pointer.pointImg.Box.ScreenPosition, new Vector2(0.3f, 0.3f) * World.Current.Host.ScreenSize) < 2f, "mark at " + pointer.pointImg.Box.ScreenPosition + ", screen " + World.Current.Host.ScreenSize);
    }

    [DisplayFact]
    public void Run_Pooler_TheDriversTapMovesTheFountain()
    {
        // The first tap on the ground comes at frame 151.
        Run(PoolerScene.Name, 170);

        var demo = World.Current.FindFirst<PoolerDemo>()!;
        Assert.NotEqual(Vector3.Zero, demo.fountain!.Position);
    }
}
