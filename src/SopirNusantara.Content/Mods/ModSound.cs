/*
 * Turns the bytes of a mod's sound file into a mono clip, or into an Indonesian reason for
 * refusing it. Decode picks the reader by the file's first bytes and hands over to Wav, which
 * walks the RIFF chunks itself, or to Ogg, which pulls blocks from VorbisReader. Both put the
 * channel count and rate through ShapeProblem before calculating with them, then average the
 * channels of each frame and clamp the result to -1..1. Nothing is kept between calls.
 */
using System.Buffers.Binary;
using NVorbis;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Mods;

/// <summary>
/// Decodes a mod's sound (WAV with PCM or float samples, or Ogg Vorbis through a managed decoder) into a mono clip,
/// refusing anything longer than <see cref="ModLimits.MaxSoundSeconds"/>, with a strange rate or channel count, cut
/// off, or holding non-finite samples. The length is checked on the samples actually decoded, not on what the
/// header claims.
/// </summary>
public static class ModSound
{
    /// <summary>
    /// Gives either a clip with a null problem, or null with a reason; the name is only passed on
    /// to the clip.
    /// </summary>
    public static AudioClip? Decode(string name, byte[] bytes, out string? problem)
    {
        try
        {
            // The length is tested first because AsSpan throws on a range past the end; a shorter
            // file falls through to the plain refusal below.
            if (bytes.Length >= 12 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8)) return Wav(name, bytes, out problem);
            if (bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8)) return Ogg(name, bytes, out problem);
            problem = "bukan suara WAV maupun Ogg Vorbis";
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder's own complaint about a broken stream: the mod is refused with it, the game goes on.
            problem = "tidak bisa diuraikan (" + e.Message + ")";
            return null;
        }
    }

    private static AudioClip? Wav(string name, byte[] b, out string? problem)
    {
        int at = 12, format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        // Each chunk is a four-byte id, a little-endian size and a body. Samples are decoded only
        // after the walk, so the format and data chunks may come in either order, and of repeated
        // ones the last counts.
        while (at + 8 <= b.Length)
        {
            ReadOnlySpan<byte> id = b.AsSpan(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4));
            at += 8;
            // Compared as long, so a size above int.MaxValue is refused here too and the int casts
            // below cannot overflow.
            if (size > b.Length - at) return Fail("terpotong (ada potongan yang melewati akhir berkas)", out problem);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at + 14));
                // The extensible format keeps the real format code in the first two bytes of its
                // sub-format field, 24 bytes into the chunk; hence the 26.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at + 24));
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = b.AsSpan(at, (int)size);
                haveData = true;
            }
            // Chunks are padded to an even length: a 5-byte body moves on by 6.
            at += (int)size + (int)(size & 1);
        }
        if (channels == 0) return Fail("potongan formatnya tidak ada", out problem);
        if (!haveData) return Fail("data suaranya tidak ada", out problem);
        if (ShapeProblem(channels, rate) is { } bad) return Fail(bad, out problem);
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool flt = format == 3 && bits == 32;
        if (!pcm && !flt) return Fail($"jenis sampelnya tidak dibaca di sini (format {format}, {bits} bit); pakai PCM 16 bit", out problem);
        int bytesPer = bits / 8;
        // Whole division drops a trailing partial frame: 10 bytes of 16-bit stereo give 10 / 4 = 2
        // frames. The length is checked before the array is allocated.
        long frames = data.Length / (bytesPer * channels);
        if (frames > (long)(ModLimits.MaxSoundSeconds * rate)) return Fail(TooLong(frames / (float)rate), out problem);
        if (frames == 0) return Fail("tidak berisi sampel", out problem);
        var mono = new float[frames];
        for (long f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
            {
                ReadOnlySpan<byte> s = data.Slice((int)((f * channels + c) * bytesPer), bytesPer);
                // 8-bit samples are unsigned around 128, the wider ones signed. The 24-bit case
                // shifts its top bit into the int's sign bit and back to extend it: FF FF FF
                // becomes -1, not 16777215.
                sum += flt ? BinaryPrimitives.ReadSingleLittleEndian(s)
                    : bits switch
                    {
                        8 => (s[0] - 128) / 128f,
                        16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                        24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                        _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                    };
            }
            float v = sum / channels;
            // Tested before the clamp, which would turn an infinity into 1 and let NaN through.
            if (!float.IsFinite(v)) return Fail("berisi sampel yang bukan angka", out problem);
            mono[f] = Math.Clamp(v, -1f, 1f);
        }
        problem = null;
        return new AudioClip(name, mono, rate);
    }

    private static AudioClip? Ogg(string name, byte[] bytes, out string? problem)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        int channels = reader.Channels, rate = reader.SampleRate;
        if (ShapeProblem(channels, rate) is { } bad) return Fail(bad, out problem);
        long cap = (long)(ModLimits.MaxSoundSeconds * rate);
        var mono = new List<float>(Math.Min((int)cap, rate * 4));
        var buffer = new float[4096 * channels];
        while (true)
        {
            int n = reader.ReadSamples(buffer, 0, buffer.Length);
            if (n <= 0) break;
            for (int i = 0; i + channels <= n; i += channels)
            {
                float sum = 0f;
                for (int c = 0; c < channels; c++) sum += buffer[i + c];
                float v = sum / channels;
                if (!float.IsFinite(v)) return Fail("berisi sampel yang bukan angka", out problem);
                mono.Add(Math.Clamp(v, -1f, 1f));
            }
            // Tested once a block, so at most 4096 frames are decoded past the cap; the full
            // length is then unknown, hence "paling sedikit" (at least).
            if (mono.Count > cap) return Fail(TooLong(mono.Count / (float)rate) + " paling sedikit", out problem);
        }
        if (mono.Count == 0) return Fail("tidak berisi sampel", out problem);
        problem = null;
        return new AudioClip(name, [.. mono], rate);
    }

    private static string? ShapeProblem(int channels, int rate)
    {
        if (channels is < 1 or > 2) return $"salurannya {channels}; klakson punya satu atau dua";
        if (rate is < ModLimits.MinSampleRate or > ModLimits.MaxSampleRate) return $"laju sampelnya {rate} Hz di luar {ModLimits.MinSampleRate}..{ModLimits.MaxSampleRate}";
        return null;
    }

    private static string TooLong(float seconds) => $"panjangnya {seconds:F1} dtk, lebih dari {ModLimits.MaxSoundSeconds:F0} dtk";

    private static AudioClip? Fail(string why, out string? problem)
    {
        problem = why;
        return null;
    }
}
