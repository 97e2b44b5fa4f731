namespace SopirNusantara.Content.Rendering;

/// <summary>Per-engine switches of the scene-start hooks, for measurements (the bench compares loads with and without the warm-up, and the world drawn with and without terrain culling).</summary>
public sealed class SceneStartOptions
{
    public bool LeaveOutShaderWarm;

    public bool LeaveOutTerrainCulling;
}
