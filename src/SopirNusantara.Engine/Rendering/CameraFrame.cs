using System.Numerics;

namespace SopirNusantara.Engine.Rendering;

/// <summary>What one camera draws in one frame, handed to the drawing backend. Reused every frame: read it during the call only.</summary>
public sealed class CameraFrame
{
    internal readonly List<RenderBatch> OpaqueList = [];
    internal readonly List<RenderBatch> TransparentList = [];
    internal readonly List<Billboard> BillboardList = [];
    internal readonly LampData[] LampArray = new LampData[8];
    internal readonly List<BlobDraw> BlobList = [];

    public Camera Camera { get; internal set; } = null!;
    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }
    public Matrix4x4 ViewProjection { get; internal set; }
    public Vector3 Position { get; internal set; }
    public Vector3 Right { get; internal set; }
    public Vector3 Up { get; internal set; }

    public IReadOnlyList<RenderBatch> Opaque => OpaqueList;

    /// <summary>See-through batches, drawn after the solid ones.</summary>
    public IReadOnlyList<RenderBatch> Transparent => TransparentList;

    public IReadOnlyList<Billboard> Billboards => BillboardList;

    /// <summary>Soft patches under vehicles, drawn on the ground after the solid batches (levels with blobs).</summary>
    public IReadOnlyList<BlobDraw> Blobs => BlobList;

    /// <summary>The sun's depth picture the lit batches sample this frame; none where no sun shadows are drawn.</summary>
    public ShadowFrame? Shadows { get; internal set; }

    public ReadOnlySpan<LampData> Lamps => LampArray.AsSpan(0, LampCount);

    public int LampCount { get; internal set; }

    public RenderEnvironment Environment { get; internal set; } = null!;

    public QualityLevel Quality { get; internal set; } = null!;

    public float FogStart { get; internal set; }
    public float FogEnd { get; internal set; }

    /// <summary>Reverse which side of a triangle counts as its front (a mirrored projection).</summary>
    public bool InvertCulling { get; internal set; }
}
