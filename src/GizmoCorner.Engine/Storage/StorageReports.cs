namespace GizmoCorner.Engine.Storage;

/// <summary>
/// Every file write of both stores, as it succeeds or fails, so the game can tell the player that saving has
/// stopped working (and when it works again) without wrapping every call. Raised on the writing thread.
/// </summary>
public static class StorageReports
{
    /// <summary>A write of this full path failed; the exception says why. The file on disk is unchanged.</summary>
    public static event Action<string, Exception>? Failed;

    /// <summary>A write of this full path is complete on disk.</summary>
    public static event Action<string>? Written;

    internal static void ReportFailed(string path, Exception e) => Failed?.Invoke(Path.GetFullPath(path), e);

    internal static void ReportWritten(string path) => Written?.Invoke(Path.GetFullPath(path));
}
