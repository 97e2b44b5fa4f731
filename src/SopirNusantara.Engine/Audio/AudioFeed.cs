namespace SopirNusantara.Engine.Audio;

/// <summary>
/// Mixing on another thread than the game's (a sound device's own callback, or a feeder thread). The game thread
/// keeps the mixer it always has as the book of voices, moved on by game time as the silent output does, so what
/// is playing ends on time whatever the device does; once per frame <see cref="Post"/> hands each voice's changes
/// to a second mixer through a fixed ring, without locks. <see cref="Render"/>, on the mixing thread, takes them
/// in and mixes. One thread posts and one renders; neither waits for the other, and neither allocates.
/// </summary>
public sealed class AudioFeed
{
    private const int Capacity = 8192; // a power of two: many frames of every voice changing

    private readonly VoiceCommand[] _ring = new VoiceCommand[Capacity];
    private int _head; // written by the game thread only
    private int _tail; // written by the mixing thread only

    private readonly AudioMixer _heard = new();

    // What the mixing side was last told of each slot of the book.
    private readonly int[] _toldGeneration = new int[AudioMixer.MaxVoices];
    private readonly bool[] _toldLive = new bool[AudioMixer.MaxVoices];
    private float _toldMaster = float.NaN;

    /// <summary>Changes that did not fit in the ring (the mixing side had stalled); they are given up.</summary>
    public long Dropped { get; private set; }

    /// <summary>Game thread: hands this frame's voice changes over, then moves the book on by the frame's time.</summary>
    public void Post(AudioMixer book, float frameSeconds)
    {
        if (book.MasterVolume != _toldMaster)
        {
            _toldMaster = book.MasterVolume;
            Push(new VoiceCommand { Kind = VoiceCommandKind.Master, GainL = _toldMaster });
        }
        int slots = AudioMixer.MaxVoices;
        for (int i = 0; i < slots; i++)
        {
            ref MixerVoice v = ref book.Voice(i);
            bool sounding = v.Active && !v.Releasing;
            if (sounding && (!_toldLive[i] || _toldGeneration[i] != v.Generation))
            {
                if (Push(new VoiceCommand
                    {
                        Kind = VoiceCommandKind.Start, Slot = i, Clip = v.Clip, Position = v.Position, Loop = v.Loop,
                        GainL = v.TargetL, GainR = v.TargetR, Rate = v.TargetRate,
                    }))
                {
                    _toldLive[i] = true;
                    _toldGeneration[i] = v.Generation;
                }
            }
            else if (sounding)
            {
                Push(new VoiceCommand { Kind = VoiceCommandKind.Targets, Slot = i, Loop = v.Loop, GainL = v.TargetL, GainR = v.TargetR, Rate = v.TargetRate });
            }
            else if (_toldLive[i])
            {
                // Stopped, or ended by game time: the heard voice fades out over a block.
                if (Push(new VoiceCommand { Kind = VoiceCommandKind.Release, Slot = i })) _toldLive[i] = false;
            }
        }
        book.Advance(frameSeconds);
    }

    /// <summary>Mixing thread: takes in what the game thread posted and mixes the next frames (interleaved stereo).</summary>
    public void Render(Span<float> interleaved, int frames)
    {
        int tail = _tail;
        int head = Volatile.Read(ref _head);
        while (tail != head)
        {
            ref VoiceCommand c = ref _ring[tail & (Capacity - 1)];
            _heard.Apply(in c);
            c.Clip = null;
            tail++;
        }
        Volatile.Write(ref _tail, tail);
        _heard.Render(interleaved, frames);
    }

    private bool Push(in VoiceCommand command)
    {
        int head = _head;
        if (head - Volatile.Read(ref _tail) >= Capacity)
        {
            Dropped++;
            return false;
        }
        _ring[head & (Capacity - 1)] = command;
        Volatile.Write(ref _head, head + 1);
        return true;
    }
}
