using System.Numerics;
using Raylib_cs;
using SteelWarden.Desktop.Rendering;
using PColor = SteelWarden.Platform.Core.Color;
using PImage = SteelWarden.Platform.UI.Image;
using PRect = SteelWarden.Platform.UI.Rect;
using PTexture = SteelWarden.Platform.Rendering.Texture2D;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace SteelWarden.Desktop;

/// <summary>Draws the live canvases over the 3D view, lowest sorting order first: images (sprites, plain colours, filled
/// bars, frames when the centre is off) and texts (wrapped, aligned, in the UI font), each where its rectangle lands
/// on the window. Called inside BeginDrawing/EndDrawing after the 3D pass.</summary>
public sealed class UiRenderer
{
    readonly Engine engine;
    readonly UiWorld ui;
    readonly List<UiDrawItem> items = new();
    /// <summary>The pictures on the GPU, shared with the 3D pass (which also frees the unused ones).</summary>
    readonly TextureCache textures;
    readonly UiFont regular, bold;
    readonly List<Line> lines = new();
    long frame;

    readonly struct Line
    {
        public readonly int start, end;
        public readonly float width;
        public Line(int start, int end, float width) { this.start = start; this.end = end; this.width = width; }
    }

    public UiRenderer(Engine engine, TextureCache textures)
    {
        this.engine = engine;
        this.textures = textures;
        ui = engine.Get<UiWorld>();
        (regular, bold) = Fonts.Load(engine.log);
    }

