/*
 * Stores merged geometry through MergeCache, reads it back, and checks which inputs alter the name
 * of an entry. The constructor points the static MergeCache.directory at a temp folder of the
 * test's own, and Dispose clears it again, so tests using that setting must not overlap. Merged
 * supplies a real lit result for the store and load tests, and AssertSame compares it with what
 * came back. The Key helper builds a full set of inputs with one named change, which the last
 * theory compares with the unchanged set.
 */
using System.Numerics;
using SteelWarden.Desktop.Rendering;

namespace SteelWarden.Desktop.Tests;

/// <summary>The merged house on disk: what a merge group made is read back exactly, a damaged entry is never trusted,
/// and any change to what the group is made from names another entry.</summary>
public sealed class MergeCacheTests : IDisposable
{
    /// <summary>
    /// Nothing reads this field, but the GameObject that Merged makes needs an engine on the
    /// thread.
    /// </summary>
    readonly Engine engine = new();
    readonly string dir = Path.Combine(Path.GetTempPath(), "sw-mergecache-" + Guid.NewGuid().ToString("N"));

    public MergeCacheTests() => MergeCache.directory = dir;

    public void Dispose()
    {
        // The setting outlives the test object, so it is cleared before the folder goes; otherwise
        // later code in the process would still point there.
        MergeCache.directory = null;
        // The path can be a folder, a plain file (the unwritable-folder test) or nothing at all,
        // as when a test only computes keys.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        else if (File.Exists(dir)) File.Delete(dir);
    }

