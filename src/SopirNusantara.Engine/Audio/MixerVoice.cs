namespace SopirNusantara.Engine.Audio;

/// <summary>One sound being played by the mixer: a clip, where it is in the clip, and how loud and fast it goes.</summary>
internal struct MixerVoice
{
    public AudioClip? Clip;
    public AudioSource? Source;
    public double Position;       // in clip samples
    public float Rate;            // clip samples per output frame, now
    public float TargetRate;      // ... at the end of the next block
    public float GainL, GainR;
    public float TargetL, TargetR;
    public float VolumeScale;     // a one-shot's own volume on top of its source's
    public int Generation;
    public bool Active;
    public bool Loop;
    public bool Main;             // the source's own clip (not a one-shot)
    public bool Releasing;        // stopped: fades out over the next block, then ends
    public bool Fresh;            // started this frame: the silent output does not move it yet
}
