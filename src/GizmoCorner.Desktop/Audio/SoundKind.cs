namespace GizmoCorner.Desktop.Audio;

public enum SoundKind { Blip, Click, Thud, Beep, Till, Coins, Paper, Open, Close, Door, LevelUp, Voice, Error }

/// <summary>Which sound a clip gets, from keywords in its name (the game ships no sound files).</summary>
public static class SoundKinds
{
    // Checked in order: the more particular words first, so "till_open" rings rather than creaks.
    private static readonly (string Word, SoundKind Kind)[] Keywords =
    {
        ("voice", SoundKind.Voice),
        ("error", SoundKind.Error), ("wrong", SoundKind.Error), ("deny", SoundKind.Error), ("fail", SoundKind.Error),
        ("level", SoundKind.LevelUp),
        ("till", SoundKind.Till), ("cash", SoundKind.Till), ("register", SoundKind.Till),
        ("coin", SoundKind.Coins),
        ("note", SoundKind.Paper), ("paper", SoundKind.Paper), ("bill", SoundKind.Paper),
        ("scan", SoundKind.Beep), ("beep", SoundKind.Beep),
        ("door", SoundKind.Door), ("bell", SoundKind.Door),
        ("open", SoundKind.Open),
        ("close", SoundKind.Close),
        ("drop", SoundKind.Thud), ("thud", SoundKind.Thud), ("place", SoundKind.Thud),
        ("click", SoundKind.Click), ("tap", SoundKind.Click), ("button", SoundKind.Click),
    };

    public static SoundKind Classify(string clipName)
    {
        foreach (var (word, kind) in Keywords)
            if (clipName.Contains(word, StringComparison.OrdinalIgnoreCase)) return kind;
        return SoundKind.Blip;
    }
}
