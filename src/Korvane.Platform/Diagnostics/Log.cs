namespace Korvane.Platform.Diagnostics;

/// <summary>Temporary log facade until the full log lands.</summary>
public static class Log
{
    /// <summary>Logs an information line.</summary>
    public static void Info(string message) => System.Console.WriteLine(message);

    /// <summary>Logs an error line.</summary>
    public static void Error(string message) => System.Console.Error.WriteLine(message);
}
