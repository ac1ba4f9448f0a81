/*
 * Checks FileStorage on real temporary directories: whole-file operations by name, and replacement
 * that either succeeds fully or leaves the old file as it was. The failure case uses a
 * FullDirectory, which is filled after the old file has been written.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;

namespace Quillrun.Tests.Engine;

public class FileStorageTests
{
    [Fact]
    public void Whole_files_are_written_read_moved_and_deleted_inside_the_data_directory()
    {
        using var dir = new TempDirectory();
        // The trailing slash must be dropped, as the DataDirectory check below expects.
        var storage = new FileStorage(dir.Path + "/");

        storage.WriteAllBytes("user.dat", [1, 2, 3]);
        storage.Move("user.dat", "copy.dat");

        Assert.Equal(dir.Path, storage.DataDirectory);
        Assert.False(storage.Exists("user.dat"));
        // Reads by full path, while the other calls use a bare name; both must reach the same
        // file.
        Assert.Equal(new byte[] { 1, 2, 3 }, storage.ReadAllBytes(dir.File("copy.dat")));
        storage.Delete("copy.dat");
        Assert.Empty(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void ReplaceAtomically_replaces_the_file_and_leaves_no_temporary_file()
    {
        using var dir = new TempDirectory();
        var storage = new FileStorage(dir.Path);
        storage.WriteAllBytes("user.dat", [9, 9, 9, 9]);

        storage.ReplaceAtomically("user.dat", [1, 2]);

        Assert.Equal(new byte[] { 1, 2 }, storage.ReadAllBytes("user.dat"));
        Assert.Equal(["user.dat"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failed_replace_throws_IOException_and_keeps_the_old_file_whole()
    {
        using var dir = new FullDirectory();
        var storage = new FileStorage(dir.Path);
        // The cast wraps after 255, so the pattern repeats every 256 bytes.
        var old = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();
        storage.WriteAllBytes("user.dat", old);
        // Must come after the first write, which still needs the space.
        dir.Fill();

        Assert.Throws<IOException>(() => storage.ReplaceAtomically("user.dat", new byte[256 * 1024]));

        Assert.Equal(old, storage.ReadAllBytes("user.dat"));
        Assert.DoesNotContain(Directory.GetFiles(dir.Path), f => f.Contains(".tmp-"));
    }
}
