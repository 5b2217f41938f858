using System.Runtime.InteropServices;

namespace Trackvale.Rendering;

/// <summary>
/// The GL calls raylib does not wrap: clearing only the depth buffer (for cameras that keep the picture below)
/// and the renderer's name (to tell a graphics card from a software rasteriser).
/// </summary>
internal static unsafe class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint Renderer = 0x1F01;
    private static delegate* unmanaged<uint, void> _glClear;
    private static delegate* unmanaged<uint, byte*> _glGetString;
    private static bool _looked;

    private static void Look()
    {
        if (_looked) return;
        _looked = true;
        var name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "glClear", out var fn)) _glClear = (delegate* unmanaged<uint, void>)fn;
        if (NativeLibrary.TryGetExport(lib, "glGetString", out var gs)) _glGetString = (delegate* unmanaged<uint, byte*>)gs;
    }

    public static void ClearDepth()
    {
        Look();
        if (_glClear != null) _glClear(DepthBufferBit);
    }

    /// <summary>The current context's renderer name ("llvmpipe (LLVM 19.1.7, 256 bits)", a card's name); empty when unknown.</summary>
    public static string RendererName()
    {
        Look();
        if (_glGetString == null) return "";
        var s = _glGetString(Renderer);
        return s == null ? "" : Marshal.PtrToStringUTF8((IntPtr)s) ?? "";
    }
}
