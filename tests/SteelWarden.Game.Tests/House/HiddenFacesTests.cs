namespace SteelWarden.Game.Tests.House;

/// <summary>Faces that solid boxes hide are left out of the house's meshes, and nothing else is.</summary>
public class HiddenFacesTests
{
    static readonly Material Floor = new(Color.white, "floor"), Wood = new(Color.white, "wood"),
        Glass = new(Color.white, "glass") { transparent = true };

    /// <summary>A 4 m square floor at y = 0 (texture coordinates in metres) and a wall at z = 0 facing +z behind it,
    /// with what the case puts on them.</summary>
    static ModelBuilder Room(string layout)
    {
        var mb = new ModelBuilder();
        mb[Floor].Quad(new(0, 0, 0), new(4, 0, 0), new(4, 0, 4), new(0, 0, 4), Vector3.UnitY);
        mb[Floor].Quad(new(0, 0, 0), new(4, 0, 0), new(4, 2.5f, 0), new(0, 2.5f, 0), Vector3.UnitZ);
        switch (layout)
        {
            case "box on the floor": mb[Wood].Box(new(1, 0, 1), new(2, 0.8f, 2)); break;
            case "box against the wall": mb[Wood].Box(new(1, 0.5f, 0), new(3, 1.5f, 0.4f)); break;
            case "box in the corner": mb[Wood].Box(new(0, 0, 0), new(1, 2, 0.6f)); break;
            case "two boxes overlapping": mb[Wood].Box(new(1, 0, 1), new(2, 0.5f, 2)); mb[Wood].Box(new(1.5f, 0, 1.5f), new(3, 0.5f, 3)); break;
            case "table on legs":
                mb[Wood].Box(new(1, 0.7f, 1), new(2, 0.75f, 2));
                foreach (var (x, z) in new[] { (1f, 1f), (1.96f, 1f), (1f, 1.96f), (1.96f, 1.96f) })
                    mb[Wood].Box(new(x, 0, z), new(x + 0.04f, 0.7f, z + 0.04f));
                break;
            case "box just above the floor": mb[Wood].Box(new(1, 0.005f, 1), new(2, 0.8f, 2)); break;
            case "glass box": mb[Glass].Box(new(1, 0, 1), new(2, 0.8f, 2)); break;
            case "box without a top": mb[Wood].Box(new(1, 0, 1), new(2, 0.8f, 2), BoxFaces.All & ~BoxFaces.PosY); break;
            case "rug": mb[Wood].Quad(new(1, 0.01f, 1), new(1, 0.01f, 3), new(3, 0.01f, 3), new(3, 0.01f, 1), Vector3.UnitY); mb.Solid(new(1, 0, 1), new(3, 0.01f, 3)); break;
        }
        return mb;
    }

