/*
 * Checks the frame report's median and its one-line summary, whose frame rate follows from the
 * median frame time.
 */
namespace SteelWarden.Desktop.Tests;

public class FrameReportTests
{
    /// <summary>
    /// An even count averages the two middle values once sorted: 4, 1, 100, 2 gives (2 + 4) / 2 =
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 5)]
    [InlineData(new double[] { 9, 1, 5 }, 5)]
    [InlineData(new double[] { 4, 1, 100, 2 }, 3)]
    [InlineData(new double[0], 0)]
    public void Median_is_the_middle_frame_and_ignores_a_stall(double[] values, double median)
        => Assert.Equal(median, FrameReport.Median(values));

    [Fact]
    public void Line_names_frames_time_rate_draws_quality_and_size()
    {
        var r = new FrameReport(2);
        r.Add(10, 12); r.Add(30, 14); r.Add(20, 13); // grows past its first capacity
        Assert.Equal("frames=3 median_ms=20.00 fps=50.0 draw_calls=13 quality=2 size=800x600", r.Line(2, 800, 600));
    }
}
