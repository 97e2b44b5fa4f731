namespace SopirNusantara.Engine.Core;

/// <summary>A scene being built in the background: real progress 0..1, done once the scene has taken over.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, Scene scene, IEnumerator<float> steps)
    {
        SceneName = sceneName;
        Scene = scene;
        Steps = steps;
    }

    public string SceneName { get; }
    internal Scene Scene { get; }
    internal IEnumerator<float> Steps { get; }
    internal bool Built { get; set; }

    /// <summary>Fraction of the build done, 0..1; 1 when the scene has taken over.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool Failed { get; internal set; }

    /// <summary>Why the build failed (the builder's own message); null while it has not.</summary>
    public string? Error { get; internal set; }
}
