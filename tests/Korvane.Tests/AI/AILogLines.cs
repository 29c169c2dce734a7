using Korvane.Platform.Diagnostics;

namespace Korvane.Tests.AI;

/// <summary>Collects the text of the log lines written on this test's flow while it is alive.</summary>
internal sealed class AILogLines : IDisposable
{
    private readonly LogCapture _capture = new();

    public IReadOnlyList<string> Lines => _capture.Messages.Select(m => m.Text).ToList();

    public void Dispose() => _capture.Dispose();
}
