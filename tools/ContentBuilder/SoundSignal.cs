namespace ContentBuilder;

/// <summary>
/// A mono sample buffer and the few signal pieces the game's sounds are made of: tones with a pitch sweep,
/// filtered noise, short decaying envelopes. Only additions and multiplications of doubles (no library sine or
/// exponential), so the same recipe gives the same bytes everywhere.
/// </summary>
internal sealed class SoundSignal
{
    public const int SampleRate = 22050;

    /// <summary>Seconds of fade-in at the start of every piece, so nothing clicks.</summary>
    const double Attack = 0.002;

    public enum Shape
    {
        Sine,
        Triangle,
        Square,
    }

    readonly double[] _samples;
    uint _noise;

    public SoundSignal(double seconds, uint seed)
    {
        _samples = new double[Math.Max(1, (int)(seconds * SampleRate + 0.5))];
        _noise = seed == 0 ? 0x9E3779B9u : seed;
    }

    public int Length => _samples.Length;

    /// <summary>A tone from start for seconds, its frequency sliding from f0 to f1, fading as (1 - u)^decay.</summary>
    public SoundSignal Tone(double start, double seconds, double f0, double f1, double gain, Shape shape = Shape.Sine, int decay = 2)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(seconds * SampleRate);
        double phase = 0;
        for (int i = 0; i < count && first + i < _samples.Length; i++)
        {
            double u = (double)i / count;
            double f = f0 + (f1 - f0) * u;
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            _samples[first + i] += gain * Envelope(i, u, decay) * Wave(phase, shape);
        }
        return this;
    }

    /// <summary>
    /// Noise from start for seconds through a one-pole low-pass (smoothing 0..1, 1 = none); highPass keeps what the
    /// low-pass removes instead. Fades as (1 - u)^decay.
    /// </summary>
    public SoundSignal Noise(double start, double seconds, double gain, double smoothing = 1, bool highPass = false, int decay = 2)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(seconds * SampleRate);
        double low = 0;
        for (int i = 0; i < count && first + i < _samples.Length; i++)
        {
            double u = (double)i / count;
            double white = NextNoise();
            low += smoothing * (white - low);
            double value = highPass ? white - low : low;
            _samples[first + i] += gain * Envelope(i, u, decay) * value;
        }
        return this;
    }

    /// <summary>16-bit PCM samples, clipped to full scale.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[_samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            double v = Math.Clamp(_samples[i], -1.0, 1.0);
            pcm[i] = (short)Math.Round(v * 32000.0, MidpointRounding.ToEven);
        }
        return pcm;
    }

    static double Envelope(int index, double u, int decay)
    {
        double attack = Math.Min(1.0, index / (Attack * SampleRate));
        double fall = 1.0;
        for (int k = 0; k < decay; k++) fall *= 1.0 - u;
        return attack * fall;
    }

    static double Wave(double phase, Shape shape) => shape switch
    {
        Shape.Triangle => phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase,
        Shape.Square => Sine(phase) + Sine(3 * phase) / 3 + Sine(5 * phase) / 5,
        _ => Sine(phase),
    };

    /// <summary>sin(2 pi phase) by a Taylor series on the folded quarter wave (error below 1e-6).</summary>
    internal static double Sine(double phase)
    {
        phase -= Math.Floor(phase);
        double x = (phase < 0.5 ? phase : phase - 1.0) * (2 * Math.PI);
        const double half = Math.PI / 2;
        if (x > half) x = Math.PI - x;
        else if (x < -half) x = -Math.PI - x;
        double x2 = x * x;
        return x * (1 - x2 / 6 * (1 - x2 / 20 * (1 - x2 / 42 * (1 - x2 / 72 * (1 - x2 / 110)))));
    }

    /// <summary>xorshift32 noise in [-1, 1).</summary>
    double NextNoise()
    {
        uint x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return x / 2147483648.0 - 1.0;
    }
}
