using Korvane.Platform.Diagnostics;

namespace Korvane.Platform.Storage;

/// <summary>
/// Where the game keeps the files it writes (settings, bindings, the log): <c>$KORVANE_DATA_DIR</c> when set, else
/// the platform's user data folder — <c>$XDG_DATA_HOME/Korvane</c> or <c>~/.local/share/Korvane</c> on Linux,
/// <c>%LOCALAPPDATA%\Korvane</c> on Windows, <c>~/Library/Application Support/Korvane</c> on macOS — created when
/// missing. Only when there is no usable home does it fall back to a per-user folder in the temporary folder, and it
/// says so, since that one may be wiped at reboot.
/// </summary>
public static class DataFolder
{
    /// <summary>The environment variable that, when set, names the data folder.</summary>
    public const string Variable = "KORVANE_DATA_DIR";

    /// <summary>The name of the game's folder inside the platform's user data folder.</summary>
    public const string AppFolderName = "Korvane";

    /// <summary>Resolves the data folder for this process's environment and creates it when missing.</summary>
    public static string Resolve() => Resolve(Environment.GetEnvironmentVariable, CurrentPlatform(), Create);

    /// <summary>Which family of rules applies.</summary>
    internal enum Platform
    {
        Unix,
        Windows,
        Mac,
    }

    /// <summary>
    /// The folder rule over a given environment and folder maker, so tests need not change the real environment.
    /// <paramref name="create"/> makes a folder and returns null, or returns why it could not.
    /// </summary>
    internal static string Resolve(Func<string, string?> readVariable, Platform platform, Func<string, string?> create)
    {
        string? explicitFolder = readVariable(Variable);
        if (!string.IsNullOrWhiteSpace(explicitFolder))
        {
            string full = Path.GetFullPath(explicitFolder);
            string? problem = create(full);
            if (problem != null) Log.Error($"Data folder: {Variable} names {full}, which cannot be created ({problem}); files will not be saved there.");
            return full;
        }

        string? userFolder = UserDataFolder(readVariable, platform, out string reason);
        if (userFolder != null)
        {
            string? problem = create(userFolder);
            if (problem == null) return userFolder;
            reason = $"{userFolder} cannot be created ({problem})";
        }

        string user = readVariable("USER") ?? readVariable("USERNAME") ?? "user";
        string fallback = Path.Combine(Path.GetTempPath(), $"{AppFolderName}-{Sanitize(user)}");
        string? tempProblem = create(fallback);
        Log.Error($"Data folder: {reason} and {Variable} is not set; using {fallback}, which the system may wipe at reboot" +
                  (tempProblem != null ? $" (and it cannot be created either: {tempProblem})" : "") +
                  $". Set {Variable} to keep settings and bindings for good.");
        return fallback;
    }

    private static string? UserDataFolder(Func<string, string?> readVariable, Platform platform, out string reason)
    {
        reason = string.Empty;
        switch (platform)
        {
            case Platform.Windows:
            {
                string? local = readVariable("LOCALAPPDATA");
                if (IsAbsolute(local)) return Path.Combine(local!, AppFolderName);
                reason = "LOCALAPPDATA is not set";
                return null;
            }
            case Platform.Mac:
            {
                string? home = readVariable("HOME");
                if (IsAbsolute(home)) return Path.Combine(home!, "Library", "Application Support", AppFolderName);
                reason = "there is no home folder (HOME is not set)";
                return null;
            }
            default:
            {
                // The base-directory rule: a relative XDG_DATA_HOME is invalid and ignored.
                string? xdg = readVariable("XDG_DATA_HOME");
                if (IsAbsolute(xdg)) return Path.Combine(xdg!, AppFolderName);
                string? home = readVariable("HOME");
                if (IsAbsolute(home) && home != "/") return Path.Combine(home!, ".local", "share", AppFolderName);
                reason = "there is no home folder (HOME is not set)";
                return null;
            }
        }
    }

    private static bool IsAbsolute(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path);

    private static string Sanitize(string name)
    {
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] is not ('-' or '_' or '.')) chars[i] = '_';
        return new string(chars);
    }

    private static Platform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.Mac : Platform.Unix;

    private static string? Create(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return exception.Message;
        }
    }
}
