using System.Diagnostics;
using System.Reflection.PortableExecutable;
using System.Text.Json;

namespace Trackvale.Bench;

/// <summary>
/// Starts the game itself as its own process, as a player does (its content workers start beside its first
/// scene), for the benchmarks of a first start: only the first build in a process is a first build.
/// </summary>
public static class ProgramRuns
{
    /// <summary>The game's program, built beside the benchmarks.</summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "trackvale.dll");

    /// <summary>The game's own assemblies the program runs (beside the benchmarks).</summary>
    public static readonly string[] GameAssemblies = ["trackvale", "Trackvale.Game", "Trackvale.Content", "Trackvale.Engine"];

    /// <summary>
    /// Whether each of the game's assemblies beside the benchmarks is compiled ahead of time (carries native code)
    /// or plain IL, compiled as it runs: "ahead-of-time compiled: trackvale, Trackvale.Game, ...; plain IL: none".
    /// </summary>
    public static string AheadOfTimeLine()
    {
        var compiled = new List<string>();
        var plain = new List<string>();
        foreach (var name in GameAssemblies)
            (IsAheadOfTime(Path.Combine(AppContext.BaseDirectory, name + ".dll")) ? compiled : plain).Add(name);
        string List(List<string> names) => names.Count == 0 ? "none" : string.Join(", ", names);
        return $"the game's assemblies: ahead-of-time compiled: {List(compiled)}; plain IL: {List(plain)}";
    }

    /// <summary>The assembly file carries ahead-of-time compiled code (a ReadyToRun image).</summary>
    public static bool IsAheadOfTime(string path)
    {
        if (!File.Exists(path)) return false;
        using var pe = new PEReader(File.OpenRead(path));
        return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    /// <summary>A new empty data folder (no music written yet: a first start), removed by <see cref="Remove"/>.</summary>
    public static string FreshFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"trackvale-bench-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Remove(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Runs the program with <paramref name="args"/> and <c>--data-dir</c>; returns its exit status.</summary>
    public static int Run(string dataDir, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(ProgramPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) Console.WriteLine($"  the program exited {p.ExitCode}: {err.Trim()}");
        return p.ExitCode;
    }

    /// <summary>The first scene build a report lists: its build and first-frame times.</summary>
    public static (double buildMs, double firstFrameMs)? FirstBuild(string reportPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(reportPath));
        foreach (var b in doc.RootElement.GetProperty("scene_builds").EnumerateArray())
            return (b.GetProperty("build_ms").GetDouble(), b.GetProperty("first_frame_ms").ValueKind == JsonValueKind.Number ? b.GetProperty("first_frame_ms").GetDouble() : double.NaN);
        return null;
    }

    public static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        return sorted[(sorted.Length - 1) / 2];
    }
}
