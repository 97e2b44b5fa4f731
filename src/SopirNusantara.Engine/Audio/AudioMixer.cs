namespace SopirNusantara.Engine.Audio;

/// <summary>
/// Mixes up to <see cref="MaxVoices"/> voices into stereo at <see cref="OutputRate"/>. Each voice reads its clip
/// with linear interpolation at its own rate (pitch and Doppler); gain and rate changes are ramped across a
/// rendered block, and a stopped voice fades out over one block, so changes every frame never click. Rendering
/// allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    public const int OutputRate = 44100;
    public const int MaxVoices = 128;

    private readonly MixerVoice[] _voices = new MixerVoice[MaxVoices];
    private int _peakActive;

    /// <summary>Multiplies the whole mix.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Voices sounding now, fading ones included.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _peakActive; i++) if (_voices[i].Active) n++;
            return n;
        }
    }

    /// <summary>Raised (once per mixer) when a voice could not start because all are in use.</summary>
    internal Action? VoicesExhausted;

    internal ref MixerVoice Voice(int index) => ref _voices[index];

    internal int VoiceSlots => _peakActive;

    internal bool IsCurrent(int index, int generation) =>
        index >= 0 && _voices[index].Active && _voices[index].Generation == generation && !_voices[index].Releasing;

    /// <summary>Starts a voice; returns its index, or −1 when every voice is busy.</summary>
    internal int Start(AudioClip clip, AudioSource? source, bool main, bool loop, float volumeScale, float gainL, float gainR, float rate)
    {
        int slot = -1;
        for (int i = 0; i < MaxVoices; i++)
        {
            if (!_voices[i].Active) { slot = i; break; }
        }
        if (slot < 0)
        {
            VoicesExhausted?.Invoke();
            return -1;
        }
        ref MixerVoice v = ref _voices[slot];
        v.Clip = clip;
        v.Source = source;
        v.Position = 0;
        v.Rate = v.TargetRate = rate;
        v.GainL = v.TargetL = gainL;
        v.GainR = v.TargetR = gainR;
        v.VolumeScale = volumeScale;
        v.Generation++;
        v.Active = true;
        v.Loop = loop;
        v.Main = main;
        v.Releasing = false;
        v.Fresh = true;
        if (source != null) source.PlayingVoices++;
        if (slot >= _peakActive) _peakActive = slot + 1;
        return slot;
    }

    /// <summary>Stops a voice with a short fade; it no longer counts as playing.</summary>
    internal void Release(int index)
    {
        ref MixerVoice v = ref _voices[index];
        if (!v.Active || v.Releasing) return;
        v.Releasing = true;
        v.TargetL = v.TargetR = 0f;
        if (v.Source != null) v.Source.PlayingVoices--;
    }

    /// <summary>Stops every voice of a source (its clip and its one-shots).</summary>
    internal void ReleaseAll(AudioSource source)
    {
        for (int i = 0; i < _peakActive; i++)
        {
            if (_voices[i].Active && _voices[i].Source == source) Release(i);
        }
    }

    /// <summary>Ends a voice at once, without a fade (its source is gone).</summary>
    internal void Cut(AudioSource source)
    {
        for (int i = 0; i < _peakActive; i++)
        {
            ref MixerVoice v = ref _voices[i];
            if (!v.Active || v.Source != source) continue;
            if (!v.Releasing) source.PlayingVoices--;
            End(ref v);
        }
    }

    private static void End(ref MixerVoice v)
    {
        v.Active = false;
        v.Clip = null;
        v.Source = null;
    }

    private static void Finish(ref MixerVoice v)
    {
        if (!v.Releasing && v.Source != null) v.Source.PlayingVoices--;
        End(ref v);
    }

    /// <summary>Carries out a change posted by the game thread's mixer (this one mixes on the other side of a feed).</summary>
    internal void Apply(in VoiceCommand c)
    {
        if (c.Kind == VoiceCommandKind.Master)
        {
            MasterVolume = c.GainL;
            return;
        }
        ref MixerVoice v = ref _voices[c.Slot];
        switch (c.Kind)
        {
            case VoiceCommandKind.Start:
                v.Clip = c.Clip;
                v.Source = null;
                v.Position = c.Position;
                v.Rate = v.TargetRate = c.Rate;
                v.GainL = v.TargetL = c.GainL;
                v.GainR = v.TargetR = c.GainR;
                v.Loop = c.Loop;
                v.Active = c.Clip != null;
                v.Releasing = false;
                v.Fresh = false;
                if (v.Active && c.Slot >= _peakActive) _peakActive = c.Slot + 1;
                break;
            case VoiceCommandKind.Targets:
                if (!v.Active || v.Releasing) break;
                v.TargetL = c.GainL;
                v.TargetR = c.GainR;
                v.TargetRate = c.Rate;
                v.Loop = c.Loop;
                break;
            case VoiceCommandKind.Release:
                if (!v.Active) break;
                v.Releasing = true;
                v.TargetL = v.TargetR = 0f;
                break;
        }
    }

    /// <summary>Moves every voice on by game time without rendering (the silent output).</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0f) return;
        double frames = seconds * (double)OutputRate;
        for (int i = 0; i < _peakActive; i++)
        {
            ref MixerVoice v = ref _voices[i];
            if (!v.Active) continue;
            if (v.Fresh)
            {
                v.Fresh = false;
                continue;
            }
            if (v.Releasing)
            {
                End(ref v);
                continue;
            }
            v.Rate = v.TargetRate;
            v.GainL = v.TargetL;
            v.GainR = v.TargetR;
            v.Position += frames * v.Rate;
            int length = v.Clip!.SampleCount;
            if (v.Position >= length)
            {
                if (v.Loop) v.Position %= length;
                else Finish(ref v);
            }
        }
        TrimPeak();
    }

    /// <summary>Mixes the next frames into an interleaved stereo buffer (overwritten), moving the voices on.</summary>
    public void Render(Span<float> interleaved, int frames)
    {
        if (interleaved.Length < frames * 2) throw new ArgumentException("buffer too small for the frames asked", nameof(interleaved));
        Span<float> output = interleaved[..(frames * 2)];
        output.Clear();
        if (frames == 0) return;
        float inv = 1f / frames;
        for (int i = 0; i < _peakActive; i++)
        {
            ref MixerVoice v = ref _voices[i];
            if (!v.Active) continue;
            v.Fresh = false;
            MixVoice(ref v, output, frames, inv);
        }
        float master = MasterVolume;
        for (int i = 0; i < output.Length; i++) output[i] = Limit(output[i] * master);
        TrimPeak();
    }

    private static void MixVoice(ref MixerVoice v, Span<float> output, int frames, float inv)
    {
        float[] data = v.Clip!.Samples;
        int length = data.Length;
        double pos = v.Position;
        float gl = v.GainL, gr = v.GainR, rate = v.Rate;
        float dgl = (v.TargetL - gl) * inv, dgr = (v.TargetR - gr) * inv, drate = (v.TargetRate - rate) * inv;
        bool loop = v.Loop && !v.Releasing;
        bool ended = false;
        for (int f = 0; f < frames; f++)
        {
            int idx = (int)pos;
            float frac = (float)(pos - idx);
            float a = data[idx];
            int next = idx + 1;
            float b = next < length ? data[next] : loop ? data[0] : 0f;
            float s = a + (b - a) * frac;
            output[2 * f] += s * gl;
            output[2 * f + 1] += s * gr;
            gl += dgl;
            gr += dgr;
            rate += drate;
            pos += rate;
            if (pos >= length)
            {
                if (loop) pos -= length * Math.Floor(pos / length);
                else
                {
                    ended = true;
                    break;
                }
            }
        }
        v.Position = pos;
        v.GainL = v.TargetL;
        v.GainR = v.TargetR;
        v.Rate = v.TargetRate;
        if (ended) Finish(ref v);
        else if (v.Releasing) End(ref v);
    }

    // Soft knee above 0.8 so that many loud voices at once saturate gently instead of wrapping or clipping hard.
    private static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= 0.8f) return x;
        float y = 0.8f + 0.2f * MathF.Tanh((a - 0.8f) / 0.2f);
        return x < 0f ? -y : y;
    }

    private void TrimPeak()
    {
        while (_peakActive > 0 && !_voices[_peakActive - 1].Active) _peakActive--;
    }
}
