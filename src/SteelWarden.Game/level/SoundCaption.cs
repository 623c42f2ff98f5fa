namespace SteelWarden.Game;

/// <summary>A caption for a sound that warns the player: while its <see cref="source"/> plays (and, with
/// <see cref="nearerThan"/>, while the player is that close), the captions line at the bottom of the HUD shows its
/// words, with where it comes from when that is off the screen.</summary>
public class SoundCaption : MonoBehaviour
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, List<SoundCaption>> byEngine = new();

    /// <summary>The captions live in the running engine.</summary>
    internal static List<SoundCaption> Live => byEngine.GetOrCreateValue(Engine.Current);

    public AudioSource source = null!;
    public string eng = "", ua = "", ru = "";
    /// <summary>Shown only while the listener is closer than this (0: at any distance).</summary>
    public float nearerThan;
    /// <summary>A looping sound is captioned for this long after it starts (0: for as long as it plays).</summary>
    public float longest;
    /// <summary>A sound with no place (a heartbeat): never a direction.</summary>
    public bool placeless;

    internal bool showing;
    internal float since;
    internal int order;

    void OnEnable() => Live.Add(this);
    void OnDisable() { Live.Remove(this); showing = false; }

    /// <summary>Puts a caption on <paramref name="sound"/>'s object.</summary>
    public static SoundCaption On(AudioSource sound, string eng, string ua, string ru, float nearerThan = 0f,
        float longest = 0f, bool placeless = false)
    {
        var c = sound.gameObject.AddComponent<SoundCaption>();
        c.source = sound; c.eng = eng; c.ua = ua; c.ru = ru;
        c.nearerThan = nearerThan; c.longest = longest; c.placeless = placeless;
        return c;
    }
}
