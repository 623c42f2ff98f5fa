/*
 * Keeps scaled and unscaled time side by side: BeginFrame bounds the real delta and advances both
 * clocks, and EndFrame counts the frame.
 */
namespace SteelWarden.Platform.Core;

/// <summary>The engine's clock.</summary>
public sealed class TimeState
{
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    /// <summary>Largest real delta one frame may count (a stall doesn't turn into a jump).</summary>
    public float maximumDeltaTime = 0.1f;
    public float deltaTime, unscaledDeltaTime;
    public double timeAsDouble, unscaledTimeAsDouble, fixedTime;
    public int frameCount;
    internal float fixedAccumulator;
    internal bool inFixedStep;
    internal bool inFrame;
    public int fixedStepsThisFrame;

    internal void BeginFrame(float realDelta)
    {
        // NaN fails every comparison, so it needs its own test; added once, it would leave both
        // clocks NaN for good.
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        if (realDelta > maximumDeltaTime) realDelta = maximumDeltaTime;
        unscaledDeltaTime = realDelta;
        // A stall of 0.5 s is cut to 0.1 s by the default limit; at timeScale 0.5 the scaled clock
        // then gains 0.05 s.
        deltaTime = realDelta * timeScale;
        timeAsDouble += deltaTime;
        unscaledTimeAsDouble += realDelta;
        inFrame = true;
    }
    internal void EndFrame() { frameCount++; inFrame = false; }
}
