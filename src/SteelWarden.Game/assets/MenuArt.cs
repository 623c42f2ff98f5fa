/*
 * Builds menu artwork, a hat mesh, two materials and a chime from numbers alone. A picture starts
 * as Shape distance functions, which a Painter composites into float colour and alpha buffers;
 * ToTexture then tone-maps them into a texture, and Kept copies the pixels into the texture that
 * callers get, going through PaintCache. Icon wraps that path for transparent sprites, while the
 * tutorial pictures and the play face use opaque painters. Paint calls layer in the order they are
 * written, so backgrounds and shadows come before the objects on them and Finish comes last.
 * Positions are in picture heights, so x runs past 1 on wide pictures.
 */
namespace SteelWarden.Game;

/// <summary>The menu's and the information screen's own pictures, drawn in code: the four how-to-play pictures (the
/// tools, the generator, the robot, a wardrobe), the menu's panels, buttons, coin, lock and icons, the Santa hat and
/// the coin chime. Each is made once per process on first use.</summary>
public static class MenuArt
{
    /// <summary>
    /// Holds finished and unfinished pieces by name. Racing callers may each build a Lazy, but
    /// GetOrAdd hands all of them the stored one, so the make function runs once. A name must stay
    /// tied to one type, because Once casts the stored object to T. A make function that throws
    /// stays failed, since Lazy keeps the exception and rethrows it on later reads.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<object>> made = new();

    /// <summary>The piece called <paramref name="name"/>, made on first use; pieces are made side by side (each waits
    /// only for its own).</summary>
    static T Once<T>(string name, Func<T> make) => (T)made.GetOrAdd(name, _ => new Lazy<object>(() => make()!)).Value;

    // ---------------------------------------------------------------- UI pieces

    /// <summary>A dark, slightly translucent panel with a thin light rim (stretched over the settings and popups).</summary>
    public static Sprite Panel => Once("panel", () => Icon("panel", 256, 256, p =>
    {
        // The half size of 0.49 leaves a margin of 0.01, about 2.6 of the 256 pixels, so the
        // antialiased edge is not cut off by the texture border.
        var body = Shape.Box(new Vector2(0.5f, 0.5f), new Vector2(0.49f, 0.49f), 0.05f);
        // The colour function receives a position from 0 to 1 across the shape's box, so v.Y
        // blends from the lighter tone at the top to the darker one at the bottom.
        p.Fill(body, v => Vector3.Lerp(new Vector3(0.075f, 0.08f, 0.095f), new Vector3(0.035f, 0.037f, 0.045f), v.Y), 0f, 0f, 0.9f);
        // The rim is the body minus a slightly smaller box: 0.49 - 0.482 = 0.008, about 2 pixels
        // at this size. Painting it second puts it over the body's edge.
        p.Fill(Shape.Subtract(body, Shape.Box(new Vector2(0.5f, 0.5f), new Vector2(0.482f, 0.482f), 0.045f)), new Vector3(0.42f, 0.4f, 0.36f), 0f, 0f, 0.55f);
    }));

    /// <summary>A rounded button face, light grey so that the image colour tints it.</summary>
    public static Sprite ButtonFace => Once("button", () => Icon("button", 256, 96, p =>
    {
        // Widths are in picture heights, so this 256 x 96 picture is 2.67 wide and its centre lies
        // at x = 1.33. The leading float keeps 256 / 96 from being an integer division.
        var body = Shape.Box(new Vector2(0.5f * 256 / 96f, 0.5f), new Vector2(0.49f * 256 / 96f, 0.46f), 0.18f);
        p.Fill(body, v => Vector3.Lerp(new Vector3(0.95f), new Vector3(0.66f), v.Y), 0.12f, 0.35f, 1f, lit: true);
    }));

    /// <summary>A gold coin with an embossed rim.</summary>
    public static Sprite Coin => Once("coin", () => Icon("coin", 128, 128, DrawCoin));

    /// <summary>The gain button: a coin with a green plus, in a soft glow.</summary>
    public static Sprite GainBadge => Once("gain", () => Icon("gain", 128, 128, p =>
    {
        // The glow goes in first, before the transform, so it lies behind the coin and keeps its
        // full size.
        p.Glow(new Vector2(0.5f, 0.5f), 0.2f, new Vector3(1f, 0.8f, 0.3f), 0.9f);
        // Shrinks and moves the coin to free the upper right corner for the plus: its centre lands
        // at 0.5 * 0.72 + 0.06 = 0.42 across and 0.46 down, and its radius becomes about 0.32.
        p.Transform(0.72f, new Vector2(0.06f, 0.1f));
        DrawCoin(p);
        // The transform stays on the painter until it is replaced, so without this reset the green
        // badge would be shrunk and shifted too.
        p.Transform(1f, Vector2.Zero);
        // The bars reach 0.13 + 0.055 = 0.185 from their crossing point, just inside the green
        // disc's radius of 0.2. The disc is filled before the plus so that the plus shows on top.
        var plus = Shape.Union(Shape.Segment(new Vector2(0.78f, 0.14f), new Vector2(0.78f, 0.4f), 0.055f),
                               Shape.Segment(new Vector2(0.65f, 0.27f), new Vector2(0.91f, 0.27f), 0.055f));
        p.Fill(Shape.Circle(new Vector2(0.78f, 0.27f), 0.2f), new Vector3(0.12f, 0.5f, 0.2f), 0.06f, 0.3f, 1f, lit: true);
        p.Fill(plus, new Vector3(0.95f), 0.02f, 0.2f, 1f, lit: true);
    }));

