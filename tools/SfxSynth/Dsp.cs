namespace SfxSynth;

/// <summary>Building blocks: every sound is a buffer of floats in -1..1 at <see cref="Rate"/>, filled by adding voices.</summary>
internal static class Dsp
{
    public const int Rate = 22050;

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    public static float Time(int i) => (float)i / Rate;

    // Oscillators take a phase in cycles (0..1 wraps).
    public static float Sine(double phase) => (float)Math.Sin(phase * 2 * Math.PI);
    public static float Square(double phase, double duty = 0.5) => Frac(phase) < duty ? 1f : -1f;
    public static float Saw(double phase) => (float)(2 * Frac(phase) - 1);
    public static float Triangle(double phase) => (float)(1 - 4 * Math.Abs(Frac(phase) - 0.5));
    public static double Frac(double x) => x - Math.Floor(x);

    /// <summary>Adds an oscillator whose frequency follows <paramref name="freq"/> (Hz over seconds since its start),
    /// shaped by <paramref name="env"/>, from <paramref name="start"/> for <paramref name="length"/> seconds.</summary>
    public static void AddTone(float[] buf, float start, float length, Func<float, float> freq, Func<double, float> wave,
        Func<float, float> env, float gain)
    {
        int i0 = (int)(start * Rate), n = (int)(length * Rate);
        double phase = 0;
        for (int k = 0; k < n && i0 + k < buf.Length; k++)
        {
            float t = (float)k / Rate;
            buf[i0 + k] += wave(phase) * env(t / length) * gain;
            phase += freq(t) / Rate;
        }
    }

    /// <summary>Adds noise (white, or run through <paramref name="filter"/>) shaped by an envelope over its own span.</summary>
    public static void AddNoise(float[] buf, Rng rng, float start, float length, Func<float, float> env, float gain, Filter? filter = null)
    {
        int i0 = (int)(start * Rate), n = (int)(length * Rate);
        for (int k = 0; k < n && i0 + k < buf.Length; k++)
        {
            float x = rng.NextSigned();
            if (filter is not null) x = filter.Process(x);
            buf[i0 + k] += x * env((float)k / n) * gain;
        }
    }

    // Envelopes over normalised time u in 0..1.
    public static Func<float, float> Decay(float sharpness) => u => (float)Math.Exp(-sharpness * u);
    public static Func<float, float> AttackDecay(float attack, float sharpness) =>
        u => u < attack ? u / attack : (float)Math.Exp(-sharpness * (u - attack) / (1 - attack));
    public static Func<float, float> Adsr(float a, float d, float s, float r) => u =>
        u < a ? u / a
        : u < a + d ? 1 - (1 - s) * (u - a) / d
        : u < 1 - r ? s
        : s * Math.Max(0, (1 - u) / r);

    /// <summary>Scales the buffer so its peak reaches <paramref name="peak"/>, with short fades at both ends so nothing clicks.</summary>
    public static void Finish(float[] buf, float peak = 0.89f)
    {
        int fade = Math.Min(buf.Length / 4, Rate / 200);
        for (int i = 0; i < fade; i++)
        {
            float g = (float)i / fade;
            buf[i] *= g;
            buf[buf.Length - 1 - i] *= g;
        }
        float max = 0;
        foreach (var x in buf) max = Math.Max(max, Math.Abs(x));
        if (max <= 0) throw new InvalidOperationException("A silent sound.");
        float scale = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= scale;
    }

    /// <summary>A gentle saturation to thicken crashes without hard clipping.</summary>
    public static void SoftClip(float[] buf, float drive)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)Math.Tanh(buf[i] * drive);
    }

    public static short[] ToPcm(float[] buf)
    {
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(buf[i], -1f, 1f) * 32767);
        return pcm;
    }
}

/// <summary>Deterministic noise, so the committed clips come out the same on every run.</summary>
internal sealed class Rng(uint seed)
{
    private uint _s = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return _s;
    }

    public float NextFloat() => (Next() >> 8) / 16777216f;
    public float NextSigned() => NextFloat() * 2 - 1;
    public float Range(float a, float b) => a + (b - a) * NextFloat();
}

internal abstract class Filter
{
    public abstract float Process(float x);
}

/// <summary>Second-order section with the usual resonant low-pass, high-pass and band-pass designs.</summary>
internal sealed class Biquad : Filter
{
    private readonly Kind _kind;
    private readonly double _q;
    private double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    public enum Kind { LowPass, HighPass, BandPass }

    public Biquad(Kind kind, double freq, double q)
    {
        _kind = kind;
        _q = q;
        Tune(freq);
    }

    /// <summary>Moves the corner (or centre) frequency; the kind and the resonance stay.</summary>
    public void Tune(double freq)
    {
        freq = Math.Clamp(freq, 10, Dsp.Rate * 0.45);
        double w = 2 * Math.PI * freq / Dsp.Rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * _q);
        double b0, b1, b2;
        switch (_kind)
        {
            case Kind.LowPass: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; break;
            case Kind.HighPass: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        double a0 = 1 + alpha;
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = -2 * cos / a0; _a2 = (1 - alpha) / a0;
    }

    public override float Process(float x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return (float)y;
    }

    /// <summary>Runs a whole buffer through the filter in place, retuning it along the way when <paramref name="sweep"/> is given.</summary>
    public void Run(float[] buf, Func<float, double>? sweep = null)
    {
        for (int i = 0; i < buf.Length; i++)
        {
            if (sweep is not null && i % 32 == 0) Tune(sweep((float)i / buf.Length));
            buf[i] = Process(buf[i]);
        }
    }
}
