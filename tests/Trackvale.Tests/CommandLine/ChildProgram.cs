using System.Diagnostics;
using System.Runtime.InteropServices;
using Trackvale.Tests.Desktop;

namespace Trackvale.Tests.CommandLine;

/// <summary>The built program as a child process that a test can wait on, signal and read.</summary>
internal sealed partial class ChildProgram : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _stderr;
    public readonly string DataDir;

    private ChildProgram(string file, IEnumerable<string> args, string dataDir, string? display = null)
    {
        DataDir = dataDir;
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        _process = Process.Start(psi)!;
        _ = _process.StandardOutput.ReadToEndAsync();
        _stderr = _process.StandardError.ReadToEndAsync();
    }

    /// <summary>Starts the program with these arguments and its own data folder.</summary>
    public static ChildProgram Start(string dataDir, params string[] args) =>
        WithDefaultSignals(["dotnet", WindowRun.Exe, "--data-dir", dataDir, .. args], dataDir);

    /// <summary>Starts the program in a window on a virtual screen.</summary>
    public static ChildProgram UnderXvfb(string dataDir, params string[] args) =>
        WithDefaultSignals(["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24", "dotnet", WindowRun.Exe, "--data-dir", dataDir, .. args], dataDir);

    /// <summary>Starts the program in a window on the X display given (a virtual screen the test runs itself).</summary>
    public static ChildProgram OnDisplay(string display, string dataDir, params string[] args) =>
        new("dotnet", [WindowRun.Exe, "--data-dir", dataDir, .. args], dataDir, display);

    // A test run started in the background by a non-interactive shell ignores SIGINT (and under nohup SIGHUP), and a
    // child inherits that; the program is started with the default handling, as from a terminal, so the signals reach it.
    private static ChildProgram WithDefaultSignals(string[] command, string dataDir) =>
        EnvResetsSignals.Value
            ? new("env", ["--default-signal=INT,HUP,TERM", .. command], dataDir)
            : new(command[0], command[1..], dataDir);

    private static readonly Lazy<bool> EnvResetsSignals = new(() =>
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("env", ["--default-signal=INT", "true"])
                { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    });

    /// <summary>Waits until the program logs that its run has begun (it then handles signals).</summary>
    public void WaitUntilRunning()
    {
        var log = Path.Combine(DataDir, "trackvale.log");
        var watch = Stopwatch.StartNew();
        while (!(File.Exists(log) && ReadShared(log).Contains("INFO trackvale ")))
        {
            if (_process.HasExited) Assert.Fail($"the program ended before its run began: {_stderr.Result}");
            Assert.True(watch.Elapsed < TimeSpan.FromMinutes(2), "the program did not begin its run within two minutes");
            Thread.Sleep(20);
        }
    }

    /// <summary>Signals the program itself (under xvfb-run: the program, not the script that started it).</summary>
    public void Signal(int number)
    {
        var r = Kill(ProgramId(_process.Id), number);
        Assert.True(r == 0, $"kill {_process.Id} {number}: {r} errno {Marshal.GetLastPInvokeError()} exited {_process.HasExited}");
    }

    // the .NET process running the program: this one, or one of its children (Linux lists them under /proc)
    private static int ProgramId(int id)
    {
        static bool IsProgram(string pid) => File.ReadAllText($"/proc/{pid}/comm").Trim() == "dotnet";
        if (IsProgram(id.ToString())) return id;
        foreach (var child in File.ReadAllText($"/proc/{id}/task/{id}/children").Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (IsProgram(child)) return int.Parse(child);
        Assert.Fail($"no .NET process of the program under {id}");
        return 0;
    }

    /// <summary>The exit status and standard error once the program has ended.</summary>
    public (int code, string stderr) WaitForExit()
    {
        if (!_process.WaitForExit(180_000) || !_stderr.Wait(60_000))
        {
            _process.Kill(true);
            Assert.Fail("the program did not end within three minutes");
        }
        return (_process.ExitCode, _stderr.Result);
    }

    public string Log() => ReadShared(Path.Combine(DataDir, "trackvale.log"));

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(true);
        _process.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
