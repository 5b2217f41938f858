/*
 * Turns the command line into an Options object and answers the questions that depend on it. Parse
 * walks the arguments once, filling fields and throwing UsageException at the first bad one, then
 * passes the finished object to RunTape.CheckOptions. The rest of the program reads the fields,
 * asks LimitReached whether a run is over, and gets its folders from the Resolve methods, which
 * let DataDir override the user's own folders. Shown and OneLine keep text taken from the user fit
 * for a terminal line. The fields are public and mutable, so later code can change them:
 * DesktopProgram shrinks Width and Height to fit the screen.
 */
using System.Globalization;
using System.Reflection;

namespace Trackvale;

/// <summary>The program's options, parsed from the command line.</summary>
public sealed class Options
{
    public string? Scene;
    public string Menus = "plain";
    /// <summary>
    /// Tells an explicit "--menus plain" from the default, which leaves the same text in Menus.
    /// </summary>
    public bool MenusGiven;
    public bool Headless;
    /// <summary>
    /// Null means no limit: in LimitReached a comparison with a null Frames is false, so an absent
    /// --frames never ends a run.
    /// </summary>
    public long? Frames;
    public double? Seconds;
    public string? Screenshot;
    public bool Autopilot;
    public int Seed;
    /// <summary>
    /// Needed because 0 is a valid seed, so the value alone cannot show whether --seed was given.
    /// </summary>
    public bool SeedGiven;
    public string? DataDir;
    public int Width = 1280, Height = 720;
    public bool SizeGiven;
    public bool Fullscreen;
    public string? Report;
    public string? CameraImage;
    public string? PrintCarCodes;
    public string? Record, Replay;
    /// <summary>
    /// Null stands for "not given" here and in the fields below; 0 could not, as it is a real
    /// choice that turns multisampling off, or the frame cap in FpsCap.
    /// </summary>
    public int? Msaa;
    public float? RenderScale;
    public int? FpsCap;
    /// <summary>The score service's root address for this run (--service), ending in "/".</summary>
    public string? Service;
    public bool Help;
    public bool ShowVersion;

    /// <summary>One line per option, in the order --help shows them.</summary>
    public static readonly (string option, string what)[] OptionLines =
    [
        ("--scene NAME", "start in this scene (default: the first one below)"),
        ("--headless", "no window: a simulated clock at 60 frames per second, as fast as the machine goes"),
        ("--frames N", "quit after N frames"),
        ("--seconds S", "quit after S seconds of game time (a headless run without a limit stops after 36000 frames)"),
        ("--autopilot", "a driver plays through the same inputs a person uses (menu buttons, tilt, strokes)"),
        ("--seed N", "seed every random draw, so the same seed and inputs give the same run (default: the race seeds from the time of day)"),
        ("--record FILE", "record the run's seed, settings and every frame's input to FILE, to be played back with --replay"),
        ("--replay FILE", "play a recorded run back, headless or in a window, with its own seed, settings, preferences and window size"),
        ("--report FILE", "write a JSON summary of the run to FILE at exit (its folder must exist)"),
        ("--screenshot FILE", "save the last frame of a window run to FILE as PNG (its folder must exist)"),
        ("--data-dir DIR", "keep the preferences and the log in DIR (default ~/.config/trackvale, ~/.local/state/trackvale); one program at a time saves there"),
        ("--size WxH", "the window's size (default 1280x720, at least 160x120; one more than the screen shows is fitted to it)"),
        ("--fullscreen", "start in fullscreen"),
        ("--camera-image FILE", "a PNG or JPEG picture as the live camera instead of a webcam (the car scan reads it)"),
        ("--print-car-codes DIR", "write the four car codes into DIR as PNG cards to print (blue-bazooka.png ...) and a page of all four (all-cars.png), then exit"),
        ("--msaa 0|4", "multisampling for this run: 0 off, 4 four samples (default: the stored setting, else on for a graphics card, off for a software renderer)"),
        ("--render-scale S", "draw the scene at S (0.5 to 1) of the window's pixels and stretch it up, for slow machines (default 1)"),
        ("--fps-cap N", "wait for at most N frames per second in a window; 0 for no cap (default 60)"),
        ("--service URL", "send this run's registration and scores to the score service at URL (default: the ServiceBaseUrl preference; none: nothing is sent)"),
        ("--menus plain|toolkit", "the race's menus: plain (the default: 3D menus over the road) or toolkit (the same screens, settings checkboxes and shop drawn as widgets, with their own HUD and pause button)"),
        ("--help", "show this text"),
        ("--version", "show the version"),
    ];

