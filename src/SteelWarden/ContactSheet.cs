using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using SteelWarden.Game;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;
using Object = SteelWarden.Platform.Core.Object;

namespace SteelWarden.Desktop;

/// <summary>`--contact-sheet FILE`: the house drawn in the window from 2 m before each thing a player must find (the
/// twelve item places with their tool put there, the generator, both barricades, the exit and both wardrobes), at each
/// graphics quality, as one PNG of labelled tiles; and for each view how far the thing's middle stands out from what
/// is round it in luminance (mean of a small box in the middle of the view against a ring round it, 0..255).
/// The HUD is not drawn and the clock stands still, so the robot stays where it is.</summary>
sealed unsafe class ContactSheet
{
    /// <summary>The luminance margin each thing keeps over (or under) what is round it, 0..255.</summary>
    public const float Margin = 10f;
    /// <summary>Seconds of frames each view is held before it is taken (textures and merges settle).</summary>
    const int SettleFrames = 4;
    const int TileW = 384, TileH = 216, Columns = 6;

    sealed record Subject(string name, Func<Vector3> look, Vector3? front, Action? prepare, Func<Bounds> bounds);

    readonly Engine engine;
    readonly string path;
    readonly Action<string> say;
    readonly List<Subject> subjects = new();
    readonly int[] qualities = { 1, 2, 3 };
    readonly StringBuilder table = new();
    Image sheet;
    int index = -1, frame, failures;
    bool started;

    public bool done { get; private set; }

    public ContactSheet(Engine engine, string path, Action<string> say)
    {
        this.engine = engine;
        this.path = path;
        this.say = say;
    }

    void Collect()
    {
        foreach (var place in HousePlan.ItemPlaces)
        {
            var p = place;
            var name = ToolObject(p.tool);
            subjects.Add(new Subject($"{p.tool} {p.slot + 1} ({HousePlan.Rooms[p.room].name})", () => Middle(name), null, () => PutTool(p),
                () => Box(name)));
        }
        subjects.Add(new Subject("generator", () => Middle("Generator"), HousePlan.HeadingVector(HousePlan.Generator.heading), null,
            () => Box("Generator")));
        foreach (var b in HousePlan.Barricades)
            subjects.Add(new Subject($"barricade {b.number}", () => Middle("Barricade " + b.number), HousePlan.HeadingVector(b.heading), null,
                () => Box("Barricade " + b.number)));
        subjects.Add(new Subject("exit", () => Middle("ExitDoor"), null, null, () => Box("ExitDoor")));
        foreach (var w in HousePlan.Wardrobes)
            subjects.Add(new Subject($"wardrobe {w.number}", () => w.doorCenter + new Vector3(0, 1.1f, 0), w.front, null, () => w.footprint));
        int rows = (subjects.Count * qualities.Length + Columns - 1) / Columns;
        sheet = Raylib.GenImageColor(TileW * Columns, TileH * rows, new Color(12, 12, 14, 255));
        table.AppendLine("view                                  quality  thing  round  margin");
    }

    static GameObject? Tool(wrench.Item kind)
    {
        foreach (var t in Object.FindObjectsOfType<wrench>()) if (t.CurentItem == kind) return t.gameObject;
        return null;
    }

    static void PutTool(ItemPlace place)
    {
        var tool = Tool(place.tool);
        if (tool is null) return;
        var w = tool.GetComponent<wrench>()!;
        tool.transform.position = w.randTransP[place.slot];
        tool.transform.rotation = Rotation.Euler(w.randTransR[place.slot]);
        var body = tool.GetComponent<Rigidbody>();
        if (body is not null) { body.velocity = Vector3.Zero; body.isKinematic = true; }
    }

    static string ToolObject(wrench.Item kind) => Tool(kind)?.name ?? "";

