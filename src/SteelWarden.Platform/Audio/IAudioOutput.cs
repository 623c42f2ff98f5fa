namespace SteelWarden.Platform.Audio;

/// <summary>A sound device that plays the live <see cref="AudioSource"/>s (the desktop program's). The sources keep their
/// own state; the output follows it.</summary>
public interface IAudioOutput
{
    /// <summary>Once per frame, after every LateUpdate: start, stop, pause and mix the voices as the sources now say.</summary>
    void Update(AudioWorld world);
    /// <summary>The scene is going away: silence every voice at once.</summary>
    void StopAll();
}
