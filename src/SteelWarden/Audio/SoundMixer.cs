using System.Numerics;

namespace SteelWarden.Desktop.Audio;

/// <summary>Follows the audio sources of the running scene on a back-end's voices, once per frame: a voice per
/// playing source, started again on every Play (or a new clip), paused and resumed with its source, stopped when the
/// source stops, finishes, is disabled, its object goes inactive or is destroyed, and when a scene goes away.
/// A source of spatial blend 1 is heard from the listener (an AudioListener, else the main camera): full volume
/// within <see cref="MinDistance"/>, falling in a straight line to silence at its max distance, panned by which side
/// of the listener it is on. Spatial blend 0 (music) plays flat; values between mix the two.
/// Allocates nothing per frame once its tables have grown to the scene's number of sources.</summary>
public sealed class SoundMixer : IAudioOutput
{
    /// <summary>Within this distance a spatial source plays at its full volume.</summary>
    public const float MinDistance = 1f;

    struct Entry
    {
        public AudioSource? source;
        public AudioClip? clip;
        public int playCount, seen;
        public bool running, paused, loop;
        public float volume, pan;
    }

    readonly IAudioBackend backend;
    readonly Dictionary<AudioSource, int> voiceOf = new(ReferenceEqualityComparer.Instance);
    Entry[] entries = new Entry[32];
    int[] free = new int[32];
    int freeCount, used;
    int frame;

    public SoundMixer(IAudioBackend backend) => this.backend = backend;

    /// <summary>Live sources followed right now, each with a voice of its own (playing, paused or silent).</summary>
    public int voiceCount => voiceOf.Count;

    public void Update(AudioWorld world)
    {
        frame++;
        int now = world.engine.time.frameCount;
        var ears = world.listener;
        bool hasEars = ears is not null && !ears.gameObject.destroyed;
        Vector3 earPos = hasEars ? ears!.position : default;
        Quaternion earRot = hasEars ? ears!.rotation : Quaternion.Identity;

        var sources = world.sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.isLive) continue;
            if (!voiceOf.TryGetValue(s, out int v))
            {
                v = Allocate();
                voiceOf[s] = v;
                entries[v] = new Entry { source = s };
            }
            ref var e = ref entries[v];
            e.seen = frame;

            var clip = s.clip;
            if (!s.isStarted || clip is null || clip.samples.Length == 0)
            {
                if (e.running) { backend.Stop(v); e.running = false; }
                continue;
            }

            Gains(s, hasEars, earPos, earRot, out float volume, out float pan);
            if (!e.running || e.playCount != s.playCount || !ReferenceEquals(e.clip, clip))
            {
                backend.SetGains(v, volume, pan);
                // played this frame: from the top (the frame has already moved the source's time on);
                // otherwise where the source is (coming back from being disabled or inactive)
                backend.Play(v, clip, s.playFrame == now ? 0f : s.time, s.loop);
                e.running = true;
                e.playCount = s.playCount;
                e.clip = clip;
                e.loop = s.loop;
                e.paused = false;
                e.volume = volume;
                e.pan = pan;
            }
            if (s.isPaused != e.paused) { e.paused = !e.paused; backend.SetPaused(v, e.paused); }
            if (s.loop != e.loop) { e.loop = s.loop; backend.SetLoop(v, e.loop); }
            if (volume != e.volume || pan != e.pan)
            {
                e.volume = volume;
                e.pan = pan;
                backend.SetGains(v, volume, pan);
            }
        }

        // sources that left the world since the last frame (disabled, inactive, destroyed)
        for (int v = 0; v < used; v++)
        {
            ref var e = ref entries[v];
            if (e.source is null || e.seen == frame) continue;
            Release(v);
        }
    }

    public void StopAll()
    {
        for (int v = 0; v < used; v++)
            if (entries[v].source is not null) Release(v);
    }

    void Release(int v)
    {
        ref var e = ref entries[v];
        if (e.running) backend.Stop(v);
        voiceOf.Remove(e.source!);
        e = default;
        if (freeCount == free.Length) Array.Resize(ref free, free.Length * 2);
        free[freeCount++] = v;
    }

    int Allocate()
    {
        if (freeCount > 0) return free[--freeCount];
        if (used == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        return used++;
    }

    static void Gains(AudioSource s, bool hasEars, Vector3 earPos, Quaternion earRot, out float volume, out float pan)
    {
        float blend = Math.Clamp(s.spatialBlend, 0f, 1f);
        float attenuation = 1f;
        pan = 0f;
        if (blend > 0f && hasEars) Spatial(earPos, earRot, s.transform.position, s.maxDistance, out attenuation, out pan);
        volume = MathF.Max(0f, s.volume) * (1f - blend + blend * attenuation);
        pan *= blend;
    }

    /// <summary>How a source at <paramref name="source"/> is heard by a listener at <paramref name="ear"/> facing
    /// <paramref name="facing"/>: <paramref name="attenuation"/> 1 within <see cref="MinDistance"/>, falling linearly to
    /// 0 at <paramref name="maxDistance"/>; <paramref name="pan"/> -1 on the listener's left, +1 on the right.</summary>
    public static void Spatial(Vector3 ear, Quaternion facing, Vector3 source, float maxDistance, out float attenuation, out float pan)
    {
        var d = source - ear;
        float dist = d.Length();
        if (!(dist < maxDistance)) attenuation = 0f;
        else if (dist <= MinDistance) attenuation = 1f;
        else attenuation = 1f - (dist - MinDistance) / (maxDistance - MinDistance);
        pan = 0f;
        if (dist > 1e-4f)
        {
            var right = Vector3.Transform(Vector3.UnitX, facing);
            pan = Math.Clamp(Vector3.Dot(d / dist, right), -1f, 1f);
        }
    }
}
