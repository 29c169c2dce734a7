using System.Text;

namespace Korvane.Platform.Diagnostics;

/// <summary>
/// Appends log lines to a file in a folder (both created on the first message). Each line is flushed at once so a
/// crash loses nothing already logged. The file is bounded: once it passes <see cref="MaxBytes"/> it becomes
/// <c>korvane.log.1</c> (replacing the older one) and a fresh file starts, so a long session or a message loop never
/// fills the disk. If the file cannot be written, the sink says so once on standard error, drops messages and tries
/// to reopen the file at the next one.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The file name used when none is given.</summary>
    public const string DefaultFileName = "korvane.log";

    /// <summary>The size a log file may reach before it is rotated, when none is given (1 MiB).</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>The suffix of the previous, rotated log file.</summary>
    public const string RotatedSuffix = ".1";

    private readonly Lock _gate = new();
    private StreamWriter? _writer;
    private bool _failureReported;
    private bool _disposed;
    private long _bytes;

    /// <summary>Creates a sink that appends to <paramref name="fileName"/> inside <paramref name="folder"/>.</summary>
    /// <param name="folder">The folder of the log file.</param>
    /// <param name="fileName">The log file's name.</param>
    /// <param name="maxBytes">The size after which the file is rotated (at least 1 KiB).</param>
    public FileLogSink(string folder, string fileName = DefaultFileName, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        FilePath = Path.Combine(folder, fileName);
        MaxBytes = Math.Max(1024, maxBytes);
    }

    /// <summary>The full path of the log file.</summary>
    public string FilePath { get; }

    /// <summary>The previous log file, kept when the current one was rotated.</summary>
    public string RotatedPath => FilePath + RotatedSuffix;

    /// <summary>The size a log file may reach before it is rotated.</summary>
    public long MaxBytes { get; }

    /// <inheritdoc />
    public void Write(in LogMessage message)
    {
        string line = message.ToString();
        lock (_gate)
        {
            if (_disposed) return;
            try
            {
                if (_writer != null && _bytes >= MaxBytes) Rotate();
                _writer ??= Open();
                _writer.WriteLine(line);
                _writer.Flush();
                _bytes = _writer.BaseStream.Length;
                _failureReported = false;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                CloseWriter();
                if (_failureReported) return;
                _failureReported = true;
                Console.Error.WriteLine($"Log file {FilePath} cannot be written ({exception.Message}); its messages are dropped until it can.");
            }
        }
    }

    /// <summary>Closes the file; later messages are ignored.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseWriter();
        }
    }

    private void Rotate()
    {
        CloseWriter();
        File.Move(FilePath, RotatedPath, overwrite: true);
    }

    private StreamWriter Open()
    {
        string? folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // A file left large by an earlier session is rotated before this one adds to it.
        var existing = new FileInfo(FilePath);
        if (existing.Exists && existing.Length >= MaxBytes) File.Move(FilePath, RotatedPath, overwrite: true);
        // Others may read (or tail) the log while the game runs.
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    private void CloseWriter()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
            // The file is already broken; there is nothing left to flush to.
        }

        _writer = null;
    }
}
