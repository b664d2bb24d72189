/*
 * Turns an argument list into one CommandLineOptions, or throws a CommandLineException at the
 * first thing wrong. Parse works in two passes: a loop reads the arguments from left to right into
 * nullable locals, then a fixed series of tests refuses options that do not go together. Only
 * after those tests are the implied settings (scene, autopilot) and the defaults filled in, so the
 * tests see just what was typed. The class keeps no state between calls, which lets the check
 * worker call Parse anew for every request line. File names are passed on without being opened or
 * checked here.
 */
using System.Globalization;

namespace Roadsketch;

/// <summary>
/// Reads the game's options. Each takes its value as the next argument or after '=' (--scene 3, --scene=3).
/// Every option may be given once; anything unknown, missing or malformed is a <see cref="CommandLineException"/>.
/// </summary>
public static class CommandLine
{
    /// <summary>The window's frame rates --fps takes.</summary>
    public const int MinFps = 10, MaxFps = 1000;

    /// <summary>
    /// The option ranges in this text (10 to 1000, 1 to 11, 1 to 4) are typed out by hand, so a
    /// changed limit in the code must be changed here too, as must an added or renamed option.
    /// </summary>
    public const string Usage =
        """
        Usage: roadsketch [options]

        Options:
          --scene N          start in the scene with build index N (default 0, the start-up screen)
          --data-dir DIR     keep saves and the log in DIR (default: $ROADSKETCH_DATA_DIR, else the
                             per-user data directory)
          --headless         run without a window or native library; needs --frames; prints one summary line
          --frames N         stop after N frames (headless: print the summary; window: write the
                             screenshot if one was asked for)
          --pointer FILE     feed the pointer from FILE: "FRAME X Y" holds it down at X,Y window pixels from
                             that frame on, "FRAME up" lifts it, "FRAME tap LABEL" taps the control labelled LABEL,
                             "FRAME key NAME" presses a key
          --screenshot FILE  with --frames N: write a PNG of the window after frame N and exit
          --autopilot        let the game play by itself: dismiss the instructions, wait out the countdown,
                             draw the road ahead of the car
          --controls         after the summary line (window: at the last frame), print one line per usable
                             control: control "LABEL" x=X y=Y w=W h=H in window pixels
          --demo N           watch the game play level N (1 to 11) by itself, with the car a player has
                             there, on saves of its own (the player's are not touched)
          --record FILE      write the pointer and keys of the run to FILE as a pointer script
          --trace FILE       headless: write the summary line (with the world hash) after every frame to
                             FILE, to find the first frame at which two machines' runs differ
          --trace-every N    with --trace: write every Nth frame's line only
          --fps N            draw the window at most N (10 to 1000) times a second; the game keeps its pace
          --level FILE       play the player's level FILE (a scene file made with the editor)
          --verify FILE      let the autopilot play the level FILE headless and print one line:
                             "verified: won in F frames with car N" (exit 0) or
                             "verified: not won: REASON at x=X" (exit 3)
          --car N            the car type (1 to 4) --verify or --check-run plays with (--verify's default:
                             the last car driven)
          --check-run FILE   replay the run tape FILE (a won run's input, as the game sends it to a level
                             server) headless with --car N and --upgrades E,F,B (engine, fuel and balance
                             steps bought), on the game's own level it names or on --level FILE, and print
                             one line: "checked: won in S steps with car N" (exit 0) or
                             "checked: not won: REASON" (exit 3); needs --data-dir DIR, where it writes the
                             saves of such a car and the run's ghost (DIR is for the check alone)
          --upgrades E,F,B   the car's upgrade steps for --check-run, or for --verify with --car N (then the
                             saves of such a car are written into --data-dir DIR first)
          --check-worker     a level server's worker: read checks from standard input, one a line as the JSON
                             array of a --check-run or --verify command line's arguments (with --data-dir), and
                             answer each with one line {"code": EXIT, "out": "...", "error": "..."}
          --timing           print the time from start to the first drawn frame
          -h, --help         print this help and exit
          --version          print the game's name and version and exit
        """;

