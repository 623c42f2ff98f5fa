/*
 * Keeps one time and one draw-call count per frame in two parallel arrays, of which only the first
 * count entries are valid, and reduces them to medians when Line builds the summary.
 */
using System.Globalization;

namespace SteelWarden.Desktop;

/// <summary>Frame times and draw calls of a run, summed up as one line at the end.</summary>
public sealed class FrameReport
{
    double[] ms;
    int[] calls;
    int count;

    public FrameReport(int capacity = 1024)
    {
        ms = new double[Math.Max(16, capacity)];
        calls = new int[ms.Length];
    }

    public int frames => count;

    public void Add(double frameMs, int drawCalls)
    {
        // Both arrays grow together so that one index fits either; the constructor's minimum of 16
        // keeps the doubling from sticking at zero.
        if (count == ms.Length) { Array.Resize(ref ms, count * 2); Array.Resize(ref calls, count * 2); }
        ms[count] = frameMs;
        calls[count] = drawCalls;
        count++;
    }

    public static double Median(ReadOnlySpan<double> values)
    {
        if (values.Length == 0) return 0;
        // Sorting a copy leaves the recorded frame order alone.
        var copy = values.ToArray();
        Array.Sort(copy);
        int mid = copy.Length / 2;
        return copy.Length % 2 == 1 ? copy[mid] : (copy[mid - 1] + copy[mid]) * 0.5;
    }

    public double medianMs => Median(ms.AsSpan(0, count));

    public int medianDrawCalls
    {
        get
        {
            if (count == 0) return 0;
            var copy = calls.AsSpan(0, count).ToArray();
            Array.Sort(copy);
            // For an even count this takes the upper middle value, where Median averages: 10, 20,
            // 30, 40 gives 30, not 25.
            return copy[count / 2];
        }
    }

    /// <summary><c>frames=N median_ms=X fps=Y draw_calls=Z quality=Q size=WxH</c></summary>
    public string Line(int quality, int width, int height)
    {
        double m = medianMs;
        double fps = m > 0 ? 1000.0 / m : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"frames={count} median_ms={m:F2} fps={fps:F1} draw_calls={medianDrawCalls} quality={quality} size={width}x{height}");
    }
}
