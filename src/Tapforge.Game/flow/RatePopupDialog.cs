using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Flow;

/// <summary>The rate-the-game dialog: shown when the popup's own conditions are met, answered with rate or later.</summary>
public sealed class RatePopupDialog : Component
{
    private Action? _onClose;
    private readonly Action<Action?> _show;

    public RatePopupDialog()
    {
        _show = Show;
    }

    /// <summary>Builds the hidden dialog into the current scene.</summary>
    public static RatePopupDialog Build()
    {
        var canvas = Canvas.Create("RatePopupCanvas", 50);
        var dialog = canvas.SceneObject.AddComponent<RatePopupDialog>();
        Ui.FullScreen(canvas.Transform, "Shade", Ui.Dim);
        var panel = Ui.FullScreen(canvas.Transform, "Panel", new Color(0.16f, 0.18f, 0.26f, 0.96f));
        panel.Box.AnchorMin = new Vector2(0.1f, 0.38f);
        panel.Box.AnchorMax = new Vector2(0.9f, 0.62f);
        Ui.Text(panel.Transform, "Question", "ENJOYING TAPFORGE?", 44f, new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(560f, 70f));
        Ui.Button(panel.Transform, "Rate", "RATE", new Vector2(0.28f, 0.28f), Vector2.Zero, new Vector2(220f, 90f), new Color(0.2f, 0.72f, 0.3f), dialog.Rate);
        Ui.Button(panel.Transform, "Later", "LATER", new Vector2(0.72f, 0.28f), Vector2.Zero, new Vector2(220f, 90f), new Color(0.4f, 0.4f, 0.45f), dialog.Later);
        canvas.SceneObject.SetActive(false);
        return dialog;
    }

    protected override void Awake() => RatePopup.ShowRequested += _show;

    protected override void OnDestroy() => RatePopup.ShowRequested -= _show;

    private void Show(Action? onClose)
    {
        _onClose = onClose;
        SceneObject.SetActive(true);
    }

    public void Rate()
    {
        RatePopup.MarkRated();
        Close();
    }

    public void Later()
    {
        RatePopup.MarkDeclined();
        Close();
    }

    private void Close()
    {
        SceneObject.SetActive(false);
        var close = _onClose;
        _onClose = null;
        close?.Invoke();
    }
}
