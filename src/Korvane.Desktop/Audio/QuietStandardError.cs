using System.Runtime.InteropServices;

namespace Korvane.Desktop.Audio;

/// <summary>
/// Points the process's standard error at /dev/null while the sound library probes for devices: on a machine without
/// sound its backends print dozens of lines straight to the terminal, none of which a player can act on. The game's
/// own log still reaches its file meanwhile, and the caller says in one line what came of the probe.
/// </summary>
internal sealed partial class QuietStandardError : IDisposable
{
    private const int StandardErrorFd = 2;
    private const int WriteOnly = 1;
    private readonly int _saved = -1;

    private QuietStandardError()
    {
        Console.Error.Flush();
        int devNull = open("/dev/null", WriteOnly);
        if (devNull < 0) return;
        _saved = dup(StandardErrorFd);
        if (_saved >= 0 && dup2(devNull, StandardErrorFd) < 0)
        {
            close(_saved);
            _saved = -1;
        }

        close(devNull);
    }

    /// <summary>Silences standard error until disposed (does nothing off Linux).</summary>
    public static IDisposable? Begin() => OperatingSystem.IsLinux() ? new QuietStandardError() : null;

    /// <summary>Gives standard error back.</summary>
    public void Dispose()
    {
        if (_saved < 0) return;
        dup2(_saved, StandardErrorFd);
        close(_saved);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc")]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
