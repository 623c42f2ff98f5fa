namespace SteelWarden.Platform.Core;

/// <summary>Random numbers of the engine on this thread; seed it for repeatable runs.</summary>
public static class Random
{
    static System.Random R => Engine.Current.random;
    public static void InitState(int seed) => Engine.Current.random = new System.Random(seed);
    /// <summary>A uniform integer in [min, max); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : R.Next(minInclusive, maxExclusive);
    /// <summary>A uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);
    public static float value => (float)R.NextDouble();
}
