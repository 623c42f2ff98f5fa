using SteelWarden.Desktop.Rendering;

namespace SteelWarden.Desktop.Tests;

/// <summary>The mipmaps made on the CPU are laid out as GL takes them (every level down to 1x1, each after the one
/// above) and each texel is the mean of the four above it.</summary>
public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(128, 128, 8)]
    [InlineData(96, 96, 7)]   // 96 48 24 12 6 3 1
    [InlineData(256, 64, 9)]  // the long side sets the count; the short one stays at 1
    [InlineData(3, 1, 2)]
    [InlineData(1, 64, 7)]
    public void Every_level_down_to_one_texel(int w, int h, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        var chain = MipChain.Build(new byte[w * h * 4], w, h, out int built);
        Assert.Equal(levels, built);
        int bytes = 0;
        for (int i = 0; i < levels; i++) bytes += Math.Max(1, w >> i) * Math.Max(1, h >> i) * 4;
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void Each_level_is_the_mean_of_the_one_above()
    {
        // 4x4: the top half white, the bottom half black, alpha falling from left to right
        var px = new byte[4 * 4 * 4];
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
            {
                int o = (y * 4 + x) * 4;
                byte v = y < 2 ? (byte)255 : (byte)0;
                px[o] = px[o + 1] = px[o + 2] = v;
                px[o + 3] = (byte)(255 - x * 60);
            }
        var chain = MipChain.Build(px, 4, 4, out _);
        Assert.Equal(px, chain[..px.Length]);
        // 2x2: white above, black below; alpha the mean of two columns each
        var level1 = chain.AsSpan(64, 16).ToArray();
        Assert.Equal(new byte[] { 255, 255, 255, 225, 255, 255, 255, 105, 0, 0, 0, 225, 0, 0, 0, 105 }, level1);
        // 1x1: grey, rounded to nearest
        Assert.Equal(new byte[] { 128, 128, 128, 165 }, chain.AsSpan(80, 4).ToArray());
    }

    [Fact]
    public void A_plain_picture_stays_plain_at_every_level()
    {
        int w = 64, h = 16;
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 10; px[i + 1] = 200; px[i + 2] = 77; px[i + 3] = 255; }
        var chain = MipChain.Build(px, w, h, out _);
        for (int i = 0; i < chain.Length; i += 4)
            Assert.Equal((10, 200, 77, 255), (chain[i], chain[i + 1], chain[i + 2], chain[i + 3]));
    }

    [Fact]
    public void A_buffer_of_another_size_is_refused()
        => Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2, out _));
}