    static Mesh Floor(float size) => new()
    {
        vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, size), new Vector3(size, 0, size), new Vector3(size, 0, 0) },
        normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
        uv = new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX },
        triangles = new[] { 0, 1, 2, 0, 2, 3 },
    };

    /// <summary>A lamp-lit floor merged as the renderer merges a group: chunks and a light picture.</summary>
    static MergeCache.Output Merged()
    {
        var go = new GameObject("lamp");
        go.transform.position = new Vector3(3f, 0.6f, 3f);
        var l = go.AddComponent<Light>();
        // The lamp hangs 0.6 above the middle of the 6 by 6 floor, so with a range of 2.5 it
        // reaches a circle of about 2.4 around the centre and the bake has something to light.
        l.type = LightType.Point; l.range = 2.5f; l.intensity = 2f; l.isStatic = true;
        var baker = new LightBaker();
        baker.Add(l);
        var chunks = new List<GeometryChunk>();
        var b = new GeometryBuilder(chunks) { baker = baker };
        b.Append(Floor(6f), Matrix4x4.Identity, Vector2.Zero);
        b.Finish();
        // Without a chart there would be no light picture, and the round trip would pass without
        // testing one.
        Assert.True(b.atlas is { chartCount: > 0 });
        return new MergeCache.Output(chunks, b.atlas!.texels, b.atlas.height);
    }

    /// <summary>
    /// Compares without tolerance: vertices, indices, bounds and light must come back with the
    /// values that were stored.
    /// </summary>
    static void AssertSame(MergeCache.Output want, MergeCache.Output? got)
    {
        Assert.NotNull(got);
        var g = got.Value;
        Assert.Equal(want.chunks.Count, g.chunks.Count);
        for (int i = 0; i < want.chunks.Count; i++)
        {
            Assert.Equal(want.chunks[i].vertices, g.chunks[i].vertices);
            Assert.Equal(want.chunks[i].indices, g.chunks[i].indices);
            Assert.Equal((want.chunks[i].min, want.chunks[i].max), (g.chunks[i].min, g.chunks[i].max));
        }
        Assert.Equal(want.lightHeight, g.lightHeight);
        Assert.Equal(want.light, g.light);
    }

    [Fact]
    public void What_a_group_made_is_read_back_exactly_and_a_group_without_light_too()
    {
        var lit = Merged();
        MergeCache.Store("lit", lit);
        AssertSame(lit, MergeCache.TryLoad("lit"));

        // The same chunks with no light: null must come back as null, not as an empty array.
        var plain = new MergeCache.Output(lit.chunks, null, 0);
        MergeCache.Store("plain", plain);
        AssertSame(plain, MergeCache.TryLoad("plain"));
        Assert.Null(MergeCache.TryLoad("never stored"));
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("a byte flipped")]
    [InlineData("empty")]
    [InlineData("a byte added")]
    [InlineData("another kind of file")]
    public void A_damaged_entry_is_not_read_and_is_replaced_by_the_next_store(string damage)
    {
        var lit = Merged();
        MergeCache.Store("k", lit);
        // Single also checks that one store leaves exactly one file, with no temporary file beside
        // it.
        var path = Assert.Single(Directory.GetFiles(dir));
        var bytes = File.ReadAllBytes(path);
        // The cut and the added byte change the length, while the flips keep it, so a length check
        // alone would not pass this theory. The last arm, for "another kind of file", changes the
        // very first byte.
        bytes = damage switch
        {
            "cut short" => bytes[..(bytes.Length - 7)],
            "a byte flipped" => Flip(bytes, bytes.Length / 2),
            "empty" => Array.Empty<byte>(),
            "a byte added" => [.. bytes, 0],
            _ => Flip(bytes, 0),
        };
        File.WriteAllBytes(path, bytes);
        Assert.Null(MergeCache.TryLoad("k"));
        // The damaged file is still in place, so Store has to overwrite it rather than take the
        // entry as already there.
        MergeCache.Store("k", lit);
        AssertSame(lit, MergeCache.TryLoad("k"));
    }

    /// <summary>
    /// Changes the array in place and returns it. XOR with a nonzero value alters the byte whatever
    /// it held.
    /// </summary>
    static byte[] Flip(byte[] b, int at) { b[at] ^= 0x5A; return b; }

    [Fact]
    public void An_unwritable_folder_is_no_failure()
    {
        File.WriteAllText(dir, "a file where the folder should be");
        // Store must swallow the failure: an exception here would fail the test before the load is
        // tried.
        MergeCache.Store("k", Merged());
        Assert.Null(MergeCache.TryLoad("k"));
    }

    static readonly MergeCache.Lamp BaseLamp = new(new Vector3(1, 2, 3), -Vector3.UnitY, new Color(1f, 0.8f, 0.6f), 1.5f, 4f, 60f, LightType.Point);

    /// <summary>
    /// Makes the inputs afresh on each call, so equal keys show that the key comes from contents
    /// and not from object identity. A word with no case, such as "none", leaves the inputs as they
    /// are and gives the baseline key.
    /// </summary>
    static string Key(string change)
    {
        var mesh = Floor(2f);
        var toWorld = Matrix4x4.CreateTranslation(4, 0, 1);
        var uvScale = new Vector2(0.5f, 0.5f);
        int[]? groups = null;
        var tint = new Color(0.9f, 0.9f, 0.9f);
        int layer = 3, group = 2;
        bool bake = true;
        var lamps = new List<MergeCache.Lamp> { BaseLamp };
        switch (change)
        {
            case "a vertex moved": mesh.vertices[2].Y += 0.001f; break;
            case "a normal turned": mesh.normals[1] = Vector3.Normalize(new Vector3(0.1f, 1f, 0f)); break;
            case "texture coordinates": mesh.uv[3] = new Vector2(2f, 0f); break;
            case "vertex colours": mesh.colors = new[] { Color.white, Color.white, Color.white, Color.red }; break;
            // The same two triangles wound the other way: 0,1,2 becomes 0,2,1 and 0,2,3 becomes
            // 0,3,2.
            case "triangles": mesh.triangles = new[] { 0, 2, 1, 0, 3, 2 }; break;
            case "placement": toWorld = Matrix4x4.CreateTranslation(4, 0, 1.01f); break;
            case "texture scale": uvScale = new Vector2(0.5f, 0.25f); break;
            case "triangle groups": groups = new[] { 2, 5 }; break;
            case "tint": tint = new Color(0.9f, 0.9f, 0.8f); break;
            case "texture layer": layer = 4; break;
            case "group": group = 3; break;
            case "not lamp-lit": bake = false; break;
            case "a lamp moved": lamps[0] = BaseLamp with { position = new Vector3(1, 2, 3.1f) }; break;
            case "a lamp's colour": lamps[0] = BaseLamp with { color = new Color(1f, 0.8f, 0.5f) }; break;
            case "a lamp's range": lamps[0] = BaseLamp with { range = 5f }; break;
            case "another lamp": lamps.Add(BaseLamp with { position = new Vector3(-4, 2, 0) }); break;
        }
        var parts = new[] { new MergeCache.Part(mesh, toWorld, uvScale, groups, tint, layer) };
        return MergeCache.Key(group, bake, lamps, parts);
    }

    /// <summary>
    /// The words must match the case labels in Key exactly; one without a case would yield the
    /// baseline key and fail the NotEqual check.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "a vertex moved", "a normal turned", "texture coordinates", "vertex colours", "triangles", "placement",
        "texture scale", "triangle groups", "tint", "texture layer", "group", "not lamp-lit", "a lamp moved",
        "a lamp's colour", "a lamp's range", "another lamp",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_to_what_a_group_is_made_from_names_another_entry(string change)
    {
        Assert.Equal(Key("none"), Key("none")); // the same inputs made afresh: the same entry
        Assert.NotEqual(Key("none"), Key(change));
    }
}
