namespace SopirNusantara.Engine.Rendering;

/// <summary>Draws what the render system prepared. The window installs one; headless there is none.</summary>
public interface IRenderBackend
{
    /// <summary>Compiles and binds every shading program once; returns how many.</summary>
    int WarmUpShaders();

    /// <summary>Start of the rendering phase, before the first camera.</summary>
    void BeginFrame(RenderSystem system);

    /// <summary>Draws the sun's depth picture, before the first camera, on frames with sun shadows.</summary>
    void DrawShadowMap(ShadowFrame shadows) { }

    /// <summary>Draws one camera, between its before-render and after-render hooks.</summary>
    void DrawCamera(CameraFrame frame);

    /// <summary>The render system let go of a mesh it will not draw again (ground far behind): free its copy.</summary>
    void ReleaseMesh(Mesh mesh) { }

    /// <summary>After the last camera.</summary>
    void EndFrame(RenderSystem system);
}
