using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Raylib.Rendering;

/// <summary>
/// Turns a depth texture into one that shadow samplers compare against (raylib has no call for it): glTexParameteri
/// is core since OpenGL 1.1, so the system's GL library exports it on every desktop.
/// </summary>
internal static unsafe class GlTextureCompare
{
    const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, LessOrEqual = 0x0203;

    static readonly string[] Libraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];
    static delegate* unmanaged<int, int, int, void> texParameteri;
    static bool looked;

    public static bool Enable(uint texture)
    {
        if (!Find()) return false;
        Rlgl.EnableTexture(texture);
        texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        texParameteri(Texture2D, CompareFunc, LessOrEqual);
        Rlgl.DisableTexture();
        return true;
    }

    static bool Find()
    {
        if (looked) return texParameteri != null;
        looked = true;
        foreach (var name in Libraries)
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glTexParameteri", out var function))
            {
                texParameteri = (delegate* unmanaged<int, int, int, void>)function;
                return true;
            }
        Log.Warning("No OpenGL library with glTexParameteri was found");
        return false;
    }
}
