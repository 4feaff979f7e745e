namespace GizmoCorner.Desktop.Audio;

/// <summary>
/// Speech-like babble: a glottal pulse train through three formant filters that glide from vowel to vowel,
/// one syllable at a time, with a falling pitch contour. Not words, but it reads as someone talking.
/// </summary>
internal static class VoiceSynth
{
    // First three formants (Hz) of a few vowels.
    private static readonly (float F1, float F2, float F3)[] Vowels =
    {
        (730, 1090, 2440), // a
        (530, 1840, 2480), // e
        (270, 2290, 3010), // i
        (570, 840, 2410),  // o
        (300, 870, 2240),  // u
        (660, 1720, 2410), // ae
    };

    public static float[] Phrase(ref Noise n)
    {
        int syllables = 3 + (int)n.Range(0, 3.99f);
        float pitch = n.Range(115f, 230f);
        float syllable = n.Range(0.13f, 0.19f);
        float length = syllables * syllable + 0.08f;
        var s = new float[Dsp.Samples(length)];

        var f1 = new BandPass(500, 6);
        var f2 = new BandPass(1500, 8);
        var f3 = new BandPass(2500, 10);
        var consonant = new BandPass(n.Range(3000f, 6000f), 1.5f);
        var from = Vowels[(int)n.Range(0, Vowels.Length - 0.01f)];
        var to = Vowels[(int)n.Range(0, Vowels.Length - 0.01f)];
        float phase = 0;
        int current = -1;
        float wobble = n.Range(4f, 6f);

        for (int i = 0; i < s.Length; i++)
        {
            float t = Dsp.Time(i);
            int k = Math.Min(syllables - 1, (int)(t / syllable));
            if (k != current)
            {
                current = k;
                from = to;
                to = Vowels[(int)n.Range(0, Vowels.Length - 0.01f)];
            }
            float u = Math.Clamp(t / syllable - k, 0f, 1f);
            if (i % 64 == 0)
            {
                float g = u * u * (3f - 2f * u);
                f1.Tune(Lerp(from.F1, to.F1, g), 6f);
                f2.Tune(Lerp(from.F2, to.F2, g), 8f);
                f3.Tune(Lerp(from.F3, to.F3, g), 10f);
            }

            // Pitch falls over the phrase, as at the end of a sentence, with a little vibrato.
            float f0 = pitch * (1.12f - 0.25f * t / length) * (1f + 0.02f * MathF.Sin(2f * MathF.PI * wobble * t));
            phase += f0 / Dsp.SampleRate;
            float p = phase - MathF.Floor(phase);
            float glottal = p < 0.4f ? MathF.Sin(MathF.PI * p / 0.4f) : 0f;
            float breath = n.Next() * 0.08f;
            float src = glottal - 0.3f + breath;

            float voiced = f1.Process(src) * 1.0f + f2.Process(src) * 0.6f + f3.Process(src) * 0.3f;
            // Syllables flow into each other (the voice dips but does not stop); every other one opens with a
            // short hiss, a consonant of sorts.
            float syllableEnv = 0.15f + 0.85f * Dsp.Window(u, 0f, 1f);
            float hiss = (k % 2 == 1 && u < 0.12f) ? consonant.Process(n.Next()) * (1f - u / 0.12f) * 0.12f : 0f;
            float env = MathF.Min(1f, t / 0.03f) * MathF.Min(1f, (length - t) / 0.05f);
            s[i] = (voiced * syllableEnv + hiss) * env;
        }
        return s;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
