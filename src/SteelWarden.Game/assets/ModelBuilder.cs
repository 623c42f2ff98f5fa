namespace SteelWarden.Game;

/// <summary>Builds static scenery of several materials at once: one <see cref="MeshBuilder"/> per material, all moved by
/// the same placement, plus blocking boxes. Models are written in their own coordinates (origin on the floor at the
/// middle of the footprint, front towards +z) and placed with <see cref="Place"/>; headings must be whole quarter turns
/// so that the blocking boxes stay axis-aligned in the world.</summary>
public sealed class ModelBuilder
{
    readonly Dictionary<Material, MeshBuilder> parts = new(ReferenceEqualityComparer.Instance);
    readonly List<Material> order = new();
    readonly List<Bounds> colliders = new();
    readonly List<(Vector3 min, Vector3 max)> solids = new();
    Matrix4x4 placement = Matrix4x4.Identity, local = Matrix4x4.Identity;
    float heading;
    Vector3 origin;

    /// <summary>The mesh builder of a material (created on first use).</summary>
    public MeshBuilder this[Material m]
    {
        get
        {
            if (!parts.TryGetValue(m, out var b))
            {
                b = new MeshBuilder { transform = local * placement, solids = m.transparent ? null : solids };
                parts[m] = b;
                order.Add(m);
            }
            return b;
        }
    }

    public IReadOnlyList<Material> Materials => order;
    public MeshBuilder PartOf(Material m) => parts[m];
    /// <summary>Blocking boxes in world space.</summary>
    public IReadOnlyList<Bounds> Colliders => colliders;
    /// <summary>Closed opaque volumes in world space: the boxes of opaque materials with all their faces, and those
    /// named with <see cref="Solid"/>. What lies inside one, or against one of its faces, can't be seen.</summary>
    public IReadOnlyList<(Vector3 min, Vector3 max)> Solids => solids;

    /// <summary>Names a box (model coordinates, through the local move) as a closed opaque volume made of several
    /// shapes (a rug on the floor, a cabinet closed by its fronts).</summary>
    public void Solid(Vector3 min, Vector3 max)
    {
        var probe = new MeshBuilder { transform = local * placement };
        if (probe.WorldBox(min, max) is { } w) solids.Add(w);
    }

    /// <summary>Leaves out of every material's triangles what the <see cref="Solids"/> hide (see
    /// <see cref="HiddenFaces"/>); what goes is added to <paramref name="removed"/> when given.</summary>
    public void RemoveHidden(List<(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)>? removed = null)
    {
        var index = new HiddenFaces.Index(solids);
        foreach (var m in order) if (!m.transparent) HiddenFaces.Remove(parts[m], index, removed);
    }

    /// <summary>Puts what is added next at <paramref name="position"/>, turned by <paramref name="headingDegrees"/> (a multiple of 90).</summary>
    public void Place(Vector3 position, float headingDegrees)
    {
        origin = position;
        heading = headingDegrees;
        placement = Matrix4x4.CreateRotationY(headingDegrees * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(position);
        local = Matrix4x4.Identity;
        Apply();
    }

    /// <summary>An extra move inside the model (a tilted cushion, a turned box) until <see cref="ClearLocal"/>.</summary>
    public void SetLocal(Matrix4x4 m) { local = m; Apply(); }
    public void SetLocal(Vector3 pivot, float yawDegrees, float pitchDegrees = 0f, float rollDegrees = 0f)
        => SetLocal(Matrix4x4.CreateFromYawPitchRoll(yawDegrees * Mathf.Deg2Rad, pitchDegrees * Mathf.Deg2Rad, rollDegrees * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(pivot));
    public void ClearLocal() { local = Matrix4x4.Identity; Apply(); }

    void Apply()
    {
        var m = local * placement;
        foreach (var b in parts.Values) b.transform = m;
    }

    /// <summary>A blocking box given in the model's coordinates (the local move is ignored).</summary>
    public void Collider(Vector3 center, Vector3 size)
    {
        var c = Vector3.Transform(center, placement);
        bool quarter = MathF.Abs(MathF.Sin(heading * Mathf.Deg2Rad)) > 0.5f;
        var s = quarter ? new Vector3(size.Z, size.Y, size.X) : size;
        colliders.Add(Bounds.FromMinMax(c - s * 0.5f, c + s * 0.5f));
    }

    /// <summary>A blocking box standing on <paramref name="bottomCenter"/> (model coordinates).</summary>
    public void ColliderOn(Vector3 bottomCenter, Vector3 size) => Collider(bottomCenter + new Vector3(0, size.Y * 0.5f, 0), size);

    /// <summary>A blocking box already in world space.</summary>
    public void WorldCollider(Bounds b) => colliders.Add(b);

    /// <summary>The model's origin in the world.</summary>
    public Vector3 placedAt => origin;

    public bool isEmpty
    {
        get { foreach (var b in parts.Values) if (!b.isEmpty) return false; return true; }
    }
}
