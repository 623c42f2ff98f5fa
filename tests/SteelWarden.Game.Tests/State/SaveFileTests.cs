/*
 * Pins the save file down: its exact bytes, the encoding and limits of the balance, what counts as
 * a record, and what survives an interrupted or failed save. SaveFolder gives each test a
 * temporary folder and points the static SceneSource.path at a file in it, because SaveToJson and
 * GetFromJson take their path from there. Tests then either save through Write or put raw bytes in
 * place, read back, and check the record, the SaveFileState and the captured warnings. Since that
 * path is shared by the whole process, the tests run in the global state collection, and Dispose
 * resets the holders before deleting the folder.
 */
using System.Diagnostics;
using System.Text;

namespace SteelWarden.Game.Tests.State;

/// <summary>A save folder of its own, a clean set of holders, and the engine's log kept in memory.</summary>
public sealed class SaveFolder : IDisposable
{
    public readonly Engine engine = new();
    public readonly string dir = Directory.CreateTempSubdirectory("steelwarden-save-").FullName;
    public readonly List<(LogType type, string text)> log = new();
    /// <summary>
    /// Save.json does not exist until a test writes it; the folder does.
    /// </summary>
    public string path => Path.Join(dir, "Save.json");

    public SaveFolder()
    {
        // Captured lines are what Warnings filters, so a test can assert both that a problem was
        // reported and that nothing was.
        engine.log.capture = log;
        engine.log.echo = false;
        SceneSource.ResetForTests();
        // Must follow ResetForTests, which sets the path back to null.
        SceneSource.path = path;
    }

    /// <summary>
    /// Binds this engine first, so that the warnings of the read land in this folder's log; null
    /// means there is no usable record.
    /// </summary>
    public Saves? Read() { engine.Bind(); return GetFromJson.getObj(); }
    /// <summary>
    /// Save replaces the money in the passed record with its encoded form, so compare later reads
    /// with the amount you started from, not with this object.
    /// </summary>
    public void Write(Saves s) { engine.Bind(); SaveToJson.Save(s); }
    public byte[] Bytes() => File.ReadAllBytes(path);
    /// <summary>
    /// The pattern matches the names a save gives its temporary files, so an empty result means
    /// that none was left behind.
    /// </summary>
    public string[] Temporaries() => Directory.GetFiles(dir, "Save.json.tmp*");
    public IEnumerable<string> Warnings() => log.Where(l => l.type == LogType.Warning).Select(l => l.text);

