namespace Tapforge.Engine.UI;

/// <summary>How a <see cref="UiImage"/> shows a <see cref="UiImage.FillAmount"/> below 1.</summary>
public enum ImageFill
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,

    /// <summary>From the left edge to the right.</summary>
    Horizontal,

    /// <summary>From the bottom edge up.</summary>
    Vertical,

    /// <summary>A pie slice clockwise from the top.</summary>
    Radial,
}
