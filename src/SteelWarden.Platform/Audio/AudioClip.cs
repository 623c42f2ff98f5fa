/*
 * Holds sample data and its rate, from which a source learns when playback ends.
 */
namespace SteelWarden.Platform.Audio;

/// <summary>A sound synthesised in code: mono float samples.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float[] samples;
    public readonly int frequency;
    public AudioClip(string name, float[] samples, int frequency = 44100)
    {
        this.name = name; this.samples = samples; this.frequency = frequency;
    }
    /// <summary>
    /// In seconds: 22050 samples at 44100 give 0.5.
    /// </summary>
    public float length => samples.Length / (float)frequency;
}
