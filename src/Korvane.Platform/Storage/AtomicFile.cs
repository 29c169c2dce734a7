namespace Korvane.Platform.Storage;

/// <summary>
/// Writes a whole file so that, at every instant, the file on disk is either the old one or the new one: the bytes go
/// to a temporary file beside it, are flushed to the disk, and only then is it renamed over the old file, which can be
/// kept as a backup. Every file the game writes (settings, bindings, progress) goes through here.
/// </summary>
public static class AtomicFile
{
    /// <summary>The suffix of the temporary file a write goes to first.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>The suffix of the backup that keeps the previous file.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> (creating its folder). With
    /// <paramref name="keepBackup"/> and an existing file, the old file becomes <c>path + ".bak"</c>. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it fails; the old file is then
    /// untouched and the temporary file removed.
    /// </summary>
    /// <param name="path">The file to write.</param>
    /// <param name="bytes">Its whole new content.</param>
    /// <param name="keepBackup">Keep the file being replaced as the backup.</param>
    /// <param name="beforeRename">
    /// Test hook: runs with the temporary file's path once it is complete on disk, just before the rename. Throwing an
    /// <see cref="IOException"/> there is a crash or a full disk at the most delicate moment.
    /// </param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool keepBackup = true, Action<string>? beforeRename = null)
    {
        string full = Path.GetFullPath(path);
        string temp = full + TempSuffix;
        try
        {
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // Data on the disk before the rename, so the rename can never publish a file whose bytes are lost.
                stream.Flush(flushToDisk: true);
            }

            beforeRename?.Invoke(temp);
            if (keepBackup && File.Exists(full))
                File.Replace(temp, full, full + BackupSuffix, ignoreMetadataErrors: true);
            else
                File.Move(temp, full, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Deletes a file if it is there, ignoring failures (a stale temporary file is harmless).</summary>
    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Never read, and the next write overwrites it.
        }
    }
}
