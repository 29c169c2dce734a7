namespace Korvane.Desktop.Tests;

/// <summary>
/// The tests that open a real window run one at a time and apart from the other desktop tests: several software GL
/// contexts starting at once on the virtual display, beside child processes that soak or replay, made a window
/// occasionally fail to open.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowTests
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Window";
}
