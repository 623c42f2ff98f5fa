namespace SteelWarden.Platform;

/// <summary>A triangle mesh built in code. Assets are shared, never copied by Instantiate.</summary>
public sealed class Mesh
{
    public string name = "";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    /// <summary>Optional per-vertex colours (multiplied with the material colour).</summary>
    public Color[]? colors;
    public int[] triangles = Array.Empty<int>();
    /// <summary>Bumped by <see cref="UploadChanged"/> so the renderer re-uploads.</summary>
    public int version;

    public int vertexCount => vertices.Length;
    public void UploadChanged() => version++;

    /// <summary>Local-space bounds of the vertices.</summary>
    public (Vector3 min, Vector3 max) LocalBounds()
    {
        if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 mn = vertices[0], mx = vertices[0];
        foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        return (mn, mx);
    }

    /// <summary>Flat normals from the triangles (each vertex takes the sum of its faces' normals).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }
}

public enum FilterMode { Point, Bilinear }

/// <summary>An RGBA8 picture built in code (materials and UI).</summary>
public sealed class Texture2D
{
    public string name = "";
    public readonly int width, height;
    /// <summary>Row-major RGBA bytes, row 0 at the top.</summary>
    public readonly byte[] pixels;
    public FilterMode filterMode = FilterMode.Bilinear;
    public bool repeat = true;
    public int version;

    public Texture2D(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        pixels = new byte[this.width * this.height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Marks the pixels changed so the renderer uploads them again.</summary>
    public void Apply() => version++;

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A picture for UI images: a texture, or a part of one.</summary>
public sealed class Sprite
{
    public string name = "";
    public Texture2D texture;
    /// <summary>Pixel rectangle in the texture (x, y from the top-left, width, height).</summary>
    public (int x, int y, int w, int h) rect;
    public Sprite(Texture2D texture, string name = "")
    {
        this.texture = texture; this.name = name;
        rect = (0, 0, texture.width, texture.height);
    }
}

/// <summary>How a surface is drawn by the lighting shader.</summary>
public sealed class Material
{
    public string name = "";
    public Color color = Color.white;
    public Texture2D? mainTexture;
    /// <summary>Texture repeats per metre of world space on static geometry (0: use the mesh's own UVs).</summary>
    public Vector2 mainTextureScale = Vector2.One;
    /// <summary>Light the surface gives off by itself (lamp shades, the robot's eyes, screens).</summary>
    public Color emission = Color.black;
    /// <summary>Drawn without lighting (full colour).</summary>
    public bool unlit;
    /// <summary>Drawn with alpha blending after the opaque geometry.</summary>
    public bool transparent;
    /// <summary>0 matte .. 1 shiny (metal, tiles).</summary>
    public float smoothness = 0.2f;

    public Material() { }
    public Material(Color color, string name = "") { this.color = color; this.name = name; }
}
