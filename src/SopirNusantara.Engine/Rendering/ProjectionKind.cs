namespace SopirNusantara.Engine.Rendering;

public enum ProjectionKind
{
    Perspective,

    /// <summary>Parallel view, for maps seen from above.</summary>
    Orthographic,
}
