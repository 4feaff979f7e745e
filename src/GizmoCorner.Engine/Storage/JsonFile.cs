using System.Text.Json;
using GizmoCorner.Engine.Platform;

namespace GizmoCorner.Engine.Storage;

/// <summary>One record in a file of its own, written and read as the saves are (atomic writes, bad files kept aside).</summary>
public static class JsonFile
{
    /// <summary>The record, or null when the file is missing or damaged (a damaged one is moved aside with a warning).</summary>
    public static T? Read<T>(string path, string what) where T : class => Read<T>(path, what, out _);

    /// <summary>As <see cref="Read{T}(string, string)"/>; <paramref name="damaged"/> tells a damaged file from a missing one.</summary>
    public static T? Read<T>(string path, string what, out bool damaged) where T : class
    {
        damaged = false;
        AtomicFile.DiscardStaleTemp(path);
        if (!File.Exists(path)) return null;
        try
        {
            var value = JsonSerializer.Deserialize<T>(AtomicFile.WithoutByteOrderMark(File.ReadAllBytes(path)), SaveJson.Options);
            if (value != null) return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
        }
        catch (IOException e)
        {
            Log.Warning($"The {what} file '{path}' could not be read ({e.Message}); using the defaults.");
            return null;
        }
        damaged = true;
        string? movedTo = AtomicFile.MoveAside(path);
        Log.Warning($"The {what} file '{path}' was damaged; {(movedTo != null ? $"moved it to '{movedTo}'" : "could not move it aside")} and using the defaults.");
        return null;
    }

    public static void Write<T>(string path, T value) =>
        AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(value, SaveJson.Options));
}
