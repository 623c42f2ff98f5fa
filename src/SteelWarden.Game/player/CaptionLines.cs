using System.Text;

namespace SteelWarden.Game;

/// <summary>The captions at the bottom of the HUD: one line per warning sound that plays now (see
/// <see cref="SoundCaption"/>), the newest at the bottom, each with "(left)", "(right)" or "(behind)" when its source
/// is off the screen. Off by default; the menu's captions button or the T key turn them on and off for the whole run.</summary>
public class CaptionLines : MonoBehaviour
{
    /// <summary>Captions are on (kept by the desktop in its own settings file).</summary>
    public static bool on;
    public const KeyCode ToggleKey = KeyCode.T;

    public Text text = null!;
    /// <summary>The box behind the lines (its pivot at its bottom), shown only while there are any and as tall as they are.</summary>
    public RectTransform? box;
    public float lineHeight = 50f, boxPadding = 20f;

    readonly List<SoundCaption> shown = new();
    readonly StringBuilder sb = new();
    string last = "";
    int counter;

    void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) on = !on;
        shown.Clear();
        var cam = Camera.main;
        var live = SoundCaption.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            bool now = on && Audible(c, cam);
            if (now && !c.showing) { c.since = Time.unscaledTime; c.order = ++counter; }
            if (!now && c.showing) c.showing = false;
            if (now && c.longest > 0f && c.source.loop && Time.unscaledTime - c.since > c.longest) now = false;
            else c.showing = now;
            if (now) shown.Add(c);
        }
        shown.Sort(static (a, b) => a.order.CompareTo(b.order));
        sb.Clear();
        for (int i = 0; i < shown.Count; i++)
        {
            var c = shown[i];
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(Language.Pick(c.eng, c.ua, c.ru) ?? c.eng);
            var where = c.placeless ? null : Where(c.transform.position, cam);
            if (where is not null) sb.Append(' ').Append(where);
        }
        if (!Equals(sb, last)) last = sb.ToString();
        if (text.text == last) return;
        text.text = last;
        if (box is null) return;
        box.gameObject.SetActive(last.Length > 0);
        box.sizeDelta = new Vector2(box.sizeDelta.X, boxPadding + lineHeight * shown.Count);
    }

    static bool Equals(StringBuilder sb, string s)
    {
        if (sb.Length != s.Length) return false;
        for (int i = 0; i < s.Length; i++) if (sb[i] != s[i]) return false;
        return true;
    }

    static bool Audible(SoundCaption c, Camera? cam)
    {
        if (c.source is null || !c.source.isActiveAndEnabled || !c.source.isPlaying) return false;
        if (c.nearerThan <= 0f || cam is null) return true;
        return Vector3.Distance(cam.transform.position, c.transform.position) < c.nearerThan;
    }

    /// <summary>"(left)", "(right)" or "(behind)" for a place off the screen of <paramref name="cam"/>; null on it.</summary>
    public static string? Where(Vector3 at, Camera? cam)
    {
        if (cam is null) return null;
        var local = cam.transform.InverseTransformDirection(at - cam.transform.position);
        float ty = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = Screen.width / (float)Math.Max(1, Screen.height);
        if (local.Z > 0.05f && MathF.Abs(local.X) <= local.Z * ty * aspect && MathF.Abs(local.Y) <= local.Z * ty) return null;
        if (local.Z < 0f && MathF.Abs(local.X) < -local.Z) return Language.Pick("(behind)", "(позаду)", "(сзади)") ?? "(behind)";
        return local.X < 0f
            ? Language.Pick("(left)", "(ліворуч)", "(слева)") ?? "(left)"
            : Language.Pick("(right)", "(праворуч)", "(справа)") ?? "(right)";
    }
}
