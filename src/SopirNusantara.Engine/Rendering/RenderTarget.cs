namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// A picture a camera draws into instead of the screen (minimap, large map, mirror). <see cref="Texture"/> stands
/// for it wherever a picture is shown: a UI image or a material given this texture shows what the camera drew
/// (in the window; headless it stays blank). Rows run from the top, like any other picture.
/// </summary>
public sealed class RenderTarget
{
    public RenderTarget(int width, int height, string name = "render target")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Name = name;
        Texture = new Texture(width, height, null, name) { Repeat = false };
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The picture that shows this target's contents; owned by the target.</summary>
    public Texture Texture { get; }

    public override string ToString() => $"{Name} {Width}×{Height}";
}
