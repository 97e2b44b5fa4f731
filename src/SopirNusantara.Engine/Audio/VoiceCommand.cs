namespace SopirNusantara.Engine.Audio;

/// <summary>One change to a voice, handed from the game thread to the thread that mixes.</summary>
internal struct VoiceCommand
{
    public VoiceCommandKind Kind;
    public int Slot;
    public AudioClip? Clip;
    public double Position;
    public float GainL, GainR, Rate;
    public bool Loop;
}

internal enum VoiceCommandKind : byte
{
    Start,
    Targets,
    Release,
    Master,
}
