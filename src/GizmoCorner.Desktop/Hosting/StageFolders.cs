namespace GizmoCorner.Desktop.Hosting;

/// <summary>
/// Where a run keeps its saves. A stage fills shelves and marks the tutorial done, so it never runs on a real
/// save: without <c>--data-dir</c> it gets a throwaway folder, removed when it ends, and a given folder must be
/// new or empty.
/// </summary>
public static class StageFolders
{
    public const string TempPrefix = "GizmoCorner-stage-";

    /// <summary>
    /// Throws when a stage is asked to run over a folder that already holds something. The player's settings are
    /// no part of a game, so a folder with only those is a new game still (pictures with rebound keys).
    /// </summary>
    public static void Check(HostOptions options)
    {
        if (options.Stage == null || options.DataDir == null) return;
        foreach (var folder in WithSibling(options.DataDir))
            if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder)
                    .Any(f => Path.GetFileName(f) != Game.Settings.GameSettings.FileName))
                throw new HostOptionsException(
                    $"A stage starts a new game: '{folder}' is not empty. Give a new folder, or no --data-dir.");
    }

    /// <summary>The data folder and the shop level's sibling beside it (the same name and a space).</summary>
    public static string[] WithSibling(string dataFolder) => new[] { dataFolder, dataFolder + " " };

    /// <summary>The data folder of this run: the one given, else a throwaway one for a stage, else the platform's.</summary>
    public static string Choose(HostOptions options)
    {
        if (options.DataDir != null) return options.DataDir;
        if (options.Stage != null) return Path.Combine(Path.GetTempPath(), TempPrefix + Guid.NewGuid().ToString("N"));
        return DataFolders.Default();
    }

    /// <summary>Removes a stage's throwaway folder; any other folder is left alone.</summary>
    public static void CleanUp(HostOptions options, string dataFolder)
    {
        if (options.Stage == null || options.DataDir != null) return;
        if (!Path.GetFileName(dataFolder).StartsWith(TempPrefix, StringComparison.Ordinal)) return;
        foreach (var folder in WithSibling(dataFolder))
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left in the temp folder; the system clears it in time.
            }
        }
    }
}
