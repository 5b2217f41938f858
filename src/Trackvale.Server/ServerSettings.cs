using System.Globalization;

namespace Trackvale.Server;

/// <summary>How the score service runs: where it listens and keeps its data, what it takes and how much of it.</summary>
public sealed class ServerSettings
{
    /// <summary>Where it listens; the loopback address by default, so nothing outside this computer reaches it unless told.</summary>
    public string Urls = "http://127.0.0.1:5080";
    public string? DataDir;
    /// <summary>A PostgreSQL connection string (from --postgres or TRACKVALE_POSTGRES); null stores in SQLite in the data folder.</summary>
    public string? Postgres;
    /// <summary>Runs driven by the autopilot count on the world board (for tests and demos).</summary>
    public bool AcceptAutopilot;
    /// <summary>Requests a minute from one address, and for one device.</summary>
    public int PerAddressPerMinute = 600, PerDevicePerMinute = 120;
    /// <summary>Recordings replayed an hour for one device (a person finishes a race every few minutes at most).</summary>
    public int ReplaysPerDevicePerHour = 60;
    /// <summary>Largest recording taken with a score.</summary>
    public int MaxRecordingBytes = 8 << 20;
    /// <summary>Replays checked at once.</summary>
    public int ReplaySlots = Math.Max(1, Environment.ProcessorCount / 2);
    /// <summary>Places the world board shows.</summary>
    public int BoardSize = 100;
    /// <summary>Log lines go to the console (tests keep them in memory only).</summary>
    public bool ConsoleLog = true;
    public bool Help;

    public const string PostgresVariable = "TRACKVALE_POSTGRES";

    public static readonly (string option, string what)[] OptionLines =
    [
        ("--urls URLS", "where to listen, as ASP.NET Core takes it (default http://127.0.0.1:5080, this computer only)"),
        ("--data-dir DIR", "keep the SQLite file and the replays' work there (default ~/.local/share/trackvale-server)"),
        ("--postgres CONNECTION", $"store in this PostgreSQL database instead (better: set {PostgresVariable}, which ps does not show)"),
        ("--accept-autopilot", "let runs driven by --autopilot onto the world board (tests and demos)"),
        ("--rate-address N", "requests a minute taken from one address (default 600)"),
        ("--rate-device N", "requests a minute taken for one device (default 120)"),
        ("--replay-slots N", "recordings replayed at once (default half the processors)"),
        ("--replays-device N", "recordings replayed an hour for one device (default 60)"),
        ("--help", "show this text"),
    ];

    public static string HelpText()
    {
        var width = OptionLines.Max(l => l.option.Length) + 2;
        return string.Join("\n", new[] { "usage: trackvale-server [options]", "", "options:" }
            .Concat(OptionLines.Select(l => "  " + l.option.PadRight(width) + l.what)));
    }

    /// <summary>Reads the command line (and TRACKVALE_POSTGRES); <see cref="ArgumentException"/> with one line when it is wrong.</summary>
    public static ServerSettings Parse(IReadOnlyList<string> args)
    {
        var s = new ServerSettings { Postgres = NullIfEmpty(Environment.GetEnvironmentVariable(PostgresVariable)) };
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            int Count(int min)
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new ArgumentException($"{a} takes a whole number of at least {min}, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--urls": s.Urls = Value(); break;
                case "--data-dir": s.DataDir = Value(); break;
                case "--postgres": s.Postgres = Value(); break;
                case "--accept-autopilot": s.AcceptAutopilot = true; break;
                case "--rate-address": s.PerAddressPerMinute = Count(1); break;
                case "--rate-device": s.PerDevicePerMinute = Count(1); break;
                case "--replay-slots": s.ReplaySlots = Count(1); break;
                case "--replays-device": s.ReplaysPerDevicePerHour = Count(1); break;
                case "--help" or "-h": s.Help = true; break;
                default: throw new ArgumentException($"unknown argument '{a}' (try --help)");
            }
        }
        return s;
    }

    /// <summary>The data folder: the one given, or the user's data folder.</summary>
    public string ResolveDataDir()
    {
        if (DataDir != null) return Path.GetFullPath(DataDir);
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data)) data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "trackvale-server");
    }

    private static string? NullIfEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
