/*
 * Checks size limits, text decoding and refusals in RegularFile, and the result of FolderFlush,
 * against real files on disk. xUnit builds a new instance for each test case, so each one works in
 * its own temporary folder, which Dispose removes.
 */
namespace Roadsketch.Engine.Tests.Storage;

public sealed class RegularFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("roadsketch-files-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    [InlineData(0, 0, true)]
    public void A_file_is_read_up_to_its_limit_and_no_further(int size, int limit, bool read)
    {
        string path = Path.Combine(_dir, "f");
        File.WriteAllBytes(path, new byte[size]);

        // The limit is inclusive: 10 bytes pass a limit of 10, while 11 are refused with TooLarge
        // set.
        if (read) Assert.Equal(size, RegularFile.ReadAllBytes(path, limit).Length);
        else Assert.True(Assert.Throws<FileRefusedException>(() => RegularFile.ReadAllBytes(path, limit)).TooLarge);
    }

    [Fact]
    public void Text_loses_its_byte_order_mark_and_a_missing_file_is_not_found()
    {
        string path = Path.Combine(_dir, "t");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);

        Assert.Equal("hi", RegularFile.ReadAllText(path, 100));
        Assert.ThrowsAny<FileNotFoundException>(() => RegularFile.ReadAllText(Path.Combine(_dir, "none"), 100));
        // A folder is refused too, but TooLarge stays false because size is not the reason.
        Assert.False(Assert.Throws<FileRefusedException>(() => RegularFile.ReadAllText(_dir, 100)).TooLarge);
    }

    [Fact]
    public void A_folder_is_flushed_and_a_missing_one_is_reported()
    {
        Assert.True(FolderFlush.Flush(_dir));
        // For a missing folder the expected result is true on Windows and false elsewhere.
        Assert.Equal(OperatingSystem.IsWindows(), FolderFlush.Flush(Path.Combine(_dir, "none")));
    }
}
