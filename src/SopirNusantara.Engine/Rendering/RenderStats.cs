namespace SopirNusantara.Engine.Rendering;

/// <summary>Figures of the last drawn frame.</summary>
public sealed class RenderStats
{
    public int Cameras { get; internal set; }

    /// <summary>Renderers seen by at least one camera.</summary>
    public int VisibleRenderers { get; internal set; }

    /// <summary>Mesh batches over all cameras (each one draw call, or one per 65,535-vertex chunk).</summary>
    public int Batches { get; internal set; }

    /// <summary>Instances drawn over all cameras.</summary>
    public int Instances { get; internal set; }

    public int Billboards { get; internal set; }

    /// <summary>Draw calls the window issued (mesh chunks, sky, billboards); 0 headless.</summary>
    public int DrawCalls { get; set; }

    internal void Reset()
    {
        Cameras = VisibleRenderers = Batches = Instances = Billboards = DrawCalls = 0;
    }
}
