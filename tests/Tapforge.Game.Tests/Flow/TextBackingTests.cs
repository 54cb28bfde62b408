/*
 * Checks that the panel made by Ui.Backed tracks its text's size, opacity and visibility; the
 * constructor fits it with one frame, and each later change to the text needs another Tick before
 * the panel is read.
 */
using System.Numerics;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Scenes;

namespace Tapforge.Game.Tests.Flow;

/// <summary>The dark panel a hint reads on, following its text.</summary>
[Collection("World")]
public sealed class TextBackingTests : GameTestBase
{
    private readonly UiText _text;
    private readonly UiImage _panel;

    public TextBackingTests()
    {
        // A fixed half of the size per character needs no font and gives exact widths: 20 units
        // each at size 40.
        world.Host.MeasureText = static (text, size) => new Vector2(text.Length * 0.5f * size, size);
        var canvas = Canvas.Create("HUD");
        _text = Ui.Backed(Ui.Text(canvas.Transform, "Hint", "TAP A BLOCK", 40f, new Vector2(0.5f, 0.12f), new Vector2(10f, 0f), new Vector2(700f, 64f)));
        // Found by the text's name plus "Backing", so renaming the hint breaks this lookup.
        _panel = canvas.Transform.Find("HintBacking")!.SceneObject.GetComponent<UiImage>()!;
        Tick();
    }

    [Fact]
    public void Backed_Text_PanelDrawsFirstAroundItsLetteringInAFirmOutline()
    {
        Assert.True(_panel.Transform.GetSiblingIndex() < _text.Transform.GetSiblingIndex());
        // 11 characters of 20 units, one line of 40, and the padding round them.
        Assert.Equal(new Vector2(220f + 44f, 40f + 16f), _panel.Box.SizeDelta);
        Assert.Equal(_text.Box.ScreenRect.Center, _panel.Box.ScreenRect.Center);
        Assert.True(_text.OutlineWidth >= 3f);
        Assert.False(_panel.RaycastTarget);
    }

    [Fact]
    public void Fit_TextFadesChangesAndGoes_PanelFollows()
    {
        _text.Alpha = 0.5f;
        _text.Text = "TAP";
        Tick();
        Assert.True(_panel.Enabled);
        Assert.Equal(0.5f * 0.55f, _panel.Alpha, 0.001f);
        // Three characters of 20 units, plus the same 44 of padding.
        Assert.Equal(60f + 44f, _panel.Box.SizeDelta.X);

        _text.Alpha = 0f;
        Tick();
        Assert.False(_panel.Enabled);

        // Full opacity again, so only the inactive object can account for the hidden panel.
        _text.Alpha = 1f;
        _text.SceneObject.SetActive(false);
        Tick();
        Assert.False(_panel.Enabled);
    }
}
