using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Rendering;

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
