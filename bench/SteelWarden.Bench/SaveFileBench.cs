using System.Text.Json;
using BenchmarkDotNet.Attributes;
using SteelWarden.Game;

/// <summary>The save file is read every frame by the menu's money display: our reader against the general
/// serializer on the same file, and one whole save (which flushes to the disk).</summary>
[MemoryDiagnoser, MedianColumn]
public class SaveFileBench
{
    static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };
    string dir = "";
    string path = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("steelwarden-bench-").FullName;
        path = Path.Join(dir, SaveToJson.FileName);
        SceneSource.path = path;
        SaveToJson.Save(new Saves { money = 1350, darkM = true, impM = false });
        if (GetFromJson.getObj()?.money != 1350) throw new InvalidOperationException("the save file does not read back");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, recursive: true);

    [Benchmark(Baseline = true)]
    public Saves? GetFromJson_getObj() => GetFromJson.getObj();

    [Benchmark]
    public Saves? JsonSerializer_Deserialize() => JsonSerializer.Deserialize<Saves>(File.ReadAllBytes(path), Fields);

    [Benchmark]
    public void SaveToJson_Save() => SaveToJson.Save(new Saves { money = 1350, darkM = true });
}
