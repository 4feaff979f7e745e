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
/// file complete. A file that cannot be parsed is logged, moved aside to NAME.corrupt-N and reads as
/// missing. Input/output failures (permissions, a full disk) are thrown: the file is then neither read
/// nor replaced. Parsed files stay cached; a file changed on disk by anyone else is parsed again.
/// </summary>
public sealed class SaveFileStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, CachedFile> _files = new(StringComparer.Ordinal);

    /// <summary>Test hook: runs between the complete temp file and the rename; throwing simulates a crash there.</summary>
    internal Action<string>? AfterTempWritten { get; set; }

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
            Commit(fullPath, document);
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
                Commit(fullPath, document);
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
            AtomicFile.DiscardStaleTemp(fullPath);
            File.Delete(fullPath);
        }
    }

    /// <summary>Forgets every parsed file; the next access reads from disk.</summary>
    public void ClearCache()
    {
        lock (_gate)
            _files.Clear();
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

    /// <summary>The parsed file, or null when it is missing (or was unreadable and has been moved aside).</summary>
    private JsonObject? Read(string fullPath)
    {
        _files.TryGetValue(fullPath, out var cached);
        if (cached == null)
            AtomicFile.DiscardStaleTemp(fullPath);

        var info = new FileInfo(fullPath);
        if (!info.Exists)
        {
            _files.Remove(fullPath);
            return null;
        }

        if (cached != null && cached.Matches(info))
            return cached.Document;

        byte[] bytes = File.ReadAllBytes(fullPath);
        JsonObject? document = Parse(bytes, out string? problem);
        if (document == null)
        {
            string movedTo = AtomicFile.MoveAside(fullPath);
            _files.Remove(fullPath);
            Log.Warning($"Save file '{fullPath}' could not be read ({problem}); moved it to '{movedTo}' and treating it as missing.");
            return null;
        }

        _files[fullPath] = new CachedFile(document, info);
        return document;
    }

    private static JsonObject? Parse(byte[] bytes, out string? problem)
    {
        try
        {
            var node = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false });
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

    private void Commit(string fullPath, JsonObject document)
    {
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(document, SaveJson.Options);
        try
        {
            AtomicFile.Write(fullPath, bytes, AfterTempWritten);
        }
        catch
        {
            // The document in memory is ahead of the disk now; read the disk again next time.
            _files.Remove(fullPath);
            throw;
        }
        _files[fullPath] = new CachedFile(document, new FileInfo(fullPath));
    }

    private sealed class CachedFile(JsonObject document, FileInfo info)
    {
        private readonly long _length = info.Length;
        private readonly DateTime _lastWriteUtc = info.LastWriteTimeUtc;

        public JsonObject Document { get; } = document;

        public bool Matches(FileInfo current) =>
            current.Length == _length && current.LastWriteTimeUtc == _lastWriteUtc;
    }
}
