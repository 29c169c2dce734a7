namespace Korvane.Platform.Diagnostics;

/// <summary>Writes info lines to standard output and error lines to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly Lock _gate = new();

    /// <inheritdoc />
    public void Write(in LogMessage message)
    {
        string line = message.ToString();
        // The console is read at each write so a redirect made after start-up is honoured.
        lock (_gate)
        {
            if (message.Level == LogLevel.Error) Console.Error.WriteLine(line);
            else Console.Out.WriteLine(line);
        }
    }
}
