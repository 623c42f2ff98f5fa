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
    [InlineData(0, 8, true), InlineData(0, 8, false)]
    [InlineData(5, 8, true), InlineData(5, 8, false)]
    [InlineData(8, 8, true), InlineData(8, 8, false)]
    [InlineData(9, 8, true), InlineData(9, 8, false)]
    [InlineData(5000, 4096, true), InlineData(5000, 4096, false)]
    public void A_small_read_gives_the_whole_file_or_says_it_is_too_large(int fileLength, int bufferLength, bool systemCalls)
    {
        string path = Path.Join(dir, "f");
        var content = Enumerable.Range(1, fileLength).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, content);
        var buffer = new byte[bufferLength];
        var r = FileStore.ReadSmall(path, buffer, out int n, out _, systemCalls);
        if (fileLength > bufferLength) Assert.Equal(SmallRead.TooLarge, r);
        else
        {
            Assert.Equal(SmallRead.Read, r);
            Assert.Equal(content, buffer[..n]);
        }
    }

    [Theory]
    [InlineData(true), InlineData(false)]
    public void A_small_read_of_a_missing_file_or_a_folder_throws_nothing(bool systemCalls)
    {
        Assert.Equal(SmallRead.Missing, FileStore.ReadSmall(Path.Join(dir, "none"), new byte[8], out _, out _, systemCalls));
        Assert.Equal(SmallRead.Missing, FileStore.ReadSmall(Path.Join(dir, "no", "such", "f"), new byte[8], out _, out _, systemCalls));
        Assert.Equal(SmallRead.Missing, FileStore.ReadSmall("", new byte[8], out _, out _, systemCalls));
        Assert.Equal(SmallRead.Failed, FileStore.ReadSmall(dir, new byte[8], out _, out var error, systemCalls));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
