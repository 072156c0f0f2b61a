namespace Platform.Raylib.Rendering;

/// <summary>What the last frame cost the GPU backend; for benchmarks and a debug overlay.</summary>
public static class RenderStats
{
    public static int DrawCalls { get; internal set; }
    public static int ShadowDrawCalls { get; internal set; }
    /// <summary>Triangles sent in the camera passes (every instance counted).</summary>
    public static long Triangles { get; internal set; }
    /// <summary>Triangles sent to the shadow map.</summary>
    public static long ShadowTriangles { get; internal set; }
    /// <summary>Time spent bringing changed meshes up to date this frame.</summary>
    public static double MeshUploadMilliseconds { get; internal set; }

    internal static void BeginFrame()
    {
        DrawCalls = 0;
        ShadowDrawCalls = 0;
        Triangles = 0;
        ShadowTriangles = 0;
        MeshUploadMilliseconds = 0;
    }
}
