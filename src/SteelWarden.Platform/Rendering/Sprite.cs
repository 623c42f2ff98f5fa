namespace SteelWarden.Platform.Rendering;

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
