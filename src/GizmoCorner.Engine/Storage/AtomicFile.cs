namespace GizmoCorner.Engine.Storage;

/// <summary>
/// File moves shared by both stores: a write never leaves a half-written file in place of a good
/// one, and a file that cannot be read is kept aside instead of being overwritten.
/// </summary>
internal static class AtomicFile
{
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>
    /// Writes NAME.tmp, forces it to disk, then renames it over NAME. A crash at any point leaves either
    /// the old file or the new one, complete. <paramref name="afterTempWritten"/> lets tests fail in
    /// the window between the two steps.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> contents, Action<string>? afterTempWritten = null)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        string temp = TempPathFor(path);
        try
        {
            using var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
            stream.Write(contents);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        afterTempWritten?.Invoke(temp);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>A temp file left by a crashed write was never committed: the real file is the truth.</summary>
    public static void DiscardStaleTemp(string path)
    {
        string temp = TempPathFor(path);
        if (File.Exists(temp))
            TryDelete(temp);
    }

    /// <summary>Moves an unreadable file to NAME.corrupt-N, the first free N from 1, and returns the new path.</summary>
    public static string MoveAside(string path)
    {
        for (int n = 1; ; n++)
        {
            string target = path + ".corrupt-" + n;
            if (File.Exists(target) || Directory.Exists(target))
                continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target) && File.Exists(path))
            {
                // Someone took this number between the check and the move; try the next one.
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