    /// <summary>
    /// A malformed or unknown argument is reported before any clash between options, since the
    /// clashes are tested only after the loop. For example, "--headless --scene x" complains about
    /// the scene number, not about the missing --frames.
    /// </summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        // Null means "not given" until the end. That is how "--demo 2 --scene 0" can be refused
        // although 0 could also be a default.
        int? scene = null, frames = null, demo = null;
        string? dataDir = null, pointer = null, screenshot = null, record = null, level = null, verify = null, checkRun = null;
        string? trace = null;
        int[]? upgrades = null;
        int? car = null, fps = null, traceEvery = null;
        bool headless = false, autopilot = false, timing = false, help = false, controls = false, version = false, checkWorker = false;
        // Holds option names after -h has been replaced and any "=value" cut off, so "--fps=30
        // --fps 60" and "-h --help" both count as repeats. Its count also tells whether
        // --check-worker stands alone.
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // -h is the short --help that people try first.
            if (arg == "-h") arg = "--help";
            // Values were already consumed by the option before them, so whatever arrives here
            // must be an option name. A stray word, a single-dash name other than -h and a bare
            // "--" all end the parse.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new CommandLineException($"unexpected argument '{arg}'");

            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Cuts at the first '=' only, so a value may itself contain one: "--level=a=b" gives
            // the name "--level" and the value "a=b". "--level=" gives an empty, non-null value,
            // which Value refuses instead of taking the next argument.
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (!seen.Add(name) && IsKnown(name)) throw new CommandLineException($"{name} is given more than once");

            switch (name)
            {
                case "--scene": scene = WholeNumber(name, Value(), 0); break;
                case "--frames": frames = WholeNumber(name, Value(), 1); break;
                case "--data-dir": dataDir = Value(); break;
                case "--pointer": pointer = Value(); break;
                case "--screenshot": screenshot = Value(); break;
                case "--demo": demo = NumberIn(name, Value(), 1, Game.LevelProgress.Levels, "a level"); break;
                case "--fps": fps = NumberIn(name, Value(), MinFps, MaxFps, "a frame rate"); break;
                case "--record": record = Value(); break;
                case "--trace": trace = Value(); break;
                case "--trace-every": traceEvery = WholeNumber(name, Value(), 1); break;
                case "--level": level = Value(); break;
                case "--verify": verify = Value(); break;
                // Only the lower bound is tested here; the upper one, 4, follows after the loop.
                case "--car": car = WholeNumber(name, Value(), 1); break;
                case "--check-run": checkRun = Value(); break;
                case "--upgrades": upgrades = Steps(name, Value()); break;
                case "--headless": headless = Flag(); break;
                case "--autopilot": autopilot = Flag(); break;
                case "--timing": timing = Flag(); break;
                case "--controls": controls = Flag(); break;
                case "--help": help = Flag(); break;
                case "--version": version = Flag(); break;
                case "--check-worker": checkWorker = Flag(); break;
                default: throw new CommandLineException($"unknown option '{name}'");
            }

            // Works on the current argument through the captured inline text and index. Taking the
            // next argument moves i on, so the loop does not read that value again as an option.
            // An argument starting with "--" is not taken, so "--record --headless" reports a
            // missing value; a file name that starts that way has to be written as
            // "--record=--name".
            string Value()
            {
                string? value = inline;
                if (value is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    value = args[++i];
                if (string.IsNullOrWhiteSpace(value)) throw new CommandLineException($"{name} needs a value");
                return value;
            }

            // A word after a flag is not consumed: "--headless 1" sets the flag, then fails on '1'
            // as an unexpected argument in the next round.
            bool Flag() => inline is null ? true : throw new CommandLineException($"{name} takes no value");
        }

