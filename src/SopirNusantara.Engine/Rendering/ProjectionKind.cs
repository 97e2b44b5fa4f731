namespace SopirNusantara.Engine;

public enum ProjectionKind
{
    Perspective,

    /// <summary>Parallel view, for maps seen from above.</summary>
    Orthographic,
}
