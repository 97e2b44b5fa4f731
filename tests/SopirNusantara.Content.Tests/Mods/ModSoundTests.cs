/*
 * Feeds ModSound.Decode with WAV files built in memory. Wav writes the header and samples by hand,
 * so a test can choose any layout or make the header disagree with the data. One theory expects
 * the same four mono samples from each accepted layout, and the other expects null and a telling
 * reason for each bad file.
 */
using SopirNusantara.Content.Mods;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Tests.Mods;

public class ModSoundTests
{
    // A WAV of the given layout whose frames hold value, then minus value, in every channel.
    private static byte[] Wav(int format, int bits, int channels, int rate, float value, int frames = 4, int? claimedData = null)
    {
        var data = new MemoryStream();
        var d = new BinaryWriter(data);
        for (int f = 0; f < frames; f++)
        {
            float v = f % 2 == 0 ? value : -value;
            for (int c = 0; c < channels; c++)
            {
                // Format 3 is floating point and takes case 0 whatever bits says, so it should be
                // paired with 32 bits.
                switch (format == 3 ? 0 : bits)
                {
                    case 0: d.Write(v); break;
                    // Eight-bit WAV samples are unsigned around 128: 0.5 becomes 128 + 63 = 191
                    // and -0.5 becomes 65.
                    case 8: d.Write((byte)(128 + (int)(v * 127))); break;
                    case 16: d.Write((short)(v * 32767)); break;
                    case 24:
                        int s24 = (int)(v * 8388607);
                        // BinaryWriter has no 24-bit write, so the three low bytes go out lowest
                        // first; the third carries the sign.
                        d.Write((byte)s24);
                        d.Write((byte)(s24 >> 8));
                        d.Write((byte)(s24 >> 16));
                        break;
                    default: d.Write((int)(v * 2147483647.0)); break;
                }
            }
        }
        byte[] pcm = data.ToArray();
        var b = new MemoryStream();
        var w = new BinaryWriter(b);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8 bytes: 4 for WAVE, 24 for the fmt chunk and 8 for the
        // data header make 36.
        w.Write(36 + pcm.Length);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        // A claimed size larger than the data imitates a file that was cut short.
        w.Write(claimedData ?? pcm.Length);
        w.Write(pcm);
        return b.ToArray();
    }

    [Theory]
    [InlineData(1, 8, 1)]
    [InlineData(1, 16, 1)]
    [InlineData(1, 16, 2)]
    [InlineData(1, 24, 1)]
    [InlineData(1, 32, 2)]
    [InlineData(3, 32, 1)]
    public void Every_wav_layout_read_gives_the_same_mono_samples(int format, int bits, int channels)
    {
        AudioClip? clip = ModSound.Decode("klakson", Wav(format, bits, channels, 22050, 0.5f), out string? problem);
        Assert.True(clip != null, problem);
        Assert.Equal(22050, clip.SampleRate);
        // Counts frames, not values: the stereo files hold eight values but must come out as four
        // mono samples.
        Assert.Equal(4, clip.SampleCount);
        // Eight bits are coarse: 63 steps of 127 give 0.496, which 1e-3 would reject.
        float tolerance = bits == 8 ? 0.01f : 1e-3f;
        Assert.Equal([0.5f, -0.5f, 0.5f, -0.5f], clip.Samples, (a, b) => MathF.Abs(a - b) < tolerance);
    }

    /// <summary>
    /// Each row gives a name, the bytes and a piece of the expected reason. The cut-off file claims
    /// 1000 bytes where 8 follow, and the long one holds 248000 frames at 8000 Hz, which is 31 s
    /// against a limit of 30.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "cut off", Wav(1, 16, 1, 22050, 0.5f, claimedData: 1000), "terpotong" },
        { "three channels", Wav(1, 16, 3, 22050, 0.5f), "salurannya 3" },
        { "rate too low", Wav(1, 16, 1, 4000, 0.5f), "laju sampelnya 4000" },
        { "a-law", Wav(6, 8, 1, 22050, 0.5f), "format 6" },
        { "NaN samples", Wav(3, 32, 1, 22050, float.NaN), "bukan angka" },
        { "too long", Wav(1, 8, 1, 8000, 0.1f, frames: 8000 * 31), "lebih dari 30 dtk" },
        { "not a sound", "RIFXnope"u8.ToArray(), "bukan suara WAV maupun Ogg" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_sound_is_refused_with_its_reason(string name, byte[] bytes, string reason)
    {
        Assert.Null(ModSound.Decode(name, bytes, out string? problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }
}
