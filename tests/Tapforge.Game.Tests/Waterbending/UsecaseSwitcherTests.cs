/*
 * Checks that UsecaseSwitcher shows one child at a time and steps through them with the arrow
 * keys, wrapping at both ends. Switcher builds the parent and starts it, key presses drive it, and
 * Shown reads back which children are active.
 */
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Game.Waterbending;

namespace Tapforge.Game.Tests.Waterbending;

[Collection("World")]
public sealed class UsecaseSwitcherTests : WaterFixture
{
    private UsecaseSwitcher Switcher(int children)
    {
        var root = new SceneObject("UseCases");
        for (var i = 0; i < children; i++) new SceneObject("Case" + i, root.Transform);
        var s = root.AddComponent<UsecaseSwitcher>();
        // The children must exist before this tick, in which the component starts and selects the
        // first one.
        Tick();
        return s;
    }

    /// <summary>
    /// Joins the names of the active children, so two shown at once give "Case0Case1" and fail the
    /// comparison, as does none.
    /// </summary>
    private static string Shown(UsecaseSwitcher s)
    {
        var t = s.Transform;
        var shown = "";
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject.ActiveSelf) shown += t.GetChild(i).SceneObject.Name;
        }
        return shown;
    }

    [Theory]
    [InlineData("", "Case0")]
    [InlineData("R", "Case1")]
    [InlineData("RRR", "Case0")]
    [InlineData("L", "Case2")]
    [InlineData("LL", "Case1")]
    [InlineData("RLR", "Case1")]
    public void ArrowKeys_StepThroughTheUseCasesRoundAndRound(string presses, string expected)
    {
        var s = Switcher(3);

        foreach (var p in presses) PressKey(p == 'R' ? Key.Right : Key.Left);

        Assert.Equal(expected, Shown(s));
        Assert.Equal(expected, s.currentSelected!.SceneObject.Name);
    }

    [Fact]
    public void Start_NoChildren_SaysSoAndIgnoresTheKeys()
    {
        var s = Switcher(0);

        PressKey(Key.Right);

        Assert.Null(s.currentSelected);
        Assert.Contains(Warnings, w => w.Contains("UsecaseSwitcher on UseCases has no use cases"));
    }
}
