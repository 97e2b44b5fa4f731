using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Audio;

/// <summary>
/// The recipes of the synthesized clips. Loops are rendered circularly (events near the end wrap to the start,
/// filters are settled on the loop itself, frequencies fit whole cycles into the loop), so they repeat without a
/// seam. Everything random comes from the clip's seed.
/// </summary>
internal static class ClipSynth
{
    private const int Rate = AudioMixer.OutputRate;
    private const float TwoPi = MathF.PI * 2f;

    private static float Noise(GameRandom r) => r.Value * 2f - 1f;

    private static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>
    /// A six-cylinder diesel at about 2,500 rpm (126 firings a second), so that pitch 0.25 is a lumpy idle and 1.5 a
    /// hard-worked engine: exhaust pulses with a little difference between cylinders, the knock of the injection,
    /// a block resonance, intake rumble and a faint gear whine.
    /// </summary>
    public static float[] DieselEngine(int seed)
    {
        var r = new GameRandom(seed);
        int n = Rate; // one second: 126 firings of 350 samples
        const int period = 350;
        const int firings = 126;
        var pulses = new float[n];
        var knock = new float[n];
        var envelope = new float[n];
        var cylAmp = new float[6];
        var cylRes = new float[6];
        var cylKnock = new float[6];
        for (int c = 0; c < 6; c++)
        {
            cylAmp[c] = 0.8f + 0.35f * r.Value;
            cylRes[c] = 170f + 60f * r.Value;
            cylKnock[c] = 0.6f + 0.6f * r.Value;
        }
        for (int k = 0; k < firings; k++)
        {
            int c = k % 6;
            float amp = cylAmp[c] * (0.93f + 0.14f * r.Value);
            int start = k * period + r.Range(-4, 5);
            int len = period * 2;
            for (int i = 0; i < len; i++)
            {
                float t = (float)i / Rate;
                float rise = 1f - MathF.Exp(-t / 0.0005f);
                float pop = rise * MathF.Exp(-t / 0.0028f) * MathF.Sin(TwoPi * 140f * t);
                float body = MathF.Exp(-t / 0.007f) * MathF.Sin(TwoPi * cylRes[c] * t) * 0.55f;
                int at = (start + i) % n;
                if (at < 0) at += n;
                pulses[at] += amp * (pop + body);
                envelope[at] += amp * MathF.Exp(-t / 0.004f);
                if (i < 400) knock[at] += Noise(r) * cylKnock[c] * amp * MathF.Exp(-t / 0.0012f);
            }
        }
        Biquad.BandPass(3400f, 1.1f).RunLooped(knock);

        var rumble = new float[n];
        for (int i = 0; i < n; i++) rumble[i] = Noise(r);
        Biquad.LowPass(420f).RunLooped(rumble);

        var output = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float whine = 0.025f * MathF.Sin(TwoPi * 966f * t) + 0.012f * MathF.Sin(TwoPi * 1932f * t);
            output[i] = pulses[i] + 0.45f * knock[i] + 0.6f * rumble[i] * (0.4f + envelope[i]) + whine;
        }
        Biquad.HighPass(28f).RunLooped(output);
        Biquad.LowPass(9500f).RunLooped(output);
        Normalize(output, 0.8f);
        return output;
    }

    /// <summary>Tyre squeal: a wavering tone near 1.1 kHz with its overtones, over scrubbing hiss. Two seconds.</summary>
    public static float[] TyreSkid(int seed)
    {
        var r = new GameRandom(seed);
        const float length = 2f;
        int n = Samples(length);
        // Modulation rates fit whole cycles into the loop, so the phase returns to where it started.
        float d1 = 40f + 30f * r.Value, d2 = 15f + 15f * r.Value, d3 = 8f * r.Value;
        const float m1 = 0.5f, m2 = 3f, m3 = 11f;
        float a1 = 0.15f * r.Value, a2 = 0.1f * r.Value, p1 = TwoPi * r.Value, p2 = TwoPi * r.Value;
        var hiss = new float[n];
        for (int i = 0; i < n; i++) hiss[i] = Noise(r);
        Biquad.BandPass(3200f, 0.8f).RunLooped(hiss);
        var grind = new float[n];
        for (int i = 0; i < n; i++) grind[i] = Noise(r);
        Biquad.LowPass(300f).RunLooped(grind);

        var output = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            double phase = TwoPi * 1100.0 * t
                           + d1 / m1 * (1 - Math.Cos(TwoPi * m1 * t))
                           + d2 / m2 * (1 - Math.Cos(TwoPi * m2 * t))
                           + d3 / m3 * (1 - Math.Cos(TwoPi * m3 * t));
            float tone = (float)(Math.Sin(phase) + 0.35 * Math.Sin(2 * phase + 0.4) + 0.12 * Math.Sin(3 * phase + 1.1));
            float level = 0.8f + a1 * MathF.Sin(TwoPi * 1f * t + p1) + a2 * MathF.Sin(TwoPi * 5f * t + p2);
            output[i] = 0.6f * tone * level + 0.9f * hiss[i] * (0.7f + 0.3f * level) + 0.6f * grind[i];
        }
        Normalize(output, 0.8f);
        return output;
    }

    /// <summary>
    /// A hard crash: a crack, crunching metal, ringing panels and a thump. Made bright, because the game plays it
    /// between pitch 0.3 and 0.6.
    /// </summary>
    public static float[] HardImpact(int seed)
    {
        var r = new GameRandom(seed);
        int n = Samples(1.2f);
        var crunch = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            crunch[i] = Noise(r) * (MathF.Exp(-t / 0.09f) + 0.8f * MathF.Exp(-t / 0.006f));
        }
        // Grains of crackle that thin out.
        for (int g = 0; g < 60; g++)
        {
            float at = 0.35f * r.Value * r.Value;
            int s = Samples(at);
            float amp = (0.3f + 0.7f * r.Value) * MathF.Exp(-at / 0.15f);
            for (int i = 0; i < 300 && s + i < n; i++) crunch[s + i] += amp * Noise(r) * MathF.Exp(-i / 60f);
        }
        Biquad.BandPass(2600f, 0.7f).Run(crunch);

        var output = new float[n];
        int partials = 9;
        for (int p = 0; p < partials; p++)
        {
            float f = 420f + 3600f * r.Value * r.Value;
            float decay = 0.08f + 0.45f * r.Value;
            float amp = 0.12f + 0.18f * r.Value;
            float phase = TwoPi * r.Value;
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / Rate;
                output[i] += amp * MathF.Exp(-t / decay) * MathF.Sin(TwoPi * f * t + phase);
            }
        }
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float thump = 0.9f * MathF.Exp(-t / 0.07f) * MathF.Sin(TwoPi * 115f * t * (1f - 0.3f * t));
            output[i] += 1.3f * crunch[i] + thump;
        }
        FadeEnds(output, 0.0005f, 0.08f);
        Normalize(output, 0.9f);
        return output;
    }

    /// <summary>A soft knock: a dull thud of a body panel against something giving.</summary>
    public static float[] SoftImpact(int seed)
    {
        var r = new GameRandom(seed);
        int n = Samples(0.6f);
        var thud = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            thud[i] = Noise(r) * MathF.Exp(-t / 0.045f);
        }
        Biquad.LowPass(900f).Run(thud);
        float knockHz = 520f + 200f * r.Value;
        var output = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            output[i] = 1.6f * thud[i]
                        + 0.8f * MathF.Exp(-t / 0.06f) * MathF.Sin(TwoPi * 92f * t)
                        + 0.25f * MathF.Exp(-t / 0.018f) * MathF.Sin(TwoPi * knockHz * t);
        }
        FadeEnds(output, 0.001f, 0.1f);
        Normalize(output, 0.8f);
        return output;
    }

    /// <summary>A short, clean tick for buttons.</summary>
    public static float[] MenuClick(int seed)
    {
        var r = new GameRandom(seed);
        int n = Samples(0.06f);
        var output = new float[n];
        float tick = 3000f + 400f * r.Value;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            output[i] = 0.8f * MathF.Exp(-t / 0.003f) * MathF.Sin(TwoPi * tick * t)
                        + 0.4f * MathF.Exp(-t / 0.007f) * MathF.Sin(TwoPi * 880f * t)
                        + 0.3f * Noise(r) * MathF.Exp(-t / 0.0008f);
        }
        FadeEnds(output, 0.0002f, 0.01f);
        Normalize(output, 0.7f);
        return output;
    }

    /// <summary>One full sweep of a wiper, there and back: motor hum, the blade's swish and a thunk at each turn.</summary>
    public static float[] Wiper(int seed)
    {
        var r = new GameRandom(seed);
        const float length = 1.4f;
        int n = Samples(length);
        var swish = new float[n];
        for (int i = 0; i < n; i++) swish[i] = Noise(r);
        Biquad.BandPass(1700f, 1.4f).RunLooped(swish);
        var output = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float speed = MathF.Abs(MathF.Sin(TwoPi * t / length));
            float hum = 0.12f * MathF.Sin(TwoPi * 100f * t) + 0.05f * MathF.Sin(TwoPi * 200f * t) + 0.03f * MathF.Sin(TwoPi * 300f * t);
            output[i] = hum * (0.6f + 0.4f * speed) + 0.9f * swish[i] * speed * speed;
        }
        // A thunk where the blade turns, at both ends of the sweep.
        foreach (float turn in new[] { 0f, length / 2f })
        {
            int s = Samples(turn);
            float f = 150f + 30f * r.Value;
            for (int i = 0; i < Samples(0.08f); i++)
            {
                float t = (float)i / Rate;
                output[(s + i) % n] += 0.5f * MathF.Exp(-t / 0.015f) * MathF.Sin(TwoPi * f * t);
            }
        }
        Normalize(output, 0.6f);
        return output;
    }

    /// <summary>A railway crossing's bell, two strokes a second, ringing into the next stroke.</summary>
    public static float[] CrossingBell(int seed)
    {
        var r = new GameRandom(seed);
        const float length = 1f;
        int n = Samples(length);
        var output = new float[n];
        // Ratios of a struck bell's partials.
        float[] ratios = [1f, 2.76f, 5.40f, 8.93f];
        float[] amps = [1f, 0.55f, 0.3f, 0.15f];
        float[] decays = [0.45f, 0.3f, 0.18f, 0.1f];
        for (int stroke = 0; stroke < 2; stroke++)
        {
            float f0 = 860f * (1f + 0.004f * Noise(r));
            int s = Samples(stroke * length / 2f);
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / Rate;
                float v = 0f;
                for (int p = 0; p < ratios.Length; p++) v += amps[p] * MathF.Exp(-t / decays[p]) * MathF.Sin(TwoPi * f0 * ratios[p] * t);
                v += 0.3f * MathF.Exp(-t / 0.002f) * Noise(r);
                output[(s + i) % n] += v;
            }
        }
        Normalize(output, 0.8f);
        return output;
    }

    /// <summary>A bus horn: two reedy tones a major third apart, pushed a little into saturation.</summary>
    public static float[] Horn(int seed)
    {
        var r = new GameRandom(seed);
        int n = Samples(1.2f);
        var output = new float[n];
        float[] tones = [330f * (1f + 0.003f * Noise(r)), 415f * (1f + 0.003f * Noise(r))];
        foreach (float f in tones)
        {
            int harmonics = (int)(8000f / f);
            double phase = 0;
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / Rate;
                phase += TwoPi * f * (1f + 0.003f * MathF.Sin(TwoPi * 5.5f * t)) / Rate;
                float v = 0f;
                for (int h = 1; h <= harmonics; h++) v += MathF.Sin((float)(phase * h)) / h;
                output[i] += v * 0.5f;
            }
        }
        var formant = Biquad.BandPass(1300f, 0.9f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float env = MathF.Min(1f, t / 0.025f) * MathF.Min(1f, (1.2f - t) / 0.09f);
            float x = output[i] * 0.6f + 1.5f * formant.Process(output[i]);
            output[i] = MathF.Tanh(1.8f * x) * env;
        }
        Normalize(output, 0.8f);
        return output;
    }

    /// <summary>
    /// A held horn, as a seamless 1 s loop: the same two reedy tones as <see cref="Horn"/>, tuned to whole cycles in
    /// the loop (330 and 415 Hz, vibrato 5 Hz) so the seam does not click.
    /// </summary>
    public static float[] HornLoop(int seed)
    {
        _ = seed;
        int n = Samples(1f);
        var output = new float[n];
        AddReed(output, 0, n, 330f, 0.5f, 5f);
        AddReed(output, 0, n, 415f, 0.5f, 5f);
        ShapeHorn(output, 0, n, 0f, 0f);
        Normalize(output, 0.8f);
        return output;
    }

    /// <summary>
    /// The melody horn the bus fans wave for: five short notes rising and falling (te-lo-let, lo-let), each a
    /// reedy chord of a note and its fifth, 1.3 s in all.
    /// </summary>
    public static float[] TeloletHorn(int seed)
    {
        var r = new GameRandom(seed);
        (float Freq, float Seconds)[] notes = [(523.25f, 0.2f), (659.25f, 0.2f), (783.99f, 0.34f), (659.25f, 0.2f), (783.99f, 0.36f)];
        float total = 0f;
        foreach (var note in notes) total += note.Seconds;
        var output = new float[Samples(total)];
        int at = 0;
        foreach (var (freq, seconds) in notes)
        {
            int len = Math.Min(Samples(seconds), output.Length - at);
            float detune = 1f + 0.004f * Noise(r);
            AddReed(output, at, len, freq * detune, 0.5f, 6f);
            AddReed(output, at, len, freq * 1.4983f * detune, 0.3f, 6f);
            ShapeHorn(output, at, len, 0.012f, 0.03f);
            at += len;
        }
        Normalize(output, 0.8f);
        return output;
    }

    // A band-limited sawtooth with a little vibrato: the reed of an air horn.
    private static void AddReed(float[] output, int start, int length, float f, float gain, float vibrato)
    {
        int harmonics = Math.Max(1, (int)(8000f / f));
        double phase = 0;
        for (int i = 0; i < length; i++)
        {
            float t = (float)i / Rate;
            phase += TwoPi * f * (1f + 0.003f * MathF.Sin(TwoPi * vibrato * t)) / Rate;
            float v = 0f;
            for (int h = 1; h <= harmonics; h++) v += MathF.Sin((float)(phase * h)) / h;
            output[start + i] += v * gain;
        }
    }

    // The horn's trumpet formant and saturation, with an attack and release (zero for a loop).
    private static void ShapeHorn(float[] output, int start, int length, float attack, float release)
    {
        var formant = Biquad.BandPass(1300f, 0.9f);
        float seconds = (float)length / Rate;
        for (int i = 0; i < length; i++)
        {
            float t = (float)i / Rate;
            float env = (attack > 0f ? MathF.Min(1f, t / attack) : 1f) * (release > 0f ? MathF.Min(1f, MathF.Max(0f, seconds - t) / release) : 1f);
            float x = output[start + i];
            x = x * 0.6f + 1.5f * formant.Process(x);
            output[start + i] = MathF.Tanh(1.8f * x) * env;
        }
    }

    /// <summary>A town from a bus window: traffic rumble, cars going by, voices, a few birds and a distant horn.</summary>
    public static float[] TownAmbience(int seed)
    {
        var r = new GameRandom(seed);
        const float length = 8f;
        int n = Samples(length);
        var rumble = new float[n];
        for (int i = 0; i < n; i++) rumble[i] = Noise(r);
        Biquad.LowPass(220f).RunLooped(rumble);
        var passes = new float[n];
        for (int i = 0; i < n; i++) passes[i] = Noise(r);
        Biquad.BandPass(700f, 0.6f).RunLooped(passes);
        var voices = new float[n];
        for (int i = 0; i < n; i++) voices[i] = Noise(r);
        Biquad.BandPass(900f, 1.8f).RunLooped(voices);

        var passTimes = new float[4];
        for (int k = 0; k < passTimes.Length; k++) passTimes[k] = length * (k + r.Value * 0.8f) / passTimes.Length;
        float syllablePhase = TwoPi * r.Value;
        var output = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float pass = 0f;
            foreach (float pt in passTimes)
            {
                float d = LoopDistance(t, pt, length);
                pass += MathF.Exp(-d * d / 0.5f);
            }
            // Murmur: a syllable rhythm that fits whole cycles into the loop.
            float murmur = 0.5f + 0.5f * MathF.Sin(TwoPi * 4f * t + syllablePhase) * MathF.Sin(TwoPi * 0.625f * t);
            float swell = 0.8f + 0.2f * MathF.Sin(TwoPi * t / length);
            output[i] = 1.4f * rumble[i] * swell + 0.5f * passes[i] * pass + 0.18f * voices[i] * murmur * murmur;
        }
        for (int b = 0; b < 6; b++)
        {
            int s = Samples(length * r.Value);
            float f0 = 3200f + 1500f * r.Value, sweep = 800f + 1200f * r.Value;
            int chirp = Samples(0.07f);
            double phase = 0;
            for (int i = 0; i < chirp; i++)
            {
                float u = (float)i / chirp;
                phase += TwoPi * (f0 + sweep * u) / Rate;
                output[(s + i) % n] += 0.12f * MathF.Sin(MathF.PI * u) * (float)Math.Sin(phase);
            }
        }
        int hornAt = Samples(length * r.Value);
        for (int i = 0; i < Samples(0.35f); i++)
        {
            float t = (float)i / Rate;
            float env = MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (0.35f - t) / 0.05f);
            output[(hornAt + i) % n] += 0.08f * env * (MathF.Sin(TwoPi * 392f * t) + 0.5f * MathF.Sin(TwoPi * 494f * t));
        }
        Normalize(output, 0.5f);
        return output;
    }

    /// <summary>Waves on a shore: slow swells of low noise, each breaking into a hiss of surf.</summary>
    public static float[] SeaAmbience(int seed)
    {
        var r = new GameRandom(seed);
        const float length = 12f;
        int n = Samples(length);
        var wash = new float[n];
        for (int i = 0; i < n; i++) wash[i] = Noise(r);
        Biquad.LowPass(550f).RunLooped(wash);
        var surf = new float[n];
        for (int i = 0; i < n; i++) surf[i] = Noise(r);
        Biquad.HighPass(1800f).RunLooped(surf);
        var deep = new float[n];
        for (int i = 0; i < n; i++) deep[i] = Noise(r);
        Biquad.LowPass(110f).RunLooped(deep);

        const int waves = 4;
        var at = new float[waves];
        var size = new float[waves];
        for (int k = 0; k < waves; k++)
        {
            at[k] = length * (k + 0.3f * r.Value) / waves;
            size[k] = 0.6f + 0.4f * r.Value;
        }
        var output = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float swell = 0f, hiss = 0f;
            for (int k = 0; k < waves; k++)
            {
                float d = LoopOffset(t, at[k], length);
                // Builds for about 1.5 s, breaks, then drains away over about 2.5 s.
                float e = d < 0f ? MathF.Exp(-d * d / 1.2f) : MathF.Exp(-d / 1.4f);
                swell += size[k] * e;
                float h = LoopOffset(t, at[k] + 0.35f, length);
                hiss += size[k] * (h < 0f ? MathF.Exp(-h * h / 0.15f) : MathF.Exp(-h / 0.9f));
            }
            output[i] = 1.2f * wash[i] * (0.25f + swell) + 0.35f * surf[i] * hiss + 1.2f * deep[i];
        }
        Normalize(output, 0.5f);
        return output;
    }

    /// <summary>Signed time from an event to t on a loop, in −length/2..length/2.</summary>
    private static float LoopOffset(float t, float at, float length)
    {
        float d = t - at;
        d -= length * MathF.Round(d / length);
        return d;
    }

    private static float LoopDistance(float t, float at, float length) => MathF.Abs(LoopOffset(t, at, length));

    /// <summary>
    /// The air brake let off as a bus comes to a stand: a sharp release, then compressed air rushing out, falling
    /// away over most of a second.
    /// </summary>
    public static float[] AirBrake(int seed)
    {
        var r = new GameRandom(seed);
        int n = Samples(1.1f);
        float[] hiss = Filtered(r, n, Biquad.BandPass(4200f, 0.7f), looped: false);
        float[] low = Filtered(r, n, Biquad.BandPass(900f, 0.9f), looped: false);
        var output = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float body = MathF.Min(1f, t / 0.012f) * MathF.Exp(-t / 0.32f);
            output[i] = hiss[i] * body + 0.45f * low[i] * MathF.Exp(-t / 0.12f) + 0.5f * Noise(r) * MathF.Exp(-t / 0.004f);
        }
        FadeEnds(output, 0.001f, 0.08f);
        Normalize(output, 0.75f);
        return output;
    }

    /// <summary>A pneumatic door: the valve's hiss sweeping down as the ram moves, and the leaf's thump at the end.</summary>
    public static float[] DoorHiss(int seed)
    {
        var r = new GameRandom(seed);
        int n = Samples(1.2f);
        var output = new float[n];
        float[] hiss = Filtered(r, n, Biquad.BandPass(2600f, 0.9f), looped: false);
        float[] rumble = Filtered(r, n, Biquad.LowPass(180f), looped: false);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float valve = MathF.Min(1f, t / 0.03f) * (t < 0.85f ? 1f - 0.5f * t : 0.575f * MathF.Exp(-(t - 0.85f) / 0.05f));
            float thump = t > 0.85f ? MathF.Exp(-(t - 0.85f) / 0.06f) * MathF.Sin(TwoPi * 70f * (t - 0.85f)) : 0f;
            output[i] = 0.8f * hiss[i] * valve + 1.6f * rumble[i] * valve + 0.7f * thump;
        }
        FadeEnds(output, 0.002f, 0.05f);
        Normalize(output, 0.7f);
        return output;
    }

    /// <summary>The indicator relay's click, one per flash.</summary>
    public static float[] IndicatorTick(int seed)
    {
        var r = new GameRandom(seed);
        int n = Samples(0.05f);
        var output = new float[n];
        float ring = 2100f + 300f * r.Value;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            output[i] = 0.7f * MathF.Exp(-t / 0.0025f) * MathF.Sin(TwoPi * ring * t) + 0.5f * Noise(r) * MathF.Exp(-t / 0.0012f)
                        + 0.3f * MathF.Exp(-t / 0.01f) * MathF.Sin(TwoPi * 420f * t);
        }
        FadeEnds(output, 0.0002f, 0.01f);
        Normalize(output, 0.6f);
        return output;
    }

    /// <summary>Loop of tyres rolling on asphalt: a low road roar with the tread's hum in it. 2 s.</summary>
    public static float[] TyreRoll(int seed)
    {
        var r = new GameRandom(seed);
        int n = Samples(2f);
        float[] roar = Filtered(r, n, Biquad.LowPass(500f), looped: true);
        float[] hum = Filtered(r, n, Biquad.BandPass(1100f, 1.5f), looped: true);
        var output = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            output[i] = roar[i] * (0.85f + 0.15f * MathF.Sin(TwoPi * 1.5f * t)) + 0.35f * hum[i];
        }
        Biquad.HighPass(35f).RunLooped(output);
        Normalize(output, 0.7f);
        return output;
    }

    /// <summary>Loop of tyres on soft ground, grass and sand: a dull thud-and-swish with grit crackling in it. 2 s.</summary>
    public static float[] TyreSoft(int seed)
    {
        var r = new GameRandom(seed);
        int n = Samples(2f);
        float[] swish = Filtered(r, n, Biquad.BandPass(1800f, 0.6f), looped: true);
        float[] thud = Filtered(r, n, Biquad.LowPass(160f), looped: true);
        var output = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // Grit: short crackles at random, sparse.
            float crackle = r.Value < 0.004f ? Noise(r) * 2f : 0f;
            output[i] = 0.6f * swish[i] * (0.7f + 0.3f * MathF.Sin(TwoPi * 3f * t)) + 1.2f * thud[i] + crackle;
        }
        Biquad.LowPass(6000f).RunLooped(output);
        Normalize(output, 0.7f);
        return output;
    }

    // Noise from the clip's random source through one filter, settled on the loop where the clip is one.
    private static float[] Filtered(GameRandom r, int n, Biquad filter, bool looped)
    {
        var x = new float[n];
        for (int i = 0; i < n; i++) x[i] = Noise(r);
        if (looped) filter.RunLooped(x);
        else filter.Run(x);
        return x;
    }

    private static void FadeEnds(float[] buffer, float fadeIn, float fadeOut)
    {
        int a = Math.Max(1, Samples(fadeIn)), b = Math.Max(1, Samples(fadeOut));
        for (int i = 0; i < a && i < buffer.Length; i++) buffer[i] *= (float)i / a;
        for (int i = 0; i < b && i < buffer.Length; i++) buffer[buffer.Length - 1 - i] *= (float)i / b;
    }

    private static void Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (float v in buffer) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }
}