    public static TheoryData<string, Vector3[], Vector3[]> Cases => new()
    {
        // layout, points of the floor or wall that must go, points that must stay
        { "box on the floor", [new(1.5f, 0, 1.3f), new(1.05f, 0, 1.95f)], [new(0.95f, 0, 1.5f), new(2.05f, 0, 1.5f), new(1.5f, 0, 2.05f), new(3.5f, 0, 3.2f), new(1.5f, 1, 0)] },
        { "box against the wall", [new(2, 1, 0), new(1.05f, 0.55f, 0)], [new(2, 0.45f, 0), new(2, 1.55f, 0), new(0.95f, 1, 0), new(2, 0, 0.2f)] },
        { "box in the corner", [new(0.5f, 0, 0.3f), new(0.5f, 1, 0)], [new(1.05f, 0, 0.3f), new(0.5f, 0, 0.65f), new(0.5f, 2.05f, 0)] },
        { "two boxes overlapping", [new(1.2f, 0, 1.3f), new(1.75f, 0, 1.7f), new(2.9f, 0, 2.8f)], [new(2.5f, 0, 1.2f), new(1.2f, 0, 2.5f), new(3.5f, 0, 1)] },
        { "table on legs", [], [new(1.5f, 0, 1.3f), new(1.02f, 0, 1.03f)] },
        { "box just above the floor", [], [new(1.5f, 0, 1.3f)] },
        { "glass box", [], [new(1.5f, 0, 1.3f)] },
        { "box without a top", [], [new(1.5f, 0, 1.3f)] },
        { "rug", [new(2.1f, 0, 2.3f)], [new(0.37f, 0, 2.13f), new(3.61f, 0, 2.47f)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_solid_box_takes_away_only_the_floor_and_wall_it_stands_against(string layout, Vector3[] gone, Vector3[] kept)
    {
        var mb = Room(layout);
        mb.RemoveHidden();
        var floor = mb.PartOf(Floor);
        foreach (var p in gone) Assert.True(Cover(floor, p).Count == 0, $"{layout}: {p} is still drawn");
        foreach (var p in kept)
        {
            var hits = Cover(floor, p);
            Assert.True(hits.Count == 1, $"{layout}: {p} is drawn {hits.Count} times");
            // the pieces keep the texture of the whole face: metres on its plane
            var n = p.Z == 0f ? Vector3.UnitZ : Vector3.UnitY;
            Assert.Equal(MeshBuilder.PlaneUv(p, n), hits[0], new UvNear());
        }
        // no piece turned its back on the room
        var t = floor.Triangles;
        for (int i = 0; i < t.Count; i += 3)
        {
            var face = Vector3.Cross(floor.Positions[t[i + 1]] - floor.Positions[t[i]], floor.Positions[t[i + 2]] - floor.Positions[t[i]]);
            Assert.True(Vector3.Dot(face, floor.Normals[t[i]]) > 0f);
        }
    }

    [Fact]
    public void Faces_inside_a_solid_box_go_and_the_box_keeps_its_own()
    {
        var mb = new ModelBuilder();
        mb[Wood].Box(new(0, 0, 0), new(1, 1, 1));
        mb[Floor].Box(new(0.2f, 0.2f, 0.2f), new(0.6f, 0.6f, 0.6f)); // wholly inside
        mb[Floor].Box(new(0.8f, 0.2f, 0.2f), new(1.4f, 0.6f, 0.6f)); // half out: its faces outside stay
        mb.RemoveHidden();
        Assert.Equal(12, mb.PartOf(Wood).Triangles.Count / 3); // the six faces of the big box, whole
        var inner = mb.PartOf(Floor);
        Assert.True(Cover(inner, new(1.4f, 0.3f, 0.5f), Vector3.UnitX).Count == 1);
        Assert.True(Cover(inner, new(1.2f, 0.6f, 0.3f), Vector3.UnitY).Count == 1);
        Assert.Empty(Cover(inner, new(0.6f, 0.3f, 0.5f), Vector3.UnitX));
        Assert.Empty(Cover(inner, new(0.4f, 0.6f, 0.3f), Vector3.UnitY));
    }

    /// <summary>The texture coordinates at <paramref name="p"/> of every triangle of <paramref name="b"/> that covers
    /// it and faces along <paramref name="facing"/> (default: the floor's or the wall's way).</summary>
    static List<Vector2> Cover(MeshBuilder b, Vector3 p, Vector3? facing = null)
    {
        var n = facing ?? (p.Z == 0f ? Vector3.UnitZ : Vector3.UnitY);
        var hits = new List<Vector2>();
        var pos = b.Positions;
        var t = b.Triangles;
        for (int i = 0; i < t.Count; i += 3)
        {
            Vector3 a = pos[t[i]], c = pos[t[i + 1]], d = pos[t[i + 2]];
            var face = Vector3.Cross(c - a, d - a);
            if (Vector3.Dot(Vector3.Normalize(face), n) < 0.999f || MathF.Abs(Vector3.Dot(p - a, n)) > 1e-4f) continue;
            // barycentric coordinates on the plane
            float area = Vector3.Dot(face, n);
            float wa = Vector3.Dot(Vector3.Cross(c - p, d - p), n) / area, wc = Vector3.Dot(Vector3.Cross(d - p, a - p), n) / area;
            float wd = 1f - wa - wc;
            if (wa < -1e-5f || wc < -1e-5f || wd < -1e-5f) continue;
            hits.Add(b.Uvs[t[i]] * wa + b.Uvs[t[i + 1]] * wc + b.Uvs[t[i + 2]] * wd);
        }
        return hits;
    }

    sealed class UvNear : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) < 1e-4f;
        public int GetHashCode(Vector2 v) => 0;
    }
}

/// <summary>In the real house, what the solids hide can't be seen from anywhere in its room that a player can stand
/// or crouch: every line of sight to it passes through a face that is still drawn and faces the eye.</summary>
public class HouseHiddenFacesTests
{
    const float Stand = HousePlan.PlayerPivotHeight + PlayerRig.EyeAbovePivot, Crouch = Stand - 0.7f, Body = 0.3f;

