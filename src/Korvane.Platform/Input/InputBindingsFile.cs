using System.Globalization;
using System.Text;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Storage;

namespace Korvane.Platform.Input;

/// <summary>
/// The player's bindings file (<c>input.cfg</c> in the data folder). Reading always starts from the game's default
/// table and the file overrides only what its lines name, so no damage to the file can leave the player without
/// controls. A missing file is written with the defaults (so there is one to edit); a damaged one (empty, binary,
/// far too large, or with no readable line) is kept beside as <c>input.cfg.broken</c> and the defaults are written
/// afresh. Writes are atomic with a backup (<see cref="AtomicFile"/>). Every problem is logged as one message that
/// names the file.
/// </summary>
public static class InputBindingsFile
{
    /// <summary>The bindings file's name in the data folder.</summary>
    public const string DefaultFileName = "input.cfg";

    /// <summary>Files larger than this are refused unread: a bindings file is a few kilobytes.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>The suffix of a damaged file kept beside the new one.</summary>
    public const string BrokenSuffix = ".broken";

    /// <summary>The most problems one log message lists.</summary>
    public const int MaxProblemsListed = 8;

    /// <summary>Loads the bindings at <paramref name="path"/> over <paramref name="defaults"/>; see the class remarks.</summary>
    public static InputBindings LoadOrCreate(string path, InputBindings defaults) => LoadOrCreate(path, defaults, null);

    /// <summary>As <see cref="LoadOrCreate(string, InputBindings)"/>, with the atomic write's test hook.</summary>
    internal static InputBindings LoadOrCreate(string path, InputBindings defaults, Action<string>? beforeRename)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            Log.Error($"Input bindings: {full} is a folder, not a file; using the default bindings (nothing is written).");
            return defaults.Clone();
        }

        if (!File.Exists(full))
        {
            if (TryWrite(full, defaults, beforeRename, out string? writeProblem))
                Log.Info($"Input bindings: wrote the default bindings to {full}; edit it to rebind.");
            else
                Log.Error($"Input bindings: no file at {full} and the defaults could not be written there ({writeProblem}); using the default bindings.");
            return defaults.Clone();
        }

        if (!TryReadText(full, out string text, out string damage))
            return ReplaceDamaged(full, defaults, damage, beforeRename);

        var problems = new List<string>();
        int applied = InputBindings.Parse(text, defaults, problems, out var bindings);
        if (applied == 0 && problems.Count > 0)
            return ReplaceDamaged(full, defaults, "has no line that reads as a binding (garbage)", beforeRename);

        if (problems.Count > 0) Log.Error($"Input bindings: {full}: {Describe(problems)}");
        return bindings;
    }

    private static bool TryReadText(string path, out string text, out string damage)
    {
        text = string.Empty;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                damage = $"is {length} bytes, far too large for a bindings file (at most {MaxFileBytes})";
                return false;
            }

            byte[] bytes = File.ReadAllBytes(path);
            if (bytes.Length == 0)
            {
                damage = "is empty (a write was cut short, or the disk was full)";
                return false;
            }

            try
            {
                text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
            }
            catch (DecoderFallbackException)
            {
                damage = "is not text (binary content)";
                return false;
            }

            foreach (char c in text)
            {
                if (c < ' ' && c is not ('\n' or '\r' or '\t'))
                {
                    damage = "is not text (binary content)";
                    return false;
                }
            }

            damage = string.Empty;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            damage = $"cannot be read ({exception.Message})";
            return false;
        }
    }

    private static InputBindings ReplaceDamaged(string path, InputBindings defaults, string damage, Action<string>? beforeRename)
    {
        string broken = path + BrokenSuffix;
        string kept;
        try
        {
            File.Move(path, broken, overwrite: true);
            kept = $"kept it as {broken}";
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            kept = $"could not move it to {broken} ({exception.Message})";
        }

        string written = TryWrite(path, defaults, beforeRename, out string? writeProblem)
            ? "wrote the default bindings afresh"
            : $"could not write the defaults ({writeProblem})";
        Log.Error($"Input bindings: {path} {damage}; {kept} and {written}. Using the default bindings.");
        return defaults.Clone();
    }

    /// <summary>Writes <paramref name="bindings"/> to <paramref name="path"/> atomically, keeping the old file as a backup.</summary>
    public static bool Save(string path, InputBindings bindings, out string? problem) =>
        TryWrite(Path.GetFullPath(path), bindings, null, out problem);

    private static bool TryWrite(string path, InputBindings bindings, Action<string>? beforeRename, out string? problem)
    {
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(bindings.Format()), keepBackup: true, beforeRename);
            problem = null;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problem = exception.Message;
            return false;
        }
    }

    private static string Describe(List<string> problems)
    {
        var sb = new StringBuilder();
        sb.Append(problems.Count == 1 ? "1 problem" : string.Create(CultureInfo.InvariantCulture, $"{problems.Count} problems"));
        sb.Append(" (a line that was not used leaves its default in place): ");
        int listed = Math.Min(problems.Count, MaxProblemsListed);
        for (int i = 0; i < listed; i++)
        {
            if (i > 0) sb.Append("; ");
            sb.Append(problems[i]);
        }

        if (problems.Count > listed) sb.Append(CultureInfo.InvariantCulture, $"; and {problems.Count - listed} more");
        return sb.ToString();
    }
}
