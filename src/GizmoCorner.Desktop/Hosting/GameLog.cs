using System.Globalization;
using GizmoCorner.Engine.Platform;

namespace GizmoCorner.Desktop.Hosting;

/// <summary>
/// The run's log: every line at or above the chosen level goes to the console and to <c>logs/game.log</c> in the
/// data folder, the previous runs kept beside it as <c>game.1.log</c> … <c>game.4.log</c>. The last lines of every
/// level are kept in memory for a crash report. A log file that cannot be opened (a read-only folder, another copy of
/// the game holding it) leaves the console log as it was.
/// </summary>
public sealed class GameLog : IDisposable
{
    public const string FolderName = "logs";
    public const string FileName = "game.log";
    public const int RunsKept = 5;
    public const int RecentLinesKept = 200;

    private static GameLog? _current;

    private readonly LogLevel _level;
    private readonly StreamWriter? _file;
    private readonly Queue<string> _recent = new();
    private readonly bool _stderrBefore;
    private bool _disposed;

    private GameLog(LogLevel level, string? path, StreamWriter? file)
    {
        _level = level;
        Path = path;
        _file = file;
        _stderrBefore = Log.WriteToStandardError;
        Log.WriteToStandardError = false; // this log writes the console itself, filtered by level
        Log.Written += OnWritten;
        _current = this;
    }

    /// <summary>The open log of this run, if any (the crash report reads its last lines).</summary>
    public static GameLog? Current => _current;

    /// <summary>The log file, or null when it could not be opened.</summary>
    public string? Path { get; }

    /// <summary>Starts the run's log in <paramref name="dataFolder"/>, moving the older runs' files down by one.</summary>
    public static GameLog Open(string dataFolder, LogLevel level)
    {
        string folder = System.IO.Path.Combine(dataFolder, FolderName);
        string path = System.IO.Path.Combine(folder, FileName);
        StreamWriter? file = null;
        string? problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            Rotate(folder);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        var log = new GameLog(level, file != null ? path : null, file);
        if (problem != null) Log.Warning($"No log file this run ({problem}); logging to the console only.");
        return log;
    }

    // game.log → game.1.log → … ; the oldest kept run drops out.
    private static void Rotate(string folder)
    {
        string Numbered(int n) => System.IO.Path.Combine(folder, n == 0 ? FileName : $"game.{n}.log");
        File.Delete(Numbered(RunsKept - 1));
        for (int n = RunsKept - 2; n >= 0; n--)
            if (File.Exists(Numbered(n))) File.Move(Numbered(n), Numbered(n + 1));
    }

    /// <summary>The last <see cref="RecentLinesKept"/> lines of every level, oldest first.</summary>
    public IReadOnlyList<string> RecentLines()
    {
        lock (_recent) return _recent.ToArray();
    }

    private void OnWritten(LogLevel level, string message)
    {
        string line = $"{DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {Prefix(level)}{message}";
        lock (_recent)
        {
            if (_disposed) return;
            _recent.Enqueue(line);
            while (_recent.Count > RecentLinesKept) _recent.Dequeue();
            if (level < _level) return;
            if (_stderrBefore) Console.Error.WriteLine(Prefix(level) + message);
            _file?.WriteLine(line);
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARNING: ",
        LogLevel.Error => "ERROR: ",
        _ => "INFO: ",
    };

    /// <summary>Reads a <c>--log-level</c> value.</summary>
    public static bool TryParseLevel(string text, out LogLevel level)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "info": level = LogLevel.Info; return true;
            case "warning" or "warn": level = LogLevel.Warning; return true;
            case "error": level = LogLevel.Error; return true;
            default: level = LogLevel.Info; return false;
        }
    }

    public void Dispose()
    {
        lock (_recent)
        {
            if (_disposed) return;
            _disposed = true;
        }
        Log.Written -= OnWritten;
        Log.WriteToStandardError = _stderrBefore;
        if (_current == this) _current = null;
        lock (_recent)
        {
            try { _file?.Dispose(); }
            catch (IOException) { }
        }
    }
}
