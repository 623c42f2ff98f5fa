namespace SteelWarden.Game.Tests.House;

/// <summary>The furniture's own faces: no two faces of different materials lie in one plane facing the same way over
/// the same area. The depth test can't order such a pair, so the picture flickers between the two as the eye moves
/// (a dark backing and the wood it sits on, seen through the gaps of drawer fronts).</summary>
public sealed class FurnitureFacesTests
{
    readonly record struct Face(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Material material);

    public static TheoryData<FurnitureKind, float, float> Pieces()
    {
        var data = new TheoryData<FurnitureKind, float, float>();
        foreach (var kind in Enum.GetValues<FurnitureKind>()) data.Add(kind, 1.2f, 0.6f);
        // the wide dresser is a sideboard with two rows of fronts; a small counter has one door
        data.Add(FurnitureKind.Dresser, 2.0f, 0.5f);
        data.Add(FurnitureKind.Nightstand, 0.5f, 0.45f);
        data.Add(FurnitureKind.Counter, 0.6f, 0.6f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void No_two_materials_share_a_face(FurnitureKind kind, float width, float depth)
    {
        var mb = new ModelBuilder();
        FurnitureModels.Build(mb, new FurniturePiece(7, kind, default, Vector3.Zero, 0f, width, depth, -1, true, false), "test room");
        var faces = new List<Face>();
        foreach (var m in mb.Materials)
        {
            var part = mb.PartOf(m);
            var p = part.Positions;
            var t = part.Triangles;
            for (int i = 0; i + 2 < t.Count; i += 3)
            {
                Vector3 a = p[t[i]], b = p[t[i + 1]], c = p[t[i + 2]];
                var n = Vector3.Cross(b - a, c - a);
                if (n.LengthSquared() < 1e-12f) continue;
                faces.Add(new Face(a, b, c, Vector3.Normalize(n), m));
            }
        }
        var fights = new List<string>();
        for (int i = 0; i < faces.Count; i++)
            for (int j = i + 1; j < faces.Count; j++)
            {
                var f = faces[i];
                var g = faces[j];
                if (ReferenceEquals(f.material, g.material) || f.material.transparent || g.material.transparent) continue;
                if (Vector3.Dot(f.normal, g.normal) < 0.999f) continue;
                if (MathF.Abs(Vector3.Dot(f.normal, g.a - f.a)) > 0.0005f) continue;
                if (Overlap(f, g) || Overlap(g, f))
                    fights.Add($"{f.material.name} / {g.material.name} at {(f.a + f.b + f.c) / 3f}");
            }
        Assert.True(fights.Count == 0, $"{kind} {width}x{depth}: faces in one plane: {string.Join("; ", fights.Take(5))}");
    }

    /// <summary>Whether a point well inside <paramref name="g"/> lies inside <paramref name="f"/> (both in one plane).</summary>
    static bool Overlap(Face f, Face g)
    {
        var centre = (g.a + g.b + g.c) / 3f;
        Span<Vector3> points = [centre, Vector3.Lerp(centre, g.a, 0.8f), Vector3.Lerp(centre, g.b, 0.8f), Vector3.Lerp(centre, g.c, 0.8f)];
        foreach (var q in points)
            if (Inside(f, q)) return true;
        return false;
    }

    static bool Inside(Face f, Vector3 q)
    {
        // strictly inside every edge, by a margin of 0.5 mm: faces that only meet along an edge don't fight
        return Side(f.a, f.b, q, f.normal) > 0.0005f && Side(f.b, f.c, q, f.normal) > 0.0005f && Side(f.c, f.a, q, f.normal) > 0.0005f;
    }

    static float Side(Vector3 from, Vector3 to, Vector3 q, Vector3 normal)
    {
        var edge = to - from;
        var inward = Vector3.Normalize(Vector3.Cross(normal, edge));
        return Vector3.Dot(q - from, inward);
    }
}
