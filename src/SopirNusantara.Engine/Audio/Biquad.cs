namespace SopirNusantara.Engine.Audio;

/// <summary>A second-order filter section (low pass, high pass, band pass) for shaping synthesized sound.</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static Biquad LowPass(float hz, float q = 0.7071f) => Make(hz, q, 0);

    public static Biquad HighPass(float hz, float q = 0.7071f) => Make(hz, q, 1);

    /// <summary>Band pass with 0 dB at the centre.</summary>
    public static Biquad BandPass(float hz, float q) => Make(hz, q, 2);

    private static Biquad Make(float hz, float q, int kind)
    {
        double w = 2 * Math.PI * Math.Min(hz, AudioMixer.OutputRate * 0.45) / AudioMixer.OutputRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double b0, b1, b2;
        switch (kind)
        {
            case 0: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; break;
            case 1: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        double a0 = 1 + alpha;
        return new Biquad
        {
            _b0 = (float)(b0 / a0),
            _b1 = (float)(b1 / a0),
            _b2 = (float)(b2 / a0),
            _a1 = (float)(-2 * cos / a0),
            _a2 = (float)((1 - alpha) / a0),
        };
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    /// <summary>Filters a buffer in place.</summary>
    public void Run(float[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }

    /// <summary>
    /// Filters a buffer that loops: one pass to settle the filter on the buffer's own end, then the real pass,
    /// so the filtered loop joins without a seam.
    /// </summary>
    public void RunLooped(float[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++) Process(buffer[i]);
        Run(buffer);
    }
}