    public void Dispose()
    {
        SceneSource.ResetForTests();
        Directory.Delete(dir, recursive: true);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class SaveFileTests : IDisposable
{
    readonly SaveFolder f = new();
    public void Dispose() => f.Dispose();

    static string Ascii(byte[] b) => Encoding.ASCII.GetString(b);

    /// <summary>
    /// The rows fit stored = (balance - 7243) * 4: 100 gives -7143 * 4 = -28572, and 7243 gives 0.
    /// The text is compared byte for byte, so a change in spacing, member order or encoding fails
    /// here.
    /// </summary>
    [Theory]
    [InlineData(100, false, false, "{\"money\":-28572,\"darkM\":false,\"impM\":false}")]
    [InlineData(-1000, false, true, "{\"money\":-32972,\"darkM\":false,\"impM\":true}")]
    [InlineData(7243, true, false, "{\"money\":0,\"darkM\":true,\"impM\":false}")]
    [InlineData(536878150, true, true, "{\"money\":2147483628,\"darkM\":true,\"impM\":true}")]
    public void A_save_is_the_compact_object_with_the_encoded_balance_in_UTF8_without_a_byte_order_mark(int money, bool dark, bool imp, string expected)
    {
        var s = new Saves { money = money, darkM = dark, impM = imp };
        f.Write(s);
        Assert.Equal(Encoding.ASCII.GetBytes(expected), f.Bytes());
        Assert.Equal(SaveToJson.Jump(new Saves { money = money }), s.money); // the record now holds the stored form
        Assert.Empty(f.Temporaries());
    }

    /// <summary>
    /// The last two rows are the outermost balances that survive: (536878150 - 7243) * 4 =
    /// 2147483628 still fits in 32 bits, and (-536863665 - 7243) * 4 = -2147483632 does too.
    /// </summary>
    [Theory]
    [InlineData(100, false, false)]
    [InlineData(0, true, false)]
    [InlineData(-1000, false, true)]
    [InlineData(5, true, true)]
    [InlineData(-5, false, false)]
    [InlineData(536878150, true, false)]   // SaveToJson.LargestBalance
    [InlineData(-536863665, false, true)]  // SaveToJson.SmallestBalance
    public void A_saved_record_reads_back_the_same(int money, bool dark, bool imp)
    {
        f.Write(new Saves { money = money, darkM = dark, impM = imp });
        var r = f.Read();
        Assert.NotNull(r);
        Assert.Equal((money, dark, imp), (r.money, r.darkM, r.impM));
        Assert.Empty(f.Warnings());
    }

    [Fact]
    public void The_documented_balance_limits_are_the_encodings_own()
    {
        // The limits are written out as literals so that changing the encoding without looking at
        // them again fails; the next line but one keeps Sek the same for writer and reader.
        Assert.Equal(536878150, SaveToJson.LargestBalance);
        Assert.Equal(-536863665, SaveToJson.SmallestBalance);
        Assert.Equal(SaveToJson.Sek, GetFromJson.Sek);
    }

    /// <summary>
    /// The first row is just past the top: (536878155 - 7243) * 4 = 2147483648, one more than a
    /// 32-bit integer holds. Whatever ends up in the file must read as -1000, not as a believable
    /// wrong balance.
    /// </summary>
    [Theory]
    [InlineData(536878155)]
    [InlineData(-536863670)]
    [InlineData(2147483645)]
    [InlineData(-2147483645)]
    public void A_balance_beyond_the_limits_reads_back_as_the_penalty_never_as_another_amount(int money)
    {
        f.Write(new Saves { money = money });
        Assert.Equal(-1000, f.Read()!.money);
    }

    /// <summary>
    /// Decoding divides by 4, dropping the remainder, and adds 7243. So -28575 gives -7143 and
    /// still 100, -28568 gives -7142 and 101, and 400 gives 100 and 7343. The last two amounts are
    /// refused and become -1000, while the other members are kept.
    /// </summary>
    [Theory]
    [InlineData("-28572", 100)]     // untouched
    [InlineData("-28575", 100)]     // the scale hides the last bits: still 100
    [InlineData("-28568", -1000)]   // decodes to 101
    [InlineData("400", -1000)]      // decodes to 7343
    [InlineData("12345", -1000)]
    [InlineData("-32972", -1000)]   // the penalty itself passes and stays
    public void A_hand_edited_balance_that_fails_the_test_reads_as_minus_1000(string stored, int expected)
    {
        File.WriteAllText(f.path, "{\"money\":" + stored + ",\"darkM\":true,\"impM\":false}");
        var r = f.Read()!;
        Assert.Equal(expected, r.money);
        Assert.True(r.darkM);

        f.Write(r);  // saved again, the penalty stays the penalty
        Assert.Equal(expected, f.Read()!.money);
    }

    /// <summary>
    /// A record may be incomplete, reordered or carry unknown members and still count, without a
    /// warning. A missing flag stays false, but a missing money is not harmless: it is taken as a
    /// stored 0 and ends as -1000.
    /// </summary>
    [Theory]
    [InlineData("{\"money\":-28572,\"impM\":true}", 100, false, true)]
    [InlineData("{\"money\":-28572,\"darkM\":true}", 100, true, false)]
    [InlineData("{\"darkM\":true,\"impM\":true}", -1000, true, true)]  // a stored 0 decodes to 7243: fails the test
    [InlineData("{}", -1000, false, false)]
    [InlineData("\n{ \"impM\" : true ,\r\n\t\"money\":\n -28572 ,  \"darkM\"\t:false }\n\n", 100, false, true)]
    [InlineData("{\"version\":3,\"money\":-28572,\"extra\":{\"a\":[1,2,{\"b\":null}]},\"darkM\":true,\"note\":\"hi\",\"impM\":false,\"list\":[]}", 100, true, false)]
    [InlineData("{\"Money\":5,\"money\":-28572,\"DARKM\":true}", 100, false, false)]   // keys are matched exactly
    [InlineData("{\"m\\u006Fney\":-28572,\"darkM\":true}", 100, true, false)]       // an escaped key is still the key
    [InlineData("\uFEFF{\"money\":-28572,\"darkM\":true,\"impM\":true}", 100, true, true)] // an editor's byte-order mark
    public void Members_are_matched_by_key_in_any_order_missing_ones_stay_at_their_new_record_value_and_others_are_ignored(string text, int money, bool dark, bool imp)
    {
        // The encoder adds no byte-order mark of its own, so only the row that spells one out has
        // it in the file.
        File.WriteAllText(f.path, text, new UTF8Encoding(false));
        var r = f.Read();
        Assert.NotNull(r);
        Assert.Equal((money, dark, imp), (r.money, r.darkM, r.impM));
        Assert.Empty(f.Warnings());
    }

    /// <summary>A valid record (100, darkM) padded with blanks to exactly <paramref name="size"/> bytes.</summary>
    static byte[] Padded(int size)
    {
        // The two parts take 16 and 13 bytes, so a size of 4096 gets 4067 blanks between them. A
        // size below 29 would make the blank count negative and throw.
        const string head = "{\"money\":-28572,", tail = "\"darkM\":true}";
        return Encoding.ASCII.GetBytes(head + new string(' ', size - head.Length - tail.Length) + tail);
    }

    /// <summary>
    /// The largest size is the limit itself, which is still accepted; NotARecord holds the same
    /// text with one blank more, which is refused.
    /// </summary>
    [Theory]
    [InlineData(4096)]
    [InlineData(4097)]
    [InlineData(70_000)]
    [InlineData(GetFromJson.MaxFileBytes)]
    public void A_valid_record_padded_with_blanks_is_read_whatever_its_size_up_to_the_limit(int size)
    {
        File.WriteAllBytes(f.path, Padded(size));
        Assert.Equal(SaveFileState.Record, GetFromJson.Read(out var r));
        Assert.Equal((100, true, false), (r!.money, r.darkM, r.impM));
        Assert.Empty(f.Warnings());
    }

    [Fact]
    public void A_named_pipe_a_link_or_a_folder_where_the_file_should_be_is_not_a_save_record_and_the_read_never_waits()
    {
        if (!OperatingSystem.IsLinux()) return;
        string valid = Path.Join(f.dir, "valid.json");
        File.WriteAllText(valid, "{\"money\":-28572}");
        // Opening a pipe for reading blocks until a writer comes, and opening a link would reach a
        // valid record, so both show whether the kind of file is checked before its content is
        // used.
        var makers = new (string what, Action make)[]
        {
            ("a named pipe", () => { using var p = Process.Start("mkfifo", f.path); p.WaitForExit(); Assert.Equal(0, p.ExitCode); }),
            ("a link to a valid record", () => File.CreateSymbolicLink(f.path, valid)),
            ("a folder", () => Directory.CreateDirectory(f.path)),
        };
        foreach (var (what, make) in makers)
        {
            make();
            // Starts as the wrong answer, so a read that never assigns it cannot pass.
            var result = SaveFileState.Record;
            // The read gets its own thread so that a block can be timed, and a background one so
            // that a stuck read does not keep the test process alive. The new thread binds the
            // engine for itself.
            var reader = new Thread(() => { f.engine.Bind(); result = GetFromJson.Read(out _); }) { IsBackground = true };
            reader.Start();
            bool done = reader.Join(TimeSpan.FromSeconds(5));
            if (!done) using (File.OpenWrite(f.path)) { } // let the blocked open go before failing
            Assert.True(done, $"{what}: the read waits");
            Assert.Equal(SaveFileState.NotARecord, result);
            Assert.Contains("not a plain file", Assert.Single(f.Warnings()));
            f.log.Clear();
            // Clears the place for the next maker. Deleting a link removes only the link, and the
            // last assertion confirms that its target is unchanged.
            if (Directory.Exists(f.path)) Directory.Delete(f.path); else File.Delete(f.path);
        }
        Assert.Equal("{\"money\":-28572}", File.ReadAllText(valid));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_unreadable_not_damaged_and_says_why()
    {
        if (!OperatingSystem.IsLinux()) return;
        SceneSource.path = "/proc/self/mem";  // a plain file whose first read fails with an I/O error, even for root
        // Unreadable is kept apart from NotARecord: the content was never seen, so the warning
        // must not call it damaged.
        Assert.Equal(SaveFileState.Unreadable, GetFromJson.Read(out var r));
        Assert.Null(r);
        var w = Assert.Single(f.Warnings());
        Assert.Contains("cannot be read", w);
        Assert.DoesNotContain("not a save record", w);
    }

    public static TheoryData<string, byte[]> NotARecord()
    {
        static byte[] U(string s) => Encoding.UTF8.GetBytes(s);
        // One fault anywhere rejects the whole text, even after a good money member; no partly
        // filled record comes back. The rows with surrogates break inside a member name that would
        // otherwise be ignored, so unknown names must be well formed too. The name of a row serves
        // only to identify it in a failure message.
        var d = new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "blanks only", U(" \n\t ") },
            { "cut short in a value", U("{\"money\":-28572,\"darkM\":fa") },
            { "cut short after a comma", U("{\"money\":-28572,") },
            { "no closing brace", U("{\"money\":-28572,\"darkM\":false,\"impM\":true") },
            { "a number", U("42") },
            { "a string", U("\"money\"") },
            { "null", U("null") },
            { "an array", U("[{\"money\":-28572}]") },
            { "money as a string", U("{\"money\":\"-28572\"}") },
            { "money with a fraction", U("{\"money\":1.5}") },
            { "money in exponent form", U("{\"money\":1e3}") },
            { "money null", U("{\"money\":null}") },
            { "darkM a number", U("{\"money\":-28572,\"darkM\":1}") },
            { "impM a string", U("{\"money\":-28572,\"impM\":\"true\"}") },
            { "darkM an object", U("{\"darkM\":{}}") },
            { "money above the 32-bit range", U("{\"money\":2147483648}") },
            { "money below the 32-bit range", U("{\"money\":-2147483649}") },
            { "a huge number", U("{\"money\":99999999999999999999999999}") },
            { "more after the object", U("{\"money\":-28572}x") },
            { "two objects", U("{}{}") },
            { "a trailing comma", U("{\"money\":-28572,}") },
            { "a comment", U("{\"money\":-28572 /* 100 */}") },
            { "single quotes", U("{'money':-28572}") },
            { "UTF-16 text", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("{\"money\":-28572}")).ToArray() },
            { "a bad UTF-8 byte in a key", U("{\"mon").Concat(new byte[] { 0xC3, 0x28 }).Concat(U("\":1,\"money\":-28572}")).ToArray() },
            { "a bad UTF-8 byte between members", U("{\"money\":-28572,").Concat(new byte[] { 0xFF }).Concat(U("}")).ToArray() },
            { "a record padded past the size limit", Padded(GetFromJson.MaxFileBytes + 1) },
            { "a lone high surrogate escaped in a name", U("{\"\\uD800\":0}") },
            { "a lone low surrogate escaped in a name", U("{\"\\uDC00\":0,\"money\":-28572}") },
            { "a lone surrogate after a good member", U("{\"money\":-28572,\"\\uD800x\":true}") },
            { "two high surrogates in a name", U("{\"\\uD800\\uD800\":1}") },
            { "a lone surrogate in the key of money's place", U("{\"mo\\uDFFFney\":-28572}") },
            { "a lone surrogate at the end of another name", U("{\"moNey\\uD800\":0,\"money\":-28572}") },
            { "a lone low surrogate inside a longer name", U("\uFEFF{\"money\":-32972,\"im:p\\uDC00M\":true}") },
        };
        return d;
    }

