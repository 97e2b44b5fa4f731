using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Audio;

/// <summary>Writes 16-bit PCM WAV files, for listening to what the mixer or a clip makes.</summary>
public static class WavFile
{
    /// <summary>Writes samples (interleaved when channels is 2) clamped to −1..1.</summary>
    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var w = new BinaryWriter(stream);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in samples) w.Write((short)MathF.Round(GameMath.Clamp(s, -1f, 1f) * 32767f));
    }
}
