namespace SopirNusantara.Engine.Audio;

/// <summary>
/// Renders the mix as a sound device would, frame by frame in game time, into a stereo buffer of fixed capacity
/// (interleaved left, right). For measuring what the game sounds like without a device: tests, benchmarks and
/// WAV renders. Once the buffer is full, further frames are mixed and thrown away.
/// </summary>
public sealed class CaptureAudioOutput : IAudioOutput
{
    private readonly float[] _scratch = new float[2 * 4096];
    private double _owedFrames;

    public CaptureAudioOutput(float capacitySeconds)
    {
        Buffer = new float[2 * (int)MathF.Ceiling(capacitySeconds * AudioMixer.OutputRate)];
    }

    /// <summary>Interleaved stereo samples rendered so far; the first <see cref="FramesWritten"/> frames are valid.</summary>
    public float[] Buffer { get; }

    public int FramesWritten { get; private set; }

    public string Description => "capture";

    public bool IsSilent => true;

    public void Update(AudioMixer mixer, float frameSeconds)
    {
        _owedFrames += frameSeconds * (double)AudioMixer.OutputRate;
        int frames = (int)_owedFrames;
        _owedFrames -= frames;
        while (frames > 0)
        {
            int free = Buffer.Length / 2 - FramesWritten;
            int n = Math.Min(frames, free > 0 ? free : _scratch.Length / 2);
            n = Math.Min(n, 4096);
            if (free > 0)
            {
                mixer.Render(Buffer.AsSpan(FramesWritten * 2, n * 2), n);
                FramesWritten += n;
            }
            else
            {
                mixer.Render(_scratch.AsSpan(0, n * 2), n);
            }
            frames -= n;
        }
    }

    /// <summary>Forgets what was captured (the mixer's voices carry on).</summary>
    public void Clear() => FramesWritten = 0;

    public void Dispose() { }
}
