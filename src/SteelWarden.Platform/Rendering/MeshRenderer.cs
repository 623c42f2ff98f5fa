namespace SteelWarden.Platform.Rendering;

/// <summary>Draws a mesh with a material at its transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;
}
