using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Hosting;

/// <summary>Runs the engine without a window at a fixed frame time: for tests, benchmarks and --headless.</summary>
public sealed class HeadlessHost(GameEngine engine, float frameSeconds = 1f / 60f)
{
    public GameEngine Engine { get; } = engine;

    public float FrameSeconds { get; set; } = frameSeconds;

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) Engine.RunFrame(FrameSeconds);
    }

    public void RunSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-6);
        RunFrames(frames);
    }

    /// <summary>Runs until the condition holds (checked after each frame) or maxSeconds pass; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        int frames = (int)Math.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < frames && !Engine.QuitRequested; i++)
        {
            Engine.RunFrame(FrameSeconds);
            if (condition()) return true;
        }
        return condition();
    }
}
