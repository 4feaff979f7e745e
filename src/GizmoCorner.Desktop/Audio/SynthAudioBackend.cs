using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Platform;
using Raylib_cs;

namespace GizmoCorner.Desktop.Audio;

/// <summary>
/// Plays every clip from samples made once per name (<see cref="ClipSynth"/>). Each clip keeps a few voices
/// (a sound and its aliases) so quick repeats overlap instead of cutting each other off.
/// </summary>
public sealed unsafe class SynthAudioBackend : IAudioBackend, IDisposable
{
    public const int VoicesPerClip = 4;
    /// <summary>Overall level on top of the clip's own volume.</summary>
    public const float MasterVolume = 0.8f;

    private readonly Dictionary<string, ClipVoices> _clips = new();
    private readonly Dictionary<AudioSource, (ClipVoices Clip, int Voice)> _mainClips = new();
    private readonly Random _pitchRandom = new();
    private bool _disposed;

    private sealed class ClipVoices
    {
        public readonly Sound[] Voices = new Sound[VoicesPerClip];
        /// <summary>The source whose main clip a voice is playing (null for one-shots).</summary>
        public readonly AudioSource?[] Owners = new AudioSource?[VoicesPerClip];
        public int Next;
        public bool VaryPitch;
    }

    private SynthAudioBackend() { }

    /// <summary>Opens the audio device; null when there is none (the game then plays silently).</summary>
    public static SynthAudioBackend? TryCreate()
    {
        if (!SoundOutputLikely())
        {
            Log.Info("No sound server or sound card: the game plays without sound.");
            return null;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new SynthAudioBackend();
            Log.Warning("No audio device: the game plays without sound.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("Audio could not start (" + e.Message + "): the game plays without sound.");
        }
        return null;
    }

    /// <summary>
    /// On Linux, opening audio where there is no sound server and no sound card only fills the log with the
    /// sound library's complaints (containers, CI), so it is not tried there.
    /// </summary>
    private static bool SoundOutputLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (_disposed || clip == null || volume <= 0f) return;
        Start(clip, volume, owner: null);
    }

    /// <summary>A source's main clip: whatever that source was playing stops first.</summary>
    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        if (_disposed || clip == null) return;
        Stop(source);
        if (volume <= 0f) return;
        var (voices, index) = Start(clip, volume, source);
        _mainClips[source] = (voices, index);
    }

    public void Stop(AudioSource source)
    {
        if (_disposed || !_mainClips.Remove(source, out var playing)) return;
        // The voice may have been taken over by another play since; only stop it if it is still ours.
        if (playing.Clip.Owners[playing.Voice] != source) return;
        playing.Clip.Owners[playing.Voice] = null;
        Raylib.StopSound(playing.Clip.Voices[playing.Voice]);
    }

    private (ClipVoices Voices, int Index) Start(AudioClip clip, float volume, AudioSource? owner)
    {
        if (!_clips.TryGetValue(clip.Name, out var voices))
        {
            voices = Load(clip.Name);
            _clips[clip.Name] = voices;
        }

        // A free voice if there is one, else the oldest.
        int pick = -1;
        for (int k = 0; k < VoicesPerClip; k++)
        {
            int i = (voices.Next + k) % VoicesPerClip;
            if (!Raylib.IsSoundPlaying(voices.Voices[i])) { pick = i; break; }
        }
        if (pick < 0) pick = voices.Next;
        voices.Next = (pick + 1) % VoicesPerClip;
        voices.Owners[pick] = owner;

        var sound = voices.Voices[pick];
        float player = AudioSystem.MasterVolume * (voices.VaryPitch ? AudioSystem.VoicesVolume : AudioSystem.EffectsVolume);
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f) * MasterVolume * Math.Clamp(player, 0f, 1f));
        if (voices.VaryPitch) Raylib.SetSoundPitch(sound, 0.9f + (float)_pitchRandom.NextDouble() * 0.25f);
        Raylib.PlaySound(sound);
        return (voices, pick);
    }

    private static ClipVoices Load(string name)
    {
        var samples = ClipSynth.Generate(name);
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp(samples[i] * 32767f, -32768f, 32767f);

        var voices = new ClipVoices { VaryPitch = SoundKinds.Classify(name) == SoundKind.Voice };
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length, // frames: the clip is mono
                SampleRate = ClipSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = (void*)data,
            };
            voices.Voices[0] = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        for (int i = 1; i < VoicesPerClip; i++) voices.Voices[i] = Raylib.LoadSoundAlias(voices.Voices[0]);
        return voices;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _clips.Values)
        {
            for (int i = 1; i < VoicesPerClip; i++) Raylib.UnloadSoundAlias(v.Voices[i]);
            Raylib.UnloadSound(v.Voices[0]);
        }
        _clips.Clear();
        _mainClips.Clear();
        Raylib.CloseAudioDevice();
    }
}
