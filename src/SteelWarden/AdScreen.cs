using System.Numerics;
using Raylib_cs;
using PColor = SteelWarden.Platform.Core.Color;
using PRect = SteelWarden.Platform.UI.Rect;
using RlColor = Raylib_cs.Color;

namespace SteelWarden.Desktop;

/// <summary>Where the parts of a full-screen ad go on a window of a given size (window pixels, y down), scaled from a
/// 1920x1080 layout like the game's canvases. The close button is a square with a cross, or on a rewarded video that
/// would forfeit its reward, a wider "Skip (no reward)" button.</summary>
public readonly record struct AdLayout(float scale, PRect close, PRect countdown, PRect headline, PRect body, PRect bar, PRect barLabel)
{
    public static AdLayout For(int screenWidth, int screenHeight, bool wideClose)
    {
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        float k = MathF.Min(w / 1920f, h / 1080f);
        float margin = 40f * k, button = 96f * k;
        float closeW = wideClose ? 440f * k : button;
        var close = new PRect(w - margin - closeW, margin, closeW, button);
        var countdown = new PRect(margin, margin, 300f * k, button); // room for "Реклама · 5"
        float textW = MathF.Min(w - 2f * margin, 1500f * k);
        var headline = new PRect((w - textW) * 0.5f, h * 0.5f - 190f * k, textW, 150f * k);
        var body = new PRect((w - textW) * 0.5f, h * 0.5f + 10f * k, textW, 200f * k);
        var bar = new PRect(margin * 2f, h - margin - 24f * k, w - margin * 4f, 14f * k);
        var barLabel = new PRect(bar.x, bar.y - 64f * k, bar.width, 52f * k);
        return new AdLayout(k, close, countdown, headline, body, bar, barLabel);
    }

    public static AdLayout For(int screenWidth, int screenHeight, ShowingAd ad) => For(screenWidth, screenHeight, ad.closeForfeitsReward);
}

/// <summary>Draws the ad of <see cref="AdOverlay.current"/> over everything, UI included: the advertiser's colour,
/// headline and line of text, the "Ad · 3" countdown, the close button, and for a rewarded video its progress bar.</summary>
public sealed class AdScreen
{
    readonly AdOverlay overlay;
    readonly AppServices app;
    readonly UiRenderer ui;
    readonly string[] countdowns = new string[100];
    SystemLanguage countdownLanguage;

    public AdScreen(Engine engine, UiRenderer ui)
    {
        overlay = engine.Get<AdOverlay>();
        app = engine.Get<AppServices>();
        this.ui = ui;
    }

    public bool showing => overlay.current is not null;

    /// <summary>"Ad · 3" in the player's language, made once per number.</summary>
    public string CountdownText(int seconds)
    {
        var lang = app.systemLanguage;
        if (lang != countdownLanguage) { Array.Clear(countdowns); countdownLanguage = lang; }
        seconds = Math.Clamp(seconds, 0, countdowns.Length - 1);
        return countdowns[seconds] ??= $"{AdTexts.Ad(lang)} · {seconds}";
    }

    public void Draw(int w, int h)
    {
        var ad = overlay.current;
        if (ad is null) return;
        var c = ad.creative;
        var L = AdLayout.For(w, h, ad);
        float k = L.scale;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();

        var bg = ToRl(c.background, 1f);
        var accent = ToRl(c.accent, 1f);
        var shade = ToRl(Darker(c.background, 0.55f), 1f);
        Raylib.DrawRectangleGradientV(0, 0, w, h, bg, shade);
        // a thin frame in the advertiser's colour
        Raylib.DrawRectangleLinesEx(new Rectangle(16f * k, 16f * k, w - 32f * k, h - 32f * k), MathF.Max(1f, 3f * k), Fade(accent, 0.35f));

        var lang = app.systemLanguage;
        ui.DrawString(c.headline, L.headline, 112f * k, true, accent, (int)TextAnchor.LowerCenter, true);
        float lineW = 260f * k;
        Raylib.DrawRectangleRec(new Rectangle((w - lineW) * 0.5f, L.headline.y + L.headline.height + 8f * k, lineW, MathF.Max(1f, 6f * k)), accent);
        ui.DrawString(AdTexts.Body(c.body, lang), L.body, 56f * k, false, new RlColor(236, 236, 236, 255), (int)TextAnchor.UpperCenter, true);

        // the countdown
        Pill(L.countdown, new RlColor(0, 0, 0, 110));
        ui.DrawString(CountdownText(ad.countdown), L.countdown, 44f * k, true, RlColor.White, (int)TextAnchor.MiddleCenter, false);

        // the close button, lighter under the mouse; it has the keys' focus (Enter, Space, Escape, a gamepad's A or B)
        var mouse = Raylib.GetMousePosition();
        bool hot = L.close.Contains(mouse);
        Pill(L.close, hot ? new RlColor(255, 255, 255, 70) : new RlColor(0, 0, 0, 110));
        float ring = MathF.Max(2f, 5f * k);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(L.close.x - ring * 1.5f, L.close.y - ring * 1.5f,
            L.close.width + ring * 3f, L.close.height + ring * 3f), 0.5f, 12, ring, new RlColor(255, 214, 77, 230));
        if (ad.closeForfeitsReward)
        {
            string skip = AdTexts.Skip(lang);
            float size = 40f * k;
            float room = L.close.width - 40f * k;
            float tw = ui.MeasureWidth(skip, size, false);
            if (tw > room && tw > 0f) size *= room / tw;
            ui.DrawString(skip, L.close, size, false, RlColor.White, (int)TextAnchor.MiddleCenter, false);
        }
        else Cross(L.close, k);

