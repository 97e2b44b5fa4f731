using System.Numerics;

namespace SopirNusantara.Engine;

/// <summary>A text in its element's rectangle: size in canvas units, colour, alignment and word wrapping.</summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public Vector4 Color { get; set; } = new(1f, 1f, 1f, 1f);

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Break lines at spaces to fit the width; otherwise only at line breaks.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Texts let pointers through to the control beneath unless told otherwise.</summary>
    public bool TakesPointers { get; set; }
}
