using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Presentation;

/// <summary>
/// Plays every short effect of the game through one source, as overlapping one-shots. Lives across
/// scenes. A later manager (say, one placed in the game scene too) removes its own object and never
/// listens, or every effect would sound twice.
/// </summary>
public class AudioManager : Behaviour
{
    public AudioSource? _audioSource;
    public AudioClip? dropItemClip;
    public AudioClip? _buttonClick;
    public AudioClip? _itemScanClip;

    private static AudioManager? _instance;

    /// <summary>Reads null once the registered manager is destroyed.</summary>
    public static AudioManager? instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        internal set => _instance = value;
    }

    public static Action<AudioClip>? a_OnPlayClip;
    public static Action? a_OnDropItem;
    public static Action? a_OnPlayButtonClick;
    public static Action? a_OnItemScanClip;

    protected override void Awake()
    {
        if (instance == null)
        {
            instance = this;
            Object.KeepAcrossScenes = true;
            return;
        }
        Destroy(Object);
    }

    protected override void OnEnable()
    {
        if (instance != this) return;
        a_OnPlayClip += PlayClip;
        a_OnDropItem += PlayDropItemClip;
        a_OnPlayButtonClick += PlayButtonClick;
        a_OnItemScanClip += ItemScanClip;
    }

    protected override void OnDisable()
    {
        a_OnPlayClip -= PlayClip;
        a_OnDropItem -= PlayDropItemClip;
        a_OnPlayButtonClick -= PlayButtonClick;
        a_OnItemScanClip -= ItemScanClip;
    }

    public void PlayClip(AudioClip clip) => Play(clip);
    public void PlayDropItemClip() => Play(dropItemClip);
    public void PlayButtonClick() => Play(_buttonClick);
    public void ItemScanClip() => Play(_itemScanClip);

    private void Play(AudioClip? clip) => _audioSource?.PlayOneShot(clip);
}
