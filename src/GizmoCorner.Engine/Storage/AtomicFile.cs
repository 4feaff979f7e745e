namespace GizmoCorner.Engine.Storage;

/// <summary>
/// File moves shared by both stores: a write never leaves a half-written file in place of a good
/// one, the good one it replaces is kept as NAME.prev, and a file that cannot be read is kept aside
/// instead of being overwritten.
/// </summary>
internal static class AtomicFile
{
    public static string TempPathFor(string path) => path + ".tmp";

    public static string PreviousPathFor(string path) => path + ".prev";

    /// <summary>
    /// Writes NAME.tmp, forces it to disk, then renames it over NAME. A crash at any point leaves either
    /// the old file or the new one, complete. With <paramref name="keepPrevious"/> the file being replaced
    /// is first copied to NAME.prev (through its own temp file), so a good copy survives a later bad write.
    /// <paramref name="afterTempWritten"/> lets tests fail in the window between the two steps.
    /// Every outcome is reported to <see cref="StorageReports"/>.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> contents, Action<string>? afterTempWritten = null, bool keepPrevious = false)
    {
        try
        {
            WriteCore(path, contents, afterTempWritten, keepPrevious);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StorageReports.ReportFailed(path, e);
            throw;
        }
        StorageReports.ReportWritten(path);
    }

    private static void WriteCore(string path, ReadOnlySpan<byte> contents, Action<string>? afterTempWritten, bool keepPrevious)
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
        if (keepPrevious && File.Exists(path))
            KeepPrevious(path);
        File.Move(temp, path, overwrite: true);
    }

    // A copy, not a rename, so NAME itself is never missing: a kill between any two steps leaves NAME whole.
    private static void KeepPrevious(string path)
    {
        string previous = PreviousPathFor(path);
        string temp = TempPathFor(previous);
        try
        {
            File.Copy(path, temp, overwrite: true);
            File.Move(temp, previous, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Puts NAME.prev back as NAME (through a temp file). False when there is no previous copy.</summary>
    public static bool RestorePrevious(string path, byte[] previousContents)
    {
        string temp = TempPathFor(path);
        try
        {
            File.WriteAllBytes(temp, previousContents);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>A temp file left by a crashed write was never committed: the real file is the truth.</summary>
    public static void DiscardStaleTemp(string path)
    {
        string temp = TempPathFor(path);
        if (File.Exists(temp))
            TryDelete(temp);
        string previousTemp = TempPathFor(PreviousPathFor(path));
        if (File.Exists(previousTemp))
            TryDelete(previousTemp);
    }

    /// <summary>
    /// Moves an unreadable file to NAME.corrupt-N, the first free N from 1, and returns the new path; null when
    /// the folder does not allow it (the file then stays where it is, and is still never overwritten by a read).
    /// </summary>
    public static string? MoveAside(string path)
    {
        for (int n = 1; n < 10_000; n++)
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
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    /// <summary>The bytes of a file, or null when it is missing or cannot be read.</summary>
    public static byte[]? TryReadAll(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>JSON text from other tools may start with a UTF-8 byte-order mark; the parser does not take it.</summary>
    public static ReadOnlySpan<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsSpan(3) : bytes;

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
