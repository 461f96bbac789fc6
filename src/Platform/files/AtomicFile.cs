namespace SunsideDock.Platform;

/// <summary>
/// Replaces a file's content so that a crash or kill at any moment leaves either the old content or
/// the new, never a mix: the new content goes to "&lt;path&gt;.tmp" in the same folder, is flushed to
/// the disk, and is then renamed over the old file (a rename within one folder is atomic); the folder is then
/// flushed too, since only that makes the rename itself durable. Neither the temporary file nor the target is ever
/// written through a link (see <see cref="SafeFile"/>): the rename replaces a planted link instead of its target.
/// Failures are thrown to the caller; the temporary file is removed when it can be.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        byte[] copy = content.ToArray();
        Write(path, stream => stream.Write(copy));
    }

    /// <summary>
    /// Calls <paramref name="writeContent"/> with a stream on the temporary file and, when it returns,
    /// puts that file in place of <paramref name="path"/>. If it throws, the old file is untouched.
    /// The folder is created when missing.
    /// </summary>
    public static void Write(string path, Action<Stream> writeContent)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(writeContent);

        string fullPath = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        // A fixed name rather than a random one: a temp file left by a killed run is simply
        // overwritten next time instead of piling up, and the exclusive lock makes a second writer
        // at the same moment fail instead of interleaving.
        string tempPath = fullPath + TempSuffix;
        bool ownsTemp = false;
        try
        {
            using (var stream = SafeFile.Create(tempPath, exclusive: true))
            {
                ownsTemp = true;
                writeContent(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, fullPath, overwrite: true);
            ownsTemp = false;
            if (!string.IsNullOrEmpty(folder))
                SafeFile.SyncDirectory(folder);
        }
        catch
        {
            // When the open itself failed the temp file, if any, belongs to another writer.
            if (ownsTemp)
                TryDelete(tempPath);
            throw;
        }
    }

    private static void TryDelete(string tempPath)
    {
        try
        {
            File.Delete(tempPath);
        }
        catch (IOException)
        {
            // Leave it: the caller's error is the one worth reporting, and the next write reuses the name.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