    static Bounds Box(string name)
    {
        var c = GameObject.Find(name)?.GetComponent<Collider>();
        return c is not null ? c.bounds : new Bounds(Middle(name), new Vector3(0.3f, 0.3f, 0.3f));
    }

    static Vector3 Middle(string name)
    {
        var go = GameObject.Find(name);
        if (go is null) return Vector3.Zero;
        var c = go.GetComponent<Collider>();
        return c is not null ? c.bounds.center : go.transform.position;
    }

    int Quality => qualities[index / subjects.Count];
    Subject Current => subjects[index % subjects.Count];

    /// <summary>Before the frame is drawn: the clock stopped, the next view set up when the last one is taken.</summary>
    public void Apply()
    {
        engine.time.timeScale = 0f;
        if (!started)
        {
            started = true;
            Collect();
            Next();
        }
        if (done) return;
        var s = Current;
        var look = s.look();
        var eye = Eye(look, s.front);
        var cam = engine.Get<RenderWorld>().MainCamera;
        if (cam is not null) cam.transform.SetPositionAndRotation(eye, Rotation.LookRotation(look - eye, Vector3.UnitY));
    }

    void Next()
    {
        index++;
        frame = 0;
        if (index >= subjects.Count * qualities.Length) { Finish(); return; }
        engine.Get<RenderWorld>().qualityLevel = Quality;
        Current.prepare?.Invoke();
    }

    /// <summary>A standing eye 2 m from <paramref name="look"/> over free floor, with nothing solid between.</summary>
    static Vector3 Eye(Vector3 look, Vector3? front)
    {
        const float eyeHeight = HousePlan.PlayerPivotHeight + PlayerRig.EyeAbovePivot;
        Vector3? fallback = null;
        for (int k = 0; k < 24; k++)
        {
            float a = k * 15f * MathF.PI / 180f;
            var dir = front is Vector3 f && k == 0 ? Vector3.Normalize(new Vector3(f.X, 0, f.Z))
                : new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var eye = new Vector3(look.X + dir.X * 2f, eyeHeight, look.Z + dir.Z * 2f);
            if (!HousePlan.IsOpenFloor(eye with { Y = 0 }, 0.3f)) continue;
            fallback ??= eye;
            var to = look - eye;
            float len = to.Length();
            if (!Physics.Raycast(eye, to / len, out var hit, len) || hit.distance > len - 0.45f) return eye;
        }
        return fallback ?? look + new Vector3(0, 0.5f, -2f);
    }

    /// <summary>After the frame is drawn (before it is shown): the view, once settled, becomes a tile.</summary>
    public void Grab(int width, int height)
    {
        if (done || ++frame < SettleFrames) return;
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        try
        {
            var (thing, round) = Luminance(shot, Project(Current.bounds(), width, height));
            float margin = MathF.Abs(thing - round);
            bool ok = margin >= Margin;
            if (!ok) failures++;
            string label = string.Create(CultureInfo.InvariantCulture, $"{Current.name}  Q{Quality}  {thing:F0}/{round:F0}  {(ok ? "ok" : "LOW")}");
            table.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{Current.name,-38} {Quality,7} {thing,6:F0} {round,6:F0} {margin,7:F0}{(ok ? "" : "  below the margin")}"));
            Raylib.ImageResize(ref shot, TileW, TileH);
            int at = index;
            var dst = new Rectangle(at % Columns * TileW, at / Columns * TileH, TileW, TileH);
            fixed (Image* sheetPtr = &sheet)
            {
                Raylib.ImageDraw(sheetPtr, shot, new Rectangle(0, 0, TileW, TileH), dst, Color.White);
                Raylib.ImageDrawRectangle(sheetPtr, (int)dst.X, (int)dst.Y + TileH - 22, TileW, 22, new Color(0, 0, 0, 190));
                fixed (byte* text = Encoding.UTF8.GetBytes(label + "\0"))
                    Raylib.ImageDrawText(sheetPtr, (sbyte*)text, (int)dst.X + 6, (int)dst.Y + TileH - 18, 10, ok ? Color.RayWhite : Color.Orange);
            }
        }
        finally { Raylib.UnloadImage(shot); }
        Next();
    }