        if (ad.kind == AdKind.Rewarded)
        {
            ui.DrawString(AdTexts.RewardNote(lang), L.barLabel, 36f * k, false, new RlColor(220, 220, 220, 255), (int)TextAnchor.LowerLeft, false);
            var bar = L.bar;
            Raylib.DrawRectangleRec(new Rectangle(bar.x, bar.y, bar.width, bar.height), new RlColor(255, 255, 255, 50));
            Raylib.DrawRectangleRec(new Rectangle(bar.x, bar.y, bar.width * ad.progress, bar.height), accent);
        }
        Rlgl.DrawRenderBatchActive();
    }

    static void Pill(PRect r, RlColor col)
        => Raylib.DrawRectangleRounded(new Rectangle(r.x, r.y, r.width, r.height), 0.5f, 12, col);

    static void Cross(PRect r, float k)
    {
        float arm = r.width * 0.22f, thick = MathF.Max(2f, 7f * k);
        var c = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        Raylib.DrawLineEx(c + new Vector2(-arm, -arm), c + new Vector2(arm, arm), thick, RlColor.White);
        Raylib.DrawLineEx(c + new Vector2(-arm, arm), c + new Vector2(arm, -arm), thick, RlColor.White);
    }

    static PColor Darker(PColor c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);
    static RlColor Fade(RlColor c, float a) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)(a * 255f), 0, 255));
    static RlColor ToRl(PColor c, float a)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new RlColor(B(c.r), B(c.g), B(c.b), B(a));
    }
}

/// <summary>The ad's own words in English, Ukrainian and Russian (English for any other language). The advertisers'
/// names stay as they are.</summary>
public static class AdTexts
{
    public static string Ad(SystemLanguage l) => Pick(l, "Ad", "Реклама", "Реклама");
    public static string Skip(SystemLanguage l) => Pick(l, "Skip (no reward)", "Пропустити (без нагороди)", "Пропустить (без награды)");
    public static string RewardNote(SystemLanguage l) => Pick(l, "Your reward comes when the video ends",
        "Нагорода буде, коли відео закінчиться", "Награда будет, когда видео закончится");

    /// <summary>An advertiser's line of text in the player's language.</summary>
    public static string Body(string english, SystemLanguage l) => english switch
    {
        "Light that lasts the whole night." => Pick(l, english, "Світло, якого вистачить на всю ніч.", "Свет, которого хватит на всю ночь."),
        "Every spanner, every size. Open till late." => Pick(l, english, "Кожен ключ, кожен розмір. Працюємо допізна.",
            "Любой ключ, любой размер. Работаем допоздна."),
        "Soft soles for creaky floors." => Pick(l, english, "М'які підошви для скрипучих підлог.", "Мягкие подошвы для скрипучих полов."),
        "Stay awake. Stay alert." => Pick(l, english, "Не спи. Будь напоготові.", "Не спи. Будь начеку."),
        _ => english,
    };

    static string Pick(SystemLanguage l, string en, string uk, string ru)
        => l == SystemLanguage.Ukrainian ? uk : l == SystemLanguage.Russian ? ru : en;
}

/// <summary>Keeps the player's keys, buttons and pointer away from the game while an ad is on screen: Escape (or
/// Enter, Space, a gamepad's south or east button: the close button has the keys' focus), or a click (press and
/// release) on the close button, closes the ad; everything else is swallowed. A key or button held
/// while the ad showed stays hidden from the game until it is let go, so the Escape that closed an ad doesn't also
/// pause the game, and the pointer rests where it was when the ad came.</summary>
public sealed class AdInputGate
{
    readonly AdOverlay overlay;
    readonly bool[] swallowed, wasHeld;
    bool mouseSwallowed, mouseWasDown, closeArmed;
    Vector2 gameMouse;

    static readonly KeyCode[] CloseKeys =
        { KeyCode.Escape, KeyCode.Return, KeyCode.Space, KeyCode.GamepadSouth, KeyCode.GamepadEast };

    public AdInputGate(AdOverlay overlay, int keyCount)
    {
        this.overlay = overlay;
        swallowed = new bool[keyCount];
        wasHeld = new bool[keyCount];
    }

    /// <summary>Takes this poll's raw device state and masks what the game must not see. Returns true when an ad held the
    /// input this poll (touches are to be let go as well).</summary>
    public bool Filter(bool[] held, ref Vector2 mouse, ref bool mouseDown, int screenWidth, int screenHeight)
    {
        bool escPressed = false;
        foreach (var key in CloseKeys) escPressed |= held[(int)key] && !wasHeld[(int)key];
        bool pressed = mouseDown && !mouseWasDown, released = !mouseDown && mouseWasDown;
        Array.Copy(held, wasHeld, held.Length);
        mouseWasDown = mouseDown;

        var ad = overlay.current;
        if (ad is not null)
        {
            var close = AdLayout.For(screenWidth, screenHeight, ad).close;
            if (pressed) closeArmed = close.Contains(mouse);
            bool clicked = released && closeArmed && close.Contains(mouse);
            if (released) closeArmed = false;
            for (int k = 0; k < held.Length; k++) if (held[k]) swallowed[k] = true;
            if (mouseDown) mouseSwallowed = true;
            if (escPressed || clicked) overlay.PressClose();
        }
        else closeArmed = false;

        for (int k = 0; k < held.Length; k++)
        {
            if (!held[k]) swallowed[k] = false;
            else if (swallowed[k]) held[k] = false;
        }
        if (!mouseDown) mouseSwallowed = false;
        else if (mouseSwallowed) mouseDown = false;

        if (ad is not null) mouse = gameMouse;
        else gameMouse = mouse;
        return ad is not null;
    }
}