    /// <summary>The --help text: the usage, every option on a line of its own, and the scene names.</summary>
    public static string HelpText(IEnumerable<string> sceneNames)
    {
        // The longest option plus two spaces, so the explanations line up in one column whatever
        // is added to OptionLines.
        var width = OptionLines.Max(l => l.option.Length) + 2;
        var lines = new List<string> { "usage: trackvale [options]", "", "options:" };
        foreach (var (option, what) in OptionLines) lines.Add("  " + option.PadRight(width) + what);
        lines.Add("");
        // A name with a space is quoted so that it can be copied to --scene as a single argument.
        lines.Add("scenes: " + string.Join(", ", sceneNames.Select(n => n.Contains(' ') ? $"\"{n}\"" : n)));
        lines.Add("exit status: " + ExitStatuses);
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Keep this text in step with the code that returns the numbers: DesktopProgram.Run gives 1
    /// for a failed final screenshot and 2 when no window opens, and DisplayLoss.ExitStatus is 3.
    /// </summary>
    public const string ExitStatuses =
        "0 done, 1 the report or the screenshot could not be written at the end, 2 bad arguments, files or no window, " +
        "3 the window's display went away during the run, 128+N ended by signal N (SIGINT 130, SIGTERM 143, SIGHUP 129), " +
        "134 the program itself failed (a bug)";

    /// <summary>The program's version, as built (with the commit it was built from, when known).</summary>
    public static string Version =>
        typeof(Options).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Options).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>Parses the arguments; throws <see cref="UsageException"/> with one clear line when they are wrong.</summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        // An option given twice is not an error: the later value overwrites the earlier one.
        var o = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                // A following argument that starts with "--" counts as a missing value, so
                // "--scene --headless" fails instead of naming a scene "--headless". A single dash
                // passes, which "--seed -5" relies on.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value");
                // Advances the loop's own index, so the loop does not read the value again as an
                // option. Call it once per option.
                return args[++i];
            }
            string PathValue(string kind)
            {
                var v = Value();
                // Refuses a blank name here, for instance from an unset shell variable in quotes,
                // rather than when the path is first used.
                if (string.IsNullOrWhiteSpace(v)) throw new UsageException($"{a} needs {kind}, not an empty name");
                return v;
            }
            // Matching is exact and case-sensitive, and a value must be a separate argument:
            // "--size=800x600" ends in the default case as unknown.
            switch (a)
            {
                case "--scene": o.Scene = Value(); break;
                case "--menus":
                    o.Menus = Value();
                    o.MenusGiven = true;
                    if (o.Menus is not ("plain" or "toolkit")) throw new UsageException($"--menus takes plain or toolkit, not '{o.Menus}'");
                    break;
                case "--headless": o.Headless = true; break;
                case "--frames":
                    {
                        var v = Value();
                        // NumberStyles.None takes digits only, so signs, spaces and separators are
                        // refused. A number too large for a long makes TryParse return false and
                        // gets the same message.
                        if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                            throw new UsageException($"--frames takes a whole number of at least 1, not '{Shown(v)}'");
                        o.Frames = n;
                        break;
                    }
                case "--seconds":
                    {
                        var v = Value();
                        // Written as !(s > 0) so that NaN, which fails every comparison, is
                        // refused along with zero and negatives. Infinity passes that test and
                        // needs its own. Exponents are accepted: "1.5e3" is 1500 seconds.
                        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0) || double.IsInfinity(s))
                            throw new UsageException($"--seconds takes a positive number, not '{Shown(v)}'");
                        // The ceiling belongs to the runtime's clock, so both the test and the
                        // message read it from there.
                        if (s > Engine.Runtime.LongestGameTime)
                            throw new UsageException($"--seconds takes at most {Engine.Runtime.LongestGameTime} (about 36 hours of game time, past which the game's clock can no longer tell one frame from the next), not '{Shown(v)}'");
                        o.Seconds = s;
                        break;
                    }
                case "--screenshot": o.Screenshot = PathValue("a file name"); break;
                case "--autopilot": o.Autopilot = true; break;
                case "--seed":
                    {
                        var v = Value();
                        // Parses straight into the field. A leading minus is allowed, and anything
                        // outside the int range, such as 3000000000, is refused.
                        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out o.Seed))
                            throw new UsageException($"--seed takes a whole number, not '{Shown(v)}'");
                        o.SeedGiven = true;
                        break;
                    }
                case "--data-dir": o.DataDir = PathValue("a folder name"); break;
                case "--size":
                    {
                        var v = Value();
                        // Either case of the letter separates the sides. "1280x720x2" gives three
                        // parts and "1280" one, and both are refused; "1280x" gives two, but the
                        // empty second part fails to parse.
                        var parts = v.Split('x', 'X');
                        // The parses write into Width and Height before the range is checked; a
                        // refused size does no harm, because the exception discards the whole
                        // object.
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.Width)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.Height)
                            || o.Width < 160 || o.Height < 120 || o.Width > 16384 || o.Height > 16384)
                            throw new UsageException($"--size takes WIDTHxHEIGHT such as 1280x720 (at least 160x120), not '{Shown(v)}'");
                        o.SizeGiven = true;
                        break;
                    }
                case "--fullscreen": o.Fullscreen = true; break;
                case "--msaa":
                    {
                        var v = Value();
                        // Compares the text itself, so only "0" and "4" pass; "04" or "2" is an
                        // error.
                        o.Msaa = v switch { "0" => 0, "4" => 4, _ => throw new UsageException($"--msaa takes 0 or 4, not '{Shown(v)}'") };
                        break;
                    }
                case "--render-scale":
                    {
                        var v = Value();
                        // The range is tested as a whole and then negated, so NaN is refused too;
                        // both ends, 0.5 and 1, are allowed.
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0.5f && s <= 1f))
                            throw new UsageException($"--render-scale takes a number from 0.5 to 1, not '{Shown(v)}'");
                        o.RenderScale = s;
                        break;
                    }
                case "--fps-cap":
                    {
                        var v = Value();
                        // With digits only, n cannot be negative, so just the upper bound needs a
                        // test.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 1000)
                            throw new UsageException($"--fps-cap takes a whole number from 0 (no cap) to 1000, not '{Shown(v)}'");
                        o.FpsCap = n;
                        break;
                    }
                case "--report": o.Report = PathValue("a file name"); break;
                case "--service":
                    {
                        var v = Value();
                        o.Service = Game.GameData.Usable(v.EndsWith('/') ? v : v + "/")
                            ?? throw new UsageException($"--service takes an http or https address without a query or login, such as http://127.0.0.1:5080/, not '{Shown(v)}'");
                        break;
                    }
                case "--print-car-codes": o.PrintCarCodes = PathValue("a folder name"); break;
                case "--camera-image": o.CameraImage = PathValue("a file name"); break;
                case "--record": o.Record = PathValue("a file name"); break;
                case "--replay": o.Replay = PathValue("a file name"); break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.ShowVersion = true; break;
                default: throw new UsageException($"unknown argument '{Shown(a)}' (try --help)");
            }
        }
        // Runs after the loop so that it sees every option, whatever order they were given in.
        RunTape.CheckOptions(o);
        return o;
    }

    /// <summary>
    /// A value given on the command line as a message shows it: on one line (control characters as '?') and short, so a
    /// runaway value (a 100 KB scene name) cannot fill the terminal.
    /// </summary>
    public static string Shown(string value)
    {
        const int longest = 160;
        // If the 160th character is the first half of a surrogate pair, the cut falls one earlier,
        // at 159, so the pair is not split.
        var cut = value.Length > longest ? (char.IsHighSurrogate(value[longest - 1]) ? longest - 1 : longest) : value.Length;
        var text = string.Create(cut, value, (span, v) =>
        {
            // One character replaces one, so the text keeps exactly the length that was allocated.
            for (var i = 0; i < span.Length; i++) span[i] = char.IsControl(v[i]) ? '?' : v[i];
        });
        // The count is that of the full value: 200 letters show as the first 160, then "... (200
        // characters)".
        return cut < value.Length ? $"{text}... ({value.Length} characters)" : text;
    }

    /// <summary>A message as one line of the terminal: every long run of characters without a space in it cut as <see cref="Shown"/> cuts a value.</summary>
    public static string OneLine(string message) =>
        string.Join(' ', message.Split(' ').Select(word => word.Length > 160 || word.Any(char.IsControl) ? Shown(word) : word));

    /// <summary>Whether a run that has drawn <paramref name="frames"/> frames over <paramref name="gameTime"/> game seconds has reached --frames or --seconds.</summary>
    public bool LimitReached(long frames, double gameTime) => frames >= Frames || Seconds is double s && gameTime >= s - 1e-6;

    /// <summary>The data folder: the one given, or the user's config folder.</summary>
    public string ResolveDataDir()
    {
        // A relative folder is resolved against the current directory at the time of the call. The
        // Resolve methods only build paths and create no folders.
        if (DataDir != null) return Path.GetFullPath(DataDir);
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // A variable set to an empty string counts as unset; otherwise the result would be a path
        // relative to the current directory.
        if (string.IsNullOrEmpty(config)) config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "trackvale");
    }

    /// <summary>Where kept music and the like go: a "cache" folder in the data folder when one is given, else the user's cache folder.</summary>
    public string ResolveCacheDir()
    {
        // With --data-dir the cache stays inside that folder, so such a run keeps apart from the
        // user's usual cache.
        if (DataDir != null) return Path.Combine(Path.GetFullPath(DataDir), "cache");
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cache)) cache = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(cache, "trackvale");
    }

    /// <summary>Where the log goes: under the data folder when one is given, else the user's state folder.</summary>
    public string ResolveLogPath()
    {
        // The log lies directly in a given data folder, but in a "trackvale" subfolder of the
        // state folder otherwise, since other programs share that one.
        if (DataDir != null) return Path.Combine(Path.GetFullPath(DataDir), "trackvale.log");
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state)) state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(state, "trackvale", "trackvale.log");
    }
}

/// <summary>
/// A type of its own lets a caller tell a mistake in the arguments from a failure of the program;
/// the message is already worded for the user.
/// </summary>
public sealed class UsageException(string message) : Exception(message);