    /// <summary>Where a box lands in the window: the rectangle round its eight corners, in pixels (y down).</summary>
    (int x0, int y0, int x1, int y1) Project(Bounds b, int width, int height)
    {
        var cam = engine.Get<RenderWorld>().MainCamera!;
        var t = cam.transform;
        var eye = t.position;
        Vector3 fwd = t.forward, right = t.right, up = t.up;
        float tanY = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f), tanX = tanY * width / height;
        float x0 = 1, y0 = 1, x1 = -1, y1 = -1;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? b.min.X : b.max.X, (k & 2) == 0 ? b.min.Y : b.max.Y, (k & 4) == 0 ? b.min.Z : b.max.Z);
            var d = corner - eye;
            float z = MathF.Max(0.05f, Vector3.Dot(d, fwd));
            float sx = Vector3.Dot(d, right) / z / tanX, sy = Vector3.Dot(d, up) / z / tanY;
            x0 = MathF.Min(x0, sx); x1 = MathF.Max(x1, sx); y0 = MathF.Min(y0, sy); y1 = MathF.Max(y1, sy);
        }
        int px(float v) => (int)Math.Clamp((v * 0.5f + 0.5f) * width, 0, width - 1);
        int py(float v) => (int)Math.Clamp((0.5f - v * 0.5f) * height, 0, height - 1);
        return (px(x0), py(y1), px(x1), py(y0));
    }

    /// <summary>Mean luminance (0..255) of the thing (the middle of its box on the screen, shrunk by a fifth on each
    /// side) and of the band round it (as wide as half the box, at least 24 pixels).</summary>
    static (float thing, float round) Luminance(Image image, (int x0, int y0, int x1, int y1) box)
    {
        var colors = Raylib.LoadImageColors(image);
        try
        {
            int w = image.Width, h = image.Height;
            int bw = Math.Max(2, box.x1 - box.x0), bh = Math.Max(2, box.y1 - box.y0);
            int ix0 = box.x0 + bw / 5, ix1 = box.x1 - bw / 5, iy0 = box.y0 + bh / 5, iy1 = box.y1 - bh / 5;
            int pad = Math.Max(24, Math.Max(bw, bh) / 2);
            int ox0 = Math.Max(0, box.x0 - pad), ox1 = Math.Min(w - 1, box.x1 + pad), oy0 = Math.Max(0, box.y0 - pad), oy1 = Math.Min(h - 1, box.y1 + pad);
            double sumIn = 0, sumOut = 0;
            int nIn = 0, nOut = 0;
            for (int y = oy0; y <= oy1; y++)
                for (int x = ox0; x <= ox1; x++)
                {
                    var c = colors[y * w + x];
                    double l = 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
                    if (x >= ix0 && x <= ix1 && y >= iy0 && y <= iy1) { sumIn += l; nIn++; }
                    else if (x < box.x0 || x > box.x1 || y < box.y0 || y > box.y1) { sumOut += l; nOut++; }
                }
            return ((float)(sumIn / Math.Max(1, nIn)), (float)(sumOut / Math.Max(1, nOut)));
        }
        finally { Raylib.UnloadImageColors(colors); }
    }

    void Finish()
    {
        done = true;
        fixed (byte* p = Encoding.UTF8.GetBytes(path + "\0")) Raylib.ExportImage(sheet, (sbyte*)p);
        Raylib.UnloadImage(sheet);
        say(table.ToString().TrimEnd());
        say(string.Create(CultureInfo.InvariantCulture,
            $"contact sheet: {path} ({subjects.Count} views x {qualities.Length} qualities; {failures} below the luminance margin of {Margin:F0})"));
    }

    public int exitCode => failures == 0 ? 0 : 3;
}
