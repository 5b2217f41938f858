using System.Runtime.InteropServices;

namespace Trackvale.Testing;

/// <summary>
/// Temporary folders for tests, all inside one folder of this test process, which is removed when the process ends;
/// nothing is left in the shared temporary folder and no two runs share a path.
/// </summary>
internal static class TestFolder
{
    private static readonly Lazy<string> Root = new(() =>
    {
        var root = Path.Combine(Path.GetTempPath(), $"trackvale-tests-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(root);
        WatchFromOutside(root);
        return root;
    });

    /// <summary>
    /// The test runner may kill its test process moments after the last test, before the exit handler has
    /// removed everything; a small shell outside the process waits for it to end and removes the folder then.
    /// </summary>
    private static void WatchFromOutside(string root)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            var watcher = new System.Diagnostics.ProcessStartInfo("/bin/sh") { UseShellExecute = false };
            watcher.ArgumentList.Add("-c");
            watcher.ArgumentList.Add("exec </dev/null >/dev/null 2>&1; while kill -0 \"$1\"; do sleep 0.2; done; rm -rf -- \"$2\"");
            watcher.ArgumentList.Add("watch-test-folder");
            watcher.ArgumentList.Add(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            watcher.ArgumentList.Add(root);
            System.Diagnostics.Process.Start(watcher)?.Dispose();
        }
        catch (System.ComponentModel.Win32Exception) { }
    }

    /// <summary>A new empty folder whose name starts with <paramref name="purpose"/>.</summary>
    public static string Create(string purpose)
    {
        var dir = Path.Combine(Root.Value, $"{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Removes a folder and everything in it (links are removed, not followed); a folder already gone is fine.</summary>
    public static void Remove(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Makes a FIFO (named pipe) at <paramref name="path"/>: opening it for reading waits for a writer.</summary>
    public static void MakeFifo(string path)
    {
        if (mkfifo(path, 0b110_000_000) != 0) throw new IOException($"mkfifo {path} failed (errno {Marshal.GetLastPInvokeError()})");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}

/// <summary>A test class with a fresh folder of its own for each test, removed after it.</summary>
public abstract class FolderTest(string purpose) : IDisposable
{
    protected string Folder { get; } = TestFolder.Create(purpose);
    public virtual void Dispose()
    {
        TestFolder.Remove(Folder);
        GC.SuppressFinalize(this);
    }
}
