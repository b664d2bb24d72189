namespace Roadsketch.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("roadsketch-atomic-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // A data folder's file goes through NAME.tmp (one process per folder); a path two runs may share through a name
    // of this process's own, leaving another run's temporary file as it is. Whatever a killed write left at the
    // write's own temporary name (a pipe, where one can be made) is taken away, never opened.
    [Theory]
    [InlineData(false, "run.txt.tmp", "run.txt.{0}.tmp")]
    [InlineData(true, "run.txt.{0}.tmp", "run.txt.tmp")]
    public void A_write_replaces_what_lies_at_its_own_temporary_name_and_leaves_another_writers_alone(bool shared,
        string own, string other)
    {
        string Named(string name) => Path.Combine(_dir, string.Format(name, Environment.ProcessId));
        string path = Path.Combine(_dir, "run.txt");
        File.WriteAllText(path, "old");
        if (OperatingSystem.IsLinux()) System.Diagnostics.Process.Start("mkfifo", [Named(own)])!.WaitForExit();
        else File.WriteAllText(Named(own), "left by a killed write");
        File.WriteAllText(Named(other), "another run's");

        AtomicFile.Write(path, "new"u8, shared: shared);

        Assert.Equal("new", File.ReadAllText(path));
        Assert.False(Path.Exists(Named(own)));
        Assert.Equal("another run's", File.ReadAllText(Named(other)));
    }

    [Fact]
    public void A_shared_write_that_may_not_overwrite_keeps_the_file_and_leaves_no_temporary_file()
    {
        string path = Path.Combine(_dir, "shot.png");
        File.WriteAllText(path, "kept");

        Assert.Throws<IOException>(() => AtomicFile.Write(path, "new"u8, overwrite: false, shared: true));

        Assert.Equal("kept", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_folder_at_the_temporary_name_is_an_error_naming_it_and_the_file_stays()
    {
        string path = Path.Combine(_dir, "shot.png");
        File.WriteAllText(path, "kept");
        Directory.CreateDirectory($"{path}.{Environment.ProcessId}.tmp");

        var refused = Assert.Throws<IOException>(() => AtomicFile.Write(path, "new"u8, shared: true));

        Assert.Equal($"a folder 'shot.png.{Environment.ProcessId}.tmp' is in the way of the temporary file", refused.Message);
        Assert.Equal("kept", File.ReadAllText(path));
    }
}
