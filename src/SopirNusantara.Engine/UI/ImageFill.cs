namespace SopirNusantara.Engine.UI;

/// <summary>How an image shows less than its whole picture when its fill amount is below 1.</summary>
public enum ImageFill
{
    /// <summary>Always the whole picture.</summary>
    None,

    /// <summary>A strip from the left edge (or the right, with <see cref="UiImage.FillFromEnd"/>).</summary>
    Horizontal,

    /// <summary>A strip from the bottom edge (or the top, with <see cref="UiImage.FillFromEnd"/>).</summary>
    Vertical,

    /// <summary>A sector swept clockwise from the top (anticlockwise with <see cref="UiImage.FillFromEnd"/>).</summary>
    Radial,
}
