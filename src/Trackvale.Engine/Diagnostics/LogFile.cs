using System.Runtime.InteropServices;
using System.Text;

namespace Trackvale.Engine;

/// <summary>
/// The log file, opened for appending and written a whole line at a time. Several programs may write to one log (two
/// runs on one data folder): on Linux each line goes to the file's current end (O_APPEND) under a lock on
/// the file, so lines from two writers never overwrite, split or cut each other. A write that fails (a full disk)
/// throws <see cref="IOException"/> with the system's reason.
/// </summary>
internal sealed partial class LogFile : IDisposable
{
    private int _fd = -1;
    private FileStream? _stream; // where there is no POSIX append

    public string Path { get; }

    private LogFile(string path) => Path = path;

    public static LogFile Open(string path)
    {
        var file = new LogFile(path);
        if (!OperatingSystem.IsLinux())
        {
            file._stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return file;
        }
        var fd = open(path, WriteOnly | Create | Append | CloseOnExec | NoFollow, 0b110_100_100);
        if (fd < 0) throw Failure($"the log file {path} cannot be opened");
        file._fd = fd;
        return file;
    }

    public void WriteLine(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        if (_stream != null)
        {
            _stream.Write(bytes);
            _stream.Flush();
            return;
        }
        if (_fd < 0) throw new ObjectDisposedException(Path);
        // a record lock on the whole file (from its start, so lock and unlock name the same range whatever the append
        // did to the offset); readers' whole-file locks are another kind and never wait on it. Refused (a file system
        // without locks), O_APPEND still appends each write whole.
        lseek(_fd, 0, FromStart);
        lockf(_fd, LockWait, 0);
        try
        {
            var done = 0;
            while (done < bytes.Length)
            {
                var n = WriteSome(bytes.AsSpan(done));
                if (n < 0)
                {
                    if (Marshal.GetLastPInvokeError() == Interrupted) continue;
                    throw Failure(null);
                }
                done += n;
            }
        }
        finally
        {
            lseek(_fd, 0, FromStart);
            lockf(_fd, LockRelease, 0);
        }
    }

    private unsafe int WriteSome(ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes) return (int)write(_fd, p, (nuint)bytes.Length);
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
        if (_fd >= 0) close(_fd);
        _fd = -1;
    }

    private static IOException Failure(string? what)
    {
        var reason = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        return new IOException(what == null ? reason : $"{what}: {reason}");
    }

    private const int WriteOnly = 0x1, Create = 0x40, Append = 0x400, CloseOnExec = 0x80000;
    private static readonly int NoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
    private const int LockWait = 1, LockRelease = 0, Interrupted = 4, FromStart = 0;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "lseek", SetLastError = true)]
    private static partial long lseek(int fd, long offset, int whence);

    [LibraryImport("libc", EntryPoint = "lockf", SetLastError = true)]
    private static partial int lockf(int fd, int command, long length);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}
