namespace SopirNusantara.Engine.Rendering;

/// <summary>What a camera fills its picture with before drawing.</summary>
public enum CameraClear
{
    /// <summary>The sky of the time of day.</summary>
    Sky,

    /// <summary>The camera's clear colour.</summary>
    Color,

    /// <summary>Keeps the picture beneath (an overlay camera), clears only depth.</summary>
    DepthOnly,
}
