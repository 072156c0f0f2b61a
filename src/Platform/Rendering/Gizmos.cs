using System.Numerics;

namespace Platform.Rendering;

/// <summary>Editor-only debug drawing. The game has no editor view, so these accept the calls and draw nothing.</summary>
public static class Gizmos
{
    public static Color Color { get; set; } = Color.White;
    public static Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    public static void DrawLine(Vector3 from, Vector3 to) { }
    public static void DrawRay(Vector3 from, Vector3 direction) { }
    public static void DrawWireCube(Vector3 center, Vector3 size) { }
    public static void DrawCube(Vector3 center, Vector3 size) { }
    public static void DrawSphere(Vector3 center, float radius) { }
    public static void DrawWireSphere(Vector3 center, float radius) { }
}
