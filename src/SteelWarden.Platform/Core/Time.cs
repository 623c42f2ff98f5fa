namespace SteelWarden.Platform;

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
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        if (realDelta > maximumDeltaTime) realDelta = maximumDeltaTime;
        unscaledDeltaTime = realDelta;
        deltaTime = realDelta * timeScale;
        timeAsDouble += deltaTime;
        unscaledTimeAsDouble += realDelta;
        inFrame = true;
    }
    internal void EndFrame() { frameCount++; inFrame = false; }
}

/// <summary>The clock of the engine running on this thread.</summary>
public static class Time
{
    static TimeState S => Engine.Current.time;
    /// <summary>Seconds of scaled time of this frame; inside a fixed step, the fixed step.</summary>
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }
    public static float time => (float)S.timeAsDouble;
    public static double timeAsDouble => S.timeAsDouble;
    public static float unscaledTime => (float)S.unscaledTimeAsDouble;
    public static int frameCount => S.frameCount;
}

/// <summary>Application-wide requests of the scripts.</summary>
public static class Application
{
    /// <summary>Frames per second that the desktop loop aims for; -1 for as fast as the display allows.</summary>
    public static int targetFrameRate { get => Engine.Current.targetFrameRate; set => Engine.Current.targetFrameRate = value; }
    /// <summary>The per-user data directory (created when first asked for).</summary>
    public static string persistentDataPath => AppInfo.persistentDataPath;
    /// <summary>The user's language (the LANG family, or --lang).</summary>
    public static SystemLanguage systemLanguage => AppInfo.systemLanguage;
    /// <summary>Opens an http or https address in the browser; false when it was refused or couldn't be opened.</summary>
    public static bool OpenURL(string url) => AppInfo.OpenURL(url);
}
