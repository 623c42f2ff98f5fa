namespace SteelWarden.Desktop.Audio;

/// <summary>Mixes the voices into interleaved stereo float frames at <see cref="sampleRate"/>: each voice reads its
/// clip's mono samples (resampled by linear interpolation), loops without a gap, and is spread over left and right by
/// its pan (centre is full volume on both sides; a hard pan silences the far side). Volume and pan changes glide over
/// one mixed block and a stop fades out over one block, so nothing clicks. <see cref="Render"/> runs on the sound
/// device's thread; the voice calls come from the game's thread; both take the same lock, and neither allocates
/// once the voice table has grown.</summary>
public sealed class SoftwareMixer : IAudioBackend
{
    public readonly int sampleRate;

    enum State : byte { Idle, Playing, Paused, Stopping }

    struct Voice
    {
        public float[]? samples;
        public double position, step;
        public State state;
        public bool loop;
        public float left, right;          // gains reached at the end of the last block
        public float targetLeft, targetRight;
    }

    readonly Lock gate = new();
    Voice[] voices = new Voice[32];

    public SoftwareMixer(int sampleRate = 44100) => this.sampleRate = sampleRate;

    /// <summary>Voices that would sound in the next block (playing, or fading out).</summary>
    public int soundingVoices
    {
        get
        {
            lock (gate)
            {
                int n = 0;
                for (int i = 0; i < voices.Length; i++) if (voices[i].state is State.Playing or State.Stopping) n++;
                return n;
            }
        }
    }

    public void Play(int voice, AudioClip clip, float fromSeconds, bool loop)
    {
        lock (gate)
        {
            ref var v = ref Slot(voice);
            v.samples = clip.samples;
            v.step = clip.frequency / (double)sampleRate;
            double at = Math.Max(0.0, fromSeconds) * clip.frequency;
            int n = clip.samples.Length;
            if (at >= n) at = loop && n > 0 ? at % n : n;
            v.position = at;
            v.loop = loop;
            v.state = at < n ? State.Playing : State.Idle;
            // a start is part of the sound: no glide into it
            v.left = v.targetLeft;
            v.right = v.targetRight;
        }
    }

    public void Stop(int voice)
    {
        lock (gate)
        {
            if ((uint)voice >= (uint)voices.Length) return;
            ref var v = ref voices[voice];
            if (v.state == State.Playing) { v.state = State.Stopping; }
            else if (v.state == State.Paused) v.state = State.Idle;
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        lock (gate)
        {
            if ((uint)voice >= (uint)voices.Length) return;
            ref var v = ref voices[voice];
            if (paused && v.state == State.Playing) v.state = State.Paused;
            else if (!paused && v.state == State.Paused) v.state = State.Playing;
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        lock (gate) Slot(voice).loop = loop;
    }

    public void SetGains(int voice, float volume, float pan)
    {
        Pan(volume, pan, out float l, out float r);
        lock (gate)
        {
            ref var v = ref Slot(voice);
            v.targetLeft = l;
            v.targetRight = r;
        }
    }

    /// <summary>Left and right gains of a voice: full on both sides at the centre, the far side fading out towards a hard pan.</summary>
    public static void Pan(float volume, float pan, out float left, out float right)
    {
        volume = float.IsFinite(volume) ? MathF.Max(0f, volume) : 0f;
        pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        left = volume * MathF.Min(1f, 1f - pan);
        right = volume * MathF.Min(1f, 1f + pan);
    }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, right...) with the next block of the mix, clipped to -1..1.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        float inv = 1f / frames;
        lock (gate)
        {
            for (int k = 0; k < voices.Length; k++)
            {
                ref var v = ref voices[k];
                if (v.state is not (State.Playing or State.Stopping) || v.samples is null) continue;
                bool stopping = v.state == State.Stopping;
                float endL = stopping ? 0f : v.targetLeft, endR = stopping ? 0f : v.targetRight;
                float gl = v.left, gr = v.right;
                float dl = (endL - gl) * inv, dr = (endR - gr) * inv;
                var src = v.samples;
                int n = src.Length;
                double pos = v.position, step = v.step;
                bool ended = false;
                for (int i = 0; i < frames; i++)
                {
                    if (pos >= n)
                    {
                        if (!v.loop || n == 0) { ended = true; break; }
                        pos %= n;
                    }
                    int i0 = (int)pos;
                    float frac = (float)(pos - i0);
                    float a = src[i0];
                    float b = i0 + 1 < n ? src[i0 + 1] : v.loop ? src[0] : 0f;
                    float s = a + (b - a) * frac;
                    gl += dl;
                    gr += dr;
                    stereo[2 * i] += s * gl;
                    stereo[2 * i + 1] += s * gr;
                    pos += step;
                }
                v.position = pos;
                v.left = endL;
                v.right = endR;
                if (ended || stopping) v.state = State.Idle;
            }
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    ref Voice Slot(int voice)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(voice);
        if (voice >= voices.Length) Array.Resize(ref voices, Math.Max(voices.Length * 2, voice + 1));
        return ref voices[voice];
    }
}
