/*
 * Checks the file sink against real files: appending, rotation by size, writes from many threads,
 * and a path that cannot be used. Most tests log through a Logger, dispose the sink so that the
 * file is complete and closed, and then read it back. xUnit creates a new instance of the class
 * for each test, so each one gets its own random folder, which Dispose removes.
 */
using Korvane.Platform.Diagnostics;

namespace Korvane.Platform.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; creating the folder is left to the sink or the test.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korvane-log-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Lines_are_appended_across_sessions_in_a_created_folder()
    {
        string folder = Path.Combine(_folder, "nested", "logs");
        // The first sink is closed before the second opens the same file, as between two runs of a
        // program.
        using (var first = new FileLogSink(folder))
            new Logger(first).Info("first session");
        using (var second = new FileLogSink(folder))
            new Logger(second).Error("second session");

        string[] lines = File.ReadAllLines(Path.Combine(folder, FileLogSink.DefaultFileName));

        Assert.Equal(2, lines.Length);
        Assert.EndsWith("INFO  first session", lines[0]);
        Assert.EndsWith("ERROR second session", lines[1]);
    }

    [Fact]
    public void The_file_is_bounded_and_rotated_keeping_the_previous_one()
    {
        using var sink = new FileLogSink(_folder, "bounded.log", maxBytes: 4096);
        var logger = new Logger(sink);

        // A line takes at least 34 bytes, so 400 lines come to more than 13,600 bytes and pass the
        // 4096 limit several times.
        for (int i = 0; i < 400; i++) logger.Info($"line {i:D4} of a long session");
        sink.Dispose();

        // The limit is checked between lines, not within one, so a file may overshoot by its last
        // line; 200 bytes is the allowance for that.
        Assert.InRange(new FileInfo(sink.FilePath).Length, 1, 4096 + 200);
        Assert.InRange(new FileInfo(sink.RotatedPath).Length, 4096, 4096 + 200);
        Assert.EndsWith("line 0399 of a long session", File.ReadAllLines(sink.FilePath)[^1]);
    }

    [Fact]
    public void A_file_left_too_large_by_an_earlier_session_is_rotated_at_the_first_line()
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, "old.log");
        File.WriteAllText(path, new string('x', 5000));

        using (var sink = new FileLogSink(_folder, "old.log", maxBytes: 4096))
            new Logger(sink).Info("new session");

        Assert.Single(File.ReadAllLines(path));
        // The old content moves aside whole: its size is still 5000, above the limit, and the new
        // file holds just the new line.
        Assert.Equal(5000, new FileInfo(path + FileLogSink.RotatedSuffix).Length);
    }

    [Fact]
    public void Lines_from_many_threads_stay_whole()
    {
        using var sink = new FileLogSink(_folder, "threads.log");
        var logger = new Logger(sink);

        Parallel.For(0, 500, i => logger.Info($"thread line {i:D4} end"));
        sink.Dispose();

        string[] lines = File.ReadAllLines(sink.FilePath);
        // The count shows that no line was lost, the pattern that none were mixed together, and
        // the distinct count that none was written twice.
        Assert.Equal(500, lines.Length);
        Assert.All(lines, line => Assert.Matches(@"INFO  thread line \d{4} end$", line));
        Assert.Equal(500, lines.Distinct().Count());
    }

    [Fact]
    public void Unwritable_file_does_not_throw()
    {
        Directory.CreateDirectory(_folder);
        string notAFolder = Path.Combine(_folder, "occupied");
        File.WriteAllText(notAFolder, "a file where the folder should be");
        using var sink = new FileLogSink(notAFolder);
        var logger = new Logger(sink);

        logger.Error("goes nowhere");
        // A second write checks that the sink also stays quiet after it has already failed once.
        logger.Error("still nowhere");

        Assert.False(Directory.Exists(notAFolder));
    }
}