    public void Draw(int screenWidth, int screenHeight)
    {
        frame = engine.frameNumber;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        var canvases = ui.SortedCanvases();
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            var canvas = canvases[ci];
            float k = canvas.scaleFactor;
            float h = canvas.screenSize.Y;
            ui.Collect(canvas, items);
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                var r = it.canvasRect;
                var screen = new PRect(r.x * k, h - (r.y + r.height) * k, r.width * k, r.height * k);
                switch (it.graphic)
                {
                    case PImage img: DrawImage(img, screen, k); break;
                    case Text txt: DrawText(txt, screen, k); break;
                }
            }
            items.Clear();
        }
        Rlgl.DrawRenderBatchActive();
    }

    // ---------------------------------------------------------------- images

    void DrawImage(PImage img, PRect rect, float k)
    {
        var c = img.drawColor;
        if (c.a <= 0f || rect.width <= 0f || rect.height <= 0f) return;
        var col = ToRl(c);
        img.ShownPart(rect, yUp: false, out var shown, out var uv);
        if (shown.width <= 0f || shown.height <= 0f) return;
        var sprite = img.sprite;
        float frameW = img.fillCenter ? 0f : MathF.Min(img.frameWidth * k, MathF.Min(shown.width, shown.height) * 0.5f);
        if (!img.fillCenter && frameW <= 0f) return;

        if (sprite is null)
        {
            if (img.fillCenter) { Raylib.DrawRectangleRec(Rl(shown), col); return; }
            Raylib.DrawRectangleLinesEx(Rl(shown), frameW, col);
            return;
        }

        var tex = Texture(sprite.texture);
        var sr = sprite.rect;
        var src = new Rectangle(sr.x + uv.X * sr.w, sr.y + uv.Y * sr.h, (uv.Z - uv.X) * sr.w, (uv.W - uv.Y) * sr.h);
        if (img.fillCenter)
        {
            Raylib.DrawTexturePro(tex, src, Rl(shown), Vector2.Zero, 0f, col);
            return;
        }
        // Only the frame: four strips, each sampling the matching strip of the picture.
        float fx = frameW / shown.width, fy = frameW / shown.height;
        Strip(tex, src, shown, 0f, 0f, 1f, fy, col);             // top
        Strip(tex, src, shown, 0f, 1f - fy, 1f, 1f, col);        // bottom
        Strip(tex, src, shown, 0f, fy, fx, 1f - fy, col);        // left
        Strip(tex, src, shown, 1f - fx, fy, 1f, 1f - fy, col);   // right
    }

    static void Strip(RlTexture tex, Rectangle src, PRect dst, float u0, float v0, float u1, float v1, RlColor col)
    {
        var s = new Rectangle(src.X + u0 * src.Width, src.Y + v0 * src.Height, (u1 - u0) * src.Width, (v1 - v0) * src.Height);
        var d = new Rectangle(dst.x + u0 * dst.width, dst.y + v0 * dst.height, (u1 - u0) * dst.width, (v1 - v0) * dst.height);
        Raylib.DrawTexturePro(tex, s, d, Vector2.Zero, 0f, col);
    }

    /// <summary>UI pictures are drawn with clamped edges (no bleeding in from the opposite side).</summary>
    RlTexture Texture(PTexture t) => textures.Get(t, frame, clamp: true);

    // ---------------------------------------------------------------- texts

    void DrawText(Text t, PRect rect, float k)
    {
        var c = t.drawColor;
        if (c.a <= 0f) return;
        DrawString(t.text, rect, t.fontSize * k, t.fontStyle == FontStyle.Bold, ToRl(c), (int)t.alignment, t.wrap, t.lineSpacing);
    }

    /// <summary>Draws <paramref name="s"/> in the UI font, <paramref name="size"/> pixels high, placed in
    /// <paramref name="rect"/> (window pixels, y down) by <paramref name="alignment"/> (a <see cref="TextAnchor"/>:
    /// row * 3 + column) and wrapped to its width if asked. For overlays drawn outside the canvases.</summary>
    internal void DrawString(string s, PRect rect, float size, bool useBold, RlColor col, int alignment, bool wrap, float lineSpacing = 1f)
    {
        if (s.Length == 0 || size < 1f || col.A == 0) return;
        var f = useBold ? bold : regular;
        float lineH = size * 1.15f * (lineSpacing > 0f ? lineSpacing : 1f);
        Layout(f, s, size, wrap ? rect.width : float.PositiveInfinity);

        float total = lines.Count * lineH;
        int a = alignment;
        int row = a / 3, column = a % 3;
        float y = row == 0 ? rect.y : row == 1 ? rect.y + (rect.height - total) * 0.5f : rect.y + rect.height - total;
        float boldShift = f.fakeBold ? MathF.Max(1f, size / 24f) : 0f;
        float glyphTop = (lineH - size) * 0.5f;

        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float x = column == 0 ? rect.x : column == 1 ? rect.x + (rect.width - line.width) * 0.5f : rect.x + rect.width - line.width;
            float top = MathF.Round(y + li * lineH + glyphTop);
            for (int i = line.start; i < line.end;)
            {
                int cp = Next(s, ref i);
                if (cp == ' ' || cp == '\t')
                {
                    x += f.Advance(' ', size) * (cp == '\t' ? 4 : 1);
                    continue;
                }
                var pos = new Vector2(MathF.Round(x), top);
                Raylib.DrawTextCodepoint(f.font, cp, pos, size, col);
                if (boldShift > 0f) Raylib.DrawTextCodepoint(f.font, cp, pos + new Vector2(boldShift, 0f), size, col);
                x += f.Advance(cp, size) + boldShift;
            }
        }
        lines.Clear();
    }

    /// <summary>Width in pixels of <paramref name="s"/> on one line at <paramref name="size"/> pixels.</summary>
    internal float MeasureWidth(string s, float size, bool useBold)
    {
        var f = useBold ? bold : regular;
        float boldShift = f.fakeBold ? MathF.Max(1f, size / 24f) : 0f;
        float w = 0f;
        for (int i = 0; i < s.Length;)
        {
            int cp = Next(s, ref i);
            w += f.Advance(cp, size) + (cp == ' ' ? 0f : boldShift);
        }
        return w;
    }

    /// <summary>Breaks a text into lines at '\n' and, when a line would pass <paramref name="maxWidth"/>, at its last blank
    /// (or, for a word longer than the line, before the character that doesn't fit).</summary>
    void Layout(UiFont f, string s, float size, float maxWidth)
    {
        lines.Clear();
        float boldShift = f.fakeBold ? MathF.Max(1f, size / 24f) : 0f;
        int start = 0, i = 0, lastSpace = -1;
        float width = 0f, widthAtSpace = 0f;
        while (i < s.Length)
        {
            int at = i;
            int cp = Next(s, ref i);
            if (cp == '\r') continue;
            if (cp == '\n')
            {
                lines.Add(new Line(start, at, TrimmedWidth(f, s, start, at, width, size)));
                start = i; width = 0f; lastSpace = -1;
                continue;
            }
            float adv = cp == '\t' ? f.Advance(' ', size) * 4 : f.Advance(cp, size) + (cp == ' ' ? 0f : boldShift);
            if (cp == ' ' || cp == '\t')
            {
                lastSpace = at; widthAtSpace = width;
                width += adv;
                continue;
            }
            if (width + adv > maxWidth && at > start)
            {
                if (lastSpace >= start)
                {
                    lines.Add(new Line(start, lastSpace, widthAtSpace));
                    int next = lastSpace + 1;
                    // the word carried to the next line, up to and including this character
                    width = 0f;
                    for (int j = next; j < i;) width += f.Advance(Next(s, ref j), size) + boldShift;
                    start = next;
                }
                else
                {
                    lines.Add(new Line(start, at, width));
                    start = at;
                    width = adv;
                }
                lastSpace = -1;
                continue;
            }
            width += adv;
        }
        if (i > start || lines.Count == 0) lines.Add(new Line(start, s.Length, TrimmedWidth(f, s, start, s.Length, width, size)));
    }

    static float TrimmedWidth(UiFont f, string s, int start, int end, float width, float size)
    {
        // a trailing blank takes no room when the line is aligned
        while (end > start && s[end - 1] == ' ') { width -= f.Advance(' ', size); end--; }
        return MathF.Max(0f, width);
    }

    static int Next(string s, ref int i)
    {
        char ch = s[i++];
        if (char.IsHighSurrogate(ch) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(ch, s[i++]);
        return ch;
    }

    // ---------------------------------------------------------------- helpers

    static RlColor ToRl(PColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    static Rectangle Rl(PRect r) => new(r.x, r.y, r.width, r.height);

    public void Unload()
    {
        regular.Unload();
        bold.Unload(); // a stand-in bold face doesn't own its font and frees nothing
    }
}
