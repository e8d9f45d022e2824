using System.Security.Cryptography;

namespace Stage.Platform;

/// <summary>
/// File writes that never leave a half-written file behind: the bytes go to a temporary file in the
/// same folder, are flushed to disk, and the temporary file is renamed over the target.
/// </summary>
internal static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>, owner-only like everything in the data
    /// folder. With <paramref name="overwrite"/> false an existing file is kept and false is returned.
    /// Throws IOException when the folder is not writable.
    /// </summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes, bool overwrite = true)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = Path.Join(folder, $"{Path.GetFileName(path)}.{RandomNumberGenerator.GetHexString(8, true)}.tmp");
        try
        {
            if (!Directory.Exists(folder)) OwnerOnly.CreateFolder(folder);
            using (var stream = new FileStream(temp, OwnerOnly.Create(FileMode.CreateNew, FileAccess.Write)))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (!overwrite && File.Exists(path)) return false;
            File.Move(temp, path, overwrite);
            return true;
        }
        catch (IOException) when (!overwrite && File.Exists(path))
        {
            // Another writer created the file first; theirs wins.
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"Cannot write '{path}': {e.Message}", e);
        }
        finally
        {
            TryDelete(temp);
        }
    }

    /// <summary>
    /// Renames a damaged file to "name.bad" (or "name.bad.2", ... when that exists) so nothing is lost.
    /// Returns the new path, or null when the file could not be moved.
    /// </summary>
    public static string? SetAside(string path)
    {
        for (var i = 1; i < 100; i++)
        {
            var target = i == 1 ? path + ".bad" : $"{path}.bad.{i}";
            if (File.Exists(target)) continue;
            try
            {
                File.Move(path, target);
                return target;
            }
            catch (IOException) when (File.Exists(target)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    /// <summary>Reads a whole file up to <paramref name="maxBytes"/>; larger files count as damaged.</summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxBytes) throw new InvalidDataException($"'{path}' is larger than {maxBytes} bytes.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
