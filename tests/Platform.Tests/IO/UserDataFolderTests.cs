/*
 * Tests the folder handles that UserData gives out below the user data root: which relative paths
 * are refused, when directories appear on disk and how text files are replaced. xUnit builds a new
 * instance of the class for each test case, so a case gets its own HeadlessFixture and
 * TempUserData root. Asking for a handle makes nothing; Create makes the directories and must run
 * before a write. One test breaks a write through the static AtomicFile.BeforeRename hook, which
 * is shared by the whole process.
 */
using System.Text;
using Platform;
using Testing;

namespace Platform.Tests.IO;

public sealed class UserDataFolderTests : IDisposable
{
    private readonly HeadlessFixture _f = new();
    private readonly TempUserData _dir = new();

    public void Dispose()
    {
        // The hook is static and outlives this instance. If an assertion failed while it was set,
        // writes in later tests would throw too.
        AtomicFile.BeforeRename = null;
        _dir.Dispose();
        _f.Dispose();
    }

    [Theory]
    [InlineData("")]
    [InlineData("/exports")]
    [InlineData("exports/")]
    [InlineData("a//b")]
    [InlineData("..")]
    [InlineData("a/../b")]
    [InlineData("a/./b")]
    [InlineData("a\\b")]
    [InlineData("C:")]
    [InlineData("line\nbreak")]
    [InlineData("a/tab\tname")]
    [InlineData("nul\0")]
    public void Paths_that_could_leave_the_folder_are_refused_and_nothing_is_made(string path)
    {
        Assert.False(UserDataFolder.TryOf(path, out var folder, out string problem));
        Assert.Null(folder);
        Assert.NotEmpty(problem);
        var e = Assert.Throws<ArgumentException>(() => UserData.Folder(path));
        // One of the inputs contains a newline, so this proves the message does not repeat the
        // path raw.
        Assert.DoesNotContain("\n", e.Message);
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Root));
    }

    [Fact]
    public void A_nested_folder_is_made_with_its_parents_and_takes_atomic_utf8_texts()
    {
        var folder = UserData.Folder("exports/meshes");
        Assert.Equal(Path.Combine(_dir.Root, "exports", "meshes"), folder.FullPath);
        Assert.False(folder.Exists);
        // Writing needs the folder: nothing is made on the way.
        Assert.Throws<DirectoryNotFoundException>(() => folder.WriteAllText("a.txt", "x"));

        Assert.Equal(folder.FullPath, folder.Create());
        Assert.True(folder.Exists);
        folder.Create(); // again: nothing to do
        folder.WriteAllText("a.txt", "é\n");
        Assert.Equal(new byte[] { 0xC3, 0xA9, 0x0A }, File.ReadAllBytes(folder.PathOf("a.txt"))); // no byte-order mark
        Assert.True(folder.FileExists("a.txt"));
        Assert.False(folder.FileExists("b.txt"));

        folder.WriteAllText("a.txt", "two");
        Assert.Equal("two", File.ReadAllText(folder.PathOf("a.txt"), Encoding.UTF8));
        Assert.Single(Directory.GetFileSystemEntries(folder.FullPath));
    }

    [Theory]
    [InlineData("../x.txt")]
    [InlineData("sub/x.txt")]
    [InlineData("cr\rx.txt")]
    public void File_names_in_a_folder_are_checked_like_user_data_names(string name)
    {
        var folder = UserData.Folder("exports");
        folder.Create();
        Assert.Throws<ArgumentException>(() => folder.WriteAllText(name, "x"));
        // A bad name throws even from the plain query, so it cannot be mistaken for a missing
        // file.
        Assert.Throws<ArgumentException>(() => folder.FileExists(name));
        Assert.Empty(Directory.GetFileSystemEntries(folder.FullPath));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_and_no_temporary_one_and_the_error_reaches_the_caller()
    {
        var folder = UserData.Folder("exports");
        folder.Create();
        folder.WriteAllText("a.txt", "old");
        // Throwing here stops the write before a.txt is replaced, so "old" must survive and a.txt
        // must be the only entry left.
        AtomicFile.BeforeRename = _ => throw new IOException("disk full");
        Assert.Throws<IOException>(() => folder.WriteAllText("a.txt", "new"));
        AtomicFile.BeforeRename = null;
        Assert.Equal("old", File.ReadAllText(folder.PathOf("a.txt")));
        Assert.Single(Directory.GetFileSystemEntries(folder.FullPath));

        // A file where a folder should be: making the folder fails with the I/O error.
        File.WriteAllText(Path.Combine(_dir.Root, "blocked"), "");
        // ThrowsAny also accepts types derived from IOException; Throws would demand that exact
        // type.
        Assert.ThrowsAny<IOException>(() => UserData.Folder("blocked/inner").Create());
    }
}
