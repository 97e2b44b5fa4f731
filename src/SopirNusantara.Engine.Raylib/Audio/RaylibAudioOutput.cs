using Raylib_cs;
using SopirNusantara.Engine;
using Rl = Raylib_cs.Raylib;

namespace SopirNusantara.Engine.Raylib;

/// <summary>
/// The mixer heard through the desktop's sound device: one float stereo stream that the main thread refills,
/// a block at a time, whenever the device has played one. Raylib's streams are double-buffered, so about two
/// blocks (≈ 90 ms) are queued, enough to ride over a slow frame.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int BlockFrames = 2048;
    private readonly float[] _block = new float[BlockFrames * 2];
    private AudioStream _stream;
    private bool _started;
    private bool _disposed;

    private RaylibAudioOutput(AudioStream stream) => _stream = stream;

    public string Description => $"sound device, {AudioMixer.OutputRate} Hz stereo";

    public bool IsSilent => false;

    /// <summary>Opens the device and a stream; null with the reason when there is no usable device.</summary>
    public static RaylibAudioOutput? TryOpen(out string reason)
    {
        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady())
        {
            reason = "no sound device could be opened";
            return null;
        }
        Rl.SetAudioStreamBufferSizeDefault(BlockFrames);
        AudioStream stream = Rl.LoadAudioStream(AudioMixer.OutputRate, 32, 2);
        if (!Rl.IsAudioStreamValid(stream))
        {
            Rl.CloseAudioDevice();
            reason = "the sound device refused a float stereo stream";
            return null;
        }
        reason = "";
        return new RaylibAudioOutput(stream);
    }

    public void Update(AudioMixer mixer, float frameSeconds)
    {
        if (_disposed) return;
        // At most both halves of the stream per frame; a device that plays faster than that is not keeping time.
        for (int i = 0; i < 2 && Rl.IsAudioStreamProcessed(_stream); i++)
        {
            mixer.Render(_block, BlockFrames);
            fixed (float* p = _block) Rl.UpdateAudioStream(_stream, p, BlockFrames);
        }
        if (!_started)
        {
            Rl.PlayAudioStream(_stream);
            _started = true;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Rl.StopAudioStream(_stream);
        Rl.UnloadAudioStream(_stream);
        Rl.CloseAudioDevice();
    }
}
