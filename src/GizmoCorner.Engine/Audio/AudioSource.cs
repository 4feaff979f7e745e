using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Audio;

/// <summary>
/// Plays clips from a scene object. One-shots overlap freely; <see cref="Play"/> restarts the source's own clip.
/// A muted, disabled or inactive source plays nothing; with no backend every play is silent but still logged.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private double _playingUntil = double.NegativeInfinity;

    public AudioClip? Clip;
    public bool Mute;

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The main clip started by <see cref="Play"/> is still sounding.</summary>
    public bool IsPlaying => Time.Clock.Current.RealTime < _playingUntil;

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !CanSound()) return;
        float volume = _volume * (float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale));
        AudioSystem.Record(clip, volume, Object.Name);
        AudioSystem.Backend?.PlayOneShot(clip, volume);
    }

    public void Play()
    {
        if (Clip == null || !CanSound()) return;
        _playingUntil = Time.Clock.Current.RealTime + Clip.Length;
        AudioSystem.Record(Clip, _volume, Object.Name);
        AudioSystem.Backend?.Play(this, Clip, _volume);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        _playingUntil = double.NegativeInfinity;
        AudioSystem.Backend?.Stop(this);
    }

    protected internal override void OnDisable() => Stop();

    internal override void ResetForClone() => _playingUntil = double.NegativeInfinity;

    private bool CanSound() => !Mute && IsActiveAndEnabled;
}
