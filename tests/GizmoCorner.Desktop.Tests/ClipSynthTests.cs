/*
 * Checks the synthesised sound effects without playing them: first which SoundKind a clip name
 * maps to, then the samples ClipSynth generates. AllKinds feeds the signal test one case per enum
 * value, while the remaining tests compare whole clips with one another. Seeds are fixed, so a
 * failing case can be run again with the same input.
 */
using GizmoCorner.Desktop.Audio;

namespace GizmoCorner.Desktop.Tests;

public class ClipSynthTests
{
    /// <summary>
    /// Several names share a word but differ in kind, so the order of the keyword checks matters:
    /// "crate_open", "door_open" and "till_open" give Open, Door and Till, and "scan_error" is
    /// Error although "Scanner" is Beep. Unknown and empty names fall back to Blip.
    /// </summary>
    [Theory]
    [InlineData("button_click", SoundKind.Click)]
    [InlineData("crate_drop", SoundKind.Thud)]
    [InlineData("Scanner", SoundKind.Beep)]
    [InlineData("item_beep", SoundKind.Beep)]
    [InlineData("till_open", SoundKind.Till)]
    [InlineData("cash", SoundKind.Till)]
    [InlineData("register_ring", SoundKind.Till)]
    [InlineData("coin_drop", SoundKind.Coins)]
    [InlineData("note_take", SoundKind.Paper)]
    [InlineData("paper", SoundKind.Paper)]
    [InlineData("crate_open", SoundKind.Open)]
    [InlineData("crate_close", SoundKind.Close)]
    [InlineData("door_open", SoundKind.Door)]
    [InlineData("shop_bell", SoundKind.Door)]
    [InlineData("LevelUp", SoundKind.LevelUp)]
    [InlineData("voice_greeting_2", SoundKind.Voice)]
    [InlineData("scan_error", SoundKind.Error)]
    [InlineData("whatever", SoundKind.Blip)]
    [InlineData("", SoundKind.Blip)]
    public void Clip_names_pick_their_sound_by_keyword(string name, SoundKind kind) =>
        Assert.Equal(kind, SoundKinds.Classify(name));

    public static TheoryData<SoundKind> AllKinds()
    {
        var data = new TheoryData<SoundKind>();
        // Reading the enum itself means a newly added kind gets the signal checks without being
        // listed here.
        foreach (var k in Enum.GetValues<SoundKind>()) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_sound_is_short_audible_moderate_and_starts_and_ends_quietly(SoundKind kind)
    {
        var s = ClipSynth.Generate(kind, seed: 42);
        float seconds = s.Length / (float)ClipSynth.SampleRate;
        Assert.InRange(seconds, 0.03f, 2f);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));

        // Loud enough to hear, never clipping, and no sound heard much louder than the others.
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, ClipSynth.Peak * 0.5f, ClipSynth.Peak * 1.001f);
        Assert.InRange(Dsp.LoudestRms(s), 0.05f, ClipSynth.Loudness * 1.001f);
        // A single loud spike could pass the peak check, so the level over the whole clip is
        // checked too.
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.True(rms > 0.01, $"{kind} is nearly silent (rms {rms:0.0000})");
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{kind} starts or ends with a click");
    }

    [Fact]
    public void A_name_always_sounds_the_same_and_voices_differ_by_name()
    {
        Assert.Equal(ClipSynth.Generate("voice_hello"), ClipSynth.Generate("voice_hello"));
        Assert.NotEqual(ClipSynth.Generate("voice_hello"), ClipSynth.Generate("voice_thanks"));
    }

    [Fact]
    public void Different_kinds_make_different_sounds()
    {
        var sounds = Enum.GetValues<SoundKind>().Select(k => ClipSynth.Generate(k, 7)).ToList();
        // The message casts list positions to SoundKind, which names the right pair only while the
        // enum's values run from 0 without gaps.
        for (int a = 0; a < sounds.Count; a++)
            for (int b = a + 1; b < sounds.Count; b++)
                Assert.False(sounds[a].SequenceEqual(sounds[b]), $"{(SoundKind)a} and {(SoundKind)b} are the same sound");
    }
}
