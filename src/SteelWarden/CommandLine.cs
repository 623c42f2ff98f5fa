/*
 * Turns the program's arguments into an Options object that the rest of the program reads, or
 * stops with a UsageException whose message is meant for the user. CommandLine.Parse walks the
 * arguments once, left to right; its switch fills one field per option, and Int and Path check and
 * convert the values on the way. Rules that involve two options are tested only after the loop, so
 * the order of the arguments does not matter to them. Parsing opens no file and no window.
 */
using System.Globalization;

namespace SteelWarden.Desktop;

/// <summary>What the command line asks for.</summary>
public sealed class Options
{
    /// <summary>
    /// Build index handed to the engine's LoadNow at start. Parse checks only that it is not
    /// negative, not that such a scene exists.
    /// </summary>
    public int scene;
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int frames;
    /// <summary>
    /// Full path, or null when not asked for. With a frame count the picture is of the last counted
    /// frame; without one the host runs one extra frame for it after the loop ends.
    /// </summary>
    public string? screenshot;
    public string? report;
    public bool headless;
    /// <summary>
    /// Null means not given, which keeps an explicit 0 a real seed and lets Parse refuse any seed
    /// beside --replay.
    /// </summary>
    public int? seed;
    public string? lang;
    /// <summary>Fixed simulated seconds per frame instead of real time.</summary>
    public float? dt;
    /// <summary>1 Low, 2 Medium, 3 High.</summary>
    public int? quality;
    /// <summary>Start with the F3 debug drawing on.</summary>
    public bool debugDraw;
    /// <summary>Benchmark view: the camera held at a named place, a frame-time line at the end (see --views).</summary>
    public string? view;
    /// <summary>Write a contact sheet of the views of what a player must find, then quit (see ContactSheet).</summary>
    public string? contactSheet;
    public bool views;
    /// <summary>With <see cref="view"/>: time each step of the frame (see FramePhases).</summary>
    public bool phases;
    /// <summary>Benchmark of the house's start-up: after this many frames, load the house as the Start button does.</summary>
    public int? loadAfter;
    public bool help;
    /// <summary>Write every frame's input to this file (with the seed, the deltas and the game's version).</summary>
    public string? record;
    /// <summary>Play back the input of this file exactly as it was recorded.</summary>
    public string? replay;

    /// <summary>
    /// Written by hand and not built from the switch in Parse, so a new option needs a field, a
    /// case there and a line here.
    /// </summary>
    public const string Usage = """
        usage: SteelWarden [options]
          --scene N          start in scene N (0 main menu, 1 the house, 2 the information screen; default 0)
          --frames N         quit after N frames and print a frame-time report
          --screenshot FILE  write a PNG of the last frame (needs a window)
          --report FILE      also write the frame-time report to FILE
          --headless         no window, no sound, no input device: the game steps on its own (needs --frames)
          --seed N           seed the random numbers
          --lang CODE        use this language instead of the system's (en, uk, ru, ...)
          --dt SECONDS       step a fixed simulated time per frame instead of real time
          --quality N        graphics quality 1 Low, 2 Medium, 3 High (default 3)
          --debug-draw       start with the debug drawing on (what F3 toggles)
          --view NAME        benchmark: hold the camera at a named view, unpaced, and print its frame figures
          --views            list the named views
          --phases           with --view: also time each step of the frame (scripts, 3D pass, putting the
                             picture on the window, UI, swap), each waited out, on the clock and in CPU time
          --contact-sheet FILE  draw the house from 2 m before each item place, the generator, the barricades, the
                             exit and the wardrobes at every quality into one PNG, report their luminance, quit
          --record FILE      write every frame's input to FILE, to play the run back with --replay
          --replay FILE      play back a recorded run exactly (its seed, deltas, language, date and save);
                             headless it needs no --frames: it ends with the recording
          --load-after N     start-up benchmark: after N frames load the house, as Start does, and log how long it took
          --help             show this text
        keys: F11 full screen, F3 debug drawing
        environment: STEELWARDEN_SHOW_AD=interstitial|rewarded puts a test ad on screen at start
        """;
}

/// <summary>A command line that cannot be run; the program prints the message and exits with code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

public static class CommandLine
{
    /// <summary>
    /// Returns only a complete, consistent set of options; the first problem met throws, and the
    /// caller then gets no Options at all. An empty list gives the defaults: scene 0, in a window,
    /// until it closes.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string name = a, value = "";
            bool inline = false;
            int eq = a.IndexOf('=');
            // Splits the --name=value form: "--seed=5" has its '=' at 6 and becomes name "--seed",
            // value "5". Only the first '=' counts, so a file name may hold more of them. "--=5"
            // has it at 2, stays whole and ends as an unknown option.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = a[..eq]; value = a[(eq + 1)..]; inline = true; }
            // The name is compared after the split, so "--seed 1 --seed=2" is caught too. Names
            // without the two dashes pass, which lets -h be repeated.
            if (!seen.Add(name) && name.StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"{name} is given more than once");

