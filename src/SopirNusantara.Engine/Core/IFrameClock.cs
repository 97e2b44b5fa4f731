namespace SopirNusantara.Engine.Core;

/// <summary>Decides a frame's time at its very start, before input (recording and replaying drives).</summary>
public interface IFrameClock
{
    /// <summary>The seconds this frame runs, given the host's; may switch the pause on for this frame only.</summary>
    float BeginFrame(float hostSeconds);
}
