/*
 * Turns a clip name into samples: the name picks a kind and a seed, the kind picks a recipe, and
 * Dsp.Finish sets the level. A recipe allocates its own buffer and fills it from the time of each
 * sample, at whatever level suits the mix. Recipes that take the noise generator vary with the
 * seed, and the order of their draws is part of the sound; the others give the same samples for
 * every name of their kind. No state is kept between calls.
 */
namespace GizmoCorner.Desktop.Audio;

/// <summary>
/// Makes the samples of a clip from its name (mono, 44.1 kHz, -1..1, peaks kept moderate). The same name
/// always gives the same sound; voice phrases differ by name, so customers do not all sound alike.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = Dsp.SampleRate;
    /// <summary>Loudest sample of any clip: moderate, so overlapping sounds do not clip.</summary>
    public const float Peak = 0.45f;
    /// <summary>
    /// Loudest 100 ms of any clip (RMS). Steady tones (the scanner's beep, the error buzz) reach the peak all along
    /// and would sound twice as loud as a door bell; they are turned down to this.
    /// </summary>
    public const float Loudness = 0.17f;

    public static float[] Generate(string clipName) => Generate(SoundKinds.Classify(clipName), Dsp.Seed(clipName));

    public static float[] Generate(SoundKind kind, uint seed)
    {
        // Noise is a mutable struct, so it goes to the recipes by ref: draws advance this one
        // generator, not a copy.
        var noise = new Noise(seed);
        float[] s = kind switch
        {
            SoundKind.Click => Click(ref noise),
            SoundKind.Thud => Thud(ref noise),
            SoundKind.Beep => Beep(),
            SoundKind.Till => Till(ref noise),
            SoundKind.Coins => Coins(ref noise),
            SoundKind.Paper => Paper(ref noise),
            SoundKind.Open => Creak(ref noise, 170f, 260f, 0.45f, thudAtEnd: false),
            SoundKind.Close => Creak(ref noise, 250f, 160f, 0.32f, thudAtEnd: true),
            SoundKind.Door => DoorBell(),
            SoundKind.LevelUp => Jingle(),
            SoundKind.Voice => VoiceSynth.Phrase(ref noise),
            SoundKind.Error => Error(),
            _ => Blip(),
        };
        // Scales the recipe's buffer in place. A sine held at 0.45 has an RMS of about 0.32, so it
        // would end up near a peak of 0.24.
        return Dsp.Finish(s, Peak, Loudness);
    }

    /// <summary>
    /// A noise tick that dies in about 2 ms over a 2300 Hz ping that rings four times as long.
    /// </summary>
    private static float[] Click(ref Noise n)
    {
        var s = new float[Dsp.Samples(0.05f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = Dsp.Time(i);
            s[i] = n.Next() * Dsp.Pluck(t, 0.0005f, 0.002f) * 0.6f
                   + MathF.Sin(2f * MathF.PI * 2300f * t) * Dsp.Pluck(t, 0.0005f, 0.008f);
        }
        return s;
    }

    private static float[] Thud(ref Noise n)
    {
        var s = new float[Dsp.Samples(0.32f)];
        float phase = 0, low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Dsp.Time(i);
            // The pitch drops from 125 Hz towards 55 Hz, passing about 81 Hz after 40 ms. With a
            // moving pitch the phase has to be summed step by step; f times t would bend it
            // wrongly.
            float f = 55f + 70f * MathF.Exp(-t / 0.04f);
            phase += 2f * MathF.PI * f / SampleRate;
            low += (n.Next() - low) * 0.08f; // dull knock of the box itself
            s[i] = MathF.Sin(phase) * Dsp.Pluck(t, 0.002f, 0.09f) + low * 2.5f * Dsp.Pluck(t, 0.001f, 0.025f);
        }
        return s;
    }

    private static float[] Beep()
    {
        var s = new float[Dsp.Samples(0.14f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = Dsp.Time(i);
            float w = 2f * MathF.PI * 1850f * t;
            // The window spans the whole buffer, so the tone swells from and returns to silence.
            s[i] = (MathF.Sin(w) + 0.25f * MathF.Sin(3f * w)) * Dsp.Window(t, 0f, 0.14f);
        }
        return s;
    }

    private static float[] Till(ref Noise n)
    {
        var s = new float[Dsp.Samples(0.9f)];
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Dsp.Time(i);
            low += (n.Next() - low) * 0.2f;
            float drawer = low * Dsp.Pluck(t, 0.002f, 0.05f) * 1.5f;
            // Both bells can be added from the first sample, because Bell is silent until its own
            // time reaches zero.
            s[i] = drawer + Bell(t - 0.06f, 2093f, 0.35f) + 0.8f * Bell(t - 0.16f, 2637f, 0.4f);
        }
        return s;
    }

    /// <summary>
    /// One struck note. The overtones at 2.76 and 5.4 times f are not whole multiples, which sounds
    /// metallic, and they fade faster than the base tone. At 2637 Hz the highest is about 14.2 kHz,
    /// still below half the sample rate.
    /// </summary>
    private static float Bell(float t, float f, float decay)
    {
        if (t < 0) return 0;
        float env = Dsp.Pluck(t, 0.001f, decay);
        return env * (MathF.Sin(2f * MathF.PI * f * t) + 0.5f * MathF.Sin(2f * MathF.PI * f * 2.76f * t) * MathF.Exp(-t / 0.08f)
                      + 0.3f * MathF.Sin(2f * MathF.PI * f * 5.4f * t) * MathF.Exp(-t / 0.04f));
    }

    private static float[] Coins(ref Noise n)
    {
        var s = new float[Dsp.Samples(0.45f)];
        // Gives 3 to 5 clinks. Range can return its upper bound, so 3 in place of 2.99 could now
        // and then give a sixth.
        int clinks = 3 + (int)n.Range(0, 2.99f);
        for (int c = 0; c < clinks; c++)
        {
            float start = c * 0.07f + n.Range(0f, 0.03f);
            float f = n.Range(3200f, 4800f);
            float gain = 1f - c * 0.15f;
            for (int i = Dsp.Samples(start); i < s.Length; i++)
            {
                float t = Dsp.Time(i) - start;
                float env = Dsp.Pluck(t, 0.0005f, 0.05f);
                if (t > 0.01f && env < 1e-4f) break;
                // Added, not assigned, because a clink still rings when the next one starts.
                s[i] += gain * env * (MathF.Sin(2f * MathF.PI * f * t) + 0.6f * MathF.Sin(2f * MathF.PI * f * 1.47f * t));
            }
        }
        return s;
    }

    private static float[] Paper(ref Noise n)
    {
        var s = new float[Dsp.Samples(0.38f)];
        var band = new BandPass(3500f, 0.9f);
        float grain = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Dsp.Time(i);
            // A new loudness about every 5 ms.
            if (i % 220 == 0) grain = n.Range(0.2f, 1f); // crinkles
            s[i] = band.Process(n.Next()) * grain * Dsp.Window(t, 0f, 0.38f);
        }
        return s;
    }

    /// <summary>
    /// A filtered sawtooth gliding between two pitches: upwards for opening, downwards for closing.
    /// With a thud the buffer gets 0.15 s more, so that the knock can ring out after the creak.
    /// </summary>
    private static float[] Creak(ref Noise n, float fromHz, float toHz, float length, bool thudAtEnd)
    {
        var s = new float[Dsp.Samples(length + (thudAtEnd ? 0.15f : 0f))];
        var body = new BandPass(900f, 2f);
        float phase = 0, jitter = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Dsp.Time(i);
            if (t < length)
            {
                // Heavily smoothed noise, so the pitch wanders slowly instead of hissing.
                jitter += (n.Next() - jitter) * 0.002f;
                float f = fromHz + (toHz - fromHz) * (t / length) + jitter * 60f;
                // Counted in cycles, not radians: the fractional part gives the sawtooth directly.
                phase += f / SampleRate;
                float saw = 2f * (phase - MathF.Floor(phase)) - 1f;
                float stick = 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 23f * t); // stick-slip of the hinge
                s[i] = body.Process(saw) * stick * Dsp.Window(t, 0f, length) * 2f;
            }
            // The thud starts 20 ms before the creak ends, so the two overlap without a gap. It
            // must come after the assignment above, which would overwrite it.
            if (thudAtEnd && t >= length - 0.02f)
            {
                float u = t - (length - 0.02f);
                s[i] += MathF.Sin(2f * MathF.PI * (70f + 60f * MathF.Exp(-u / 0.03f)) * u) * Dsp.Pluck(u, 0.002f, 0.05f) * 0.8f;
            }
        }
        return s;
    }

    private static float[] DoorBell()
    {
        var s = new float[Dsp.Samples(1.2f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = Dsp.Time(i);
            // The second, lower note enters while the first still rings at about a third of its
            // level.
            s[i] = Chime(t, 659.3f) + Chime(t - 0.35f, 523.3f);
        }
        return s;
    }

    private static float Chime(float t, float f) =>
        t < 0 ? 0 : Dsp.Pluck(t, 0.002f, 0.35f) * (MathF.Sin(2f * MathF.PI * f * t) + 0.3f * MathF.Sin(4f * MathF.PI * f * t));

    private static float[] Jingle()
    {
        float[] notes = { 523.3f, 659.3f, 784f, 1046.5f };
        var s = new float[Dsp.Samples(0.85f)];
        for (int k = 0; k < notes.Length; k++)
        {
            float start = k * 0.09f;
            // The last note rings longer than the others, to close the run.
            float decay = k == notes.Length - 1 ? 0.3f : 0.09f;
            for (int i = Dsp.Samples(start); i < s.Length; i++)
            {
                float t = Dsp.Time(i) - start;
                float x = notes[k] * t;
                // Triangle wave from the distance to the nearest whole cycle: x = 0 gives -1, 0.25
                // gives 0 and 0.5 gives 1.
                float tri = 4f * MathF.Abs(x - MathF.Floor(x + 0.5f)) - 1f;
                s[i] += (tri * 0.7f + 0.3f * MathF.Sin(2f * MathF.PI * 2f * x)) * Dsp.Pluck(t, 0.004f, decay);
            }
        }
        return s;
    }

    private static float[] Error()
    {
        var s = new float[Dsp.Samples(0.34f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = Dsp.Time(i);
            float f = t < 0.15f ? 440f : 330f;
            float w = 2f * MathF.PI * f * t;
            // Two windows with 10 ms of silence between them. The pitch changes at 0.15 s, where
            // the envelope is zero, so the jump in phase is not heard.
            float env = t < 0.15f ? Dsp.Window(t, 0f, 0.15f) : Dsp.Window(t, 0.16f, 0.18f);
            s[i] = (MathF.Sin(w) + 0.3f * MathF.Sin(3f * w) + 0.15f * MathF.Sin(5f * w)) * env;
        }
        return s;
    }

    /// <summary>
    /// Fallback for kinds without a recipe: a short tone that climbs from 880 to 1320 Hz in 60 ms
    /// and then holds.
    /// </summary>
    private static float[] Blip()
    {
        var s = new float[Dsp.Samples(0.12f)];
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Dsp.Time(i);
            phase += 2f * MathF.PI * (880f + 440f * MathF.Min(1f, t / 0.06f)) / SampleRate;
            s[i] = MathF.Sin(phase) * Dsp.Pluck(t, 0.003f, 0.04f);
        }
        return s;
    }
}