    /// <summary>The body of a padlock.</summary>
    public static Sprite LockBody => Once("lockbody", () => Icon("lockbody", 128, 128, p =>
    {
        var body = Shape.Box(new Vector2(0.5f, 0.64f), new Vector2(0.34f, 0.28f), 0.07f);
        p.Fill(body, new Vector3(0.78f, 0.6f, 0.22f), 0.08f, 0.6f, 1f, lit: true);
        // The keyhole is a disc joined to a slot; the slot starts inside the disc, so the union
        // has no gap between them.
        var hole = Shape.Union(Shape.Circle(new Vector2(0.5f, 0.6f), 0.075f), Shape.Segment(new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.78f), 0.03f));
        p.Fill(hole, new Vector3(0.12f, 0.08f, 0.04f), 0.02f, 0f, 1f, lit: true);
    }));

    /// <summary>The shackle of the padlock (its own image, so that it can lift when the lock opens).</summary>
    public static Sprite LockShackle => Once("lockshackle", () => Icon("lockshackle", 128, 128, p =>
    {
        // Cutting away everything from y = 0.42 down leaves the upper half of the ring. The legs
        // start at that same height, at x = 0.5 - 0.22 and 0.5 + 0.22, with the ring's half
        // thickness, so arc and legs join flush; change one and the others must follow.
        var arc = Shape.Subtract(Shape.Ring(new Vector2(0.5f, 0.42f), 0.22f, 0.055f), Shape.Box(new Vector2(0.5f, 0.8f), new Vector2(0.5f, 0.38f), 0f));
        var legs = Shape.Union(Shape.Segment(new Vector2(0.28f, 0.42f), new Vector2(0.28f, 0.8f), 0.055f),
                               Shape.Segment(new Vector2(0.72f, 0.42f), new Vector2(0.72f, 0.8f), 0.055f));
        // One fill of the union shades arc and legs as a single bar; separate fills would draw a
        // bevelled edge across each joint.
        p.Fill(Shape.Union(arc, legs), new Vector3(0.72f, 0.74f, 0.78f), 0.05f, 0.8f, 1f, lit: true);
    }));

    /// <summary>A play triangle on a small screen: the rewarded-video button's icon.</summary>
    public static Sprite VideoIcon => Once("video", () => Icon("video", 128, 128, p =>
    {
        p.Fill(Shape.Box(new Vector2(0.5f, 0.5f), new Vector2(0.44f, 0.34f), 0.08f), new Vector3(0.16f, 0.2f, 0.28f), 0.05f, 0.4f, 1f, lit: true);
        p.Fill(Shape.Polygon(new Vector2(0.4f, 0.32f), new Vector2(0.4f, 0.68f), new Vector2(0.7f, 0.5f)), new Vector3(1f, 0.86f, 0.4f), 0.03f, 0.3f, 1f, lit: true);
    }));

    /// <summary>A shaded knob: the sliders' handles.</summary>
    public static Sprite Knob => Once("knob", () => Icon("knob", 96, 96, p =>
    {
        // A bevel of 0.3 on a radius of 0.44 bends most of the disc's surface, which makes it look
        // domed instead of flat with a rounded rim.
        p.Fill(Shape.Circle(new Vector2(0.5f, 0.5f), 0.44f), new Vector3(0.9f, 0.88f, 0.84f), 0.3f, 0.7f, 1f, lit: true);
        p.Fill(Shape.Circle(new Vector2(0.5f, 0.5f), 0.16f), new Vector3(0.75f, 0.2f, 0.15f), 0.1f, 0.4f, 1f, lit: true);
    }));

    /// <summary>A soft round glow (behind titles).</summary>
    public static Sprite Glow => Once("glow", () => Icon("glow", 128, 128, p => p.Glow(new Vector2(0.5f, 0.5f), 0.19f, new Vector3(1f), 1f)));

    /// <summary>A circled "i": the information button's icon.</summary>
    public static Sprite InfoIcon => Once("info", () => Icon("info", 96, 96, p =>
    {
        // The ring's last number is half its thickness, so this line is 0.1 thick and spans radii
        // 0.33 to 0.43.
        p.Fill(Shape.Ring(new Vector2(0.5f, 0.5f), 0.38f, 0.05f), new Vector3(0.95f), 0.02f, 0f, 1f);
        p.Fill(Shape.Union(Shape.Circle(new Vector2(0.5f, 0.3f), 0.065f), Shape.Segment(new Vector2(0.5f, 0.46f), new Vector2(0.5f, 0.72f), 0.055f)), new Vector3(0.95f), 0.02f, 0f, 1f);
    }));

    /// <summary>Two vertical bars: the pause button.</summary>
    public static Sprite PauseIcon => Once("pause", () => Icon("pause", 96, 96, p =>
    {
        // An opacity of 0.6 lets what lies behind the button show through the disc, while the bars
        // painted next are fully opaque.
        p.Fill(Shape.Circle(new Vector2(0.5f, 0.5f), 0.46f), new Vector3(0.1f, 0.1f, 0.12f), 0.1f, 0.2f, 0.6f, lit: true);
        p.Fill(Shape.Union(Shape.Box(new Vector2(0.39f, 0.5f), new Vector2(0.06f, 0.2f), 0.02f), Shape.Box(new Vector2(0.61f, 0.5f), new Vector2(0.06f, 0.2f), 0.02f)), new Vector3(0.92f), 0.02f, 0.1f, 1f, lit: true);
    }));

    /// <summary>
    /// Shared by Coin and GainBadge. It draws around (0.5, 0.5) under whatever transform the
    /// painter has at that moment, which is how the badge gets a smaller, shifted coin from the
    /// same code.
    /// </summary>
    static void DrawCoin(Painter p)
    {
        p.Fill(Shape.Circle(new Vector2(0.5f, 0.5f), 0.44f), new Vector3(0.86f, 0.62f, 0.16f), 0.14f, 0.8f, 1f, lit: true);
        p.Fill(Shape.Ring(new Vector2(0.5f, 0.5f), 0.33f, 0.025f), new Vector3(0.62f, 0.42f, 0.08f), 0.02f, 0.3f, 1f, lit: true);
        // a cog on the face, the warden's mark
        var cog = Shape.Circle(new Vector2(0.5f, 0.5f), 0.14f);
        // Eight teeth, 45 degrees apart. Each starts 0.12 from the centre, inside the disc of
        // radius 0.14, so no gap opens, and ends at 0.2 + 0.03 = 0.23, clear of the engraved ring
        // whose inner edge is at 0.305.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Union takes the current cog as an argument, so reassigning the variable is sound:
            // each new shape wraps the one before it, and a distance lookup walks the whole chain.
            cog = Shape.Union(cog, Shape.Segment(new Vector2(0.5f, 0.5f) + d * 0.12f, new Vector2(0.5f, 0.5f) + d * 0.2f, 0.03f));
        }
        cog = Shape.Subtract(cog, Shape.Circle(new Vector2(0.5f, 0.5f), 0.06f));
        p.Fill(cog, new Vector3(0.98f, 0.8f, 0.32f), 0.03f, 0.6f, 1f, lit: true);
    }

    // ---------------------------------------------------------------- 3D pieces

    /// <summary>The play button's face: a glowing red disc with a white play triangle, for the menu's console.</summary>
    public static Texture2D PlayFace => Once("playface", static () => Kept("play face", 128, 128, PaintPlayFace));

    /// <summary>
    /// Unlike the icons, the face fills its whole square with opaque colour, so it bypasses Icon
    /// and sets up its own painter.
    /// </summary>
    static Texture2D PaintPlayFace()
    {
        var p = new Painter(128, 128, transparent: false);
        // The painter's default ambient of 1 makes the lamp factor 1 everywhere, so the red stays
        // even until the glow brightens the middle.
        p.Background((x, y) => new Vector3(0.55f, 0.03f, 0.02f));
        p.Glow(new Vector2(0.5f, 0.5f), 0.5f, new Vector3(0.6f, 0.08f, 0.02f), 1f);
        p.Fill(Shape.Polygon(new Vector2(0.38f, 0.27f), new Vector2(0.38f, 0.73f), new Vector2(0.76f, 0.5f)), new Vector3(1f, 0.93f, 0.85f), 0.04f, 0f, 1f);
        return p.ToTexture("play face");
    }

    /// <summary>The Santa hat, in the hat's own coordinates: brim on the origin, the cone leaning back with its pompom.
    /// Parts: the red cone and the white brim and pompom.</summary>
    public static (Mesh red, Mesh white) SantaHatMeshes => Once("santahat", () =>
    {
        // Red and white parts get their own builders because they become separate meshes, which
        // lets each take its own material.
        var red = new MeshBuilder();
        // the cone leans back and a little to the side, the way a worn hat flops
        red.transform = Matrix4x4.CreateRotationX(-24f * Mathf.Deg2Rad) * Matrix4x4.CreateRotationZ(10f * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(0, 0.04f, 0);
        red.Cylinder(Vector3.Zero, 0.21f, 0.24f, 20, false, false, 0.13f);
        // This replaces the first transform instead of adding to it, so it is a full placement of
        // the upper section. It tilts twice as far, and its origin sits near the first section's
        // end: a point 0.24 up the first axis lands at about (-0.038, 0.256, -0.098), close to
        // (-0.035, 0.25, -0.09). Changing the lower tilt means moving this offset.
        red.transform = Matrix4x4.CreateRotationX(-48f * Mathf.Deg2Rad) * Matrix4x4.CreateRotationZ(18f * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(-0.035f, 0.25f, -0.09f);
        red.Cylinder(Vector3.Zero, 0.135f, 0.24f, 18, false, false, 0.025f);
        var white = new MeshBuilder();
        white.RoundedBox(Vector3.Zero + new Vector3(0, 0.035f, 0), new Vector3(0.47f, 0.09f, 0.45f), 0.04f, 3);
        // The pompom's rounding of 0.05 is half its 0.1 side, which turns the box into a ball. Its
        // position is set by hand near the tip, so it does not follow changes to the cone's
        // transforms.
        white.RoundedBox(new Vector3(-0.12f, 0.34f, -0.27f), new Vector3(0.1f, 0.1f, 0.1f), 0.05f, 3);
        return (red.ToMesh("santa hat"), white.ToMesh("santa hat fur"));
    });

    /// <summary>
    /// Callers share this one instance, so changing a property on it changes the look wherever it
    /// is used; the same holds for HatWhite.
    /// </summary>
    public static Material HatRed => Once("hatred", () => new Material(new Color(0.72f, 0.05f, 0.05f), "hat felt") { smoothness = 0.08f });
    public static Material HatWhite => Once("hatwhite", () => new Material(new Color(0.95f, 0.94f, 0.9f), "hat fur") { smoothness = 0.02f });

    /// <summary>A bright two-note chime: the gain button lighting up.</summary>
    public static AudioClip CoinChime => Once("chime", () =>
    {
        const int rate = 22050;
        // 0.7 seconds at 22050 samples a second is about 15,435 samples.
        var s = new float[(int)(rate * 0.7f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            // The first note at 1318.5 Hz plus its octave at 0.4 strength. The octave decays
            // faster (9 against 7), so the note starts bright and mellows.
            float a = MathF.Exp(-t * 7f) * MathF.Sin(MathF.Tau * 1318.5f * t) + 0.4f * MathF.Exp(-t * 9f) * MathF.Sin(MathF.Tau * 2637f * t);
            // The second note runs on its own clock, starting 0.09 seconds after the first.
            float t2 = t - 0.09f;
            // Before its start the note must be forced to zero, because a negative t2 would give
            // an exponential above 1 and sound early. At t2 = 0 the sines are zero, so it enters
            // without a jump.
            float b = t2 < 0f ? 0f : MathF.Exp(-t2 * 5f) * MathF.Sin(MathF.Tau * 1760f * t2) + 0.35f * MathF.Exp(-t2 * 8f) * MathF.Sin(MathF.Tau * 3520f * t2);
            // Fades in over the first 4 milliseconds, about 88 samples, to soften the onset.
            float attack = Math.Clamp(t / 0.004f, 0f, 1f);
            // The factors keep the sum in range: even if all partials peaked together undamped,
            // 0.32 * (0.8 * 1.4 + 1.35) is about 0.79, below full scale. Raising one partial calls
            // for checking this sum again.
            s[i] = 0.32f * attack * (a * 0.8f + b);
        }
        return new AudioClip("coin chime", s, rate);
    });

    // ---------------------------------------------------------------- the how-to-play pictures

    public const int PictureWidth = 800, PictureHeight = 500;

    /// <summary>The four pictures of the information screen, in page order: the tools, the generator, the robot, the wardrobe.</summary>
    public static Sprite[] TutorialPictures => tutorial.Value;

    // its own lazy value: drawing it in the background must not hold up the other pictures
    static readonly Lazy<Sprite[]> tutorial = new(() => new[]
    {
        new Sprite(Kept("tools picture", PictureWidth, PictureHeight, ToolsPicture), "tools"),
        new Sprite(Kept("generator picture", PictureWidth, PictureHeight, GeneratorPicture), "generator"),
        new Sprite(Kept("robot picture", PictureWidth, PictureHeight, RobotPicture), "robot"),
        new Sprite(Kept("wardrobe picture", PictureWidth, PictureHeight, WardrobePicture), "wardrobe"),
    });

    /// <summary>
    /// At 800 x 500 these pictures are 1.6 wide. The lamp values are set here, before painting
    /// starts, because Background and lit fills multiply the lamp's light into the colours as they
    /// paint.
    /// </summary>
    static Painter NewPicture(Vector2 lamp, float spread, float ambient)
        => new(PictureWidth, PictureHeight, transparent: false) { lamp = lamp, lampSpread = spread, ambient = ambient };

    /// <summary>The four tools on a wooden table under a lamp.</summary>
    static Texture2D ToolsPicture()
    {
        var p = NewPicture(new Vector2(0.8f, 0.1f), 0.75f, 0.25f);
        p.Background((x, y) =>
        {
            // The wall fills the upper 0.6 of the picture and the table the rest; the Shade call
            // below darkens the band around this line and has to move with it.
            if (y < 0.6f)
            {
                // damask-ish wallpaper in dark green
                float stripe = 0.5f + 0.5f * MathF.Sin(x * 60f);
                // The product of two sines is positive in a checkerboard of cells; clamping at
                // zero leaves a raised motif in every other cell.
                float motif = MathF.Max(0f, MathF.Sin(x * 30f) * MathF.Sin(y * 26f));
                return new Vector3(0.16f, 0.22f, 0.16f) * (0.85f + 0.08f * stripe + 0.12f * motif);
            }
            // the table top: planks running across, the grain wavy
            float t = (y - 0.6f) / 0.4f;
            // Planks are 1/14 high, about 36 pixels. The plank number feeds Hash below, so a plank
            // keeps one tone and one grain frequency along its length.
            float plank = MathF.Floor(y * 14f);
            float grain = 0.5f + 0.5f * MathF.Sin(x * (18f + Painter.Hash(plank, 3) * 8f) + MathF.Sin(x * 3f + plank) * 2f);
            // The sine crosses zero where y * 14 is a whole number, which is exactly where the
            // plank number changes, so the dark seam falls between planks.
            float seam = MathF.Abs(MathF.Sin(y * 14f * MathF.PI)) < 0.06f ? 0.55f : 1f;
            return new Vector3(0.42f, 0.27f, 0.15f) * (0.75f + 0.2f * grain + 0.15f * Painter.Hash(plank, 9)) * seam * (0.8f + 0.3f * t);
        });
        // Comes before the tools, since Shade darkens whatever is already painted in its band, and
        // the can and crowbar reach up into it.
        p.Shade(0.57f, 0.63f, 0.5f); // the table's edge under the wall

        // wrench
        p.Shadow(new Vector2(0.36f, 0.86f), new Vector2(0.2f, 0.04f), 0.6f);
        var tail = new Vector2(0.2f, 0.88f);
        var head = new Vector2(0.48f, 0.7f);
        // The unit vector along the handle places the jaw opening, so the cut follows if the head
        // or tail is moved.
        var dir = Vector2.Normalize(head - tail);
        var wrench = Shape.Union(Shape.Segment(tail, head, 0.024f), Shape.Circle(head, 0.062f));
        wrench = Shape.Union(wrench, Shape.Circle(tail, 0.045f));
        // The slot starts near the head's centre and runs 0.12 out, past the head's radius of
        // 0.062, so it breaks through the rim and forms open jaws.
        wrench = Shape.Subtract(wrench, Shape.Segment(head + dir * 0.015f, head + dir * 0.12f, 0.026f));
        // The hole is cut after the parts are joined; the handle starts at the tail's centre and
        // would otherwise fill it again.
        wrench = Shape.Subtract(wrench, Shape.Circle(tail, 0.022f));
        p.Fill(wrench, new Vector3(0.62f, 0.64f, 0.68f), 0.02f, 0.9f, 1f, lit: true);

        // fuel can
        p.Shadow(new Vector2(0.74f, 0.89f), new Vector2(0.15f, 0.035f), 0.7f);
        var can = Shape.Box(new Vector2(0.73f, 0.73f), new Vector2(0.11f, 0.15f), 0.025f);
        // Subtracting the thin inner box turns the grip into a loop, through which the table
        // shows.
        var grip = Shape.Subtract(Shape.Box(new Vector2(0.69f, 0.55f), new Vector2(0.07f, 0.035f), 0.02f), Shape.Box(new Vector2(0.69f, 0.555f), new Vector2(0.045f, 0.014f), 0.01f));
        // The spout is painted before the can because its lower end starts inside the can's
        // outline and has to be covered by it.
        p.Fill(Shape.Segment(new Vector2(0.815f, 0.61f), new Vector2(0.86f, 0.55f), 0.016f), new Vector3(0.18f, 0.18f, 0.19f), 0.015f, 0.5f, 1f, lit: true);
        p.Fill(Shape.Union(can, grip), new Vector3(0.7f, 0.09f, 0.07f), 0.035f, 0.45f, 1f, lit: true);
        p.Fill(Shape.Union(Shape.Segment(new Vector2(0.65f, 0.63f), new Vector2(0.81f, 0.83f), 0.012f), Shape.Segment(new Vector2(0.81f, 0.63f), new Vector2(0.65f, 0.83f), 0.012f)), new Vector3(0.45f, 0.05f, 0.04f), 0.01f, 0.2f, 0.8f, lit: true);

        // grey key
        p.Shadow(new Vector2(1.06f, 0.86f), new Vector2(0.12f, 0.025f), 0.55f);
        // The key is built as one union and filled once, so bow, shaft and the two teeth share one
        // bevel and one highlight.
        var key = Shape.Subtract(Shape.Circle(new Vector2(0.97f, 0.8f), 0.05f), Shape.Circle(new Vector2(0.97f, 0.8f), 0.022f));
        key = Shape.Union(key, Shape.Segment(new Vector2(1.01f, 0.8f), new Vector2(1.17f, 0.8f), 0.014f));
        key = Shape.Union(key, Shape.Box(new Vector2(1.12f, 0.825f), new Vector2(0.01f, 0.022f), 0.003f));
        key = Shape.Union(key, Shape.Box(new Vector2(1.155f, 0.83f), new Vector2(0.012f, 0.028f), 0.003f));
        p.Fill(key, new Vector3(0.6f, 0.61f, 0.6f), 0.012f, 0.8f, 1f, lit: true);

        // crowbar
        p.Shadow(new Vector2(1.36f, 0.9f), new Vector2(0.14f, 0.03f), 0.55f);
        // Four overlapping capsules share end points, so the bent bar has rounded corners and no
        // gaps.
        var bar = Shape.Segment(new Vector2(1.26f, 0.9f), new Vector2(1.45f, 0.5f), 0.017f);
        bar = Shape.Union(bar, Shape.Segment(new Vector2(1.45f, 0.5f), new Vector2(1.43f, 0.44f), 0.017f));
        bar = Shape.Union(bar, Shape.Segment(new Vector2(1.43f, 0.44f), new Vector2(1.37f, 0.43f), 0.015f));
        bar = Shape.Union(bar, Shape.Segment(new Vector2(1.26f, 0.9f), new Vector2(1.2f, 0.92f), 0.015f));
        p.Fill(bar, new Vector3(0.55f, 0.12f, 0.1f), 0.017f, 0.6f, 1f, lit: true);

        // Added after the tools so the warm light falls over them too. The centre lies just above
        // the picture, and the painter clips the part outside.
        p.Glow(new Vector2(0.8f, -0.05f), 0.5f, new Vector3(1f, 0.75f, 0.45f), 0.25f);
        // Vignette and grain go on last so they cover the tools as well; something filled after
        // this would lack both.
        p.Finish(0.55f);
        return p.ToTexture("tools picture");
    }

    /// <summary>The generator in a concrete cellar, the fuel can beside it and a plank barricade over a doorway.</summary>
    static Texture2D GeneratorPicture()
    {
        // The lamp sits near the bulb painted at (0.55, 0.12), so the light seems to come from it;
        // move the two together.
        var p = NewPicture(new Vector2(0.55f, 0.15f), 0.8f, 0.22f);
        p.Background((x, y) =>
        {
            // Coarse and fine noise together give n a range of 0 to 0.75, used to mottle both wall
            // and floor.
            float n = Painter.Noise(x * 18f, y * 18f) * 0.5f + Painter.Noise(x * 60f, y * 60f) * 0.25f;
            if (y < 0.68f)
            {
                // Mortar lines: the first test marks rows 1/9 apart, the second marks upright
                // joints 1/6 (0.167) apart. Odd rows shift by 0.08, about half a block, which
                // gives a running bond.
                float block = (MathF.Abs(MathF.Sin(y * 9f * MathF.PI)) < 0.05f || MathF.Abs(MathF.Sin((x + (MathF.Floor(y * 9f) % 2) * 0.08f) * 6f * MathF.PI)) < 0.03f) ? 0.75f : 1f;
                return new Vector3(0.3f, 0.31f, 0.33f) * (0.85f + 0.3f * n) * block;
            }
            return new Vector3(0.24f, 0.24f, 0.23f) * (0.8f + 0.35f * n) * (0.75f + 0.4f * (y - 0.68f));
        });
        p.Shade(0.66f, 0.7f, 0.45f);

        // doorway with the plank barricade on the right
        p.Fill(Shape.Box(new Vector2(1.36f, 0.41f), new Vector2(0.17f, 0.31f), 0f), new Vector3(0.03f, 0.03f, 0.035f), 0f, 0f, 1f);
        // The jambs stand 0.18 either side of the doorway's centre at x = 1.36, just covering the
        // edges of the dark opening, whose half width is 0.17.
        var jamb = Shape.Union(Shape.Box(new Vector2(1.18f, 0.41f), new Vector2(0.018f, 0.32f), 0.004f), Shape.Box(new Vector2(1.54f, 0.41f), new Vector2(0.018f, 0.32f), 0.004f));
        p.Fill(Shape.Union(jamb, Shape.Box(new Vector2(1.36f, 0.1f), new Vector2(0.2f, 0.02f), 0.004f)), new Vector3(0.5f, 0.42f, 0.32f), 0.01f, 0.2f, 1f, lit: true);
        var wood = new Vector3(0.52f, 0.36f, 0.2f);
        // The planks are filled one by one, so each keeps its own bevelled edge and the later ones
        // lie over the earlier.
        p.Fill(Shape.Segment(new Vector2(1.16f, 0.22f), new Vector2(1.56f, 0.42f), 0.03f), wood, 0.012f, 0.1f, 1f, lit: true);
        p.Fill(Shape.Segment(new Vector2(1.16f, 0.58f), new Vector2(1.56f, 0.3f), 0.03f), wood * 0.92f, 0.012f, 0.1f, 1f, lit: true);
        p.Fill(Shape.Segment(new Vector2(1.15f, 0.5f), new Vector2(1.57f, 0.52f), 0.028f), wood * 1.05f, 0.012f, 0.1f, 1f, lit: true);
        // The nails sit on the planks' centre lines. On the first plank, x = 1.19 is 0.03 along a
        // slope of 0.5, giving y = 0.22 + 0.015 = 0.235. Moving a plank means working these out
        // again.
        foreach (var nail in new[] { new Vector2(1.19f, 0.235f), new Vector2(1.53f, 0.405f), new Vector2(1.19f, 0.56f), new Vector2(1.53f, 0.32f), new Vector2(1.19f, 0.5f), new Vector2(1.53f, 0.52f) })
            p.Fill(Shape.Circle(nail, 0.008f), new Vector3(0.7f), 0.005f, 0.8f, 1f, lit: true);

        // the generator
        p.Shadow(new Vector2(0.6f, 0.86f), new Vector2(0.38f, 0.05f), 0.75f);
        var frame = new Vector3(0.12f, 0.12f, 0.13f);
        p.Fill(Shape.Box(new Vector2(0.6f, 0.66f), new Vector2(0.33f, 0.19f), 0.02f), new Vector3(0.72f, 0.52f, 0.1f), 0.04f, 0.45f, 1f, lit: true);
        p.Fill(Shape.Box(new Vector2(0.68f, 0.69f), new Vector2(0.17f, 0.12f), 0.02f), new Vector3(0.16f, 0.16f, 0.17f), 0.03f, 0.5f, 1f, lit: true);
        // Five cooling fins from x = 0.6 to 0.78, all inside the dark panel, which spans 0.51 to
        // 0.85.
        for (int i = 0; i < 5; i++)
            p.Fill(Shape.Box(new Vector2(0.6f + i * 0.045f, 0.69f), new Vector2(0.012f, 0.09f), 0.005f), new Vector3(0.3f, 0.3f, 0.32f), 0.01f, 0.6f, 1f, lit: true);
        p.Fill(Shape.Box(new Vector2(0.58f, 0.44f), new Vector2(0.22f, 0.06f), 0.04f), new Vector3(0.76f, 0.56f, 0.12f), 0.05f, 0.55f, 1f, lit: true);
        p.Fill(Shape.Circle(new Vector2(0.47f, 0.4f), 0.03f), new Vector3(0.1f), 0.015f, 0.5f, 1f, lit: true);
        // The tube frame is one union painted after the housing, so it passes in front of it and
        // its corners blend without seams.
        var bars = Shape.Union(Shape.Segment(new Vector2(0.26f, 0.86f), new Vector2(0.26f, 0.42f), 0.016f), Shape.Segment(new Vector2(0.94f, 0.86f), new Vector2(0.94f, 0.42f), 0.016f));
        bars = Shape.Union(bars, Shape.Segment(new Vector2(0.26f, 0.42f), new Vector2(0.94f, 0.42f), 0.016f));
        bars = Shape.Union(bars, Shape.Segment(new Vector2(0.24f, 0.86f), new Vector2(0.96f, 0.86f), 0.02f));
        p.Fill(bars, frame, 0.016f, 0.7f, 1f, lit: true);
        // the control panel with its gauge
        p.Fill(Shape.Box(new Vector2(0.38f, 0.68f), new Vector2(0.08f, 0.1f), 0.012f), new Vector3(0.2f, 0.2f, 0.22f), 0.02f, 0.4f, 1f, lit: true);
        p.Fill(Shape.Circle(new Vector2(0.38f, 0.64f), 0.045f), new Vector3(0.9f, 0.88f, 0.8f), 0.02f, 0.6f, 1f, lit: true);
        // The needle is unlit, so its red stays the same whatever the lamp does, and it comes
        // after the dial so that it lies on top.
        p.Fill(Shape.Segment(new Vector2(0.38f, 0.64f), new Vector2(0.41f, 0.615f), 0.005f), new Vector3(0.7f, 0.05f, 0.05f), 0.003f, 0f, 1f);
        p.Fill(Shape.Circle(new Vector2(0.35f, 0.73f), 0.012f), new Vector3(0.1f, 0.8f, 0.2f), 0.006f, 0.3f, 1f);
        // The green lamp gets a glow and the red one below does not, so green reads as switched
        // on.
        p.Glow(new Vector2(0.35f, 0.73f), 0.05f, new Vector3(0.2f, 1f, 0.3f), 0.5f);
        p.Fill(Shape.Circle(new Vector2(0.41f, 0.73f), 0.012f), new Vector3(0.8f, 0.1f, 0.05f), 0.006f, 0.3f, 1f);
        // exhaust pipe
        p.Fill(Shape.Union(Shape.Segment(new Vector2(0.86f, 0.5f), new Vector2(0.86f, 0.26f), 0.022f), Shape.Segment(new Vector2(0.86f, 0.26f), new Vector2(0.92f, 0.2f), 0.022f)), new Vector3(0.34f, 0.3f, 0.28f), 0.022f, 0.5f, 1f, lit: true);
        // hazard stripes along the base
        for (int i = 0; i < 9; i++)
        {
            // Nine slanted stripes, 0.075 apart. Their y range of 0.845 to 0.875 stays within the
            // base bar, which spans 0.84 to 0.88.
            float x = 0.3f + i * 0.075f;
            p.Fill(Shape.Polygon(new Vector2(x, 0.845f), new Vector2(x + 0.035f, 0.845f), new Vector2(x + 0.015f, 0.875f), new Vector2(x - 0.02f, 0.875f)), new Vector3(0.1f), 0f, 0f, 0.85f);
        }

        // the fuel can waiting beside it
        p.Shadow(new Vector2(1.06f, 0.89f), new Vector2(0.1f, 0.025f), 0.7f);
        p.Fill(Shape.Union(Shape.Box(new Vector2(1.05f, 0.78f), new Vector2(0.075f, 0.1f), 0.02f),
            Shape.Subtract(Shape.Box(new Vector2(1.02f, 0.66f), new Vector2(0.05f, 0.025f), 0.015f), Shape.Box(new Vector2(1.02f, 0.664f), new Vector2(0.03f, 0.01f), 0.006f))),
            new Vector3(0.7f, 0.09f, 0.07f), 0.03f, 0.45f, 1f, lit: true);

        // the bare bulb above
        p.Fill(Shape.Segment(new Vector2(0.55f, -0.02f), new Vector2(0.55f, 0.1f), 0.003f), new Vector3(0.05f), 0f, 0f, 1f);
        // The bulb is unlit because it is the light source; shading it would darken one side.
        p.Fill(Shape.Circle(new Vector2(0.55f, 0.12f), 0.022f), new Vector3(1f, 0.95f, 0.8f), 0.01f, 0f, 1f);
        p.Glow(new Vector2(0.55f, 0.12f), 0.35f, new Vector3(1f, 0.8f, 0.5f), 0.35f);
        p.Finish(0.6f);
        return p.ToTexture("generator picture");
    }

    /// <summary>The robot at the end of a dark corridor, its eyes glowing, the fan of its gaze reaching out.</summary>
    static Texture2D RobotPicture()
    {
        // The lamp has the same position as the vanishing point below, so the corridor is
        // brightest at its far end. The two are separate literals and have to be changed together.
        var p = NewPicture(new Vector2(0.8f, 0.45f), 0.6f, 0.22f);
        var vanish = new Vector2(0.8f, 0.45f);
        p.Background((x, y) =>
        {
            var d = new Vector2(x, y) - vanish;
            // a corridor: the far wall, side walls, floor and ceiling meeting at the far end
            float far = MathF.Max(MathF.Abs(d.X) / 0.28f, MathF.Abs(d.Y) / 0.3f);
            // far is 1 on the outline of the end wall and grows towards the viewer, so values
            // below 1 are the end wall itself, 0.28 by 0.3 in half size.
            if (far < 1f) return new Vector3(0.1f, 0.1f, 0.12f) * (0.9f + 0.2f * Painter.Noise(x * 30f, y * 30f));
            // Whichever ratio is larger tells which surface the pixel is on: sideways means a side
            // wall, otherwise floor or ceiling. The corridor's corner lines lie where the two are
            // equal.
            bool side = MathF.Abs(d.X) / 0.28f > MathF.Abs(d.Y) / 0.3f;
            // Falls from 1 at the end wall towards 0 near the viewer. At the left edge, level with
            // the vanishing point, far is 0.8 / 0.28 = 2.86 and depth 0.35, so the near walls are
            // darker.
            float depth = 1f / far;
            if (side)
            {
                // The logarithm spaces the panel joints by a constant ratio: they fall at far = 1,
                // 1.42, 2.01 and 2.85, wider apart towards the viewer, which reads as perspective.
                float panel = MathF.Abs(MathF.Sin(MathF.Log(far) * 9f)) < 0.08f ? 0.6f : 1f;
                return new Vector3(0.2f, 0.17f, 0.15f) * (0.35f + 0.8f * depth) * panel;
            }
            if (d.Y > 0f)
            {
                // d.X / d.Y is constant along a ray from the vanishing point, so the seams between
                // the boards run together at the far end.
                float board = MathF.Abs(MathF.Sin(d.X / d.Y * 14f)) < 0.1f ? 0.6f : 1f;
                return new Vector3(0.24f, 0.16f, 0.1f) * (0.3f + 0.8f * depth) * board;
            }
            return new Vector3(0.14f, 0.14f, 0.15f) * (0.3f + 0.6f * depth);
        });

        // the fan of its gaze: translucent, brightest at the eyes
        var eyes = new Vector2(0.8f, 0.235f);
        // Painted before the robot, so its body stands in front of the light. The lower corners
        // lie at y = 1.05, below the picture, so the wedge's far edge is not seen.
        p.Beam(eyes, new Vector2(0.05f, 1.05f), new Vector2(1.55f, 1.05f), new Vector3(1f, 0.12f, 0.06f), 0.5f);

        // The parts below are painted from back to front in these two colours, so joints and
        // plates overlap the limbs and chest they sit on.
        var steel = new Vector3(0.22f, 0.235f, 0.26f);
        var joint = new Vector3(0.1f, 0.1f, 0.11f);
        p.Shadow(new Vector2(0.8f, 0.9f), new Vector2(0.2f, 0.03f), 0.7f);
        // legs
        p.Fill(Shape.Union(Shape.Segment(new Vector2(0.75f, 0.6f), new Vector2(0.73f, 0.87f), 0.026f), Shape.Segment(new Vector2(0.85f, 0.6f), new Vector2(0.87f, 0.87f), 0.026f)), steel, 0.026f, 0.7f, 1f, lit: true);
        p.Fill(Shape.Union(Shape.Box(new Vector2(0.72f, 0.885f), new Vector2(0.04f, 0.015f), 0.008f), Shape.Box(new Vector2(0.88f, 0.885f), new Vector2(0.04f, 0.015f), 0.008f)), joint, 0.01f, 0.3f, 1f, lit: true);
        p.Fill(Shape.Union(Shape.Circle(new Vector2(0.745f, 0.73f), 0.02f), Shape.Circle(new Vector2(0.855f, 0.73f), 0.02f)), joint, 0.015f, 0.3f, 1f, lit: true);
        // arms, hanging
        p.Fill(Shape.Union(Shape.Segment(new Vector2(0.69f, 0.35f), new Vector2(0.66f, 0.62f), 0.02f), Shape.Segment(new Vector2(0.91f, 0.35f), new Vector2(0.94f, 0.62f), 0.02f)), steel * 0.9f, 0.02f, 0.7f, 1f, lit: true);
        p.Fill(Shape.Union(Shape.Segment(new Vector2(0.66f, 0.62f), new Vector2(0.655f, 0.68f), 0.012f), Shape.Segment(new Vector2(0.94f, 0.62f), new Vector2(0.945f, 0.68f), 0.012f)), joint, 0.01f, 0.4f, 1f, lit: true);
        // hips, chest and its rusty plate
        p.Fill(Shape.Box(new Vector2(0.8f, 0.58f), new Vector2(0.07f, 0.025f), 0.01f), joint, 0.02f, 0.3f, 1f, lit: true);
        // The chest is painted after the arms and covers their inner edges; the plate and the
        // shoulder caps then go over both.
        p.Fill(Shape.Box(new Vector2(0.8f, 0.43f), new Vector2(0.105f, 0.1f), 0.02f), steel, 0.04f, 0.8f, 1f, lit: true);
        p.Fill(Shape.Box(new Vector2(0.8f, 0.42f), new Vector2(0.065f, 0.055f), 0.01f), new Vector3(0.4f, 0.22f, 0.12f), 0.02f, 0.2f, 1f, lit: true);
        p.Fill(Shape.Union(Shape.Box(new Vector2(0.69f, 0.35f), new Vector2(0.03f, 0.025f), 0.01f), Shape.Box(new Vector2(0.91f, 0.35f), new Vector2(0.03f, 0.025f), 0.01f)), new Vector3(0.4f, 0.22f, 0.12f), 0.02f, 0.3f, 1f, lit: true);
        // neck and head
        p.Fill(Shape.Segment(new Vector2(0.8f, 0.33f), new Vector2(0.8f, 0.29f), 0.014f), joint, 0.01f, 0.3f, 1f, lit: true);
        p.Fill(Shape.Box(new Vector2(0.8f, 0.24f), new Vector2(0.06f, 0.05f), 0.012f), steel, 0.03f, 0.8f, 1f, lit: true);
        // A dark slit for the eyes to sit in. It is centred at y = 0.235, the height used for the
        // eyes and for the start of the beam.
        p.Fill(Shape.Box(new Vector2(0.8f, 0.235f), new Vector2(0.052f, 0.013f), 0.005f), joint, 0.005f, 0.3f, 1f, lit: true);
        p.Fill(Shape.Segment(new Vector2(0.825f, 0.19f), new Vector2(0.83f, 0.14f), 0.004f), joint, 0.003f, 0.3f, 1f, lit: true);
        foreach (var eye in new[] { new Vector2(0.783f, 0.235f), new Vector2(0.817f, 0.235f) })
        {
            // Unlit, so the lamp's falloff does not dim the eyes; the small glow after each one
            // then spreads over the slit and the head.
            p.Fill(Shape.Box(eye, new Vector2(0.012f, 0.006f), 0.003f), new Vector3(1f, 0.3f, 0.15f), 0f, 0f, 1f);
            p.Glow(eye, 0.03f, new Vector3(1f, 0.15f, 0.05f), 0.7f);
        }
        p.Glow(eyes, 0.14f, new Vector3(1f, 0.1f, 0.03f), 0.12f);
        p.Finish(0.75f);
        return p.ToTexture("robot picture");
    }

    /// <summary>A wardrobe with a door left ajar and eyes in the dark gap, the robot's red light sweeping the floor.</summary>
    static Texture2D WardrobePicture()
    {
        var p = NewPicture(new Vector2(0.75f, 0.05f), 0.7f, 0.2f);
        p.Background((x, y) =>
        {
            if (y < 0.82f)
            {
                // Darkens a narrow stripe wherever the sine is near zero, about every 0.08 across.
                float stripe = MathF.Abs(MathF.Sin(x * 40f)) < 0.25f ? 0.85f : 1f;
                return new Vector3(0.36f, 0.24f, 0.22f) * stripe * (0.9f + 0.1f * Painter.Noise(x * 40f, y * 40f));
            }
            // Adding y * 2 makes the plank borders lean as they come forward, so the boards do not
            // run straight down the picture.
            float plank = MathF.Floor(x * 9f + y * 2f);
            return new Vector3(0.3f, 0.2f, 0.12f) * (0.8f + 0.2f * Painter.Hash(plank, 5)) * (0.8f + 0.4f * (y - 0.82f));
        });
        p.Fill(Shape.Box(new Vector2(0.8f, 0.82f), new Vector2(0.9f, 0.012f), 0f), new Vector3(0.25f, 0.16f, 0.1f), 0.01f, 0.2f, 1f, lit: true);

        // the robot's light from the left
        p.Beam(new Vector2(-0.1f, 0.3f), new Vector2(0.1f, 1.05f), new Vector2(0.7f, 1.05f), new Vector3(1f, 0.1f, 0.05f), 0.6f);

        // One base colour for the whole wardrobe; the factors from 0.8 to 1.15 set the parts apart
        // while the wood stays the same.
        var walnut = new Vector3(0.36f, 0.22f, 0.12f);
        // Has to come before the wardrobe: Shadow darkens the pixels already there and would
        // otherwise stain its base.
        p.Shadow(new Vector2(0.82f, 0.9f), new Vector2(0.38f, 0.04f), 0.8f);
        p.Fill(Shape.Box(new Vector2(0.8f, 0.47f), new Vector2(0.31f, 0.43f), 0.012f), walnut, 0.02f, 0.35f, 1f, lit: true);
        p.Fill(Shape.Box(new Vector2(0.8f, 0.055f), new Vector2(0.33f, 0.025f), 0.008f), walnut * 1.1f, 0.015f, 0.4f, 1f, lit: true);
        p.Fill(Shape.Box(new Vector2(0.8f, 0.89f), new Vector2(0.32f, 0.015f), 0.006f), walnut * 0.8f, 0.01f, 0.3f, 1f, lit: true);
        // the left door shut, with its panels
        p.Fill(Shape.Box(new Vector2(0.655f, 0.47f), new Vector2(0.135f, 0.38f), 0.006f), walnut * 1.08f, 0.012f, 0.4f, 1f, lit: true);
        p.Fill(Shape.Box(new Vector2(0.655f, 0.3f), new Vector2(0.095f, 0.14f), 0.01f), walnut * 0.95f, 0.02f, 0.3f, 1f, lit: true);
        p.Fill(Shape.Box(new Vector2(0.655f, 0.66f), new Vector2(0.095f, 0.14f), 0.01f), walnut * 0.95f, 0.02f, 0.3f, 1f, lit: true);
        // the right door ajar: a dark gap with eyes in it
        p.Fill(Shape.Box(new Vector2(0.815f, 0.47f), new Vector2(0.025f, 0.38f), 0f), new Vector3(0.01f, 0.008f, 0.008f), 0f, 0f, 1f);
        foreach (var eye in new[] { new Vector2(0.806f, 0.37f), new Vector2(0.826f, 0.37f) })
        {
            p.Fill(Shape.Box(eye, new Vector2(0.0085f, 0.005f), 0.004f), new Vector3(0.85f, 0.85f, 0.8f), 0f, 0f, 1f);
            // The pupils sit 0.003 to the left of the eyes' centres, so the gaze goes towards the
            // side the red light comes from.
            p.Fill(Shape.Circle(eye + new Vector2(-0.003f, 0f), 0.003f), new Vector3(0.05f), 0f, 0f, 1f);
        }
        // The door's right edge is 0.84 high and its left edge 0.76, which makes it look turned
        // out of the wardrobe's front. The two panels on it slant to match, so they have to change
        // with it.
        p.Fill(Shape.Polygon(new Vector2(0.84f, 0.09f), new Vector2(1.0f, 0.05f), new Vector2(1.0f, 0.89f), new Vector2(0.84f, 0.85f)), walnut * 1.15f, 0.012f, 0.4f, 1f, lit: true);
        p.Fill(Shape.Polygon(new Vector2(0.87f, 0.15f), new Vector2(0.97f, 0.13f), new Vector2(0.97f, 0.42f), new Vector2(0.87f, 0.43f)), walnut, 0.015f, 0.3f, 1f, lit: true);
        p.Fill(Shape.Polygon(new Vector2(0.87f, 0.51f), new Vector2(0.97f, 0.51f), new Vector2(0.97f, 0.8f), new Vector2(0.87f, 0.78f)), walnut, 0.015f, 0.3f, 1f, lit: true);
        // brass knobs
        p.Fill(Shape.Circle(new Vector2(0.77f, 0.5f), 0.011f), new Vector3(0.8f, 0.62f, 0.3f), 0.01f, 0.9f, 1f, lit: true);
        // The two knobs stand on either side of the gap, which spans x = 0.79 to 0.84, one on each
        // door.
        p.Fill(Shape.Circle(new Vector2(0.86f, 0.5f), 0.011f), new Vector3(0.8f, 0.62f, 0.3f), 0.01f, 0.9f, 1f, lit: true);

        // a picture frame and a little lamp glow
        p.Fill(Shape.Box(new Vector2(1.35f, 0.34f), new Vector2(0.1f, 0.13f), 0.006f), new Vector3(0.5f, 0.4f, 0.22f), 0.015f, 0.6f, 1f, lit: true);
        p.Fill(Shape.Box(new Vector2(1.35f, 0.34f), new Vector2(0.075f, 0.105f), 0f), new Vector3(0.18f, 0.24f, 0.3f), 0f, 0f, 1f);
        p.Fill(Shape.Circle(new Vector2(1.33f, 0.3f), 0.03f), new Vector3(0.5f, 0.45f, 0.3f), 0f, 0f, 0.7f);
        p.Glow(new Vector2(0.75f, -0.05f), 0.6f, new Vector3(1f, 0.75f, 0.5f), 0.18f);
        p.Finish(0.65f);
        return p.ToTexture("wardrobe picture");
    }

    /// <summary>
    /// Gives the drawing function a transparent painter, so pixels it leaves alone stay
    /// see-through. The lambda runs through Kept, not here, so a drawing function should depend
    /// only on the painter it is given.
    /// </summary>
    static Sprite Icon(string name, int w, int h, Action<Painter> draw)
        => new(Kept(name, w, h, () =>
        {
            var p = new Painter(w, h, transparent: true);
            draw(p);
            return p.ToTexture(name);
        }), name);

    /// <summary>A <paramref name="w"/> x <paramref name="h"/> picture from <paramref name="paint"/>, read from the paint
    /// cache when it was painted before (the entry is keyed by the painting code and what it captures).</summary>
    static Texture2D Kept(string name, int w, int h, Func<Texture2D> paint)
    {
        // The result is allocated first and filled in place: PaintCache gets this texture, the
        // paint function, and a callback that paints into the texture handed to it.
        var t = new Texture2D(w, h) { name = name };
        PaintCache.PaintInto(t, paint, into =>
        {
            var painted = paint();
            // Checked because a flat copy would not notice a wrong shape: a 128 x 64 painting
            // would fill just the first half of a 128 x 128 texture. Throwing makes the mismatch
            // show at once.
            if (painted.width != w || painted.height != h) throw new InvalidOperationException($"{name} was painted at another size");
            painted.pixels.CopyTo(into.pixels, 0);
        });
        // Comes after the fill, so what is applied is the finished pixels.
        t.Apply();
        return t;
    }

    // ---------------------------------------------------------------- the painter

    /// <summary>A 2D shape as a signed distance (negative inside) in picture units, where the picture is 1 high and
    /// y runs down, with the box it fits in.</summary>
    sealed class Shape
    {
        /// <summary>
        /// Combined shapes are closures calling closures, so the cost per pixel grows with the
        /// number of parts.
        /// </summary>
        public readonly Func<Vector2, float> d;
        /// <summary>
        /// Fill visits just the pixels in this box and also scales colour positions by it, so a box
        /// that is too small would cut the shape off.
        /// </summary>
        public readonly Vector2 min, max;
        Shape(Func<Vector2, float> d, Vector2 min, Vector2 max) { this.d = d; this.min = min; this.max = max; }

        public static Shape Circle(Vector2 c, float r) => new(p => Vector2.Distance(p, c) - r, c - new Vector2(r), c + new Vector2(r));

        /// <summary>
        /// w is half the band's thickness: the distance to the circle line is folded by Abs, then w
        /// is taken off on both sides.
        /// </summary>
        public static Shape Ring(Vector2 c, float r, float w) => new(p => MathF.Abs(Vector2.Distance(p, c) - r) - w, c - new Vector2(r + w), c + new Vector2(r + w));

        /// <summary>
        /// half is the full outer half size, rounded corners included, so round should not exceed
        /// the smaller half side.
        /// </summary>
        public static Shape Box(Vector2 c, Vector2 half, float round) => new(p =>
        {
            // Shrinks the box by the radius, measures to that, and takes the radius off again.
            // With half (0.4, 0.3), round 0.1 and a point 0.5 to the right of the centre, q is
            // (0.2, -0.2), so the distance is 0.2 - 0.1 = 0.1.
            var q = Vector2.Abs(p - c) - half + new Vector2(round);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
        }, c - half, c + half);

        public static Shape Segment(Vector2 a, Vector2 b, float r) => new(p =>
        {
            var pa = p - a;
            var ba = b - a;
            // h is how far along the segment the nearest point lies; clamping to 0..1 gives round
            // ends. The small floor avoids dividing by zero when both ends coincide, and the shape
            // is then a circle.
            float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(ba.LengthSquared(), 1e-9f), 0f, 1f);
            return (pa - ba * h).Length() - r;
        }, Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r));

        /// <summary>
        /// Needs at least one point, listed in order around the outline in either direction; the
        /// last joins back to the first. The array is kept by reference, so it must not change
        /// afterwards.
        /// </summary>
        public static Shape Polygon(params Vector2[] v)
        {
            Vector2 mn = v[0], mx = v[0];
            foreach (var q in v) { mn = Vector2.Min(mn, q); mx = Vector2.Max(mx, q); }
            return new Shape(p =>
            {
                float dist = Vector2.DistanceSquared(p, v[0]);
                float sign = 1f;
                // j trails i by one and starts at the last corner, so the closing edge is covered
                // too.
                for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
                {
                    var e = v[j] - v[i];
                    var w = p - v[i];
                    // The vector from the point to the nearest spot on this edge; squared lengths
                    // are compared, and one root at the end suffices.
                    var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-12f), 0f, 1f);
                    dist = MathF.Min(dist, b.LengthSquared());
                    // Each edge that crosses the horizontal ray on one side of the point flips the
                    // sign, so an odd count means inside. Using >= at one end and < at the other
                    // counts a corner shared by two edges once.
                    bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                    if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
                }
                return sign * MathF.Sqrt(dist);
            }, mn, mx);
        }

        /// <summary>
        /// The nearer surface wins. Inside an overlap the value switches from one part to the
        /// other, so a bevelled fill can show a crease where parts meet.
        /// </summary>
        public static Shape Union(Shape a, Shape b) => new(p => MathF.Min(a.d(p), b.d(p)), Vector2.Min(a.min, b.min), Vector2.Max(a.max, b.max));
        /// <summary>
        /// Negating b turns it inside out, so what remains is inside a and outside b. The order of
        /// the arguments matters, and a's box still fits because cutting never enlarges it.
        /// </summary>
        public static Shape Subtract(Shape a, Shape b) => new(p => MathF.Max(a.d(p), -b.d(p)), a.min, a.max);
    }

    /// <summary>Paints shapes with a fake light: edges rounded over a bevel, lit from the upper left, brighter near the
    /// picture's lamp, with a glossy highlight; glows, beams and soft shadows on top; grain and a vignette at the end.</summary>
    sealed class Painter
    {
        readonly int w, h;
        /// <summary>
        /// Row by row from the top, not multiplied by alpha. Values may go above 1 or below 0 while
        /// painting; ToTexture brings them into range.
        /// </summary>
        readonly Vector3[] rgb;
        readonly float[] alpha;
        public Vector2 lamp = new(0.5f, 0f);
        /// <summary>
        /// With ambient at 1 the lamp has no effect, which is what the icons use; the tutorial
        /// pictures lower it through NewPicture.
        /// </summary>
        public float lampSpread = 10f, ambient = 1f;
        /// <summary>
        /// Scale and offset apply to Fill and Glow. Background, Shade, Beam and Shadow work in
        /// plain picture units and ignore them.
        /// </summary>
        float scale = 1f;
        Vector2 offset;
        /// <summary>
        /// Points to the upper left and towards the viewer, with y up, while picture y runs down;
        /// Fill flips the normal's y to match.
        /// </summary>
        static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.45f, 0.55f, 0.7f));
        /// <summary>
        /// Halfway between the light and a viewer looking straight on; a surface facing this way
        /// gets the strongest highlight.
        /// </summary>
        static readonly Vector3 Half = Vector3.Normalize(LightDir + Vector3.UnitZ);

        public Painter(int w, int h, bool transparent)
        {
            this.w = w; this.h = h;
            rgb = new Vector3[w * h];
            alpha = new float[w * h];
            // Opaque pictures start with full alpha, so later fills blend over solid pixels;
            // transparent ones start at zero.
            if (!transparent) Array.Fill(alpha, 1f);
        }

        float Px => 1f / h;
        /// <summary>
        /// The pixel's centre, with both axes divided by the height so that circles stay round. In
        /// an 800 x 500 picture the last column is at 799.5 / 500 = 1.599.
        /// </summary>
        Vector2 At(int x, int y) => new((x + 0.5f) / h, (y + 0.5f) / h);

        /// <summary>Shapes drawn next are scaled by <paramref name="k"/> and moved by <paramref name="by"/>.</summary>
        public void Transform(float k, Vector2 by) { scale = k; offset = by; }

        /// <summary>
        /// Falls from 1 at the lamp towards ambient far away. With ambient 0.25 and spread 0.75, a
        /// point 0.75 from the lamp gets 0.25 + 0.75 * 0.37, about 0.53.
        /// </summary>
        float LampLight(Vector2 p) => ambient + (1f - ambient) * MathF.Exp(-Vector2.DistanceSquared(p, lamp) / (lampSpread * lampSpread));

        /// <summary>
        /// Overwrites the colour of the whole picture, so it has to come before the other painting.
        /// It leaves alpha alone and therefore suits opaque painters.
        /// </summary>
        public void Background(Func<float, float, Vector3> f)
        {
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var p = At(x, y);
                    rgb[y * w + x] = f(p.X, p.Y) * LampLight(p);
                }
        }

        /// <summary>Darkens a horizontal band from <paramref name="top"/> to <paramref name="bottom"/>, strongest at the top (a shadow line).</summary>
        public void Shade(float top, float bottom, float strength)
        {
            for (int y = 0; y < h; y++)
            {
                float v = (y + 0.5f) / h;
                if (v < top || v > bottom) continue;
                // With strength 0.5 the factor is 0.5 at the top of the band, 0.75 halfway and 1
                // at the bottom, so the shadow starts sharply and fades out downwards.
                float k = 1f - strength * (1f - (v - top) / (bottom - top));
                for (int x = 0; x < w; x++) rgb[y * w + x] *= k;
            }
        }

        public void Fill(Shape s, Vector3 color, float bevel, float gloss, float opacity, bool lit = false)
            => Fill(s, _ => color, bevel, gloss, opacity, lit);

        /// <summary>
        /// Bevel and gloss count just when lit is set; an unlit fill keeps its plain colour and
        /// ignores the lamp. A bevel of zero gives a flat lit face.
        /// </summary>
        public void Fill(Shape s, Func<Vector2, Vector3> color, float bevel, float gloss, float opacity, bool lit = false)
        {
            float px = Px;
            float pad = 2f * px;
            var mn = s.min * scale + offset;
            var mx = s.max * scale + offset;
            // Limits the work to the shape's box plus two pixels for the soft edge. For a shape
            // wholly outside the picture the start passes the end and the loops do nothing.
            int x0 = Math.Max(0, (int)((mn.X - pad) * h)), x1 = Math.Min(w - 1, (int)((mx.X + pad) * h) + 1);
            int y0 = Math.Max(0, (int)((mn.Y - pad) * h)), y1 = Math.Min(h - 1, (int)((mx.Y + pad) * h) + 1);
            // The sampling step for the slope, three quarters of a pixel, divided by the scale
            // because distances are taken in the shape's own units.
            float e = px * 0.75f / scale;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var world = At(x, y);
                    var p = (world - offset) / scale;
                    float d = s.d(p);
                    // Turns distance into antialiased coverage across one pixel: half a pixel
                    // inside gives 1, on the edge 0.5, half a pixel outside 0. Multiplying by
                    // scale brings d back to picture units.
                    float cover = Math.Clamp(0.5f - d * scale / px, 0f, 1f) * opacity;
                    if (cover <= 0f) continue;
                    // Gives the colour function the position within the shape's box, 0 to 1 from
                    // the upper left; the floor guards a box with no width or height.
                    var c = color(new Vector2((p.X - s.min.X) / MathF.Max(s.max.X - s.min.X, 1e-6f), (p.Y - s.min.Y) / MathF.Max(s.max.Y - s.min.Y, 1e-6f)));
                    if (lit)
                    {
                        var n = Vector3.UnitZ;
                        if (bevel > 0f)
                        {
                            // The difference of the distances on either side points outwards from
                            // the nearest edge, which is the way the bevel leans.
                            float gx = s.d(p + new Vector2(e, 0)) - s.d(p - new Vector2(e, 0));
                            float gy = s.d(p + new Vector2(0, e)) - s.d(p - new Vector2(0, e));
                            var g = new Vector2(gx, -gy); // y up for the light
                            // In the middle of a shape the differences can cancel; skipping the
                            // normalisation there avoids dividing by zero and leaves the surface
                            // facing the viewer.
                            if (g.LengthSquared() > 1e-12f) g = Vector2.Normalize(g);
                            float t = Math.Clamp(-d / bevel, 0f, 1f);
                            float slope = 1f - t;
                            // The smooth step eases the bend at both ends, so no line shows where
                            // the bevel meets the flat face.
                            slope = slope * slope * (3f - 2f * slope);
                            // Halfway into the bevel slope is 0.5 and z about 0.87; at the very
                            // edge slope is 1, and the floor of 0.05 keeps z at about 0.22 before
                            // normalising.
                            n = Vector3.Normalize(new Vector3(g.X * slope, g.Y * slope, MathF.Sqrt(MathF.Max(0.05f, 1f - slope * slope))));
                        }
                        // A flat face gets about 0.70 here, so the sum below keeps 0.3 + 0.85 *
                        // 0.70, about 90 percent of its colour; bevels facing the light go above
                        // that and those turned away fall to 0.3.
                        float diffuse = MathF.Max(0f, Vector3.Dot(n, LightDir));
                        // The power of 28 keeps the highlight tight: a flat face still gets about
                        // a tenth of gloss, so glossy shapes look slightly lighter all over.
                        float specular = gloss * MathF.Pow(MathF.Max(0f, Vector3.Dot(n, Half)), 28f);
                        float light = LampLight(world);
                        c = (c * (0.3f + 0.85f * diffuse) + new Vector3(specular)) * light;
                    }
                    int i = y * w + x;
                    float da = alpha[i];
                    float na = cover + da * (1f - cover);
                    // Source-over blending with the result divided by its alpha. Half coverage on
                    // an empty pixel stores the full colour with alpha 0.5, so soft edges on
                    // transparent icons get no dark fringe.
                    rgb[i] = na > 0f ? (c * cover + rgb[i] * da * (1f - cover)) / na : c;
                    alpha[i] = na;
                }
        }

        /// <summary>Adds light around <paramref name="c"/> (it also makes a transparent picture's pixels show).</summary>
        public void Glow(Vector2 c, float r, Vector3 color, float strength)
        {
            c = c * scale + offset; r *= scale;
            // Stops at three radii, where the falloff is down to exp(-9), about 0.0001, too faint
            // to see.
            int x0 = Math.Max(0, (int)((c.X - 3 * r) * h)), x1 = Math.Min(w - 1, (int)((c.X + 3 * r) * h));
            int y0 = Math.Max(0, (int)((c.Y - 3 * r) * h)), y1 = Math.Min(h - 1, (int)((c.Y + 3 * r) * h));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float k = strength * MathF.Exp(-Vector2.DistanceSquared(At(x, y), c) / (r * r));
                    if (k < 1e-4f) continue;
                    int i = y * w + x;
                    float da = alpha[i];
                    float na = Math.Min(1f, da + k * (1f - da));
                    // On an opaque pixel this simply adds color * k, so values can pass 1. On an
                    // empty one the division gives back the plain colour, and the strength goes
                    // into alpha.
                    rgb[i] = na > 0f ? (rgb[i] * da + color * k) / MathF.Max(na, 1e-6f) : color;
                    alpha[i] = na;
                }
        }

        /// <summary>A wedge of coloured light from <paramref name="from"/> spreading to the edge from <paramref name="a"/> to <paramref name="b"/>.</summary>
        public void Beam(Vector2 from, Vector2 a, Vector2 b, Vector3 color, float strength)
        {
            var wedge = Shape.Polygon(from, a, b);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var p = At(x, y);
                    float d = wedge.d(p);
                    if (d > 0.03f) continue;
                    // Fades over 0.03 across the wedge's edge: full from 0.015 inside, half on the
                    // edge and nothing from 0.015 outside.
                    float soft = Math.Clamp(0.5f - d / 0.03f, 0f, 1f);
                    // Light thins with distance from the source: full at the source, a quarter at
                    // 0.5 and a seventh at 1. The colour is added, so what lies beneath still
                    // shows.
                    float fall = 1f / (1f + 6f * Vector2.Distance(p, from));
                    rgb[y * w + x] += color * strength * soft * fall;
                }
        }

        /// <summary>
        /// Multiplies what is already painted, so it belongs after the background and before the
        /// object that casts it. Both radii must be above zero, since positions are divided by
        /// them.
        /// </summary>
        public void Shadow(Vector2 c, Vector2 radius, float strength)
        {
            int x0 = Math.Max(0, (int)((c.X - 2 * radius.X) * h)), x1 = Math.Min(w - 1, (int)((c.X + 2 * radius.X) * h));
            int y0 = Math.Max(0, (int)((c.Y - 2 * radius.Y) * h)), y1 = Math.Min(h - 1, (int)((c.Y + 2 * radius.Y) * h));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var q = (At(x, y) - c) / radius;
                    // The centre keeps 1 - strength of its colour; one radius out the darkening is
                    // down to about 22 percent of that, and at the two-radius cutoff to about 0.2
                    // percent.
                    rgb[y * w + x] *= 1f - strength * MathF.Exp(-q.LengthSquared() * 1.5f);
                }
        }

        /// <summary>Film grain and a vignette of <paramref name="vignette"/>.</summary>
        public void Finish(float vignette)
        {
            float aspect = w / (float)h;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var p = At(x, y);
                    // Scaled so that each edge lies at 1 whatever the picture's shape, which makes
                    // the vignette an ellipse on wide pictures.
                    var q = new Vector2((p.X - aspect * 0.5f) / aspect, p.Y - 0.5f) * 2f;
                    // With a vignette of 0.55, the middle of an edge keeps about 0.69 of its
                    // brightness, and the corners, where the length is clamped, keep 0.45.
                    float v = 1f - vignette * MathF.Pow(Math.Clamp(q.Length() / 1.3f, 0f, 1f), 2.2f);
                    // Up to about 0.0175 either way, computed from the pixel position, so the same
                    // picture gets the same grain each time it is painted.
                    float grain = (Hash(x * 0.37f + y * 1.7f, y * 0.11f) - 0.5f) * 0.035f;
                    int i = y * w + x;
                    rgb[i] = rgb[i] * v + new Vector3(grain);
                }
        }

        /// <summary>
        /// Reads the buffers without changing them. Colours are tone-mapped here and alpha is
        /// passed on as it is.
        /// </summary>
        public Texture2D ToTexture(string name)
        {
            var tex = new Texture2D(w, h) { name = name };
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    var c = rgb[i];
                    // a soft shoulder so bright glows don't clip hard
                    c = new Vector3(Tone(c.X), Tone(c.Y), Tone(c.Z));
                    tex.SetPixel(x, y, new Color(c.X, c.Y, c.Z, alpha[i]));
                }
            tex.Apply();
            return tex;
        }

        /// <summary>
        /// Values up to 0.8 pass unchanged and negative ones, which grain can cause, become 0.
        /// Above that the curve continues with the same slope and levels off at 1: 1.15 becomes 0.8
        /// + 0.2 * (1 - exp(-1.75)), about 0.965.
        /// </summary>
        static float Tone(float v) => v <= 0.8f ? MathF.Max(v, 0f) : 0.8f + 0.2f * (1f - MathF.Exp(-(v - 0.8f) * 5f));

        /// <summary>
        /// Keeps the fractional part of a large scaled sine, a repeatable scatter between 0 and 1:
        /// the same inputs give the same value, which keeps planks and noise steady across calls.
        /// </summary>
        public static float Hash(float a, float b)
        {
            float s = MathF.Sin(a * 127.1f + b * 311.7f) * 43758.5453f;
            return s - MathF.Floor(s);
        }

        public static float Noise(float x, float y)
        {
            float ix = MathF.Floor(x), iy = MathF.Floor(y);
            float fx = x - ix, fy = y - iy;
            // Eases the position within the cell so that neighbouring cells join without visible
            // creases.
            fx = fx * fx * (3f - 2f * fx); fy = fy * fy * (3f - 2f * fy);
            float a = Hash(ix, iy), b = Hash(ix + 1, iy), c = Hash(ix, iy + 1), d = Hash(ix + 1, iy + 1);
            // Blends the hashes of the cell's four corners: at fx = fy = 0 it returns a, at fx = 1
            // and fy = 0 it returns b, and at fx = fy = 1 the terms cancel to d. The result stays
            // between 0 and 1.
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }
    }
}
