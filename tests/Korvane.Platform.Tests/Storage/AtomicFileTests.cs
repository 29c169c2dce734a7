/*
 * Checks that AtomicFile.Write replaces a file completely or not at all, working in a temporary
 * folder that Dispose deletes after each test.
 */
using Korvane.Platform.Storage;

namespace Korvane.Platform.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("korvane-atomic-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_write_killed_before_the_rename_leaves_the_old_file_whole()
    {
        string path = Path.Combine(_folder, "input.cfg");
        AtomicFile.Write(path, "old\n"u8);

        // The exception from the hook passes through Write to the caller, and Write removes its
        // temporary file on the way out.
        Assert.Throws<IOException>(() => AtomicFile.Write(path, "new\n"u8, beforeRename: temp =>
        {
            Assert.Equal("new\n", File.ReadAllText(temp)); // complete on disk before anything is renamed
            throw new IOException("killed");
        }));

        Assert.Equal("old\n", File.ReadAllText(path));
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
    }

    [Fact]
    public void A_finished_write_leaves_the_new_file_and_keeps_the_old_one_as_backup()
    {
        // The "sub" folder does not exist yet, so the first Write has to create it.
        string path = Path.Combine(_folder, "sub", "input.cfg");
        AtomicFile.Write(path, "old\n"u8);

        AtomicFile.Write(path, "new\n"u8);

        Assert.Equal("new\n", File.ReadAllText(path));
        Assert.Equal("old\n", File.ReadAllText(path + AtomicFile.BackupSuffix));
    }
}
