using System.Numerics;
using SteelWarden.Desktop.Audio;

namespace SteelWarden.Desktop.Tests.Audio;

/// <summary>A sound device that only writes down what it was told, voice by voice.</summary>
sealed class FakeVoices : IAudioBackend
{
    public sealed class Voice
    {
        public AudioClip? clip;
        public bool playing, paused, loop;
        public float from, volume, pan;
        public int starts, stops;
    }

    public readonly Dictionary<int, Voice> voices = new();

    Voice V(int id) => voices.TryGetValue(id, out var v) ? v : voices[id] = new Voice();

    public void Play(int voice, AudioClip clip, float fromSeconds, bool loop)
    {
        var v = V(voice);
        v.clip = clip; v.playing = true; v.paused = false; v.loop = loop; v.from = fromSeconds; v.starts++;
    }
    public void Stop(int voice) { var v = V(voice); v.playing = false; v.paused = false; v.stops++; }
    public void SetPaused(int voice, bool paused) => V(voice).paused = paused;
    public void SetLoop(int voice, bool loop) => V(voice).loop = loop;
    public void SetGains(int voice, float volume, float pan) { var v = V(voice); v.volume = volume; v.pan = pan; }

    /// <summary>The voice last started with <paramref name="clip"/> (null if none was).</summary>
    public Voice? Of(AudioClip clip) => voices.Values.LastOrDefault(v => ReferenceEquals(v.clip, clip));
    public int sounding => voices.Values.Count(v => v.playing && !v.paused);
}

/// <summary>An engine with a camera at the origin looking along +z and the sound mixer on a fake device.
/// Scene 0 is that room; scene 1 is an empty room with its own camera.</summary>
sealed class SoundFixture
{
    public readonly Engine engine = new();
    public readonly FakeVoices device = new();
    public readonly SoundMixer mixer;
    public Camera camera = null!;
    readonly List<Action> sceneExtras = new();

    public SoundFixture(Action<SoundFixture>? build = null)
    {
        engine.log.echo = false;
        mixer = new SoundMixer(device);
        engine.Get<AudioWorld>().output = mixer;
        engine.scenes.Register(0, "room", () =>
        {
            camera = new GameObject("Main Camera").AddComponent<Camera>();
            build?.Invoke(this);
        });
        engine.scenes.Register(1, "other room", () => camera = new GameObject("Main Camera").AddComponent<Camera>());
        engine.scenes.LoadNow(0);
    }

    public static AudioClip Clip(string name, float seconds = 1f, int rate = 22050) => new(name, new float[(int)(seconds * rate)], rate);

    public AudioSource Source(AudioClip clip, Vector3 at, float spatialBlend = 1f, float maxDistance = 11f, bool loop = false)
    {
        var go = new GameObject(clip.name);
        go.transform.position = at;
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.spatialBlend = spatialBlend;
        s.maxDistance = maxDistance;
        s.loop = loop;
        return s;
    }

    public void Step(int frames = 1) => engine.Step(frames);
}
