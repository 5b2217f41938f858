using System.Runtime.InteropServices;
using System.Text;

namespace Trackvale.Engine;

/// <summary>
/// One program at a time owns a data folder: it holds a lock on the folder's "trackvale.lock" for as long as it runs.
/// The operating system lets go of the lock when the program ends, however it ends (a killed or crashed run leaves
/// nothing to clean up). A second program on the same folder finds the lock taken and runs without saving.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "trackvale.lock";

    private int _fd = -1;
    private FileStream? _stream; // where there is no flock

    /// <summary>Whether this program owns the folder.</summary>
    public bool Held { get; }

    /// <summary>When another program owns the folder: its process id, as it wrote it, if it could be read.</summary>
    public int? Holder { get; }

    /// <summary>Why the lock could not be taken at all (a folder that cannot be written), or null.</summary>
    public string? Problem { get; }

    private DataFolderLock(bool held, int? holder, string? problem = null)
    {
        Held = held;
        Holder = holder;
        Problem = problem;
    }

    /// <summary>
    /// Takes the folder's lock, or finds who holds it. A lock file that cannot be made (a folder that cannot be written)
    /// is not held either: such a folder cannot be saved to anyway, and the run goes on without saving.
    /// </summary>
    public static DataFolderLock Take(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        return OperatingSystem.IsLinux() ? TakeWithFlock(path) : TakeWithSharing(path);
    }

    private static DataFolderLock TakeWithFlock(string path)
    {
        var fd = open(path, ReadWrite | Create | CloseOnExec | NoFollow, 0b110_000_000);
        if (fd < 0) return new DataFolderLock(false, null, $"its lock file cannot be made ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        if (flock(fd, LockExclusive | DoNotWait) != 0 && Marshal.GetLastPInvokeError() == WouldBlock)
        {
            var holder = ReadHolder(fd);
            close(fd);
            return new DataFolderLock(false, holder);
        }
        // held (or a file system without locks, where nothing can be told: the run saves, as it always did)
        var mine = Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
        ftruncate(fd, 0);
        unsafe { fixed (byte* p = mine) pwrite(fd, p, (nuint)mine.Length, 0); }
        return new DataFolderLock(true, null) { _fd = fd };
    }

    private static unsafe int? ReadHolder(int fd)
    {
        var buffer = stackalloc byte[32];
        var n = (int)pread(fd, buffer, 32, 0);
        if (n <= 0) return null;
        return int.TryParse(Encoding.ASCII.GetString(buffer, n).Trim(), out var pid) ? pid : null;
    }

    private static DataFolderLock TakeWithSharing(string path)
    {
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(true, null) { _stream = stream };
        }
        catch (IOException) when (File.Exists(path)) { return new DataFolderLock(false, null); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return new DataFolderLock(false, null, $"its lock file cannot be made ({ex.Message})"); }
    }

    /// <summary>One line for a program that found the folder taken.</summary>
    public string InUseLine(string dataDirectory) => Problem != null
        ? $"the data folder {dataDirectory} cannot be held: {Problem}; this run does not save"
        : $"the data folder {dataDirectory} is in use by another Trackvale{(Holder is int pid ? $" (process {pid})" : "")}: this run does not save";

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
        if (_fd >= 0) close(_fd); // the lock goes with the descriptor; the file stays for the next run
        _fd = -1;
    }

    private const int ReadWrite = 0x2, Create = 0x40, CloseOnExec = 0x80000;
    private static readonly int NoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
    private const int LockExclusive = 2, DoNotWait = 4, WouldBlock = 11;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
    private static partial int ftruncate(int fd, long length);

    [LibraryImport("libc", EntryPoint = "pwrite", SetLastError = true)]
    private static unsafe partial nint pwrite(int fd, byte* buffer, nuint count, long offset);

    [LibraryImport("libc", EntryPoint = "pread", SetLastError = true)]
    private static unsafe partial nint pread(int fd, byte* buffer, nuint count, long offset);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}
