/*
 * Checks which folder DataFolder.Resolve picks for the user's data and what it logs when it has to
 * fall back. The environment, the platform and the folder creation are passed in, so most cases
 * run on made-up paths without touching the disk. The creation callback returns null on success or
 * the reason for a failure, and that reason ends up in the log.
 */
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Storage;

namespace Korvane.Platform.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// This is just a path, unique to each test instance. A test that needs the folder creates it,
    /// which is why Dispose checks that it exists.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvane-datafolder-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Array.Find returns a default tuple when no name matches, so an unset variable reads as null.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => Array.Find(vars, v => v.Name == name).Value;

    private static string? RealCreate(string folder)
    {
        Directory.CreateDirectory(folder);
        return null;
    }

    [Theory]
    [InlineData("KORVANE_DATA_DIR", "/srv/k", "Unix", "/srv/k")]
    [InlineData("XDG_DATA_HOME", "/home/ann/.data", "Unix", "/home/ann/.data/Korvane")]
    [InlineData("HOME", "/home/ann", "Unix", "/home/ann/.local/share/Korvane")]
    [InlineData("HOME", "/Users/ann", "Mac", "/Users/ann/Library/Application Support/Korvane")]
    public void The_folder_follows_the_variable_then_the_platform_user_data_folder(string variable, string value, string platform, string expected)
    {
        var made = new List<string>();

        // The callback records the folder and reports success without creating it. Comparing the
        // entire list also proves that creation was asked for exactly once.
        string folder = DataFolder.Resolve(Env((variable, value)), Enum.Parse<DataFolder.Platform>(platform), f => { made.Add(f); return null; });

        Assert.Equal(expected, folder);
        Assert.Equal(new[] { expected }, made); // created when missing
    }

    [Fact]
    public void A_relative_XDG_DATA_HOME_is_ignored_for_the_home_folder()
    {
        // Both variables are set, so the result shows that the relative path is passed over and
        // the search goes on to HOME.
        string folder = DataFolder.Resolve(Env(("XDG_DATA_HOME", "rel/data"), ("HOME", "/home/ann")), DataFolder.Platform.Unix, _ => null);

        Assert.Equal("/home/ann/.local/share/Korvane", folder);
    }

    [Fact]
    public void A_fresh_home_without_a_local_share_folder_gets_its_data_folder_created()
    {
        string home = Path.Combine(_root, "fresh-home");
        Directory.CreateDirectory(home);
        using var capture = new LogCapture();

        string folder = DataFolder.Resolve(Env(("HOME", home)), DataFolder.Platform.Unix, RealCreate);

        Assert.Equal(Path.Combine(home, ".local", "share", "Korvane"), folder);
        Assert.True(Directory.Exists(folder));
        Assert.Empty(capture.Messages); // nothing to warn about: not the temporary folder
    }

    [Fact]
    public void Without_a_home_the_temporary_folder_is_used_and_the_message_says_why_and_that_it_may_be_wiped()
    {
        using var capture = new LogCapture();

        // With no HOME the folder goes under the temporary path, and the user's name is added to
        // it: "Korvane-ann".
        string folder = DataFolder.Resolve(Env(("USER", "ann")), DataFolder.Platform.Unix, _ => null);

        Assert.Equal(Path.Combine(Path.GetTempPath(), "Korvane-ann"), folder);
        Assert.True(capture.Contains(LogLevel.Error, "no home folder (HOME is not set)"));
        Assert.True(capture.Contains("may wipe at reboot"));
        Assert.False(capture.Contains("no user data folder"));
    }

    [Fact]
    public void A_home_folder_that_cannot_be_created_falls_back_with_the_reason()
    {
        using var capture = new LogCapture();

        // Refuses folders under /home and accepts others, so the first choice fails and the
        // temporary folder succeeds.
        string folder = DataFolder.Resolve(Env(("HOME", "/home/ann")), DataFolder.Platform.Unix,
            f => f.StartsWith("/home", StringComparison.Ordinal) ? "read-only file system" : null);

        Assert.StartsWith(Path.GetTempPath(), folder);
        Assert.True(capture.Contains(LogLevel.Error, "/home/ann/.local/share/Korvane cannot be created (read-only file system)"));
    }
}
