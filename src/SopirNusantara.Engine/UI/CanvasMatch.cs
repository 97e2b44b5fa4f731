namespace SopirNusantara.Engine.UI;

/// <summary>How a canvas scales its reference size to the window.</summary>
public enum CanvasMatch
{
    /// <summary>The whole reference area fits the window: the smaller of the width and height ratios.</summary>
    Auto,

    /// <summary>Scale by the width ratio; the height follows.</summary>
    Width,

    /// <summary>Scale by the height ratio; the width follows.</summary>
    Height,

    /// <summary>One canvas unit is one screen pixel (an overlay in pixels).</summary>
    ConstantPixels,
}
