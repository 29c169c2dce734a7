using System.Text;

namespace Korvane.Platform.Diagnostics;

/// <summary>
/// Appends log lines to a file in a folder (both created on the first message). Each line is flushed at once so a
/// crash loses nothing already logged. If the file cannot be written, the sink says so once on standard error, drops
/// messages and tries to reopen the file at the next one.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The file name used when none is given.</summary>
    public const string DefaultFileName = "korvane.log";

    private readonly Lock _gate = new();
    private StreamWriter? _writer;
    private bool _failureReported;
    private bool _disposed;

    /// <summary>Creates a sink that appends to <paramref name="fileName"/> inside <paramref name="folder"/>.</summary>
    public FileLogSink(string folder, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        FilePath = Path.Combine(folder, fileName);
    }

    /// <summary>The full path of the log file.</summary>
    public string FilePath { get; }

    /// <inheritdoc />
    public void Write(in LogMessage message)
    {
        string line = message.ToString();
        lock (_gate)
        {
            if (_disposed) return;
            try
            {
                _writer ??= Open();
                _writer.WriteLine(line);
                _writer.Flush();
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

    private StreamWriter Open()
    {
        string? folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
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
