using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Raylib.Rendering;

/// <summary>
/// Core OpenGL 1.1 calls raylib does not wrap, taken from the system's GL library, which exports them on every
/// desktop: comparing depth textures for shadow samplers, and flushing queued draws.
/// </summary>
internal static unsafe class SystemGl
{
    const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, LessOrEqual = 0x0203;

    static readonly string[] Libraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];
    static delegate* unmanaged<int, int, int, void> texParameteri;
    static delegate* unmanaged<void> flush;
    static bool looked;

    /// <summary>Makes <paramref name="texture"/> a depth texture that shadow samplers compare against; false when
    /// the GL library is missing.</summary>
    public static bool EnableDepthCompare(uint texture)
    {
        if (!Find()) return false;
        Rlgl.EnableTexture(texture);
        texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        texParameteri(Texture2D, CompareFunc, LessOrEqual);
        Rlgl.DisableTexture();
        return true;
    }

    /// <summary>Hands the draws sent so far to the driver. A software renderer bins a whole frame before its
    /// threads draw any of it; flushed in parts, the threads draw one part while the next is being sent.</summary>
    public static void Flush()
    {
        if (Find()) flush();
    }

    static bool Find()
    {
        if (looked) return texParameteri != null;
        looked = true;
        foreach (var name in Libraries)
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glTexParameteri", out var parameter)
                && NativeLibrary.TryGetExport(library, "glFlush", out var flushing))
            {
                texParameteri = (delegate* unmanaged<int, int, int, void>)parameter;
                flush = (delegate* unmanaged<void>)flushing;
                return true;
            }
        Log.Warning("No OpenGL library with glTexParameteri and glFlush was found");
        return false;
    }
}
