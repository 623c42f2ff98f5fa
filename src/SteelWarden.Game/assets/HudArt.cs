namespace SteelWarden.Game;

/// <summary>The HUD's pictures, drawn in code: soft circles, the run, crouch, stand and drop icons.</summary>
public static class HudArt
{
    static readonly Dictionary<string, Sprite> made = new();

    static Sprite Make(string name, int size, Func<float, float, float> shape)
    {
        lock (made)
        {
            if (made.TryGetValue(name, out var s)) return s;
            var tex = new Texture2D(size, size) { name = name };
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    // u, v in -1..1, v up
                    float u = (x + 0.5f) / size * 2f - 1f, v = 1f - (y + 0.5f) / size * 2f;
                    float a = Math.Clamp(shape(u, v), 0f, 1f);
                    tex.SetPixel(x, y, new Color(1, 1, 1, a));
                }
            tex.Apply();
            s = new Sprite(tex, name);
            made[name] = s;
            return s;
        }
    }

    /// <summary>Coverage of a shape with a signed distance <paramref name="d"/> (negative inside), anti-aliased over <paramref name="px"/>.</summary>
    static float Fill(float d, float px = 0.02f) => Math.Clamp(0.5f - d / px, 0f, 1f);
    static float Circle(float u, float v, float cx, float cy, float r) => MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) - r;
    static float Segment(float u, float v, float ax, float ay, float bx, float by, float w)
    {
        float px = u - ax, py = v - ay, dx = bx - ax, dy = by - ay;
        float t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey) - w;
    }
    static float Ring(float u, float v, float r, float w) => MathF.Abs(MathF.Sqrt(u * u + v * v) - r) - w;

    /// <summary>A filled disc with a darker rim: the joystick's handle and the buttons' backs.</summary>
    public static Sprite Disc => Make("disc", 128, (u, v) => Fill(Circle(u, v, 0, 0, 0.95f)) * (0.55f + 0.45f * Fill(Circle(u, v, 0, 0, 0.8f), 0.3f)));

    /// <summary>A ring with a faint inside: the joystick's area.</summary>
    public static Sprite JoystickArea => Make("joyarea", 256, (u, v) => MathF.Max(Fill(Ring(u, v, 0.93f, 0.04f)), 0.18f * Fill(Circle(u, v, 0, 0, 0.93f))));

    /// <summary>A thin ring round a small dot: the crosshair over something that can be acted on.</summary>
    public static Sprite AimRing => Make("aimring", 64, (u, v) => MathF.Max(Fill(Ring(u, v, 0.82f, 0.09f), 0.05f), Fill(Circle(u, v, 0, 0, 0.2f), 0.05f)));

    /// <summary>A solid rounded bar (stamina and fuel bars, panels).</summary>
    public static Sprite Bar => Make("bar", 64, (u, v) => Fill(MathF.Max(MathF.Abs(u) - 0.9f, MathF.Abs(v) - 0.6f), 0.08f));

    static float Figure(float u, float v, bool crouched)
    {
        float d = Circle(u, v, crouched ? 0.05f : 0f, crouched ? 0.15f : 0.62f, 0.14f);
        if (crouched)
        {
            d = MathF.Min(d, Segment(u, v, 0.0f, -0.02f, -0.2f, -0.35f, 0.08f));          // back
            d = MathF.Min(d, Segment(u, v, -0.2f, -0.35f, 0.15f, -0.45f, 0.08f));        // thigh
            d = MathF.Min(d, Segment(u, v, 0.15f, -0.45f, 0.1f, -0.8f, 0.08f));          // shin
            d = MathF.Min(d, Segment(u, v, -0.02f, -0.1f, 0.3f, -0.25f, 0.07f));         // arm
        }
        else
        {
            d = MathF.Min(d, Segment(u, v, 0f, 0.42f, 0f, -0.15f, 0.09f));              // body
            d = MathF.Min(d, Segment(u, v, 0f, -0.15f, -0.18f, -0.8f, 0.08f));           // legs
            d = MathF.Min(d, Segment(u, v, 0f, -0.15f, 0.18f, -0.8f, 0.08f));
            d = MathF.Min(d, Segment(u, v, 0f, 0.35f, -0.28f, -0.1f, 0.07f));            // arms
            d = MathF.Min(d, Segment(u, v, 0f, 0.35f, 0.28f, -0.1f, 0.07f));
        }
        return Fill(d, 0.03f);
    }

    /// <summary>A standing figure: shown while the player stands.</summary>
    public static Sprite Stand => Make("stand", 128, (u, v) => Figure(u, v, false));
    /// <summary>A crouched figure: shown while the player crouches.</summary>
    public static Sprite Crouch => Make("crouch", 128, (u, v) => Figure(u, v, true));

    /// <summary>A running figure with speed lines.</summary>
    public static Sprite Run => Make("run", 128, (u, v) =>
    {
        float d = Circle(u, v, 0.2f, 0.6f, 0.13f);
        d = MathF.Min(d, Segment(u, v, 0.15f, 0.42f, -0.05f, -0.1f, 0.08f));
        d = MathF.Min(d, Segment(u, v, -0.05f, -0.1f, 0.3f, -0.4f, 0.08f));
        d = MathF.Min(d, Segment(u, v, 0.3f, -0.4f, 0.2f, -0.8f, 0.08f));
        d = MathF.Min(d, Segment(u, v, -0.05f, -0.1f, -0.35f, -0.45f, 0.08f));
        d = MathF.Min(d, Segment(u, v, -0.35f, -0.45f, -0.6f, -0.4f, 0.07f));
        d = MathF.Min(d, Segment(u, v, 0.12f, 0.32f, 0.45f, 0.1f, 0.07f));
        d = MathF.Min(d, Segment(u, v, 0.12f, 0.32f, -0.25f, 0.2f, 0.07f));
        float lines = MathF.Min(Segment(u, v, -0.85f, 0.3f, -0.5f, 0.3f, 0.035f), Segment(u, v, -0.9f, 0.05f, -0.55f, 0.05f, 0.035f));
        return MathF.Max(Fill(d, 0.03f), 0.7f * Fill(lines, 0.03f));
    });

    /// <summary>An open hand over a down arrow: drop what you carry.</summary>
    public static Sprite Drop => Make("drop", 128, (u, v) =>
    {
        float d = Segment(u, v, 0f, 0.65f, 0f, -0.35f, 0.09f);
        d = MathF.Min(d, Segment(u, v, 0f, -0.55f, -0.35f, -0.15f, 0.09f));
        d = MathF.Min(d, Segment(u, v, 0f, -0.55f, 0.35f, -0.15f, 0.09f));
        d = MathF.Min(d, Segment(u, v, -0.6f, -0.8f, 0.6f, -0.8f, 0.06f));
        return Fill(d, 0.03f);
    });

    /// <summary>A hand reaching: act on what you look at.</summary>
    public static Sprite Hand => Make("hand", 128, (u, v) =>
    {
        float d = Circle(u, v, 0f, -0.25f, 0.38f);
        for (int f = 0; f < 4; f++)
        {
            float x = -0.27f + f * 0.18f;
            d = MathF.Min(d, Segment(u, v, x, -0.1f, x, 0.55f - MathF.Abs(f - 1.5f) * 0.1f, 0.075f));
        }
        d = MathF.Min(d, Segment(u, v, -0.35f, -0.3f, -0.62f, 0.05f, 0.075f));
        return Fill(d, 0.03f);
    });

    /// <summary>Dark cracks spreading from the middle, soft at the edges: the kill's overlay.</summary>
    public static Sprite Cracks => Make("cracks", 256, (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        float a = MathF.Atan2(v, u);
        float lines = 0f;
        for (int k = 0; k < 9; k++)
        {
            float dir = k * 0.698f + 0.3f * MathF.Sin(k * 3.1f);
            float wobble = dir + 0.12f * MathF.Sin(r * 11f + k);
            float d = MathF.Abs(MathF.IEEERemainder(a - wobble, 2f * MathF.PI)) * r;
            lines = MathF.Max(lines, Fill(d - 0.012f * (1.2f - r), 0.02f));
        }
        float vignette = Math.Clamp(r * 0.9f, 0f, 1f);
        return Math.Clamp(0.55f + 0.45f * MathF.Max(lines, vignette * vignette), 0f, 1f);
    });
}
