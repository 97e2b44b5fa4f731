namespace SopirNusantara.Engine.Audio;

/// <summary>
/// The output used headless and when no sound device opens: nothing is rendered, but every voice moves on by
/// the frame's game time at its rate, so a clip stops playing after its length ÷ pitch as it would when heard.
/// </summary>
public sealed class SilentAudioOutput(string reason = "headless") : IAudioOutput
{
    public string Reason { get; } = reason;

    public string Description => "silent (" + Reason + ")";

    public bool IsSilent => true;

    public void Update(AudioMixer mixer, float frameSeconds) => mixer.Advance(frameSeconds);

    public void Dispose() { }
}
