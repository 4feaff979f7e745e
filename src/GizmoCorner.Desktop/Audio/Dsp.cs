namespace GizmoCorner.Desktop.Audio;

/// <summary>Small building blocks for the clip recipes: noise, envelopes, a resonant filter.</summary>
internal static class Dsp
{
    public const int SampleRate = 44100;

    /// <summary>A stable seed from a clip name, so a clip sounds the same on every run.</summary>
    public static uint Seed(string text)
    {
        uint h = 2166136261;
        foreach (char c in text) { h ^= c; h *= 16777619; }
        return h == 0 ? 1u : h;
    }

    public static int Samples(float seconds) => Math.Max(1, (int)(seconds * SampleRate));

    public static float Time(int i) => i / (float)SampleRate;

    /// <summary>Attack-then-exponential-decay envelope at time <paramref name="t"/>.</summary>
    public static float Pluck(float t, float attack, float decay) =>
        t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>A raised-cosine window over [start, start+length]: soft at both ends.</summary>
    public static float Window(float t, float start, float length)
    {
        float x = (t - start) / length;
        return x <= 0 || x >= 1 ? 0 : 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * x);
    }

    /// <summary>
    /// Peak-normalises to <paramref name="peak"/>, then turns down a sound whose loudest 100 ms would still be above
    /// <paramref name="loudness"/> (RMS), and fades the last few milliseconds to avoid a click.
    /// </summary>
    public static float[] Finish(float[] s, float peak, float loudness = float.MaxValue)
    {
        float max = 0;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        float gain = max > 1e-6f ? peak / max : 0f;
        float loudest = LoudestRms(s) * gain;
        if (loudest > loudness) gain *= loudness / loudest;
        int fade = Math.Min(s.Length, Samples(0.006f));
        for (int i = 0; i < s.Length; i++)
        {
            float g = gain;
            int fromEnd = s.Length - 1 - i;
            if (fromEnd < fade) g *= fromEnd / (float)fade;
            if (i < 16) g *= i / 16f;
            s[i] *= g;
        }
        return s;
    }

    /// <summary>RMS of the loudest 100 ms (or of the whole sound, if shorter): how loud it is heard, not only its peak.</summary>
    public static float LoudestRms(float[] s)
    {
        int window = Math.Min(s.Length, Samples(0.1f));
        if (window == 0) return 0f;
        double sum = 0, best = 0;
        for (int i = 0; i < s.Length; i++)
        {
            sum += (double)s[i] * s[i];
            if (i >= window) sum -= (double)s[i - window] * s[i - window];
            if (sum > best) best = sum;
        }
        return (float)Math.Sqrt(best / window);
    }
}

/// <summary>xorshift noise: cheap, seeded, in [-1, 1].</summary>
internal struct Noise(uint seed)
{
    private uint _state = seed == 0 ? 1u : seed;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (float)uint.MaxValue * 2f - 1f;
    }

    public float Range(float min, float max) => min + (Next() * 0.5f + 0.5f) * (max - min);
}

/// <summary>A two-pole band-pass (constant peak gain): formants for voices, the rustle of paper.</summary>
internal struct BandPass
{
    private float _b0, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    public BandPass(float centreHz, float q) => Tune(centreHz, q);

    public void Tune(float centreHz, float q)
    {
        float w = 2f * MathF.PI * centreHz / Dsp.SampleRate;
        float alpha = MathF.Sin(w) / (2f * q);
        float a0 = 1f + alpha;
        _b0 = alpha / a0;
        _b2 = -alpha / a0;
        _a1 = -2f * MathF.Cos(w) / a0;
        _a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }
}
