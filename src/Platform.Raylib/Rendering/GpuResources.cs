using System.Diagnostics;
using Platform.Rendering;
using Raylib_cs;
using Mesh = Platform.Rendering.Mesh;
using Texture2D = Platform.Rendering.Texture2D;

namespace Platform.Raylib.Rendering;

/// <summary>
/// GPU copies of meshes and textures, made on first draw and refreshed when their change counters move. Copies not
/// drawn for a while are freed, so destroyed objects do not keep GPU memory.
/// </summary>
public static unsafe class GpuResources
{
    const int EvictAfterFrames = 600;

    sealed class GpuTexture
    {
        public uint Id;
        public int Version = -1;
        public int LastUsedFrame;
    }

    static readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    static readonly Dictionary<Texture2D, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    static readonly List<object> evicted = new();
    static int frame;

    internal static GpuMesh Mesh(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu)) meshes[mesh] = gpu = new GpuMesh();
        gpu.LastUsedFrame = frame;
        if (mesh.Version != gpu.SyncedVersion)
        {
            long start = Stopwatch.GetTimestamp();
            gpu.Sync(mesh);
            RenderStats.MeshUploadMilliseconds += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return gpu;
    }

    /// <summary>The OpenGL texture id for a texture (uploaded or refreshed as needed); for other backends (UI).</summary>
    public static uint TextureId(Texture2D texture)
    {
        if (!textures.TryGetValue(texture, out var gpu)) textures[texture] = gpu = new GpuTexture();
        gpu.LastUsedFrame = frame;
        if (gpu.Version != texture.Version) Upload(texture, gpu);
        return gpu.Id;
    }

    /// <summary>A raylib texture for drawing with raylib's 2D calls. Rows are stored bottom-up, so draw it with a
    /// negative source height to show it upright.</summary>
    public static Raylib_cs.Texture2D RaylibTexture(Texture2D texture) => new()
    {
        Id = TextureId(texture),
        Width = texture.Width,
        Height = texture.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    static void Upload(Texture2D texture, GpuTexture gpu)
    {
        var pixels = texture.PixelData;
        fixed (Color32* p = pixels)
        {
            if (gpu.Id == 0) gpu.Id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            else Rlgl.UpdateTexture(gpu.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
        }
        bool mipmaps = texture.FilterMode == FilterMode.Trilinear;
        if (mipmaps)
        {
            int levels = 1;
            Rlgl.GenTextureMipmaps(gpu.Id, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, &levels);
        }
        int wrap = texture.WrapMode == TextureWrapMode.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_WRAP_T, wrap);
        int magnify = texture.FilterMode == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int minify = texture.FilterMode switch
        {
            FilterMode.Point => Rlgl.TEXTURE_FILTER_NEAREST,
            FilterMode.Bilinear => Rlgl.TEXTURE_FILTER_LINEAR,
            _ => Rlgl.TEXTURE_FILTER_MIP_LINEAR,
        };
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_MAG_FILTER, magnify);
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_MIN_FILTER, minify);
        gpu.Version = texture.Version;
    }

    /// <summary>Called once per frame by the renderer: ages the copies and frees the stale ones.</summary>
    internal static void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        foreach (var (mesh, gpu) in meshes)
            if (frame - gpu.LastUsedFrame > EvictAfterFrames) evicted.Add(mesh);
        foreach (var (texture, gpu) in textures)
            if (frame - gpu.LastUsedFrame > EvictAfterFrames) evicted.Add(texture);
        foreach (var key in evicted)
        {
            if (key is Mesh mesh && meshes.Remove(mesh, out var gpuMesh)) gpuMesh.Dispose();
            else if (key is Texture2D texture && textures.Remove(texture, out var gpuTexture)) Rlgl.UnloadTexture(gpuTexture.Id);
        }
        evicted.Clear();
    }

    /// <summary>Frees everything; the window is about to close.</summary>
    internal static void Clear()
    {
        foreach (var gpu in meshes.Values) gpu.Dispose();
        foreach (var gpu in textures.Values) Rlgl.UnloadTexture(gpu.Id);
        meshes.Clear();
        textures.Clear();
    }
}