    [Theory]
    [MemberData(nameof(NotARecord))]
    public void A_file_that_is_not_a_save_record_gives_no_record_a_log_line_and_stays_as_it_is(string what, byte[] content)
    {
        File.WriteAllBytes(f.path, content);
        // Together with the byte comparison at the end, this shows that reading never rewrites or
        // repairs a bad file, not even with identical content.
        var before = File.GetLastWriteTimeUtc(f.path);

        var r = f.Read();

        Assert.True(r is null, what);
        // The second read of the same file must add no warning, or Assert.Single below fails.
        Assert.Equal(SaveFileState.NotARecord, GetFromJson.Read(out _));
        var warning = Assert.Single(f.Warnings());
        Assert.Contains(f.path, warning);
        Assert.Contains("not a save record", warning);
        Assert.Equal(content, f.Bytes());
        Assert.Equal(before, File.GetLastWriteTimeUtc(f.path));
    }

    [Fact]
    public void A_damaged_file_read_every_frame_is_reported_once_until_it_changes()
    {
        File.WriteAllText(f.path, "{\"money\":");
        for (int i = 0; i < 5; i++) Assert.Null(f.Read());
        Assert.Single(f.Warnings());

        // A good record in between makes the same damaged text count as a new problem, so the
        // second warning is expected although the content equals the first.
        f.Write(new Saves { money = 100 });
        Assert.Equal(100, f.Read()!.money);
        File.WriteAllText(f.path, "{\"money\":");
        Assert.Null(f.Read());
        Assert.Equal(2, f.Warnings().Count());
    }