    [Fact]
    public void Nothing_left_out_of_the_house_can_be_seen_from_where_a_player_can_be()
    {
        var plan = HousePlan.Layout;
        var removed = new List<(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)>[plan.Rooms.Count];
        for (int i = 0; i < removed.Length; i++) removed[i] = new();
        var models = HouseScene.MakeRoomModels(plan, removed);
        float area = 0;
        int sights = 0;
        for (int r = 0; r < models.Length; r++)
        {
            var faces = Triangles(models[r]);
            var grid = new Dictionary<(int, int, int), List<Face>>();
            foreach (var f in faces)
                for (int x = Cell(f.min.X); x <= Cell(f.max.X); x++)
                    for (int y = Cell(f.min.Y); y <= Cell(f.max.Y); y++)
                        for (int z = Cell(f.min.Z); z <= Cell(f.max.Z); z++)
                        {
                            if (!grid.TryGetValue((x, y, z), out var l)) grid[(x, y, z)] = l = new();
                            l.Add(f);
                        }
            var eyes = Eyes(plan, r, models[r].colliders);
            Assert.NotEmpty(eyes);
            foreach (var (a, b, c, n) in removed[r])
            {
                area += Vector3.Cross(b - a, c - a).Length() * 0.5f;
                foreach (var p in Samples(a, b, c))
                {
                    var at = p + n * 2e-4f;
                    // the faces next to the point first: the solid that hides it is there
                    var near = new HashSet<Face>(ReferenceEqualityComparer.Instance);
                    for (int x = Cell(at.X) - 1; x <= Cell(at.X) + 1; x++)
                        for (int y = Cell(at.Y) - 1; y <= Cell(at.Y) + 1; y++)
                            for (int z = Cell(at.Z) - 1; z <= Cell(at.Z) + 1; z++)
                                if (grid.TryGetValue((x, y, z), out var l)) near.UnionWith(l);
                    var nearest = near.OrderBy(f => Vector3.DistanceSquared(Vector3.Clamp(at, f.min, f.max), at)).ToArray();
                    foreach (var eye in eyes)
                    {
                        if (Vector3.Dot(eye - p, n) <= 0f) continue; // it faces away from this eye: culled anyway
                        sights++;
                        Assert.True(Array.Exists(nearest, f => Blocks(f, eye, at)) || faces.Exists(f => Blocks(f, eye, at)),
                            $"{plan.Rooms[r].name}: the left-out point {p} (facing {n}) can be seen from {eye}");
                    }
                }
            }
        }
        // the house does leave something out: under the rugs and the wardrobes' floor boards, behind the pictures
        Assert.True(area > 10f, $"only {area:F1} m² left out");
        Assert.True(sights > 100_000, $"only {sights} lines of sight");
    }

    static int Cell(float v) => (int)MathF.Floor(v);

    /// <summary>Eyes at standing and crouching height over the middle of the room's cells (every other one) where a
    /// player's body fits between the room's blocking boxes.</summary>
    static List<Vector3> Eyes(HouseLayout plan, int room, IReadOnlyList<Bounds> colliders)
    {
        var eyes = new List<Vector3>();
        for (int row = 0; row < plan.rows; row++)
            for (int col = 0; col < plan.columns; col++)
            {
                // every other cell, as on a chessboard: the eyes stand half a metre apart or less
                if (plan.RoomIndexAt(col, row) != room || (col + row) % 2 != 0) continue;
                var c = HousePlan.CellCenter(col, row);
                var body = Bounds.FromMinMax(c + new Vector3(-Body, 0.05f, -Body), c + new Vector3(Body, 1.1f, Body));
                if (colliders.Any(k => k.Intersects(body))) continue;
                eyes.Add(c + new Vector3(0, Stand, 0));
                eyes.Add(c + new Vector3(0, Crouch, 0));
            }
        return eyes;
    }

    static List<Face> Triangles(HouseScene.RoomModel m)
    {
        var list = new List<Face>();
        foreach (var (material, mesh) in m.parts)
        {
            if (material.transparent) continue;
            var v = mesh.vertices;
            var t = mesh.triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                if (n.LengthSquared() > 1e-14f) list.Add(new Face(v[t[i]], v[t[i + 1]], v[t[i + 2]], Vector3.Normalize(n)));
            }
        }
        return list;
    }

    /// <summary>The corners (a little inside) and the middle of a left-out triangle, and more on a big one.</summary>
    static IEnumerable<Vector3> Samples(Vector3 a, Vector3 b, Vector3 c)
    {
        var mid = (a + b + c) / 3f;
        yield return mid;
        foreach (var p in new[] { a, b, c }) yield return Vector3.Lerp(p, mid, 0.05f);
        int k = (int)MathF.Min(4f, MathF.Ceiling(MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(c, a))) / 1f));
        for (int i = 1; i < k; i++)
            for (int j = 1; i + j < k; j++)
                yield return a + (b - a) * (i / (float)k) + (c - a) * (j / (float)k);
    }

    sealed record Face(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        public readonly Vector3 min = Vector3.Min(a, Vector3.Min(b, c)), max = Vector3.Max(a, Vector3.Max(b, c));
    }

    /// <summary>Whether the drawn face, facing the eye, lies across the line from the eye to the point.</summary>
    static bool Blocks(Face f, Vector3 eye, Vector3 at)
    {
        var d = at - eye;
        if (Vector3.Dot(f.n, d) >= 0f) return false; // seen from behind: culled, hides nothing
        var e1 = f.b - f.a;
        var e2 = f.c - f.a;
        var h = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, h);
        if (MathF.Abs(det) < 1e-12f) return false;
        var s = eye - f.a;
        float u = Vector3.Dot(s, h) / det;
        // a line through the edge two faces share hits both or neither: a hair of slack on each side
        const float Edge = 1e-4f;
        if (u < -Edge || u > 1f + Edge) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) / det;
        if (v < -Edge || u + v > 1f + Edge) return false;
        float t = Vector3.Dot(e2, q) / det;
        return t > 1e-5f && t < 1f;
    }
}
