using System.Text.RegularExpressions;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Tests.Layout;

/// <summary>One text or effect piece on screen, in the order the frame draws them.</summary>
internal readonly record struct ScreenItem(ScreenItemKind Kind, string Text, Rect Rect, float LineHeight, int DrawIndex, Component Source)
{
    private static readonly Regex NumberPattern = new(@"^[+\-x\u00D7]?\d+(\.\d+)?$", RegexOptions.CultureInvariant);

    /// <summary>A number a player reads in the scene: a power, a gate's value, a count, a multiplier.</summary>
    public bool IsNumber => Kind == ScreenItemKind.Label && NumberPattern.IsMatch(Text);
}
