namespace SteelWarden.Desktop.Audio;

/// <summary>Voices of a sound device, numbered from 0 by whoever plays them (<see cref="SoundMixer"/>). A voice plays
/// one clip from a position, once or looped, at a volume and a left/right pan. The software mixer is the real one;
/// tests put a recorder here.</summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> on the voice from <paramref name="fromSeconds"/>, cutting whatever it played.</summary>
    void Play(int voice, AudioClip clip, float fromSeconds, bool loop);
    /// <summary>Silences the voice (a short fade, no click).</summary>
    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetLoop(int voice, bool loop);
    /// <summary><paramref name="volume"/> 0..1 and more; <paramref name="pan"/> -1 all left, 0 centre, +1 all right.</summary>
    void SetGains(int voice, float volume, float pan);
}