    [Fact]
    public void No_path_or_no_file_gives_no_record_and_no_log_line()
    {
        // A missing file, no path, an empty path and a missing folder are normal states for a
        // reader, so they stay silent; a save without a path does warn.
        Assert.Null(f.Read());             // the folder is there, the file not yet
        SceneSource.path = null;
        Assert.Null(f.Read());
        SceneSource.path = "";
        Assert.Null(f.Read());
        SceneSource.path = Path.Join(f.dir, "missing", "Save.json");
        Assert.Null(f.Read());
        Assert.Empty(f.Warnings());
    }

    [Fact]
    public void Without_a_path_nothing_is_written()
    {
        SceneSource.path = null;
        f.Write(new Saves { money = 100 });
        Assert.Empty(Directory.EnumerateFileSystemEntries(f.dir));
        Assert.Single(f.Warnings());
    }

    [Fact]
    public void A_save_cut_off_at_any_byte_leaves_the_old_file_whole_and_the_next_save_goes_through()
    {
        f.Write(new Saves { money = 350, darkM = true });
        var old = f.Bytes();
        var next = new Saves { money = 95, impM = true };
        Span<byte> text = stackalloc byte[SaveToJson.MaxBytes];
        // Format writes money as it stands, so the record gets the encoded amount from Jump first.
        // Jump only returns the value and leaves next unencoded for the real save below.
        int n = SaveToJson.Format(new Saves { money = SaveToJson.Jump(next), impM = true }, text);
        // Shaped like the temporary name of a save from another process, so the read and the later
        // save have to leave it alone.
        string temp = FileStore.TempPrefixFor(f.path) + "99999-0123456789abcdef";

        // Runs from an empty file (cut 0) to the complete text (cut n), because even a finished
        // temporary file does not count before it is renamed.
        for (int cut = 0; cut <= n; cut++)
        {
            File.WriteAllBytes(temp, text[..cut].ToArray());  // the temporary file, half written when the power went
            var r = f.Read()!;
            Assert.Equal((350, true, false), (r.money, r.darkM, r.impM));
            Assert.Equal(old, f.Bytes());
        }

        f.Write(next);
        var after = f.Read()!;
        Assert.Equal((95, false, true), (after.money, after.darkM, after.impM));
        Assert.Equal(new[] { temp }, f.Temporaries());  // another writer's file: never touched
        Assert.Empty(f.Warnings());
    }

