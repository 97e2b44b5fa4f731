namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// A component on a camera's object that takes part in that camera's drawing. Each hook runs once per frame per
/// drawn camera in the rendering phase, guarded like every other hook.
/// </summary>
public interface ICameraHooks
{
    /// <summary>Before the camera's view is culled: change its matrices here.</summary>
    void BeforeCull(Camera camera) { }

    /// <summary>After culling, just before the camera draws: change global drawing state here.</summary>
    void BeforeRender(Camera camera) { }

    /// <summary>Just after the camera has drawn: undo what BeforeRender changed.</summary>
    void AfterRender(Camera camera) { }
}
