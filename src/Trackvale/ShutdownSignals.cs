using System.Runtime.InteropServices;
using Trackvale.Engine;

namespace Trackvale;

/// <summary>
/// SIGINT, SIGTERM and SIGHUP end a run the way closing its window does: the runtime is asked to quit, the loop ends
/// at the end of that frame, the report is written and the preferences flushed, and the exit status is
/// 128 + the signal's number. A second signal, while the first is still being handled, ends the process at once.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private static readonly (PosixSignal signal, int number, string name)[] Handled =
        [(PosixSignal.SIGINT, 2, "SIGINT"), (PosixSignal.SIGTERM, 15, "SIGTERM"), (PosixSignal.SIGHUP, 1, "SIGHUP")];

    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _received = -1;

    /// <summary>Starts listening; signals received from now on ask <paramref name="runtime"/> to quit.</summary>
    public ShutdownSignals(Runtime runtime)
    {
        for (var i = 0; i < Handled.Length; i++)
        {
            var index = i;
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(Handled[i].signal, context =>
                {
                    if (_received >= 0) return; // the second one: the default, which ends the process
                    _received = index;
                    context.Cancel = true;
                    runtime.RequestQuit();
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>The name of the signal that ended the run ("SIGTERM"), or null.</summary>
    public string? Received => _received >= 0 ? Handled[_received].name : null;

    /// <summary>The status to exit with: 128 + the signal's number when one ended the run, else the run's own.</summary>
    public int ExitStatus(int runStatus)
    {
        var i = _received;
        if (i < 0) return runStatus;
        Log.Info($"ended by {Handled[i].name}");
        return 128 + Handled[i].number;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
