using System.Numerics;
using Tapforge.Engine.Rendering;

namespace Tapforge.Game.Toolkit;

/// <summary>
/// The screen rules for the numbers a player reads in the 3D scene (a fighter's power, a gate's
/// value, a box's count, a plate's multiplier): never smaller than <see cref="MinHeight"/> of the
/// screen's height (14 px on a 1280 px high screen), never taller than <see cref="MaxHeight"/>
/// nor wider than <see cref="MaxWidth"/> of the screen, and kept clear of each other and of the
/// HUD by the engine's label layout.
/// </summary>
public static class ReadableLabels
{
    /// <summary>Least line height, a share of the screen's height: 14 px at 1280.</summary>
    public const float MinHeight = 14f / 1280f;

    /// <summary>Greatest line height, a share of the screen's height: 64 px at 1280.</summary>
    public const float MaxHeight = 0.05f;

    /// <summary>Greatest width, a share of the screen's width.</summary>
    public const float MaxWidth = 0.25f;

    /// <summary>
    /// Gives <paramref name="label"/> the readable size bounds and a place in the layout:
    /// <paramref name="priority"/> orders who keeps its place, <paramref name="maxShift"/> (shares
    /// of its own width aside, of its height up) how far it may move, and
    /// <paramref name="hideWhenCrowded"/> whether it may be left out when nothing is clear, and
    /// <paramref name="maxDistance"/> (0: none) how far from the camera it still shows.
    /// </summary>
    public static TextLabel Number(TextLabel label, int priority, Vector2 maxShift, bool hideWhenCrowded = true, float maxDistance = 0f)
    {
        label.MaxDistance = maxDistance;
        label.MinScreenHeight = MinHeight;
        label.MaxScreenHeight = MaxHeight;
        label.MaxScreenWidth = MaxWidth;
        label.KeepApart = true;
        label.LayoutPriority = priority;
        label.MaxShift = maxShift;
        label.HideWhenCrowded = hideWhenCrowded;
        return label;
    }

    /// <summary>A caption beside a number (a gate's kind, a banner): it keeps clear like one and gives way to every number.</summary>
    public static TextLabel Caption(TextLabel label, int priority = Priority.Caption, float maxDistance = 0f)
    {
        label.MaxDistance = maxDistance;
        label.KeepApart = true;
        label.LayoutPriority = priority;
        label.MaxShift = Vector2.Zero;
        label.HideWhenCrowded = true;
        return label;
    }

    /// <summary>Who keeps its place first when two labels would overlap.</summary>
    public static class Priority
    {
        /// <summary>The player's own number.</summary>
        public const int Player = 100;

        /// <summary>The number of the one the player fights now.</summary>
        public const int Opponent = 90;

        /// <summary>What the player chooses between next: gates, boxes.</summary>
        public const int Choice = 50;

        /// <summary>An enemy's number.</summary>
        public const int Enemy = 40;

        /// <summary>A plate's multiplier on the ground.</summary>
        public const int Plate = 10;

        /// <summary>Words beside the numbers.</summary>
        public const int Caption = 0;
    }
}
