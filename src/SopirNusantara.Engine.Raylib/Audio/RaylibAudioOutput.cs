using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using SopirNusantara.Engine;
using Rl = Raylib_cs.Raylib;

namespace SopirNusantara.Engine.Raylib;

/// <summary>
/// The mixer heard through the desktop's sound device: one float stereo stream whose callback, on the device's own
/// thread, mixes what the game thread posted through an <see cref="AudioFeed"/>. The game thread only posts voice
/// changes; it never waits for the device, and the device never waits for a frame. Raylib holds its audio lock while
/// the callback runs, so the callback takes no lock of its own and allocates nothing.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int BlockFrames = 2048;

    // The callback is a plain function: it finds its feed here. One device, one stream, one feed at a time.
    private static volatile AudioFeed? s_feed;

    private readonly AudioFeed _feed = new();
    private AudioStream _stream;
    private bool _started;
    private bool _disposed;

    private RaylibAudioOutput(AudioStream stream) => _stream = stream;

    public string Description => $"sound device, {AudioMixer.OutputRate} Hz stereo, mixed on the device's thread";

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
        var output = new RaylibAudioOutput(stream);
        s_feed = output._feed;
        Rl.SetAudioStreamCallback(stream, &Fill);
        return output;
    }

    public void Update(AudioMixer mixer, float frameSeconds)
    {
        if (_disposed) return;
        _feed.Post(mixer, frameSeconds);
        if (!_started)
        {
            Rl.PlayAudioStream(_stream);
            _started = true;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            AudioFeed? feed = s_feed;
            if (feed == null) output.Clear();
            else feed.Render(output, (int)frames);
        }
        catch
        {
            // An exception must not cross into the device's thread: that would end the game. Silence instead.
            output.Clear();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Stopped under raylib's audio lock, the callback is not entered again; only then is the stream freed.
        Rl.StopAudioStream(_stream);
        Rl.UnloadAudioStream(_stream);
        if (s_feed == _feed) s_feed = null;
        Rl.CloseAudioDevice();
    }
}
