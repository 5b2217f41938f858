using System.Runtime.InteropServices;

namespace Trackvale;

/// <summary>
/// What a path names, found without opening it: opening a FIFO waits for a writer and a device can be read
/// without end, so a file the program reads or writes is looked at first.
/// </summary>
public static partial class FileKinds
{
    public enum Kind { Missing, Regular, Folder, Other }

    public static Kind Of(string path)
    {
        if (Directory.Exists(path)) return Kind.Folder;
        if (!File.Exists(path)) return Kind.Missing;
        if (OperatingSystem.IsWindows()) return Kind.Regular;
        try
        {
            // the status the .NET runtime itself reads on every Unix: its mode (the second field) carries the type bits
            Span<int> status = stackalloc int[64];
            if (Stat(path, ref MemoryMarshal.GetReference(status)) != 0) return Kind.Missing;
            return (status[1] & TypeMask) == RegularType ? Kind.Regular : Kind.Other;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return Kind.Regular; // cannot tell: treated as the plain file it almost always is
        }
    }

    /// <summary>Null when <paramref name="path"/> is a regular file, else why it cannot be read as one.</summary>
    public static string? NotARegularFile(string path) => Of(path) switch
    {
        Kind.Regular => null,
        Kind.Missing => "there is no such file",
        Kind.Folder => "it is a folder",
        _ => "it is not a regular file (a device, a pipe or a socket)",
    };

    private const int TypeMask = 0xF000, RegularType = 0x8000;

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, ref int status);
}
