using System.Numerics;

namespace Platform.Raylib.Rendering;

internal static class GlMath
{
    /// <summary>
    /// System.Numerics matrices act on row vectors; raylib and GLSL on column vectors. The transpose is the same
    /// transform in their convention.
    /// </summary>
    public static Matrix4x4 ToGl(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
