using System.Text.Json;
using System.Text.Json.Nodes;
using GizmoCorner.Engine.Platform;

namespace GizmoCorner.Engine.Storage;

/// <summary>
/// Keyed save files: each file is one JSON object whose members are the saved keys, in the order they
/// were first saved (saving a key again keeps its place). The path is used as given, with no extension.
///
/// Records are written with their public fields and properties, enums by name. Give a record class a
/// public parameterless constructor: loading then uses it and sets the fields, whatever other
/// constructors the class has. (A [JsonConstructor], or a sole constructor whose parameters are named
/// like the fields, also works.)
///
/// Each save rewrites the file atomically (temp file, flush to disk, rename), so a crash leaves the old
/// file complete; the good file it replaces is kept as NAME.prev. A file that cannot be parsed is logged
/// and moved aside to NAME.corrupt-N; NAME.prev then takes its place if it parses, and otherwise the file
/// reads as missing. A UTF-8 byte-order mark, CRLF line ends and members a record does not know are all
/// read. Write failures (permissions, a full disk) are thrown: the file is then not replaced. A file that
/// cannot even be opened reads as missing. Parsed files stay cached; a file changed on disk by anyone
/// else is parsed again.
///
/// Inside <see cref="BeginBatch"/> saves and deletes only change the cached files; the batch's end writes
/// each changed file once, in the order they were first changed, each on its own (one failing does not
/// stop the others).
/// </summary>
public sealed class SaveFileStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, CachedFile> _files = new(StringComparer.Ordinal);

    // Files changed inside the open batch, in the order first changed; their cached documents are ahead of the disk.
    private readonly List<string> _batchPaths = new();
    private int _batchDepth;

    /// <summary>Test hook: runs between the complete temp file and the rename; throwing simulates a crash there.</summary>
    internal Action<string>? AfterTempWritten { get; set; }

    /// <summary>
    /// Holds writes back until the returned batch is disposed, so many records of one file cost one write.
    /// Batches nest; the outermost one writes, the files named in <paramref name="writeFirst"/> first (a kill
    /// between two files then leaves the outcome the caller prefers).
    /// </summary>
    public Batch BeginBatch(params string[] writeFirst)
    {
        lock (_gate)
        {
            if (_batchDepth++ == 0)
            {
                _batchFirst.Clear();
                foreach (var path in writeFirst) _batchFirst.Add(FullPath(path));
            }
        }
        return new Batch(this);
    }

    // The outermost batch's files to write before the others (when changed), in this order.
    private readonly List<string> _batchFirst = new();

    /// <summary>An open batch; disposing it writes what it held back and returns the full paths that failed.</summary>
    public sealed class Batch : IDisposable
    {
        private SaveFileStore? _store;

        internal Batch(SaveFileStore store) => _store = store;

        /// <summary>Full paths whose write failed when the batch ended (each logged and reported).</summary>
        public IReadOnlyList<string> Failed { get; private set; } = Array.Empty<string>();

        public void Dispose()
        {
            var store = Interlocked.Exchange(ref _store, null);
            if (store != null) Failed = store.EndBatch();
        }
    }

    private IReadOnlyList<string> EndBatch()
    {
        lock (_gate)
        {
            if (--_batchDepth > 0 || _batchPaths.Count == 0)
                return Array.Empty<string>();
            var paths = _batchPaths.OrderBy(p => _batchFirst.IndexOf(p) is int i && i >= 0 ? i : int.MaxValue).ToArray();
            _batchPaths.Clear();
            List<string>? failed = null;
            foreach (var path in paths)
            {
                if (!_files.TryGetValue(path, out var cached)) continue;
                try
                {
                    Commit(path, cached.Document);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Could not save '{path}': {e.Message}");
                    (failed ??= new List<string>()).Add(path);
                }
            }
            return failed ?? (IReadOnlyList<string>)Array.Empty<string>();
        }
    }

    public void Save<T>(string key, T value, string path)
    {
        ArgumentNullException.ThrowIfNull(key);
        string fullPath = FullPath(path);
        // Serialize first: a value that cannot be written must not touch the file.
        JsonNode? node = JsonSerializer.SerializeToNode(value, SaveJson.Options);
        lock (_gate)
        {
            JsonObject document = Read(fullPath) ?? new JsonObject();
            // Replacing an existing member keeps its position.
            document[key] = node;
            Changed(fullPath, document);
        }
    }

    /// <summary>
    /// Loads a key as <typeparamref name="T"/>. Throws <see cref="KeyNotFoundException"/> when the file or
    /// key is missing, and <see cref="InvalidDataException"/> when the stored value is not a <typeparamref name="T"/>.
    /// </summary>
    public T Load<T>(string key, string path)
    {
        ArgumentNullException.ThrowIfNull(key);
        string fullPath = FullPath(path);
        lock (_gate)
        {
            JsonObject? document = Read(fullPath);
            if (document == null || !document.TryGetPropertyValue(key, out JsonNode? node))
                throw new KeyNotFoundException($"No key '{key}' in save file '{path}'.");
            try
            {
                return Convert<T>(node);
            }
            catch (JsonException ex)
            {
                throw new InvalidDataException($"Key '{key}' in save file '{path}' does not hold a {typeof(T).Name}: {ex.Message}", ex);
            }
        }
    }

    /// <summary>Loads a key, or returns <paramref name="defaultValue"/> when it is missing or (with a warning) not a <typeparamref name="T"/>.</summary>
    public T Load<T>(string key, string path, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        string fullPath = FullPath(path);
        lock (_gate)
        {
            JsonObject? document = Read(fullPath);
            if (document == null || !document.TryGetPropertyValue(key, out JsonNode? node))
                return defaultValue;
            try
            {
                return Convert<T>(node);
            }
            catch (JsonException ex)
            {
                Log.Warning($"Key '{key}' in save file '{path}' does not hold a {typeof(T).Name}; using the default. {ex.Message}");
                return defaultValue;
            }
        }
    }

    public bool FileExists(string path)
    {
        string fullPath = FullPath(path);
        lock (_gate)
            return Read(fullPath) != null;
    }

    public bool KeyExists(string key, string path)
    {
        ArgumentNullException.ThrowIfNull(key);
        string fullPath = FullPath(path);
        lock (_gate)
            return Read(fullPath)?.ContainsKey(key) ?? false;
    }

    public void DeleteKey(string key, string path)
    {
        ArgumentNullException.ThrowIfNull(key);
        string fullPath = FullPath(path);
        lock (_gate)
        {
            JsonObject? document = Read(fullPath);
            if (document != null && document.Remove(key))
                Changed(fullPath, document);
        }
    }

    /// <summary>The file's keys in first-saved order; empty when the file is missing.</summary>
    public IReadOnlyList<string> GetKeys(string path)
    {
        string fullPath = FullPath(path);
        lock (_gate)
        {
            JsonObject? document = Read(fullPath);
            if (document == null)
                return Array.Empty<string>();
            var keys = new List<string>(document.Count);
            foreach (var member in document)
                keys.Add(member.Key);
            return keys;
        }
    }

    /// <summary>Deletes the file (and any stale temp file). Files moved aside as corrupt are kept.</summary>
    public void DeleteFile(string path)
    {
        string fullPath = FullPath(path);
        lock (_gate)
        {
            _files.Remove(fullPath);
            _batchPaths.Remove(fullPath);
            AtomicFile.DiscardStaleTemp(fullPath);
            File.Delete(fullPath);
            File.Delete(AtomicFile.PreviousPathFor(fullPath));
        }
    }

    /// <summary>Forgets every parsed file; the next access reads from disk.</summary>
    public void ClearCache()
    {
        lock (_gate)
        {
            _files.Clear();
            _batchPaths.Clear();
        }
    }

    private static T Convert<T>(JsonNode? node)
    {
        // A fresh object per load: callers change what they load and must not share it.
        return node == null ? default! : node.Deserialize<T>(SaveJson.Options)!;
    }

    private static string FullPath(string path)
    {
        if (string.IsNullOrEmpty(path))
            throw new ArgumentException("A save file path must not be empty.", nameof(path));
        if (Path.EndsInDirectorySeparator(path))
            throw new ArgumentException($"A save file path must name a file: '{path}'.", nameof(path));
        return Path.GetFullPath(path);
    }

    /// <summary>The parsed file, or null when it is missing (or unreadable with no good previous copy).</summary>
    private JsonObject? Read(string fullPath)
    {
        _files.TryGetValue(fullPath, out var cached);
        if (cached != null && _batchPaths.Contains(fullPath))
            return cached.Document;
        if (cached == null)
            AtomicFile.DiscardStaleTemp(fullPath);

        var info = new FileInfo(fullPath);
        if (!info.Exists)
        {
            _files.Remove(fullPath);
            return null;
        }

        if (cached != null && cached.Matches(info))
            return cached.Missing ? null : cached.Document;

        byte[]? bytes = AtomicFile.TryReadAll(fullPath);
        if (bytes == null)
        {
            _files.Remove(fullPath);
            Log.Warning($"Save file '{fullPath}' could not be opened; treating it as missing.");
            return null;
        }
        JsonObject? document = Parse(bytes, out string? problem);
        if (document == null)
            return ReadInstead(fullPath, info, problem);

        _files[fullPath] = new CachedFile(document, info, isGood: true);
        return document;
    }

    /// <summary>An unreadable file goes aside; its previous good copy, if it parses, takes its place.</summary>
    private JsonObject? ReadInstead(string fullPath, FileInfo badInfo, string? problem)
    {
        string? movedTo = AtomicFile.MoveAside(fullPath);
        string kept = movedTo != null ? $"moved it to '{movedTo}'" : "could not move it aside";
        string previousPath = AtomicFile.PreviousPathFor(fullPath);
        byte[]? previous = AtomicFile.TryReadAll(previousPath);
        JsonObject? restored = previous == null ? null : Parse(previous, out _);
        if (restored == null)
        {
            _files.Remove(fullPath);
            Log.Warning($"Save file '{fullPath}' could not be read ({problem}); {kept} and treating it as missing.");
            // Left in place, it is not parsed again at every read, and never kept as the previous good copy.
            if (movedTo == null) _files[fullPath] = new CachedFile(new JsonObject(), badInfo, isGood: false) { Missing = true };
            return null;
        }

        Log.Warning($"Save file '{fullPath}' could not be read ({problem}); {kept} and restored the previous good copy '{previousPath}'.");
        if (movedTo != null && AtomicFile.RestorePrevious(fullPath, previous!))
            _files[fullPath] = new CachedFile(restored, new FileInfo(fullPath), isGood: true);
        else
            _files[fullPath] = new CachedFile(restored, badInfo, isGood: false);
        return restored;
    }

    private static JsonObject? Parse(byte[] bytes, out string? problem)
    {
        try
        {
            var node = JsonNode.Parse(AtomicFile.WithoutByteOrderMark(bytes), documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false });
            if (node is not JsonObject document)
            {
                problem = node == null ? "it holds null" : $"it holds a {node.GetValueKind()} instead of an object";
                return null;
            }
            // Members materialize lazily; touch them now so a bad file fails here and not in a later call.
            _ = document.Count;
            problem = null;
            return document;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>Writes a changed document now, or at the end of the open batch.</summary>
    private void Changed(string fullPath, JsonObject document)
    {
        if (_batchDepth > 0)
        {
            // Kept as "good" only if the disk copy it came from was: the end of the batch keeps that one as NAME.prev.
            bool good = !_files.TryGetValue(fullPath, out var old) || old.IsGood;
            _files[fullPath] = new CachedFile(document, new FileInfo(fullPath), good);
            if (!_batchPaths.Contains(fullPath)) _batchPaths.Add(fullPath);
            return;
        }
        Commit(fullPath, document);
    }

    private void Commit(string fullPath, JsonObject document)
    {
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(document, SaveJson.Options);
        // Only a file that was read whole is worth keeping as the previous good copy.
        bool keepPrevious = !_files.TryGetValue(fullPath, out var old) || old.IsGood;
        try
        {
            AtomicFile.Write(fullPath, bytes, AfterTempWritten, keepPrevious);
        }
        catch
        {
            // The document in memory is ahead of the disk now; read the disk again next time.
            _files.Remove(fullPath);
            throw;
        }
        _files[fullPath] = new CachedFile(document, new FileInfo(fullPath), isGood: true);
    }

    private sealed class CachedFile(JsonObject document, FileInfo info, bool isGood)
    {
        /// <summary>False for a stand-in of a file that could not be read: that file is not kept as NAME.prev.</summary>
        public bool IsGood { get; } = isGood;

        /// <summary>A stand-in for an unreadable file that could not be moved aside: it reads as missing.</summary>
        public bool Missing { get; init; }

        private readonly long _length = info.Exists ? info.Length : -1;
        private readonly DateTime _lastWriteUtc = info.LastWriteTimeUtc;

        public JsonObject Document { get; } = document;

        public bool Matches(FileInfo current) =>
            current.Exists && current.Length == _length && current.LastWriteTimeUtc == _lastWriteUtc;
    }
}
