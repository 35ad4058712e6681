namespace Sightline.Game.Foundation;

/// <summary>
/// Writes a file so that it is either the old file or the whole new one: the bytes go to a temporary file in the
/// same folder, are flushed to disk, and only then replace the target. A crash or a failure half way leaves the
/// earlier file as it was. A process killed half way leaves its temporary file behind: <see cref="RemoveLeftovers"/>
/// clears them at start.
/// </summary>
public static class AtomicFile
{
    private const string TEMP_EXT = ".tmp";
    private const int TEMP_ID_LENGTH = 8;

    /// <summary>Writes path through write; the folder is created when missing. Failures are raised after cleaning up.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..TEMP_ID_LENGTH] + TEMP_EXT);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Deletes the temporary files that writes killed half way left in folder (only files named as this class
    /// names them); returns how many went. A missing folder or a file that won't go is no error.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (!Directory.Exists(folder))
            return 0;
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "." + "*" + TEMP_EXT))
            {
                if (IsTempName(Path.GetFileName(file)) && TryDelete(file))
                    removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return removed;
    }

    // "." + target name + "." + 8 hex digits + ".tmp"
    private static bool IsTempName(string name)
    {
        var idStart = name.Length - TEMP_EXT.Length - TEMP_ID_LENGTH;
        if (idStart < 3 || name[0] != '.' || name[idStart - 1] != '.' || !name.EndsWith(TEMP_EXT, StringComparison.Ordinal))
            return false;
        foreach (var c in name.AsSpan(idStart, TEMP_ID_LENGTH))
        {
            if (!char.IsAsciiHexDigitLower(c))
                return false;
        }
        return true;
    }

    /// <summary>Writes all bytes to path atomically.</summary>
    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, s => s.Write(bytes));

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return false;
    }
}
