/*
 * Checks that the save reader sorts damaged input into a record or not a record, first through a
 * seeded SaveFuzz run, then through files written to a SaveFolder that is disposed after each
 * test.
 */
using SteelWarden.Game.Tests.State;
using SteelWarden.Playthrough;

namespace SteelWarden.Game.Tests.Hostile;

/// <summary>The save reader under fuzzed save files (the long run is the bench's <c>fuzz</c> command).</summary>
public sealed class SaveFuzzTests : IDisposable
{
    readonly SaveFolder f = new();
    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Fuzzed_save_texts_never_make_the_reader_throw_and_it_agrees_with_a_plain_json_reading(int seed)
    {
        var o = SaveFuzz.Run(seed, 20_000);
        Assert.True(o.failure is null, $"{o.failure}: {Convert.ToBase64String(o.failingInput ?? Array.Empty<byte>())}");
        // Both outcomes must be common among the 20,000 texts, or agreement would be shown for one
        // kind only.
        Assert.True(o.records > 1000 && o.notRecords > 1000, $"{o.records} records, {o.notRecords} not");
    }

    [Fact]
    public void Fuzzed_save_files_read_from_the_disk_are_a_record_or_not_one_and_stay_as_they_were()
    {
        var random = new System.Random(3);
        for (int i = 0; i < 300; i++)
        {
            var bytes = new byte[random.Next(0, 80)];
            random.NextBytes(bytes);
            var record = "{\"money\":-28572,\"darkM\":true}"u8;
            // Even rounds start with a valid record cut to the array's length: 10 bytes hold only
            // {"money":- while a longer array than the record keeps a random tail.
            if (i % 2 == 0) record[..Math.Min(bytes.Length, record.Length)].CopyTo(bytes);
            File.WriteAllBytes(f.path, bytes);
            var state = GetFromJson.Read(out var r);
            Assert.True(state is SaveFileState.Record or SaveFileState.NotARecord, $"{state}");
            Assert.Equal(state == SaveFileState.Record, r is not null);
            // Reading must not repair or rewrite the file.
            Assert.Equal(bytes, f.Bytes());
        }
    }
}
