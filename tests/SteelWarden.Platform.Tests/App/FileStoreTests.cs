/*
 * Tests FileStore against real files in a temporary folder made for each test and deleted after
 * it. ReplaceAtomically writes the new content to a temporary file beside the target and then
 * renames it, so a reader finds either the old file or the new one. ReadSmall fills a buffer
 * supplied by the caller and reports the outcome as a SmallRead value, while MoveNoReplace and
 * RemoveStaleTemporaries deal with files set aside or left behind.
 */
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
        // The second text is shorter than the first, so writing over the old file in place would
        // leave part of "first" behind.
        FileStore.ReplaceAtomically(path, "2"u8);
        Assert.Equal("2"u8.ToArray(), File.ReadAllBytes(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_file_whole()
    {
        string path = Path.Join(dir, "a.json");
        FileStore.ReplaceAtomically(path, "old text"u8);
        // The callback gets the temporary path once the content is written and before the rename,
        // so throwing from it stands for a crash between the two.
        Assert.Throws<OperationCanceledException>(() =>
            FileStore.ReplaceAtomically(path, "new"u8, temp =>
            {
                Assert.Equal("new"u8.ToArray(), File.ReadAllBytes(temp));
                throw new OperationCanceledException();
            }));
        Assert.Equal("old text"u8.ToArray(), File.ReadAllBytes(path));
        // The interrupted attempt must not block the next one.
        FileStore.ReplaceAtomically(path, "new"u8);
        Assert.Equal("new"u8.ToArray(), File.ReadAllBytes(path));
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
        // The bytes count up from 1, so in the 5 and 8 byte files none is zero and a part of the
        // buffer left unfilled would be noticed.
        var content = Enumerable.Range(1, fileLength).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, content);
        var buffer = new byte[bufferLength];
        // The last argument picks one of two ways of reading; both have to give the same result in
        // each row.
        var r = FileStore.ReadSmall(path, buffer, out int n, out _, systemCalls);
        // A file as long as the buffer still fits: 8 bytes into 8 is Read, 9 into 8 is TooLarge.
        // An empty file is Read with a length of 0.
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
        // A missing file, a missing folder on the way and an empty path all give Missing, so
        // callers need no exception handling for them.
        Assert.Equal(SmallRead.Missing, FileStore.ReadSmall(Path.Join(dir, "none"), new byte[8], out _, out _, systemCalls));
        Assert.Equal(SmallRead.Missing, FileStore.ReadSmall(Path.Join(dir, "no", "such", "f"), new byte[8], out _, out _, systemCalls));
        Assert.Equal(SmallRead.Missing, FileStore.ReadSmall("", new byte[8], out _, out _, systemCalls));
    }

    [Fact]
    public void A_small_read_of_a_folder_is_not_a_plain_file_and_of_an_unreadable_file_fails_with_a_reason()
    {
        Assert.Equal(SmallRead.NotRegular, FileStore.ReadSmall(dir, new byte[8], out _, out _));
        if (!OperatingSystem.IsLinux()) return;
        // This file can be opened, but nothing is mapped at address 0, where reading starts, so
        // the read itself fails and the error text has to be filled.
        Assert.Equal(SmallRead.Failed, FileStore.ReadSmall("/proc/self/mem", new byte[8], out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void A_file_too_large_for_the_buffer_tells_its_size()
    {
        string path = Path.Join(dir, "f");
        File.WriteAllBytes(path, new byte[5000]);
        // The size is that of the whole file, not the 4096 bytes that would have fitted, so a
        // caller can report it.
        Assert.Equal(SmallRead.TooLarge, FileStore.ReadSmall(path, new byte[4096], out _, out long size, out _));
        Assert.Equal(5000, size);
    }

    [Fact]
    public void A_move_aside_never_replaces_a_file_already_at_the_new_name()
    {
        string a = Path.Join(dir, "a"), b = Path.Join(dir, "b"), c = Path.Join(dir, "c");
        File.WriteAllText(a, "damaged");
        File.WriteAllText(b, "kept earlier");
        // A taken name is answered with false and both files stay as they were, so the caller can
        // try another name.
        Assert.False(FileStore.MoveNoReplace(a, b));
        Assert.Equal("kept earlier", File.ReadAllText(b));
        Assert.Equal("damaged", File.ReadAllText(a));
        Assert.True(FileStore.MoveNoReplace(a, c));
        Assert.False(File.Exists(a));
        Assert.Equal("damaged", File.ReadAllText(c));
    }

    [Fact]
    public void Each_replace_writes_a_temporary_file_of_its_own_and_leaves_others_alone()
    {
        string path = Path.Join(dir, "a.json");
        // It has the prefix of a temporary for the same target but belongs to another writer, so
        // cleaning up by prefix alone would delete it.
        string other = FileStore.TempPrefixFor(path) + "1-00000000";
        File.WriteAllText(other, "another writer's, mid-save");
        var seen = new List<string>();
        FileStore.ReplaceAtomically(path, "1"u8, seen.Add);
        FileStore.ReplaceAtomically(path, "2"u8, seen.Add);
        Assert.Equal(2, seen.Distinct().Count());
        // The process id keeps the names of two running processes apart, and the part after it
        // differs between two saves of the same process.
        Assert.All(seen, t => Assert.StartsWith(FileStore.TempPrefixFor(path) + Environment.ProcessId + "-", t));
        Assert.Equal("another writer's, mid-save", File.ReadAllText(other));

        // A file can't be renamed onto a folder, so this makes the last step fail after the
        // temporary has been written.
        Directory.CreateDirectory(Path.Join(dir, "blocked.json"));  // the rename fails: only its own temporary goes
        Assert.ThrowsAny<IOException>(() => FileStore.ReplaceAtomically(Path.Join(dir, "blocked.json"), "x"u8));
        // Both lists are sorted because GetFiles promises no order; it also leaves out the folder
        // blocked.json.
        Assert.Equal(new[] { other, path }.Order(), Directory.GetFiles(dir).Order());
    }

    [Fact]
    public void Temporaries_left_by_a_killed_writer_go_once_they_are_old_and_fresh_ones_stay()
    {
        string path = Path.Join(dir, "a.json");
        string old = FileStore.TempPrefixFor(path) + "7-1", fresh = FileStore.TempPrefixFor(path) + "8-2";
        File.WriteAllText(old, "x");
        File.WriteAllText(fresh, "y");
        // Age is judged by the last write time: two hours is over the one hour limit, while the
        // other file was written just now.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-2));
        Assert.Equal(1, FileStore.RemoveStaleTemporaries(path, TimeSpan.FromHours(1)));
        Assert.Equal(new[] { fresh }, Directory.GetFiles(dir));
    }
}
