using System.Numerics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Engine.Tests.UI;

/// <summary>The pixels a UI text's lettering covers, on the reference 720 x 1280 screen (one canvas unit a pixel).</summary>
[Collection("World")]
public sealed class UiTextLayoutTests : EngineTestBase
{
    private static readonly Func<string, float, Vector2> Measure = static (text, size) => new Vector2(text.Length * 0.5f * size, size);

    private static UiText Text(string text, TextAlignment alignment, bool wrap = false)
    {
        var canvas = Canvas.Create("HUD");
        var box = RectBox.Create("Box", canvas.Transform);
        // A 400 x 100 box centred at (360, 640).
        box.SizeDelta = new Vector2(400f, 100f);
        var t = box.SceneObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = 40f;
        t.Alignment = alignment;
        t.WordWrap = wrap;
        return t;
    }

    /// <summary>(alignment, left, top) of the lettering of "ABCD" (80 x 40 px) in the 400 x 100 box at (160, 590).</summary>
    public static TheoryData<TextAlignment, float, float> Placements => new()
    {
        { TextAlignment.UpperLeft, 160f, 590f },
        { TextAlignment.MiddleCenter, 320f, 620f },
        { TextAlignment.LowerRight, 480f, 650f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ScreenRect_Aligned_CoversTheLetteringWhereTheBoxPutsIt(TextAlignment alignment, float left, float top)
    {
        var text = Text("ABCD", alignment);

        Assert.True(UiTextLayout.ScreenRect(text, Measure, out var r));

        Assert.Equal(new Rect(left, top, 80f, 40f), r);
    }

    [Fact]
    public void ScreenRect_WrappedWiderThanItsBox_TakesTheBoxWidthAndTheLinesThatNeeds()
    {
        // 25 characters: 500 px at one line, so two lines in the 400 px box.
        var text = Text(new string('W', 25), TextAlignment.MiddleCenter, wrap: true);
        text.OutlineWidth = 2f;

        Assert.True(UiTextLayout.ScreenRect(text, Measure, out var r));

        Assert.Equal(new Rect(158f, 598f, 404f, 84f), r);
    }

    [Fact]
    public void ScreenRect_EmptyText_CoversNothing()
    {
        Assert.False(UiTextLayout.ScreenRect(Text("", TextAlignment.MiddleCenter), Measure, out _));
    }
}
