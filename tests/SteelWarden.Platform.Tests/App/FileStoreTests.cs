namespace SteelWarden.Platform.Tests.App;

public sealed class FileStoreTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("steelwarden-files-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_replace_writes_the_whole_file_creates_its_folder_and_leaves_no_temporary_file()
    {
        string path = FileStore.Join(Path.Join(dir, "new", "folder"), "a.json");
        FileStore.ReplaceAtomically(path, "first"u8);
        FileStore.ReplaceAtomically(path, "2"u8);
        Assert.Equal("2"u8.ToArray(), File.ReadAllBytes(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_file_whole()
    {
        string path = Path.Join(dir, "a.json");
        FileStore.ReplaceAtomically(path, "old text"u8);
        Assert.Throws<OperationCanceledException>(() =>
            FileStore.ReplaceAtomically(path, "new"u8, temp =>
            {
                Assert.Equal("new"u8.ToArray(), File.ReadAllBytes(temp));
                throw new OperationCanceledException();
            }));
        Assert.Equal("old text"u8.ToArray(), File.ReadAllBytes(path));
        FileStore.ReplaceAtomically(path, "new"u8);  // the leftover is written over
        Assert.Equal("new"u8.ToArray(), File.ReadAllBytes(path));
        Assert.False(File.Exists(FileStore.TempPathFor(path)));
    }

    [Theory]
    [InlineData(0, 8, 0)]
    [InlineData(5, 8, 5)]
    [InlineData(8, 8, 8)]
    [InlineData(9, 8, -1)]
    public void A_small_read_fills_the_buffer_or_says_the_file_is_too_long(int fileLength, int bufferLength, int expected)
    {
        string path = Path.Join(dir, "f");
        var content = Enumerable.Range(1, fileLength).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, content);
        var buffer = new byte[bufferLength];
        Assert.Equal(expected, FileStore.ReadSmall(path, buffer));
        if (expected >= 0) Assert.Equal(content, buffer[..expected]);
    }
}
