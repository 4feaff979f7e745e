using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using GizmoCorner.Engine.Platform;

namespace GizmoCorner.Engine.Storage;

/// <summary>
/// A small store of int and float values by key, kept in memory and written to one JSON file by
/// <see cref="Flush"/>: {"Cash": {"f": 4000}, "TutorialStep": {"i": 3}}.
///
/// Types: an int read as a float is converted; a float read as an int gives the default, since
/// truncating money or a fraction silently would hide a bug. A key whose stored value cannot be read
/// reads as the default (warned once, at load) but is kept and written back until it is set or deleted.
/// A file that cannot be parsed at all is logged and moved aside to NAME.corrupt-N; the previous good copy
/// (NAME.prev, kept at every write) is read instead, and only without one does the store start empty.
///
/// Reads allocate nothing, so they are fine every frame. Safe to use from any thread.
/// </summary>
public sealed class PreferencesStore
{
    private const string IntTag = "i";
    private const string FloatTag = "f";

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public PreferencesStore(string filePath)
    {
        if (string.IsNullOrEmpty(filePath))
            throw new ArgumentException("A preferences file path must not be empty.", nameof(filePath));
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public string FilePath { get; }

    /// <summary>True when there are changes that <see cref="Flush"/> has not written yet.</summary>
    public bool IsDirty
    {
        get
        {
            lock (_gate)
                return _dirty;
        }
    }

    private bool _dirty;
    // False when the file on disk is not one this store read or wrote whole: it is then not kept as NAME.prev.
    private bool _fileIsGood = true;

    /// <summary>
    /// While set, <see cref="Flush"/> writes nothing and the changes stay pending. The game holds them while a
    /// save file it depends on could not be written, so money is never on disk without what it paid for.
    /// </summary>
    public bool HoldWrites { get; set; }

    /// <summary>True after a flush failed, until one succeeds (the changes stay pending meanwhile).</summary>
    public bool LastFlushFailed
    {
        get
        {
            lock (_gate)
                return _lastFlushFailed;
        }
    }

    private bool _lastFlushFailed;

    /// <summary>Test hook: runs between the complete temp file and the rename; throwing simulates a crash there.</summary>
    internal Action<string>? AfterTempWritten { get; set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out var entry) && entry.Kind == EntryKind.Int ? entry.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_entries.TryGetValue(key, out var entry))
                return defaultValue;
            return entry.Kind switch
            {
                EntryKind.Float => entry.Float,
                EntryKind.Int => entry.Int,
                _ => defaultValue,
            };
        }
    }

    public void SetInt(string key, int value) => Set(key, new Entry(EntryKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(EntryKind.Float, 0, value, null));

    /// <summary>True when the key is present, even if its stored value could not be read.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.Remove(key))
                _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count == 0)
                return;
            _entries.Clear();
            _dirty = true;
        }
    }

    /// <summary>Writes the file atomically if anything changed (and writes are not held). On failure the changes stay pending.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (!_dirty || HoldWrites)
                return;
            try
            {
                AtomicFile.Write(FilePath, Serialize(), AfterTempWritten, keepPrevious: _fileIsGood);
            }
            catch
            {
                _lastFlushFailed = true;
                throw;
            }
            _dirty = false;
            _lastFlushFailed = false;
            _fileIsGood = true;
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var old) && old.SameValueAs(entry))
                return;
            _entries[key] = entry;
            _dirty = true;
        }
    }

    private void Load()
    {
        AtomicFile.DiscardStaleTemp(FilePath);
        if (!File.Exists(FilePath))
            return;

        byte[]? bytes = AtomicFile.TryReadAll(FilePath);
        JsonObject? root = bytes == null ? null : Parse(bytes);
        if (root == null)
        {
            string? movedTo = bytes == null ? null : AtomicFile.MoveAside(FilePath);
            string kept = bytes == null ? "could not open it" : movedTo != null ? $"moved it to '{movedTo}'" : "could not move it aside";
            string previousPath = AtomicFile.PreviousPathFor(FilePath);
            byte[]? previous = AtomicFile.TryReadAll(previousPath);
            root = previous == null ? null : Parse(previous);
            if (root == null)
            {
                Log.Warning($"Preferences file '{FilePath}' could not be read; {kept} and starting empty.");
                _fileIsGood = movedTo != null;
                return;
            }
            Log.Warning($"Preferences file '{FilePath}' could not be read; {kept} and restored the previous good copy '{previousPath}'.");
            // Written back at the next flush; until then the bad file (if it stayed) is not kept as NAME.prev.
            _fileIsGood = movedTo != null && AtomicFile.RestorePrevious(FilePath, previous!);
        }

        foreach (var (key, node) in root)
        {
            var entry = ReadEntry(node);
            if (entry.Kind == EntryKind.Unreadable)
                Log.Warning($"Preference '{key}' in '{FilePath}' holds an unreadable value ({node?.ToJsonString() ?? "null"}); it reads as the default.");
            _entries[key] = entry;
        }
    }

    private static JsonObject? Parse(byte[] bytes)
    {
        try
        {
            var root = JsonNode.Parse(AtomicFile.WithoutByteOrderMark(bytes), documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject;
            _ = root?.Count;
            return root;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    private static Entry ReadEntry(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject tagged when tagged.Count == 1:
                if (tagged.TryGetPropertyValue(IntTag, out var i) && i is JsonValue iv && iv.GetValueKind() == JsonValueKind.Number && iv.TryGetValue(out int intValue))
                    return new Entry(EntryKind.Int, intValue, 0f, null);
                if (tagged.TryGetPropertyValue(FloatTag, out var f) && f is JsonValue fv && TryReadFloat(fv, out float floatValue))
                    return new Entry(EntryKind.Float, 0, floatValue, null);
                break;
            // A bare number (hand-edited file): whole numbers are ints, the rest floats.
            case JsonValue bare when bare.GetValueKind() == JsonValueKind.Number:
                if (bare.TryGetValue(out int bareInt))
                    return new Entry(EntryKind.Int, bareInt, 0f, null);
                if (TryReadFloat(bare, out float bareFloat))
                    return new Entry(EntryKind.Float, 0, bareFloat, null);
                break;
        }
        return new Entry(EntryKind.Unreadable, 0, 0f, node?.DeepClone());
    }

    private static bool TryReadFloat(JsonValue value, out float result)
    {
        switch (value.GetValueKind())
        {
            case JsonValueKind.Number:
                return value.TryGetValue(out result) && float.IsFinite(result);
            // JSON has no NaN or infinity; they are written as these names.
            case JsonValueKind.String:
                switch (value.GetValue<string>())
                {
                    case "NaN": result = float.NaN; return true;
                    case "Infinity": result = float.PositiveInfinity; return true;
                    case "-Infinity": result = float.NegativeInfinity; return true;
                }
                break;
        }
        result = 0f;
        return false;
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            // Sorted so the file does not churn between runs.
            var keys = new List<string>(_entries.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (string key in keys)
            {
                var entry = _entries[key];
                writer.WritePropertyName(key);
                switch (entry.Kind)
                {
                    case EntryKind.Int:
                        writer.WriteStartObject();
                        writer.WriteNumber(IntTag, entry.Int);
                        writer.WriteEndObject();
                        break;
                    case EntryKind.Float:
                        writer.WriteStartObject();
                        if (float.IsFinite(entry.Float))
                            writer.WriteNumber(FloatTag, entry.Float);
                        else
                            writer.WriteString(FloatTag, entry.Float.ToString(CultureInfo.InvariantCulture));
                        writer.WriteEndObject();
                        break;
                    default:
                        if (entry.Raw == null)
                            writer.WriteNullValue();
                        else
                            entry.Raw.WriteTo(writer);
                        break;
                }
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private enum EntryKind : byte
    {
        Int,
        Float,
        Unreadable,
    }

    private readonly record struct Entry(EntryKind Kind, int Int, float Float, JsonNode? Raw)
    {
        public bool SameValueAs(Entry other) =>
            Kind == other.Kind && Kind switch
            {
                EntryKind.Int => Int == other.Int,
                // Equals, not ==, so NaN matches NaN and 0 and -0 stay distinct.
                EntryKind.Float => Float.Equals(other.Float) && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
                _ => false,
            };
    }
}
