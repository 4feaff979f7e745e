namespace GizmoCorner.Engine.Audio;

/// <summary>Where sound goes. The desktop synthesizes and plays clips; headless hosts have none.</summary>
public interface IAudioBackend
{
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>A source's main clip (<see cref="AudioSource.Play"/>): restarts whatever that source was playing.</summary>
    void Play(AudioSource source, AudioClip clip, float volume) => PlayOneShot(clip, volume);

    void Stop(AudioSource source) { }
}

/// <summary>A named sound. The backend decides how it sounds (the desktop synthesizes it from the name).</summary>
public sealed class AudioClip(string name, float length = 0.3f)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public override string ToString() => Name;
}

/// <summary>One sound that was played: which clip, how loud, in which frame, from which object.</summary>
public readonly record struct PlayRecord(string Clip, float Volume, long Frame, string? Source);

public static class AudioSystem
{
    private static IAudioBackend? _backend;

    /// <summary>Null means silence. A host sets it once as it starts, which also starts a fresh <see cref="Played"/> log.</summary>
    public static IAudioBackend? Backend
    {
        get => _backend;
        set
        {
            _backend = value;
            Played.Clear();
        }
    }

    /// <summary>The player's volumes, 0..1; the backend multiplies every sound by the master and its kind's volume.</summary>
    public static float MasterVolume = 1f, EffectsVolume = 1f, VoicesVolume = 1f;

    /// <summary>The most recent plays, oldest first, with or without a backend (tests read it).</summary>
    public static PlayLog Played { get; } = new(256);

    internal static void Record(AudioClip clip, float volume, string? source) =>
        Played.Add(new PlayRecord(clip.Name, volume, Time.Clock.FrameCount, source));
}

/// <summary>A fixed-size ring of play records; the oldest drop out. Adding allocates nothing.</summary>
public sealed class PlayLog : IReadOnlyList<PlayRecord>
{
    private readonly PlayRecord[] _items;
    private int _start;
    private int _count;

    public PlayLog(int capacity) => _items = new PlayRecord[Math.Max(1, capacity)];

    public int Count => _count;
    public int Capacity => _items.Length;

    public PlayRecord this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[(_start + index) % _items.Length];
        }
    }

    public void Add(PlayRecord record)
    {
        if (_count < _items.Length) _items[(_start + _count++) % _items.Length] = record;
        else
        {
            _items[_start] = record;
            _start = (_start + 1) % _items.Length;
        }
    }

    public void Clear()
    {
        Array.Clear(_items);
        _start = _count = 0;
    }

    /// <summary>How many logged plays used the clip of that name.</summary>
    public int CountOf(string clipName)
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
            if (this[i].Clip == clipName) n++;
        return n;
    }

    public IEnumerator<PlayRecord> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return this[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
