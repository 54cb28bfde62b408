using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Flow;

/// <summary>
/// The pause screen: a dimmed veil over everything, the word PAUSED, how to go on, and whether
/// the sound is on. The whole veil is one button, so a tap anywhere goes on. It is built the
/// first time the game pauses and kept across scene loads.
/// </summary>
public sealed class PauseScreen : Component
{
    public const int SortOrder = 1000;

    public const string Title = "PAUSED";
    public const string HowToGoOn = "Tap, or press P or Escape, to go on";
    public const string SoundOn = "M: sound on";
    public const string SoundOff = "M: sound off";

    public SceneObject? canvas;
    public UiText? soundLine;

    internal static PauseScreen Build(World world, DesktopKeys keys)
    {
        var previous = World.Current;
        World.Current = world;
        try
        {
            var root = new SceneObject("PauseScreen");
            root.KeepAcrossLoads();
            var screen = root.AddComponent<PauseScreen>();
            var c = Canvas.Create("PauseCanvas", SortOrder);
            c.Transform.SetParent(root.Transform);
            screen.canvas = c.SceneObject;
            var veil = Ui.FullScreen(c.Transform, "Veil", new Color(0.03f, 0.04f, 0.08f, 0.7f));
            veil.SceneObject.AddComponent<UiButton>().OnClick.AddListener(keys.Resume);
            var panel = Ui.FullScreen(c.Transform, "Panel", new Color(0.12f, 0.14f, 0.22f, 0.92f), raycast: false);
            panel.Box.AnchorMin = new Vector2(0.06f, 0.38f);
            panel.Box.AnchorMax = new Vector2(0.94f, 0.65f);
            Ui.Text(c.Transform, "Title", Title, 96f, new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(640f, 120f), Ui.Accent);
            Ui.Text(c.Transform, "HowToGoOn", HowToGoOn, 34f, new Vector2(0.5f, 0.48f), Vector2.Zero, new Vector2(660f, 60f));
            screen.soundLine = Ui.Text(c.Transform, "Sound", SoundOn, 30f, new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(660f, 50f), new Color(0.8f, 0.85f, 0.95f));
            screen.Hide();
            return screen;
        }
        finally
        {
            World.Current = previous;
        }
    }

    public bool IsShown => canvas != null && canvas.ActiveSelf;

    public void Show(bool muted)
    {
        ShowSound(muted);
        canvas?.SetActive(true);
    }

    public void Hide() => canvas?.SetActive(false);

    public void ShowSound(bool muted)
    {
        if (soundLine != null) soundLine.Text = muted ? SoundOff : SoundOn;
    }
}
