namespace GizmoCorner.Engine.Audio;

/// <summary>Where sound goes. The desktop synthesizes and plays clips; headless hosts have none.</summary>
public interface IAudioBackend
{
    void PlayOneShot(AudioClip clip, float volume);
}

/// <summary>A named sound. The backend decides how it sounds (the desktop synthesizes it from the name).</summary>
public sealed class AudioClip(string name, float length = 0.3f)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public override string ToString() => Name;
}

public static class AudioSystem
{
    public static IAudioBackend? Backend { get; set; }
}
