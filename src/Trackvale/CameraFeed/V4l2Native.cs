/*
 * Declares the numbers, structures and libc calls for talking to a video capture driver. Each
 * request number contains the size of its argument, so structures and numbers depend on each
 * other: changing a structure's size changes the request, and the driver would no longer recognise
 * it. Callers use Ioctl, which returns the error number itself, while Open and Mmap leave theirs
 * for Marshal.GetLastPInvokeError. Supported has to be true before any of this is used.
 */
using System.Runtime.InteropServices;

namespace Trackvale.CameraFeed;

/// <summary>
/// The few pieces of the Linux video capture interface the webcam reader uses, laid out as on 64-bit Linux
/// (x86-64 and arm64): request numbers, the structures they pass, and the libc calls.
/// </summary>
public static unsafe class V4l2Native
{
    // request numbers: direction << 30 | size << 16 | 'V' << 8 | number
    private const uint Read = 2, Write = 1, ReadWrite = 3;
    /// <summary>
    /// QueryCap, for example, has direction 2, size 104 (0x68) and number 0, giving 0x80000000 |
    /// 0x680000 | 0x5600 = 0x80685600. The sum stays unsigned so that the top bit is not
    /// sign-extended when widened to nuint.
    /// </summary>
    private static nuint Request(uint dir, int size, int nr) => (nuint)(dir << 30 | (uint)size << 16 | 'V' << 8 | (uint)nr);

    public static readonly nuint QueryCap = Request(Read, sizeof(Capability), 0);
    public static readonly nuint SetFormat = Request(ReadWrite, sizeof(Format), 5);
    public static readonly nuint RequestBuffers = Request(ReadWrite, sizeof(RequestBuffersArgs), 8);
    public static readonly nuint QueryBuffer = Request(ReadWrite, sizeof(Buffer), 9);
    public static readonly nuint QueueBuffer = Request(ReadWrite, sizeof(Buffer), 15);
    public static readonly nuint DequeueBuffer = Request(ReadWrite, sizeof(Buffer), 17);
    /// <summary>
    /// The argument is a pointer to an int holding the buffer type, so the size is 4 and the
    /// request comes to 0x40045612.
    /// </summary>
    public static readonly nuint StreamOn = Request(Write, sizeof(int), 18);
    public static readonly nuint StreamOff = Request(Write, sizeof(int), 19);

    public const uint CapVideoCapture = 0x00000001, CapStreaming = 0x04000000, CapDeviceCaps = 0x80000000;
    public const uint BufTypeVideoCapture = 1;
    public const uint MemoryMmap = 1;
    public const uint FieldAny = 0;
    /// <summary>
    /// Four characters packed with the first in the lowest byte, so YUYV is 0x56595559.
    /// </summary>
    public const uint PixYuyv = 'Y' | 'U' << 8 | 'Y' << 16 | 'V' << 24;
    public const uint PixMjpeg = 'M' | 'J' << 8 | 'P' << 16 | 'G' << 24;

    public const int OpenReadWrite = 2, OpenNonBlocking = 0x800;
    public const int ProtRead = 1, ProtWrite = 2, MapShared = 1;
    /// <summary>
    /// Ioctl deals with ErrInterrupted itself; ErrAgain reaches the caller and, when taking a
    /// frame, means none is ready.
    /// </summary>
    public const int ErrInterrupted = 4, ErrAgain = 11;

    [StructLayout(LayoutKind.Sequential)]
    public struct Capability
    {
        /// <summary>
        /// The fields add up to 16 + 32 + 32 + 5 x 4 + 4 = 104 bytes, the size QueryCap encodes.
        /// </summary>
        public fixed byte Driver[16];
        public fixed byte Card[32];
        public fixed byte BusInfo[32];
        public uint Version;
        public uint Capabilities;
        public uint DeviceCaps;
        public fixed uint Reserved[3];
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct PixFormat
    {
        public uint Width, Height, PixelFormat, Field, BytesPerLine, SizeImage, ColorSpace, Priv, Flags, YcbcrEnc, Quantization, XferFunc;
    }

    /// <summary>The format structure: a type, then a 200-byte union aligned to 8 (it holds pointers).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 208)]
    public struct Format
    {
        [FieldOffset(0)] public uint Type;
        /// <summary>
        /// At 8, not 4, because of the union's alignment. PixFormat fills just 48 of the 200 bytes;
        /// the explicit Size keeps the rest, which the driver expects to be there.
        /// </summary>
        [FieldOffset(8)] public PixFormat Pix;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct RequestBuffersArgs
    {
        /// <summary>
        /// Four uints, a byte and three reserved bytes make 20 with no padding.
        /// </summary>
        public uint Count, Type, Memory, Capabilities;
        public byte Flags;
        public fixed byte Reserved[3];
    }

    [StructLayout(LayoutKind.Explicit, Size = 88)]
    public struct Buffer
    {
        [FieldOffset(0)] public uint Index;
        [FieldOffset(4)] public uint Type;
        [FieldOffset(8)] public uint BytesUsed;
        [FieldOffset(12)] public uint Flags;
        [FieldOffset(16)] public uint Field;
        // 24: timestamp (16 bytes), 40: time code (16 bytes)
        [FieldOffset(56)] public uint Sequence;
        [FieldOffset(60)] public uint Memory;
        /// <summary>
        /// The low half of an 8-byte union, which is why Length follows at 72 and not 68. The value
        /// is passed to Mmap to pick out this buffer.
        /// </summary>
        [FieldOffset(64)] public uint Offset;
        [FieldOffset(72)] public uint Length;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    public static extern int Close(int fd);

    /// <summary>
    /// Private so that callers go through Ioctl and its retry.
    /// </summary>
    [DllImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    private static extern int IoctlRaw(int fd, nuint request, void* arg);

    /// <summary>
    /// Failure is -1, not 0.
    /// </summary>
    [DllImport("libc", EntryPoint = "mmap", SetLastError = true)]
    public static extern nint Mmap(nint address, nuint length, int protection, int flags, int fd, nint offset);

    [DllImport("libc", EntryPoint = "munmap", SetLastError = true)]
    public static extern int Munmap(nint address, nuint length);

    /// <summary>An ioctl, tried again when a signal interrupts it; 0, or the error number.</summary>
    public static int Ioctl(int fd, nuint request, void* arg)
    {
        while (true)
        {
            if (IoctlRaw(fd, request, arg) != -1) return 0;
            // Read straight after the failed call, before another call that sets the error can
            // replace it.
            var errno = Marshal.GetLastPInvokeError();
            if (errno != ErrInterrupted) return errno;
        }
    }

    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    /// <summary>Whether this process can use the layouts above.</summary>
    public static bool Supported => OperatingSystem.IsLinux() && Environment.Is64BitProcess;
}
