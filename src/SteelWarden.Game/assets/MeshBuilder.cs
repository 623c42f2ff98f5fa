namespace SteelWarden.Game;

/// <summary>Collects triangles for one mesh. Every shape is added through the current placement (<see cref="transform"/>),
/// winds so that Cross(b - a, c - a) points out of the surface, and gets texture coordinates in metres of its own
/// (unplaced) size, so a texture tiles at the same rate on a small box and on a long wall.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<int> triangles = new();
    bool anyColor;

    /// <summary>Where added shapes go: their local coordinates are moved by this matrix.</summary>
    public Matrix4x4 transform = Matrix4x4.Identity;
    /// <summary>Vertex colour of what is added next (multiplied with the material colour by the renderer).</summary>
    public Color color = Color.white;

    public int vertexCount => positions.Count;
    public bool isEmpty => triangles.Count == 0;

    /// <summary>When set, every closed box added (all six faces; or all but the bottom, standing on the floor at
    /// y = 0) whose placement keeps it axis-aligned goes in here as a world box: solid volumes that hide what lies
    /// inside them or against them (see <see cref="HiddenFaces"/>). Only for opaque materials.</summary>
    internal List<(Vector3 min, Vector3 max)>? solids;

    internal List<Vector3> Positions => positions;
    internal List<Vector3> Normals => normals;
    internal List<Vector2> Uvs => uvs;
    internal List<Color> Colors => colors;
    internal List<int> Triangles => triangles;

    /// <summary>Places what is added next at <paramref name="position"/>, turned by <paramref name="headingDegrees"/> about +y.</summary>
    public void Place(Vector3 position, float headingDegrees = 0f)
        => transform = Matrix4x4.CreateRotationY(headingDegrees * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(position);

    public void ResetPlacement() => transform = Matrix4x4.Identity;

    int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(Vector3.Transform(p, transform));
        var wn = Vector3.TransformNormal(n, transform);
        normals.Add(wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : Vector3.UnitY);
        uvs.Add(uv);
        colors.Add(color);
        if (color != Color.white) anyColor = true;
        return positions.Count - 1;
    }

    void Triangle(int a, int b, int c, Vector3 outward)
    {
        var pa = positions[a];
        var cross = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        var wOut = Vector3.TransformNormal(outward, transform);
        if (Vector3.Dot(cross, wOut) < 0f) (b, c) = (c, b);
        triangles.Add(a); triangles.Add(b); triangles.Add(c);
    }

    /// <summary>A flat four-sided face a-b-c-d (in order around it) facing <paramref name="normal"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        int i0 = Vertex(a, normal, ua), i1 = Vertex(b, normal, ub), i2 = Vertex(c, normal, uc), i3 = Vertex(d, normal, ud);
        Triangle(i0, i1, i2, normal);
        Triangle(i0, i2, i3, normal);
    }

    /// <summary>A flat face with texture coordinates in metres projected on its own plane.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        => Quad(a, b, c, d, normal, PlaneUv(a, normal), PlaneUv(b, normal), PlaneUv(c, normal), PlaneUv(d, normal));

    /// <summary>Texture coordinates in metres on the main plane a face lies in (the same rule as the renderer's world projection).</summary>
    public static Vector2 PlaneUv(Vector3 p, Vector3 n)
    {
        float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
        return ax >= ay && ax >= az ? new Vector2(p.Z, p.Y) : ay >= az ? new Vector2(p.X, p.Z) : new Vector2(p.X, p.Y);
    }

    /// <summary>An axis-aligned box between <paramref name="min"/> and <paramref name="max"/> (local coordinates), with the faces in <paramref name="faces"/>.</summary>
    public void Box(Vector3 min, Vector3 max, BoxFaces faces = BoxFaces.All)
    {
        Vector3 a = min, b = max;
        if (solids is not null && faces is BoxFaces.All or BoxFaces.NoBottom && WorldBox(min, max) is { } w
            && (faces == BoxFaces.All || MathF.Abs(w.min.Y) < 1e-4f))
            solids.Add(w);
        if ((faces & BoxFaces.PosX) != 0) Quad(new(b.X, a.Y, a.Z), new(b.X, b.Y, a.Z), new(b.X, b.Y, b.Z), new(b.X, a.Y, b.Z), Vector3.UnitX);
        if ((faces & BoxFaces.NegX) != 0) Quad(new(a.X, a.Y, a.Z), new(a.X, a.Y, b.Z), new(a.X, b.Y, b.Z), new(a.X, b.Y, a.Z), -Vector3.UnitX);
        if ((faces & BoxFaces.PosY) != 0) Quad(new(a.X, b.Y, a.Z), new(a.X, b.Y, b.Z), new(b.X, b.Y, b.Z), new(b.X, b.Y, a.Z), Vector3.UnitY);
        if ((faces & BoxFaces.NegY) != 0) Quad(new(a.X, a.Y, a.Z), new(b.X, a.Y, a.Z), new(b.X, a.Y, b.Z), new(a.X, a.Y, b.Z), -Vector3.UnitY);
        if ((faces & BoxFaces.PosZ) != 0) Quad(new(a.X, a.Y, b.Z), new(b.X, a.Y, b.Z), new(b.X, b.Y, b.Z), new(a.X, b.Y, b.Z), Vector3.UnitZ);
        if ((faces & BoxFaces.NegZ) != 0) Quad(new(a.X, a.Y, a.Z), new(a.X, b.Y, a.Z), new(b.X, b.Y, a.Z), new(b.X, a.Y, a.Z), -Vector3.UnitZ);
    }

    /// <summary>The box between <paramref name="min"/> and <paramref name="max"/> (local) in the world, where the
    /// placement keeps boxes axis-aligned (turns by quarter turns, no shear); else null.</summary>
    internal (Vector3 min, Vector3 max)? WorldBox(Vector3 min, Vector3 max)
    {
        var m = transform;
        Span<float> r = stackalloc float[] { m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33 };
        for (int row = 0; row < 3; row++)
        {
            int big = 0;
            for (int c = 0; c < 3; c++)
            {
                float v = MathF.Abs(r[row * 3 + c]);
                if (v > 1e-5f) { if (MathF.Abs(v - 1f) > 1e-4f) return null; big++; }
            }
            if (big != 1) return null;
        }
        var p = Vector3.Transform(min, m);
        var q = Vector3.Transform(max, m);
        return (Vector3.Min(p, q), Vector3.Max(p, q));
    }

    /// <summary>A box of <paramref name="size"/> standing on <paramref name="bottomCenter"/>.</summary>
    public void BoxOn(Vector3 bottomCenter, Vector3 size, BoxFaces faces = BoxFaces.All)
    {
        var h = new Vector3(size.X * 0.5f, 0f, size.Z * 0.5f);
        Box(bottomCenter - h, bottomCenter + h + new Vector3(0, size.Y, 0), faces);
    }

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>.</summary>
    public void BoxAt(Vector3 center, Vector3 size, BoxFaces faces = BoxFaces.All)
        => Box(center - size * 0.5f, center + size * 0.5f, faces);

    /// <summary>An upright cylinder (or a cone when the radii differ) from <paramref name="bottomCenter"/> up by <paramref name="height"/>.</summary>
    public void Cylinder(Vector3 bottomCenter, float radius, float height, int segments = 16, bool capTop = true, bool capBottom = true, float topRadius = -1f)
        => Tube(bottomCenter, radius, height, segments, capTop, capBottom, topRadius, false);

    /// <summary>An open cone or tube seen from outside and from inside (lamp shades, buckets).</summary>
    public void Shell(Vector3 bottomCenter, float radius, float height, float topRadius, int segments = 16)
    {
        Tube(bottomCenter, radius, height, segments, false, false, topRadius, false);
        Tube(bottomCenter, radius * 0.985f, height, segments, false, false, topRadius * 0.985f, true);
    }

    /// <summary>An open vessel (cup, bowl, pan, basket): walls seen from both sides and a bottom seen from above.</summary>
    public void Bowl(Vector3 bottomCenter, float radius, float height, float topRadius, int segments = 14)
    {
        Shell(bottomCenter, radius, height, topRadius, segments);
        Tube(bottomCenter + new Vector3(0, height * 0.08f, 0), radius * 0.98f, 0.001f, segments, true, false, radius * 0.98f, false);
    }

    void Tube(Vector3 bottomCenter, float radius, float height, int segments, bool capTop, bool capBottom, float topRadius, bool inside)
    {
        if (topRadius < 0f) topRadius = radius;
        segments = Math.Max(3, segments);
        float slope = (radius - topRadius) / MathF.Max(height, 1e-4f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0)) * (inside ? -1f : 1f);
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0)) * (inside ? -1f : 1f);
            var b0 = bottomCenter + d0 * radius; var b1 = bottomCenter + d1 * radius;
            var t0 = bottomCenter + d0 * topRadius + new Vector3(0, height, 0);
            var t1 = bottomCenter + d1 * topRadius + new Vector3(0, height, 0);
            float u0 = a0 * radius, u1 = a1 * radius;
            int i0 = Vertex(b0, n0, new(u0, 0)), i1 = Vertex(b1, n1, new(u1, 0)), i2 = Vertex(t1, n1, new(u1, height)), i3 = Vertex(t0, n0, new(u0, height));
            var mid = Vector3.Normalize(n0 + n1);
            Triangle(i0, i1, i2, mid);
            Triangle(i0, i2, i3, mid);
            if (capTop && topRadius > 0f)
            {
                var c = bottomCenter + new Vector3(0, height, 0);
                int j0 = Vertex(c, Vector3.UnitY, new(c.X, c.Z)), j1 = Vertex(t0, Vector3.UnitY, new(t0.X, t0.Z)), j2 = Vertex(t1, Vector3.UnitY, new(t1.X, t1.Z));
                Triangle(j0, j1, j2, Vector3.UnitY);
            }
            if (capBottom && radius > 0f)
            {
                int j0 = Vertex(bottomCenter, -Vector3.UnitY, new(bottomCenter.X, bottomCenter.Z)), j1 = Vertex(b0, -Vector3.UnitY, new(b0.X, b0.Z)), j2 = Vertex(b1, -Vector3.UnitY, new(b1.X, b1.Z));
                Triangle(j0, j1, j2, -Vector3.UnitY);
            }
        }
    }

    /// <summary>A cylinder lying along +x (rails, pipes, drum rims seen from the side) centred on <paramref name="center"/>.</summary>
    public void CylinderX(Vector3 center, float radius, float length, int segments = 12)
    {
        var saved = transform;
        transform = Matrix4x4.CreateRotationZ(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(center) * saved;
        Cylinder(new Vector3(0, -length * 0.5f, 0), radius, length, segments);
        transform = saved;
    }

    /// <summary>A cylinder lying along +z centred on <paramref name="center"/>.</summary>
    public void CylinderZ(Vector3 center, float radius, float length, int segments = 12)
    {
        var saved = transform;
        transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(center) * saved;
        Cylinder(new Vector3(0, -length * 0.5f, 0), radius, length, segments);
        transform = saved;
    }

    /// <summary>A box with rounded edges and corners (cushions, pillows, mattresses): each face is a grid whose points are
    /// pulled onto a sphere of <paramref name="radius"/> around the inner box.</summary>
    public void RoundedBox(Vector3 center, Vector3 size, float radius, int segments = 3)
    {
        var h = size * 0.5f;
        radius = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var inner = h - new Vector3(radius);
        int s = Math.Max(1, segments) * 2;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var f in axes)
        {
            var u = MathF.Abs(f.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(f, u);
            int start = positions.Count;
            for (int j = 0; j <= s; j++)
                for (int i = 0; i <= s; i++)
                {
                    float a = i / (float)s * 2f - 1f, b = j / (float)s * 2f - 1f;
                    var p = (f + u * a + v * b) * h;
                    var q = Vector3.Clamp(p, -inner, inner);
                    var d = p - q;
                    var n = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : f;
                    var pos = q + n * radius;
                    Vertex(center + pos, n, PlaneUv(center + pos, f));
                }
            for (int j = 0; j < s; j++)
                for (int i = 0; i < s; i++)
                {
                    int k0 = start + j * (s + 1) + i, k1 = k0 + 1, k2 = k0 + s + 2, k3 = k0 + s + 1;
                    Triangle(k0, k1, k2, f);
                    Triangle(k0, k2, k3, f);
                }
        }
    }

    /// <summary>Adds another builder's triangles (already placed) to this one.</summary>
    public void Append(MeshBuilder other)
    {
        int b = positions.Count;
        positions.AddRange(other.positions); normals.AddRange(other.normals); uvs.AddRange(other.uvs); colors.AddRange(other.colors);
        anyColor |= other.anyColor;
        foreach (var t in other.triangles) triangles.Add(t + b);
    }

    public Mesh ToMesh(string name) => new()
    {
        name = name,
        vertices = positions.ToArray(),
        normals = normals.ToArray(),
        uv = uvs.ToArray(),
        colors = anyColor ? colors.ToArray() : null,
        triangles = triangles.ToArray(),
    };
}

[Flags]
public enum BoxFaces
{
    None = 0,
    PosX = 1, NegX = 2, PosY = 4, NegY = 8, PosZ = 16, NegZ = 32,
    All = PosX | NegX | PosY | NegY | PosZ | NegZ,
    /// <summary>Everything but the bottom (furniture standing on the floor).</summary>
    NoBottom = All & ~NegY,
}