    [Fact]
    public void A_crash_after_the_new_text_is_on_disk_but_before_it_takes_the_old_files_place_leaves_the_old_file()
    {
        f.Write(new Saves { money = 250, impM = true });
        var old = f.Bytes();
        string? tempSeen = null;

        f.engine.Bind();
        // The callback runs when the temporary file is complete but not yet renamed. Throwing
        // there stands for the crash, and Save has to let this exception through, since
        // Assert.Throws wants exactly this type. The text holds (0 - 7243) * 4 = -28972.
        Assert.Throws<TimeoutException>(() => SaveToJson.Save(new Saves { money = 0 }, temp =>
        {
            tempSeen = temp;
            Assert.Equal("{\"money\":-28972,\"darkM\":false,\"impM\":false}", Ascii(File.ReadAllBytes(temp)));
            throw new TimeoutException("power cut");
        }));

        // The process id in the name keeps two running copies of the game from sharing a temporary
        // file. If the callback had not run, tempSeen would be null and fail here.
        Assert.StartsWith(FileStore.TempPrefixFor(f.path) + Environment.ProcessId + "-", tempSeen);
        Assert.Equal(old, f.Bytes());
        Assert.Equal(250, f.Read()!.money);

        // The crashed attempt must not block a later save.
        f.Write(new Saves { money = 0 });
        Assert.Equal(0, f.Read()!.money);
    }

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_old_file_and_only_logs()
    {
        Directory.CreateDirectory(f.path);  // a folder where the file should be: the rename fails
        // Save must swallow the failure and log it; an exception here would fail the test. Its own
        // temporary file has to be gone afterwards.
        f.Write(new Saves { money = 100 });
        Assert.True(Directory.Exists(f.path));
        Assert.Empty(f.Temporaries());
        Assert.Contains(f.Warnings(), w => w.Contains("not saved"));
    }

    [Fact]
    public void First_start_the_menu_finds_no_file_in_the_data_directory_writes_100_and_the_next_read_gives_100_and_no_modes()
    {
        string data = Path.Join(f.dir, "data");
        f.engine.Get<AppServices>().persistentDataPath = data;
        f.engine.Bind();
        SceneSource.path = SaveToJson.DefaultPath();
        // DefaultPath creates the data folder but not the file, so the menu can tell a first start
        // by the missing file and save at once.
        Assert.Equal(Path.Join(data, "Save.json"), SceneSource.path);
        Assert.True(Directory.Exists(data));
        Assert.False(FileStore.Exists(SceneSource.path));
        var save = new Saves();
        save.money = 100;
        SaveToJson.Save(save);
        var r = f.Read()!;
        Assert.Equal((100, false, false), (r.money, r.darkM, r.impM));
    }
}
