/*
 * Collects, in call order, what the renderer hands to its backend, without drawing. Nothing is
 * emptied when a frame begins, so the lists run on over all frames since the backend was set.
 */
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Rendering;

/// <summary>Stands in for the window's drawing and writes down what each camera was given.</summary>
internal sealed class RecordingBackend : IRenderBackend
{
    public List<string> Cameras { get; } = [];
    public List<bool> InvertCulling { get; } = [];
    public List<int> OpaqueCounts { get; } = [];
    public List<Mesh> OpaqueMeshes { get; } = [];
    public List<int> TransparentCounts { get; } = [];
    public List<int> Billboards { get; } = [];
    public int WarmUps { get; private set; }

    public int WarmUpShaders()
    {
        WarmUps++;
        return 3;
    }

    public void BeginFrame(RenderSystem system) { }

    public void DrawCamera(CameraFrame frame)
    {
        Cameras.Add(frame.Camera.Name);
        InvertCulling.Add(frame.InvertCulling);
        // Counts and meshes are added in pairs, so one index in both lists describes the same
        // batch. Cameras, InvertCulling and Billboards instead gain one entry per camera drawn.
        foreach (RenderBatch b in frame.Opaque)
        {
            OpaqueCounts.Add(b.Count);
            OpaqueMeshes.Add(b.Mesh);
        }
        foreach (RenderBatch b in frame.Transparent) TransparentCounts.Add(b.Count);
        Billboards.Add(frame.Billboards.Count);
    }

    public void EndFrame(RenderSystem system) { }

    public List<Mesh> Released { get; } = [];

    public void ReleaseMesh(Mesh mesh) => Released.Add(mesh);
}
