using System.Numerics;

namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// The sun's depth picture for one frame: an orthographic view from the sun over a box around the main camera's
/// nearer view, and every caster inside it batched by mesh. Cameras sample it to darken what lies in shadow;
/// outside the box everything is lit. Reused every frame: read it during the rendering phase only.
/// </summary>
public sealed class ShadowFrame
{
    internal readonly List<RenderBatch> CasterList = [];

    /// <summary>Drawn this frame: the level asks for sun shadows, there is a main camera and the sun is up.</summary>
    public bool Active { get; internal set; }

    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }
    public Matrix4x4 ViewProjection { get; internal set; }

    /// <summary>Pixels along each side of the depth picture.</summary>
    public int MapSize { get; internal set; }

    /// <summary>Centre and half-width of the box the picture covers.</summary>
    public Vector3 Center { get; internal set; }
    public float Radius { get; internal set; }

    /// <summary>Depth covered along the sun's direction, in metres.</summary>
    public float DepthRange { get; internal set; }

    /// <summary>Meshes drawn into the depth picture, one batch per mesh part (instanced when Count &gt; 1).</summary>
    public IReadOnlyList<RenderBatch> Casters => CasterList;
}
