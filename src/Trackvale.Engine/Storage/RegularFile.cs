using System.Runtime.InteropServices;

namespace Trackvale.Engine;

/// <summary>What a path names, told without opening it (opening a FIFO waits for a writer; a device reads without end).</summary>
public enum FileKind { Missing, Regular, Directory, SymbolicLink, Fifo, CharacterDevice, BlockDevice, Socket, Unknown }

/// <summary>
/// Checks that a path is a plain file before the game reads or appends to it.
/// On Linux the kind comes from the file system itself; elsewhere only folders and links are told apart.
/// </summary>
public static class RegularFile
{
    /// <summary>The kind of <paramref name="path"/>; a symbolic link is reported as one unless <paramref name="followLinks"/>.</summary>
    public static FileKind KindOf(string path, bool followLinks = false)
    {
        if (string.IsNullOrEmpty(path)) return FileKind.Missing;
        if (OperatingSystem.IsLinux() && TryKindFromStatus(path, followLinks, out var kind)) return kind;
        var info = new FileInfo(path);
        if (!info.Exists && !Directory.Exists(path) && info.LinkTarget == null) return FileKind.Missing;
        if (info.LinkTarget != null)
        {
            if (!followLinks) return FileKind.SymbolicLink;
            var target = info.ResolveLinkTarget(true);
            if (target == null || !target.Exists) return FileKind.Missing;
            return target is DirectoryInfo ? FileKind.Directory : FileKind.Regular;
        }
        return info.Attributes.HasFlag(FileAttributes.Directory) ? FileKind.Directory : FileKind.Regular;
    }

    /// <summary>
    /// Null when <paramref name="path"/> is a regular file (through links when <paramref name="followLinks"/>), or is missing and
    /// <paramref name="missingIsFine"/>; otherwise the reason, such as "is a FIFO, not a regular file".
    /// </summary>
    public static string? Problem(string path, bool followLinks, bool missingIsFine)
    {
        var kind = KindOf(path, followLinks);
        return kind switch
        {
            FileKind.Regular => null,
            FileKind.Missing => missingIsFine ? null : "does not exist",
            FileKind.SymbolicLink => "is a symbolic link",
            _ => $"is {Describe(kind)}, not a regular file",
        };
    }

    /// <summary>"a FIFO", "a character device", ... for messages.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.Fifo => "a FIFO",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "of an unknown kind",
    };

    private const int AtCurrentFolder = -100, AtNoFollow = 0x100;
    private const uint WantType = 0x1;
    private const int NoEntry = 2, NotFolder = 20;

    // statx has one layout on every Linux architecture (unlike stat); the mode is the 16 bits at byte 28.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    private static unsafe bool TryKindFromStatus(string path, bool followLinks, out FileKind kind)
    {
        kind = FileKind.Unknown;
        var buffer = stackalloc byte[256];
        int result;
        try { result = statx(AtCurrentFolder, path, followLinks ? 0 : AtNoFollow, WantType, buffer); }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { return false; }
        if (result != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is NoEntry or NotFolder) { kind = FileKind.Missing; return true; }
            return false;
        }
        var mode = *(ushort*)(buffer + 28);
        kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
        return true;
    }
}
