namespace SteelWarden.Game;

/// <summary>Ready-made meshes. Texture coordinates are in metres of the mesh's own size, so a texture repeats at the same
/// rate on every face. The unit shapes are built once per process and shared; scale them with the transform.</summary>
public static class MeshFactory
{
    static readonly Lazy<Mesh> unitBox = new(() => Box(Vector3.One));
    static readonly Lazy<Mesh> unitCylinder = new(() => Cylinder(0.5f, 1f, 20, true));

    /// <summary>A 1 x 1 x 1 box around the origin (shared).</summary>
    public static Mesh UnitBox => unitBox.Value;
    /// <summary>An upright cylinder of diameter 1 from y = 0 to y = 1 (shared).</summary>
    public static Mesh UnitCylinder => unitCylinder.Value;

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/> (default: the origin).</summary>
    public static Mesh Box(Vector3 size, Vector3 center = default)
    {
        var b = new MeshBuilder();
        b.BoxAt(center, size);
        return b.ToMesh($"box {size.X:0.##}x{size.Y:0.##}x{size.Z:0.##}");
    }

    /// <summary>An upright cylinder standing on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, bool caps = true)
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, radius, height, segments, caps, caps);
        return b.ToMesh($"cylinder r{radius:0.##} h{height:0.##}");
    }

    /// <summary>A box with rounded edges around the origin.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3)
    {
        var b = new MeshBuilder();
        b.RoundedBox(Vector3.Zero, size, radius, segments);
        return b.ToMesh($"rounded box {size.X:0.##}x{size.Y:0.##}x{size.Z:0.##}");
    }
}
