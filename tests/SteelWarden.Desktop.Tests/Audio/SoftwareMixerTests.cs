using SteelWarden.Desktop.Audio;

namespace SteelWarden.Desktop.Tests.Audio;

public class SoftwareMixerTests
{
    const int Rate = 1000; // clips at the mix's own rate read one sample per frame

    static AudioClip Ramp(int n, int rate = Rate)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = (i + 1) / 1000f;
        return new AudioClip("ramp", s, rate);
    }

    static AudioClip Constant(float value, int n = 4000) => new("dc", Enumerable.Repeat(value, n).ToArray(), Rate);

    static float[] Render(SoftwareMixer m, int frames)
    {
        var block = new float[frames * 2];
        m.Render(block);
        return block;
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]      // centre: full on both sides
    [InlineData(-1f, 1f, 0f)]     // hard left
    [InlineData(1f, 0f, 1f)]      // hard right
    [InlineData(0.5f, 0.5f, 1f)]  // right of centre: the left side fades
    [InlineData(-0.25f, 1f, 0.75f)]
    public void Pan_spreads_a_voice_over_left_and_right(float pan, float left, float right)
    {
        var m = new SoftwareMixer(Rate);
        m.SetGains(0, 0.5f, pan);
        m.Play(0, Constant(0.8f), 0f, loop: false);
        var block = Render(m, 64);
        for (int i = 0; i < 64; i++)
        {
            Assert.Equal(0.4f * left, block[2 * i], 4);
            Assert.Equal(0.4f * right, block[2 * i + 1], 4);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_looped_clip_runs_on_without_a_gap_and_a_single_one_ends_in_silence(bool loop)
    {
        var m = new SoftwareMixer(Rate);
        m.SetGains(0, 1f, 0f);
        m.Play(0, Ramp(100), 0f, loop);
        // across blocks of an awkward size, so the wrap falls inside one
        var left = new List<float>();
        for (int b = 0; b < 5; b++) { var block = Render(m, 47); for (int i = 0; i < 47; i++) left.Add(block[2 * i]); }
        for (int i = 0; i < left.Count; i++)
        {
            float expected = loop || i < 100 ? (i % 100 + 1) / 1000f : 0f;
            // the sample before a wrap leans towards the next one by nothing: reads land on whole samples
            Assert.Equal(expected, left[i], 5);
        }
        Assert.Equal(loop ? 1 : 0, m.soundingVoices);
    }

    [Fact]
    public void A_clip_at_half_the_mix_rate_is_read_at_half_speed_between_its_samples()
    {
        var m = new SoftwareMixer(2 * Rate);
        m.SetGains(0, 1f, 0f);
        m.Play(0, Ramp(10), 0f, loop: false);
        var block = Render(m, 24);
        // 0.001, 0.0015, 0.002, ... the last sample fades towards silence, then nothing
        for (int i = 0; i < 19; i++) Assert.Equal((1 + i * 0.5f) / 1000f, block[2 * i], 6);
        Assert.Equal(0.005f, block[2 * 19], 6);
        for (int i = 20; i < 24; i++) Assert.Equal(0f, block[2 * i]);
    }

    [Fact]
    public void Starting_part_way_in_pausing_and_resuming_keep_the_place_in_the_clip()
    {
        var m = new SoftwareMixer(Rate);
        m.SetGains(0, 1f, 0f);
        m.Play(0, Ramp(1000), 0.2f, loop: false); // 200 samples in
        Assert.Equal(0.201f, Render(m, 10)[0], 5);
        m.SetPaused(0, true);
        Assert.All(Render(m, 10), x => Assert.Equal(0f, x));
        m.SetPaused(0, false);
        Assert.Equal(0.211f, Render(m, 10)[0], 5);
    }

    [Fact]
    public void Gain_changes_glide_over_one_block_and_a_stop_fades_out_instead_of_clicking()
    {
        var m = new SoftwareMixer(Rate);
        m.SetGains(0, 1f, 0f);
        m.Play(0, Constant(1f), 0f, loop: true);
        Assert.Equal(1f, Render(m, 100)[0]); // a start is at its volume from the first frame

        m.SetGains(0, 0.5f, 0f);
        var glide = Render(m, 100);
        Assert.True(glide[0] > 0.99f, $"first {glide[0]}");
        Assert.Equal(0.5f, glide[2 * 99], 4);
        for (int i = 1; i < 100; i++) Assert.True(glide[2 * i] <= glide[2 * i - 2]);

        m.Stop(0);
        var fade = Render(m, 100);
        Assert.True(fade[0] > 0.49f && fade[2 * 99] < 0.01f, $"{fade[0]} .. {fade[2 * 99]}");
        Assert.Equal(0, m.soundingVoices);
        Assert.All(Render(m, 10), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Voices_add_up_and_the_sum_is_clipped()
    {
        var m = new SoftwareMixer(Rate);
        m.SetGains(0, 1f, -1f);
        m.SetGains(1, 1f, 0f);
        m.Play(0, Constant(0.3f), 0f, loop: false);
        m.Play(1, Constant(0.9f), 0f, loop: false);
        var block = Render(m, 8);
        Assert.Equal(1f, block[0]);        // 0.3 + 0.9, clipped
        Assert.Equal(0.9f, block[1], 5);   // the hard-left voice is not on the right
    }
}
