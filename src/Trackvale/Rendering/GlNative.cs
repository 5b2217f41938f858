using System.Runtime.InteropServices;

namespace Trackvale.Rendering;

/// <summary>The one GL call raylib does not wrap: clearing only the depth buffer (for cameras that keep the picture below).</summary>
internal static unsafe class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> _glClear;
    private static bool _looked;

    public static void ClearDepth()
    {
        if (!_looked)
        {
            _looked = true;
            var name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                _glClear = (delegate* unmanaged<uint, void>)fn;
        }
        if (_glClear != null) _glClear(DepthBufferBit);
    }
}
