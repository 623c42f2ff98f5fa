using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Audio;

/// <summary>Plays a clip. Its state (playing, paused, position) is kept here, so it is right with no audio device.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;
    /// <summary>0 plays flat (music), 1 fades with distance to the listener.</summary>
    public float spatialBlend = 1f;
    public float maxDistance = 15f;
    bool playing, paused;
    /// <summary>Playback position in seconds.</summary>
    public float time;
    /// <summary>Bumped on every Play so the output restarts the voice.</summary>
    internal int playCount;
    /// <summary>The engine frame of the last Play: a voice started in that frame starts at the clip's beginning,
    /// though the frame's time has already moved <see cref="time"/> on.</summary>
    internal int playFrame = -1;

    public bool isPlaying => playing && !paused && isLive;
    /// <summary>Played and not stopped or finished yet, paused or not (the audio output keeps a voice for it).</summary>
    internal bool isStarted => playing;
    /// <summary>Played, then paused.</summary>
    internal bool isPaused => playing && paused;

    public void Play() { playing = true; paused = false; time = 0f; playCount++; playFrame = gameObject.engine.time.frameCount; }
    public void Pause() { if (playing) paused = true; }
    public void UnPause() => paused = false;
    public void Stop() { playing = false; paused = false; time = 0f; }
    public void PlayOneShot(AudioClip c) { clip = c; Play(); }

    /// <summary>Advances the position; a clip that is not looped stops at its end.</summary>
    internal void Advance(float dt)
    {
        if (!playing || paused || !isLive) return;
        time += dt;
        float len = clip?.length ?? 0f;
        if (time < len) return;
        if (loop && len > 0f) time %= len;
        else { playing = false; time = 0f; }
    }

    protected internal override void OnBecameLive()
    {
        gameObject.engine.Get<AudioWorld>().sources.Add(this);
        if (playOnAwake && !playing) Play();
    }
    protected internal override void OnBecameDead() => gameObject.engine.Get<AudioWorld>().sources.Remove(this);
}
