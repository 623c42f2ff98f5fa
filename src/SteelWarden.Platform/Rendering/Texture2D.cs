/*
 * Keeps a picture as a byte array that SetPixel writes and GetPixel reads; writes leave version
 * unchanged, so call Apply once after a batch of them.
 */
using System;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Rendering;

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
        // At least 1 by 1, so GetPixel's clamp range stays valid.
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        pixels = new byte[this.width * this.height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        // A negative coordinate casts to a huge uint, so one test per axis drops writes beyond
        // either edge.
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        // Outside coordinates read the nearest edge pixel.
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Marks the pixels changed so the renderer uploads them again.</summary>
    public void Apply() => version++;

    /// <summary>
    /// Clamped after scaling: 0.5 gives 128, 1.2 gives 306 and is stored as 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
