namespace GizmoCorner.Engine.Platform;

/// <summary>
/// The engine's one log. Every line goes to the standard-error sink (while
/// <see cref="WriteToStandardError"/> is on), to every <see cref="Written"/> handler and to the
/// captures open in the writing code's execution flow. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    // Captures follow the execution flow (threads and tasks started from it included), so tests
    // running in parallel each see only their own lines.
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();

    /// <summary>Raised for every line, under the log's lock, so handlers see lines in one order.</summary>
    public static event Action<LogLevel, string>? Written;

    public static bool WriteToStandardError { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Collects the lines written in the current execution flow until disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value);
        CurrentCapture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        // Only the innermost capture of this flow can be ended here; an out-of-order dispose just
        // stops that capture from recording.
        if (CurrentCapture.Value == capture)
            CurrentCapture.Value = capture.Outer;
    }

    public static void Write(LogLevel level, string message)
    {
        message ??= string.Empty;
        lock (Gate)
        {
            for (var capture = CurrentCapture.Value; capture != null; capture = capture.Outer)
                capture.Add(level, message);

            if (WriteToStandardError)
                Console.Error.WriteLine(Prefix(level) + message);

            var handlers = Written;
            if (handlers == null)
                return;
            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<LogLevel, string>)handler)(level, message);
                }
                catch (Exception ex)
                {
                    // A broken sink must not break the code that logged, nor hide the line from the others.
                    Console.Error.WriteLine("ERROR: log sink failed: " + ex.Message);
                }
            }
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARNING: ",
        LogLevel.Error => "ERROR: ",
        _ => "INFO: ",
    };
}

/// <summary>The lines logged while a <see cref="Log.Capture"/> was open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private bool _disposed;

    internal LogCapture(LogCapture? outer) => Outer = outer;

    internal LogCapture? Outer { get; }

    /// <summary>A snapshot of the lines so far.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToArray();
        }
    }

    internal void Add(LogLevel level, string message)
    {
        lock (_lines)
        {
            if (!_disposed)
                _lines.Add((level, message));
        }
    }

    public void Dispose()
    {
        lock (_lines)
            _disposed = true;
        Log.EndCapture(this);
    }
}