            switch (name)
            {
                case "--help": case "-h": o.help = true; break;
                case "--headless": o.headless = true; break;
                case "--debug-draw": o.debugDraw = true; break;
                case "--views": o.views = true; break;
                case "--phases": o.phases = true; break;
                case "--load-after": o.loadAfter = Int(name, Value(), 0, int.MaxValue); break;
                case "--view":
                    o.view = Value();
                    // Looked up here so that a mistyped name fails before a window is opened.
                    if (ViewBench.Find(o.view) is null) throw new UsageException($"there is no view '{o.view}' (see --views)");
                    break;
                case "--scene": o.scene = Int(name, Value(), 0, int.MaxValue); break;
                // The minimum of 1 leaves 0 free to mean "not given", which the --headless check
                // after the loop relies on.
                case "--frames": o.frames = Int(name, Value(), 1, int.MaxValue); break;
                case "--seed": o.seed = Int(name, Value(), int.MinValue, int.MaxValue); break;
                case "--quality": o.quality = Int(name, Value(), 1, 3); break;
                case "--dt":
                {
                    string v = Value();
                    // The invariant culture makes "0.02" parse alike on every system. IsFinite is
                    // needed for NaN, which would slip through both comparisons, since each is
                    // false for it.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !float.IsFinite(dt) || dt <= 0f || dt > 1f)
                        throw new UsageException($"--dt wants seconds per frame above 0 and at most 1, not '{v}'");
                    o.dt = dt;
                    break;
                }
                case "--lang":
                {
                    string v = Value().Trim();
                    if (v.Length == 0 || v.Length > 35 || !v.All(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
                        throw new UsageException($"--lang wants a language code such as en, uk or ru, not '{v}'");
                    o.lang = v;
                    break;
                }
                case "--screenshot": o.screenshot = Path(name, Value()); break;
                // The sheet looks up things of the house by name, so scene 1 has to be the one
                // loaded.
                case "--contact-sheet": o.contactSheet = Path(name, Value()); o.scene = 1; break;
                case "--report": o.report = Path(name, Value()); break;
                case "--record": o.record = Path(name, Value()); break;
                case "--replay": o.replay = Path(name, Value()); break;
                case "--scenario": Value(); throw new UsageException("--scenario is not supported yet");
                default:
                    throw new UsageException(a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'");
            }

            // Gives the current option its value, from after the '=' or from the next argument.
            // The second way moves the loop's own index on, so the value is not read again as an
            // option; call it once per option.
            string Value()
            {
                if (inline) return value;
                // Only two dashes mark the next argument as an option, so "--seed -5" works while
                // "--report --headless" is refused. The inline form skips this test and may pass
                // on an empty text, which is left to the check of each option.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{name} needs a value");
                return args[++i];
            }
        }
        if (o.headless && o.screenshot is not null) throw new UsageException("--screenshot needs a window; leave out --headless");
        if (o.headless && o.view is not null) throw new UsageException("--view needs a window; leave out --headless");
        // The host times the steps only when a view benchmark exists, so without --view the option
        // would do nothing.
        if (o.phases && o.view is null) throw new UsageException("--phases goes with --view NAME");
        if (o.headless && o.contactSheet is not null) throw new UsageException("--contact-sheet needs a window; leave out --headless");
        if (o.record is not null && o.replay is not null) throw new UsageException("--record and --replay can't be used together");
        // Testing for null rather than for a value means that even "--seed 0" clashes with a
        // replay.
        if (o.replay is not null && (o.seed is not null || o.dt is not null || o.lang is not null))
            throw new UsageException("--replay takes the seed, --dt and the language from the recording; leave out --seed, --dt and --lang");
        // Without a window something else must end the run: a frame count or the end of a
        // recording. --help is let through, as it needs no run.
        if (o.headless && o.frames == 0 && o.replay is null && !o.help) throw new UsageException("--headless needs --frames N (there is no window to close)");
        return o;
    }

    static int Int(string name, string v, int min, int max)
    {
        // A number too big for an int fails here as well, so 3000000000 is reported as not being a
        // whole number.
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            throw new UsageException($"{name} wants a whole number, not '{v}'");
        // A maximum of int.MaxValue stands for no upper limit and is left out of the message:
        // --scene -1 hears "at least 0", --quality 4 hears "from 1 to 3".
        if (n < min || n > max)
            throw new UsageException(max == int.MaxValue ? $"{name} wants a number of at least {min}, not {n}" : $"{name} wants a number from {min} to {max}, not {n}");
        return n;
    }

    static string Path(string name, string v)
    {
        if (string.IsNullOrWhiteSpace(v)) throw new UsageException($"{name} needs a file name");
        // A relative name is fixed against the working directory of this moment, so a later change
        // of directory does not move the file. The long name is needed because this method hides
        // the Path class.
        return System.IO.Path.GetFullPath(v);
    }
}
