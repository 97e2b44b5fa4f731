using SopirNusantara.Engine;

namespace SopirNusantara.TestKit;

/// <summary>A headless engine with a log the test can read, running one scene built by the test.</summary>
public sealed class TestWorld
{
    public TestWorld(Action<Scene>? build = null, ISettingsStore? settings = null)
    {
        Log = new MemoryLogSink();
        Engine = new GameEngine(settings, new GameLog(Log));
        Host = new HeadlessHost(Engine, 1f / 60f);
        if (build != null)
        {
            Engine.Scenes.Register("Test", build);
            Engine.Scenes.Load("Test");
        }
    }

    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; }

    public void Frames(int n = 1) => Host.RunFrames(n);
}
