using SopirNusantara.Engine.Rendering;

namespace SopirNusantara.Engine.UI;

/// <summary>
/// A picture that is not a plain <see cref="Texture"/> in memory (a camera's render target): the window's drawing
/// backend knows how to show it; <see cref="Texture"/> is what stands for it elsewhere (headless, tests).
/// </summary>
public interface IUiPicture
{
    /// <summary>The stand-in picture with the same size; the window may show something else in its place.</summary>
    Texture Texture { get; }
}