        // Returned before the combination tests, so "--headless --help" shows the help instead of
        // asking for --frames. With both given, help wins over version.
        if (help) return new CommandLineOptions { Help = true };
        if (version) return new CommandLineOptions { Version = true };
        if (checkWorker)
        {
            // The set already contains --check-worker itself, so a count above 1 means something
            // else was given as well.
            if (seen.Count > 1) throw new CommandLineException("--check-worker takes its checks from standard input; give it alone");
            return new CommandLineOptions { CheckWorker = true };
        }
        if (headless && fps is not null) throw new CommandLineException("--fps caps the window's frame rate; drop --headless");
        // Without a window to close, the frame count is what ends the run.
        if (headless && frames is null) throw new CommandLineException("--headless needs --frames N");
        if (headless && screenshot is not null)
            throw new CommandLineException("--screenshot needs the window; drop --headless");
        if (screenshot is not null && frames is null) throw new CommandLineException("--screenshot needs --frames N");
        if (trace is not null && !headless) throw new CommandLineException("--trace needs --headless");
        if (traceEvery is not null && trace is null) throw new CommandLineException("--trace-every goes with --trace");
        // Must stay ahead of the --demo block, which sets autopilot itself.
        if (autopilot && pointer is not null)
            throw new CommandLineException("--autopilot and --pointer both move the pointer; give one of them");
        // A null car does not match "> 4", so an absent --car passes.
        if (car is > 4) throw new CommandLineException($"--car needs a car type from 1 to 4, not '{car}'");
        if (checkRun is not null)
        {
            if (car is null || upgrades is null || dataDir is null)
                throw new CommandLineException("--check-run needs --car N, --upgrades E,F,B and --data-dir DIR");
            // --screenshot and --trace need no mention: the tests above tie them to --frames and
            // --headless, both refused here. --level stays allowed, as it names the level the tape
            // is replayed on.
            if (verify is not null || scene is not null || demo is not null || pointer is not null || autopilot || headless ||
                record is not null || frames is not null)
                throw new CommandLineException("--check-run replays the tape by itself; give it alone (with --car, --upgrades, --level, --data-dir)");
        }
        else if (upgrades is not null && (verify is null || car is null || dataDir is null))
            throw new CommandLineException("--upgrades goes with --check-run, or with --verify, --car N and --data-dir DIR");
        if (car is not null && verify is null && checkRun is null) throw new CommandLineException("--car goes with --verify or --check-run");
        if (verify is not null && (level is not null || scene is not null || demo is not null || pointer is not null || autopilot))
            throw new CommandLineException("--verify plays the level by itself; give it alone (with --car, --data-dir)");
        // With --check-run the level file only accompanies the tape, so the scene is left alone.
        // Otherwise --level fixes the scene, and the clash has to be tested before scene is
        // assigned.
        if (level is not null && checkRun is null)
        {
            if (scene is not null || demo is not null) throw new CommandLineException("--level chooses the scene itself; drop --scene and --demo");
            scene = Game.PlayerLevelRules.PlayScene;
        }
        // The tests come before the assignments because both scene and autopilot are overwritten
        // below. "--demo 3" ends with level 3's build index and autopilot on; adding "--pointer
        // FILE" leaves autopilot off.
        if (demo is { } demoLevel)
        {
            if (scene is not null) throw new CommandLineException("--demo chooses the scene itself; drop --scene");
            if (dataDir is not null)
                throw new CommandLineException("--demo plays on saves of its own; drop --data-dir");
            if (autopilot) throw new CommandLineException("--demo drives by itself; drop --autopilot");
            scene = Game.LevelProgress.BuildIndexOf(demoLevel);
            // A demo plays itself, unless a recorded demo is played back.
            autopilot = pointer is null;
        }

        return new CommandLineOptions
        {
            Scene = scene ?? Game.GameBoot.FirstScene,
            DataDirectory = dataDir,
            Headless = headless,
            Frames = frames,
            PointerScript = pointer,
            Screenshot = screenshot,
            Autopilot = autopilot,
            Demo = demo,
            Record = record,
            Trace = trace,
            TraceEvery = traceEvery ?? 1,
            Timing = timing,
            Controls = controls,
            Level = level,
            Verify = verify,
            Car = car,
            Fps = fps,
            CheckRun = checkRun,
            Upgrades = upgrades,
        };
    }

    /// <summary>
    /// Has to list the same names as the switch in Parse. A name missing here could be given twice,
    /// and the later value would silently replace the earlier one.
    /// </summary>
    private static bool IsKnown(string name) =>
        name is "--scene" or "--frames" or "--data-dir" or "--pointer" or "--screenshot" or "--headless"
            or "--autopilot" or "--timing" or "--controls" or "--demo" or "--record" or "--help" or "--level" or "--verify" or "--car"
            or "--fps" or "--version" or "--trace" or "--trace-every" or "--check-run" or "--upgrades" or "--check-worker";

    // A number outside its range (or too long for any) is refused with the range it must be in.
    private static int NumberIn(string name, string text, int minimum, int maximum, string what)
    {
        // NumberStyles.None admits digits only, so "-5", "+5", " 5" and "1,000" fail to parse.
        // Both bounds are inclusive: for --fps, 10 and 1000 pass while 9 and 1001 do not.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < minimum ||
            value > maximum)
            throw new CommandLineException($"{name} needs {what} from {minimum} to {maximum}, not '{text}'");
        return value;
    }

    // "E,F,B": three whole numbers of steps, each within what any car can have.
    private static int[] Steps(string name, string text)
    {
        // Split keeps empty pieces, so "1,,2" yields an empty middle part that fails to parse.
        var parts = text.Split(',');
        var steps = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out steps[i]) || steps[i] > 1000)
                throw new CommandLineException($"{name} needs three step counts E,F,B, not '{text}'");
        // Catches lists whose numbers are good but whose count is wrong, such as "1,2" or
        // "1,2,3,4". "3,0,1" passes as engine 3, fuel 0, balance 1; zero steps are allowed.
        if (steps.Length != 3) throw new CommandLineException($"{name} needs three step counts E,F,B, not '{text}'");
        return steps;
    }

    /// <summary>
    /// For options with no upper limit of their own. The int range still applies: "3000000000" does
    /// not parse and gets the same message as a number below the minimum.
    /// </summary>
    private static int WholeNumber(string name, string text, int minimum)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < minimum)
            throw new CommandLineException($"{name} needs a whole number of at least {minimum}, not '{text}'");
        return value;
    }
}
