/*
 * Names run results as integers, with zero meaning success.
 */
namespace Korvane.Desktop.Window;

/// <summary>The program's exit codes.</summary>
internal static class ExitCodes
{
    public const int Done = 0;
    /// <summary>
    /// DesktopApp.Run also returns this when a screenshot isn't saved.
    /// </summary>
    public const int Failed = 1;
    public const int BadCommandLine = 2;
    public const int NoDisplay = 3;
}
