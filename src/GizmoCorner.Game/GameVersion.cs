using System.Reflection;

namespace GizmoCorner.Game;

/// <summary>The game's version, as the build stamped it (the number, then the commit it was built from).</summary>
public static class GameVersion
{
    /// <summary>The full stamp, e.g. "1.0.0+655c60d6cc…".</summary>
    public static string Full { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>For people: "1.0.0 (655c60d)", or just the number when no commit is known.</summary>
    public static string Display { get; } = Shorten(Full);

    public static string Shorten(string full)
    {
        int plus = full.IndexOf('+');
        if (plus < 0) return full;
        string commit = full[(plus + 1)..];
        return commit.Length == 0 ? full[..plus] : $"{full[..plus]} ({(commit.Length > 7 ? commit[..7] : commit)})";
    }
}
