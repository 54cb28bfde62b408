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

    /// <summary>The dialog's canvas: hidden until the popup's conditions are met.</summary>
    public SceneObject? dialog;

    /// <summary>The answer that closes the dialog without rating.</summary>
    public UiButton? laterButton;

    /// <summary>The dialog on screen right now, if any.</summary>
    public static RatePopupDialog? Shown { get; private set; }

    public RatePopupDialog()
    {
        _show = Show;
    }

    /// <summary>
    /// Builds the hidden dialog into the current scene. The component sits on an object that stays
    /// active, so it is listening from the start; only its canvas is shown and hidden.
    /// </summary>
    public static RatePopupDialog Build()
    {
        var host = new SceneObject("RatePopup");
        var dialog = host.AddComponent<RatePopupDialog>();
        var canvas = Canvas.Create("RatePopupCanvas", 50);
        canvas.Transform.SetParent(host.Transform);
        dialog.dialog = canvas.SceneObject;
        Ui.FullScreen(canvas.Transform, "Shade", Ui.Dim);
        var panel = Ui.FullScreen(canvas.Transform, "Panel", new Color(0.16f, 0.18f, 0.26f, 0.96f));
        panel.Box.AnchorMin = new Vector2(0.1f, 0.38f);
        panel.Box.AnchorMax = new Vector2(0.9f, 0.62f);
        Ui.Text(panel.Transform, "Question", "ENJOYING TAPFORGE?", 44f, new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(560f, 70f));
        Ui.Button(panel.Transform, "Rate", "RATE", new Vector2(0.28f, 0.28f), Vector2.Zero, new Vector2(220f, 90f), new Color(0.2f, 0.72f, 0.3f), dialog.Rate);
        dialog.laterButton = Ui.Button(panel.Transform, "Later", "LATER", new Vector2(0.72f, 0.28f), Vector2.Zero, new Vector2(220f, 90f), new Color(0.4f, 0.4f, 0.45f), dialog.Later);
        canvas.SceneObject.SetActive(false);
        return dialog;
    }

    protected override void Awake() => RatePopup.ShowRequested += _show;

    protected override void OnDestroy()
    {
        RatePopup.ShowRequested -= _show;
        if (ReferenceEquals(Shown, this)) Shown = null;
    }

    private void Show(Action? onClose)
    {
        _onClose = onClose;
        dialog?.SetActive(true);
        Shown = this;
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
        dialog?.SetActive(false);
        if (ReferenceEquals(Shown, this)) Shown = null;
        var close = _onClose;
        _onClose = null;
        close?.Invoke();
    }

    /// <summary>Forgets the dialog of an earlier run: a built-in player would keep answering it.</summary>
    internal static void ResetStatics() => Shown = null;
}
