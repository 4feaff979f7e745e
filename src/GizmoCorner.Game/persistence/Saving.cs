using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Storage;

namespace GizmoCorner.Game.Persistence;

/// <summary>
/// Save points: saving is tied to events, never to a timer. Each event that spends or earns money, or makes,
/// places, moves or removes a saved thing, calls <see cref="SavePoint"/>: the event's own changes run first,
/// then every saved component writes its record (each file once), then the preferences (money) are written
/// last, so what was paid for is always on disk before the payment.
///
/// A failing write never stops the game or another save: it is logged, shown to the player until a write
/// succeeds again, and retried at the next save point. While a save file cannot be written the preferences
/// are held back too, so a kill then costs the event, never the goods it paid for.
/// </summary>
public static class Saving
{
    /// <summary>Raised inside every save point: each saved component writes its record.</summary>
    public static Action? a_OnSavePoint;

    /// <summary>Raised when saving stops working (with the reason) and when it works again (null).</summary>
    public static Action<string?>? a_OnSaveProblemChanged;

    /// <summary>The banner's text begins so.</summary>
    public const string ProblemPrefix = "Could not save: ";

    private static readonly Dictionary<string, string> FailedPaths = new(StringComparer.Ordinal);
    private static readonly List<Pending> PendingWrites = new();
    private static string? _problem;
    private static bool _attached;
    private static int _depth;

    private sealed record Pending(string Key, string? AfterPath, Action Write);

    /// <summary>The reason shown to the player while a write is failing, else null.</summary>
    public static string? Problem => _problem;

    /// <summary>Set by the self-playing shopkeeper: each save point is logged, so a kill test can see the last one.</summary>
    public static bool AutoPlayLogsSavePoints;

    /// <summary>The event of the last save point reached (for the log and tests).</summary>
    public static string? LastSavePoint { get; private set; }

    /// <summary>True while a write of this save file has failed and not yet succeeded.</summary>
    public static bool HasFailed(string path) => FailedPaths.ContainsKey(Path.GetFullPath(path));

    /// <summary>
    /// One save point. <paramref name="during"/> holds the event's own changes (a purchase's spending and
    /// deliveries), so they are written in the same pass as the sweep. A save point inside another only runs its changes.
    /// </summary>
    public static void SavePoint(string reason, Action? during = null)
    {
        Attach();
        if (_depth > 0)
        {
            during?.Invoke();
            return;
        }
        _depth++;
        try
        {
            if (AutoPlayLogsSavePoints) Log.Info("Saving: " + reason);
            // Shelves before crates: a kill between the two files of a stocking run doubles its items, never loses them.
            using (SaveFiles.Current.BeginBatch(FilePathContainer.GetSavePathForShelfData()))
            {
                during?.Invoke();
                a_OnSavePoint?.Invoke();
            }
        }
        finally
        {
            _depth--;
        }
        LastSavePoint = reason;
        if (AutoPlayLogsSavePoints) Log.Info("Save point: " + reason);
        RetryPending();
        FlushPreferences();
    }

    /// <summary>
    /// A single write outside the sweep (a level, a price, a deleted record). Run now, or at the end of the
    /// save point under way; when it fails it is kept and run again at each save point until it succeeds.
    /// With <paramref name="afterPath"/> it waits until that file has been written (a box's record is
    /// deleted only once its shelf's is on disk). A later write under the same key replaces a waiting one.
    /// </summary>
    public static void Write(string key, Action write, string? afterPath = null)
    {
        Attach();
        PendingWrites.RemoveAll(p => p.Key == key);
        var pending = new Pending(key, afterPath == null ? null : Path.GetFullPath(afterPath), write);
        if (_depth > 0)
        {
            PendingWrites.Add(pending);
            return;
        }
        if (!TryRun(pending)) PendingWrites.Add(pending);
    }

    /// <summary>Runs a write whose failure the next sweep repairs by itself (a record, a count): logged, never thrown.</summary>
    public static void Guard(string what, Action write)
    {
        Attach();
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save {what}: {e.Message}");
        }
    }

    private static void RetryPending()
    {
        if (PendingWrites.Count == 0) return;
        var waiting = PendingWrites.ToArray();
        PendingWrites.Clear();
        foreach (var pending in waiting)
            if (!TryRun(pending)) PendingWrites.Add(pending);
    }

    private static bool TryRun(Pending pending)
    {
        if (pending.AfterPath != null && FailedPaths.ContainsKey(pending.AfterPath)) return false;
        try
        {
            pending.Write();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save {pending.Key}: {e.Message}; trying again at the next save point.");
            return false;
        }
    }

    private static void FlushPreferences()
    {
        var prefs = Prefs.Current;
        // Money goes to disk only with what it paid for: not while a save file is failing.
        bool recordsFailing = false;
        foreach (var path in FailedPaths.Keys)
            if (!string.Equals(path, prefs.FilePath, StringComparison.Ordinal)) { recordsFailing = true; break; }
        prefs.HoldWrites = recordsFailing;
        if (recordsFailing) return;
        try
        {
            prefs.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save '{prefs.FilePath}': {e.Message}; trying again at the next save point.");
        }
    }

    private static void Attach()
    {
        if (_attached) return;
        _attached = true;
        StorageReports.Failed += OnWriteFailed;
        StorageReports.Written += OnWritten;
    }

    // Writes come from the main thread; the reports are raised where they happen.
    private static void OnWriteFailed(string path, Exception e)
    {
        FailedPaths[path] = Reason(e);
        SetProblem(FailedPaths[path]);
    }

    private static void OnWritten(string path)
    {
        if (!FailedPaths.Remove(path)) return;
        if (FailedPaths.Count == 0)
        {
            Prefs.Current.HoldWrites = false;
            SetProblem(null);
        }
        else
        {
            foreach (var reason in FailedPaths.Values) { SetProblem(reason); break; }
        }
    }

    private static void SetProblem(string? reason)
    {
        if (reason == _problem) return;
        _problem = reason;
        a_OnSaveProblemChanged?.Invoke(reason);
    }

    /// <summary>What the player reads: the system's words for the usual causes, short.</summary>
    public static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "the save folder is read-only",
        IOException io when (io.HResult & 0xFFFF) == 28 || io.Message.Contains("No space", StringComparison.OrdinalIgnoreCase)
            || io.Message.Contains("disk full", StringComparison.OrdinalIgnoreCase) => "the disk is full",
        IOException io when io.Message.Contains("Read-only", StringComparison.OrdinalIgnoreCase) => "the save folder is read-only",
        _ => e.Message,
    };

    /// <summary>Back to the state of a fresh process (a host or a test starting over).</summary>
    public static void ResetForNewRun()
    {
        a_OnSavePoint = null;
        a_OnSaveProblemChanged = null;
        FailedPaths.Clear();
        PendingWrites.Clear();
        _problem = null;
        _depth = 0;
        LastSavePoint = null;
    }
}
