using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SteelWarden.Desktop.Audio;

/// <summary>The game's sound on Raylib's audio device: one stereo stream that the sound device's thread fills from the
/// <see cref="SoftwareMixer"/>, whose voices the <see cref="SoundMixer"/> keeps in step with the scene's audio sources.
/// With no device (no sound card, a CI machine) the game runs on silently: the sources keep their state in the platform.</summary>
sealed unsafe class AudioDevice : IDisposable
{
    public const int SampleRate = 44100;
    /// <summary>Raylib spreads a stereo stream over the two speakers with a pan law that leaves each side at this gain
    /// when centred (its pan 0.5); the stream's volume undoes it, so the mix reaches the device as mixed.</summary>
    const float RaylibCentreGain = 0.6875f;

    // the device thread's way back to the mix: Raylib's stream callback carries no context of its own
    static SoftwareMixer? filling;

    readonly AudioWorld world;
    readonly SoftwareMixer mix;
    readonly AudioStream stream;
    public readonly SoundMixer sounds;

    AudioDevice(AudioWorld world, AudioStream stream)
    {
        this.world = world;
        this.stream = stream;
        mix = new SoftwareMixer(SampleRate);
        sounds = new SoundMixer(mix);
    }

    /// <summary>Opens the default audio device and routes the engine's sources to it; null (after one line through
    /// <paramref name="say"/>) when there is no device.</summary>
    public static AudioDevice? Open(Engine engine, Action<string> say)
    {
        using (Quiet())
            Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            say("audio: no audio device, playing silently");
            return null;
        }
        var stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            say("audio: no audio device, playing silently");
            return null;
        }
        var device = new AudioDevice(engine.Get<AudioWorld>(), stream);
        filling = device.mix;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.SetAudioStreamVolume(stream, 1f / RaylibCentreGain);
        Raylib.PlayAudioStream(stream);
        device.world.output = device.sounds;
        engine.log.Write(LogType.Log, $"audio: mixing at {SampleRate} Hz stereo on the default device");
        return device;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var block = new Span<float>(buffer, checked((int)frames * 2));
        try
        {
            var m = filling;
            if (m is null) block.Clear();
            else m.Render(block);
        }
        catch
        {
            block.Clear(); // nothing may leave a native callback
        }
    }

    /// <summary>Voices the mix would play in its next block.</summary>
    public int soundingVoices => mix.soundingVoices;

    public void Dispose()
    {
        if (ReferenceEquals(world.output, sounds)) world.output = null;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        filling = null;
    }

    /// <summary>While the device is looked for, the sound libraries underneath (ALSA, JACK) print a screenful of
    /// complaints straight to the standard error when there is no sound card; Raylib adds its own. Both are held back,
    /// and the caller says in one line what came of it.</summary>
    static QuietScope Quiet() => new();

    readonly struct QuietScope : IDisposable
    {
        readonly int savedStderr;

        public QuietScope()
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            savedStderr = -1;
            if (!OperatingSystem.IsLinux()) return;
            try
            {
                Console.Error.Flush();
                int nul = open("/dev/null", 1 /* O_WRONLY */);
                if (nul < 0) return;
                savedStderr = dup(2);
                if (savedStderr >= 0 && dup2(nul, 2) < 0) { close(savedStderr); savedStderr = -1; }
                close(nul);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                savedStderr = -1;
            }
        }

        public void Dispose()
        {
            if (savedStderr >= 0)
            {
                dup2(savedStderr, 2);
                close(savedStderr);
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    [DllImport("libc", SetLastError = true)] static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] static extern int dup2(int from, int to);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
