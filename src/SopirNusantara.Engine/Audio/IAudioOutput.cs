namespace SopirNusantara.Engine.Audio;

/// <summary>
/// Where the mixed sound goes: a sound device, or nothing. The audio system calls <see cref="Update"/> once per
/// frame after it has set every voice's gain and rate; the output then moves the voices on, by rendering the
/// samples the device asks for or, when silent, by the frame's game time.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>A few words for the log ("sound device 44100 Hz", "silent: no sound device").</summary>
    string Description { get; }

    /// <summary>True when nothing is heard (headless, or no device opened).</summary>
    bool IsSilent { get; }

    void Update(AudioMixer mixer, float frameSeconds);
}
