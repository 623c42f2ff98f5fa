namespace SteelWarden.Game;

/// <summary>Every sound of the game, synthesised once at start-up (there are no sound files).</summary>
public static class Sounds
{
    const int Rate = 22050;
    static readonly Dictionary<string, AudioClip> made = new();

    static AudioClip Make(string name, Func<float[]> synth)
    {
        lock (made)
        {
            if (made.TryGetValue(name, out var c)) return c;
            c = new AudioClip(name, synth(), Rate);
            made[name] = c;
            return c;
        }
    }

    /// <summary>A step on a wooden floor; <paramref name="variant"/> 0..3 gives slightly different steps.</summary>
    public static AudioClip Footstep(int variant) => Make("step" + variant, () =>
    {
        var rnd = new System.Random(17 + variant);
        int n = (int)(Rate * 0.16f);
        var s = new float[n];
        float lp = 0f, pitch = 90f + variant * 14f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * 38f);
            lp += 0.18f * ((float)(rnd.NextDouble() * 2 - 1) - lp);   // soft scuff
            float thud = MathF.Sin(2f * MathF.PI * pitch * t) * MathF.Exp(-t * 55f);
            s[i] = (lp * 0.9f + thud * 0.8f) * env * 0.8f;
        }
        return s;
    });

    /// <summary>A heavier, quicker step for running.</summary>
    public static AudioClip RunStep => Make("run", () =>
    {
        var rnd = new System.Random(5);
        int n = (int)(Rate * 0.12f);
        var s = new float[n];
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            lp += 0.3f * ((float)(rnd.NextDouble() * 2 - 1) - lp);
            s[i] = (lp + MathF.Sin(2f * MathF.PI * 75f * t) * 0.9f) * MathF.Exp(-t * 45f) * 0.9f;
        }
        return s;
    });

    /// <summary>Adds a decaying noise-and-tone click to a buffer (the robot's metal feet, the blow).</summary>
    static void Clank(float[] s, float at, float freq, float gain, int seed)
    {
        var rnd = new System.Random(seed);
        int start = (int)(at * Rate);
        for (int i = start; i < s.Length && i < start + Rate / 3; i++)
        {
            float t = (i - start) / (float)Rate;
            float ring = MathF.Sin(2f * MathF.PI * freq * t) + 0.5f * MathF.Sin(2f * MathF.PI * freq * 2.71f * t);
            s[i] += (ring * 0.6f + (float)(rnd.NextDouble() * 2 - 1) * MathF.Exp(-t * 90f)) * MathF.Exp(-t * 14f) * gain;
        }
    }

    public static AudioClip RobotStep => Make("robotstep", () =>
    {
        var s = new float[(int)(Rate * 0.35f)];
        Clank(s, 0f, 140f, 0.7f, 3);
        Clank(s, 0.03f, 410f, 0.25f, 4);
        return s;
    });

    public static AudioClip Blow => Make("blow", () =>
    {
        var s = new float[(int)(Rate * 0.6f)];
        Clank(s, 0f, 60f, 1f, 9);
        Clank(s, 0.01f, 230f, 0.5f, 10);
        return s;
    });

    /// <summary>Two beats, looped: the robot has seen you.</summary>
    public static AudioClip Heartbeat => Make("heart", () =>
    {
        var s = new float[(int)(Rate * 0.85f)];
        foreach (var (at, g) in new[] { (0f, 1f), (0.22f, 0.7f) })
        {
            int st = (int)(at * Rate);
            for (int i = st; i < s.Length && i < st + Rate / 4; i++)
            {
                float t = (i - st) / (float)Rate;
                s[i] += MathF.Sin(2f * MathF.PI * (48f - 20f * t) * t) * MathF.Exp(-t * 22f) * g;
            }
        }
        return s;
    });

    /// <summary>A metallic, falling shriek.</summary>
    public static AudioClip Scream => Make("scream", () =>
    {
        var rnd = new System.Random(11);
        int n = (int)(Rate * 1.4f);
        var s = new float[n];
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = 900f - 420f * t + 60f * MathF.Sin(2f * MathF.PI * 7f * t);
            phase += 2f * MathF.PI * f / Rate;
            float v = MathF.Sin(phase) + 0.45f * MathF.Sin(phase * 2.01f) + 0.3f * MathF.Sin(phase * 3.03f);
            v = MathF.Tanh(v * 1.8f) + (float)(rnd.NextDouble() * 2 - 1) * 0.25f;
            float env = MathF.Min(1f, t * 20f) * MathF.Exp(-t * 1.2f);
            s[i] = v * env * 0.6f;
        }
        return s;
    });

    /// <summary>A door's creak: a slow, rough, wandering squeak.</summary>
    public static AudioClip DoorCreak => Make("creak", () =>
    {
        var rnd = new System.Random(21);
        int n = (int)(Rate * 0.9f);
        var s = new float[n];
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = 320f + 140f * MathF.Sin(2f * MathF.PI * 1.3f * t) + 40f * MathF.Sin(2f * MathF.PI * 11f * t);
            phase += 2f * MathF.PI * f / Rate;
            // stick-slip: a pulse train with a jittered duty
            float v = (MathF.Sin(phase) > 0.6f ? 1f : -0.2f) + (float)(rnd.NextDouble() - 0.5) * 0.3f;
            float env = MathF.Sin(MathF.PI * t / 0.9f);
            s[i] = v * env * 0.22f;
        }
        return s;
    });

    /// <summary>Fuel glugging into the tank; looped while filling.</summary>
    public static AudioClip Pouring => Make("pour", () =>
    {
        var rnd = new System.Random(33);
        int n = Rate * 2;
        var s = new float[n];
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            lp += 0.08f * ((float)(rnd.NextDouble() * 2 - 1) - lp);
            float glug = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 5f * t);
            s[i] = (lp * 2.5f * (0.6f + 0.4f * glug) + 0.15f * MathF.Sin(2f * MathF.PI * (180f + 60f * glug) * t) * glug) * 0.5f;
        }
        return s;
    });

    /// <summary>The generator's engine, looped.</summary>
    public static AudioClip Engine => Make("engine", () =>
    {
        var rnd = new System.Random(44);
        int n = Rate; // one second loops cleanly: every partial completes whole cycles
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = 0.5f * MathF.Sin(2f * MathF.PI * 30f * t) + 0.3f * MathF.Sin(2f * MathF.PI * 60f * t)
                    + 0.15f * MathF.Sin(2f * MathF.PI * 120f * t) + 0.08f * (float)(rnd.NextDouble() * 2 - 1);
            float chug = 0.7f + 0.3f * MathF.Sin(2f * MathF.PI * 15f * t);
            s[i] = v * chug * 0.5f;
        }
        return s;
    });

    /// <summary>The close, muffled air of a wardrobe: soft noise that breathes slowly; looped at the hiding places.</summary>
    public static AudioClip HidingAir => Make("hideair", () =>
    {
        var rnd = new System.Random(61);
        int n = Rate * 4;
        var s = new float[n];
        float lp = 0f, lp2 = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            lp += 0.03f * ((float)(rnd.NextDouble() * 2 - 1) - lp);
            lp2 += 0.01f * (lp - lp2);
            float breath = 0.55f + 0.45f * MathF.Sin(2f * MathF.PI * t / 4f); // one slow breath per loop
            s[i] = lp2 * 6f * breath;
        }
        return s;
    });

    /// <summary>A slow, dark drone with a minor chord that swells and fades: the house's background track.</summary>
    public static AudioClip BackgroundMusic => Make("music", () => Pad(24f, new[] { 55f, 65.41f, 82.41f, 110f }, 0.16f, 1));

    /// <summary>A low, uneasy drone under the house's track.</summary>
    public static AudioClip Drone => Make("drone", () => Pad(12f, new[] { 41.2f, 61.74f, 43.65f }, 0.22f, 3));

    /// <summary>The ending: a brighter chord rising out of the drone.</summary>
    public static AudioClip EndingMusic => Make("ending", () => Pad(8f, new[] { 130.81f, 164.81f, 196f, 261.63f }, 0.22f, 2));

    static float[] Pad(float seconds, float[] freqs, float gain, int seed)
    {
        var rnd = new System.Random(seed);
        int n = (int)(Rate * seconds);
        var s = new float[n];
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = 0f;
            for (int k = 0; k < freqs.Length; k++)
            {
                float swell = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * t / seconds * (k + 1) + k);
                v += MathF.Sin(2f * MathF.PI * freqs[k] * t + 0.3f * MathF.Sin(2f * MathF.PI * 0.2f * t)) * swell;
            }
            lp += 0.02f * ((float)(rnd.NextDouble() * 2 - 1) - lp);
            float edge = MathF.Min(1f, MathF.Min(t, seconds - t) * 2f); // no click at the loop point
            s[i] = (v / freqs.Length + lp * 0.6f) * gain * edge;
        }
        return s;
    }
}
