using System.Numerics;
using Platform.Raylib.Rendering;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using Color = Platform.Color;
using Image = Platform.UI.Image;
using RaylibApi = Raylib_cs.Raylib;
using Text = Platform.UI.Text;

namespace Platform.Raylib.UI;

/// <summary>
/// Draws every canvas over the finished 3D frame, back to front: world-space canvases through the main camera,
/// then the overlays.
/// The windowed host registers it; its high order puts it after the scene renderer in the frame's drawing pass.
/// </summary>
public sealed class RaylibUiRenderer : EngineSystem
{
    public const int DrawOrder = 100_000;
    /// <summary>Spacing between letters, as a share of the font size.</summary>
    const float LetterSpacing = 0.05f;

    readonly List<Graphic> graphics = new();
    readonly List<UiVertex> triangles = new();
    readonly UiFonts fonts = new();
    Camera? camera;

    public override int Order => DrawOrder;

    public override void Render()
    {
        Canvas.ForceUpdateCanvases();
        if (Canvas.Active.Count == 0) return;
        camera = Camera.Main;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // Labels in the scene first, under every overlay.
        if (camera is not null) DrawCanvases(RenderMode.WorldSpace);
        DrawCanvases(RenderMode.ScreenSpaceOverlay);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    void DrawCanvases(RenderMode mode)
    {
        bool world = mode == RenderMode.WorldSpace;
        foreach (var canvas in Canvas.Active)
        {
            if (canvas.RenderMode != mode) continue;
            canvas.CollectOwnGraphics(graphics);
            foreach (var g in graphics)
            {
                if (g is Image image) DrawImage(image, world);
                else if (g is Text text) DrawText(text, world);
                else if (g is LinePlot plot) DrawPlot(plot, world);
            }
            graphics.Clear();
        }
    }

    // After the window has closed its GPU objects are gone with it, and touching them would crash.
    public override void Shutdown()
    {
        if (RaylibApi.IsWindowReady()) fonts.Dispose();
    }

    /// <summary>A local point of a graphic in raylib's window pixels (y down); false behind the camera.</summary>
    bool ToWindow(Vector2 local, in Matrix4x4 m, bool world, out Vector2 window)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), m);
        if (world)
        {
            p = camera!.WorldToScreenPoint(p);
            if (p.Z <= camera.NearClipPlane)
            {
                window = default;
                return false;
            }
        }
        // Screen space has y up from the bottom; raylib's window space has y down from the top.
        window = new Vector2(p.X, Screen.Height - p.Y);
        return true;
    }

    void DrawImage(Image image, bool world)
    {
        if (image.DrawColor.A <= 0f) return;
        ImageGeometry.Build(image, image.RectTransform.Rect, triangles);
        DrawTriangles(image, image.Sprite, world);
    }

    void DrawPlot(LinePlot plot, bool world)
    {
        if (plot.DrawColor.A <= 0f) return;
        plot.BuildGeometry(plot.RectTransform.Rect, triangles);
        DrawTriangles(plot, null, world);
    }

    /// <summary>Draws <see cref="triangles"/>, in the graphic's local units, with its colour and the sprite's texture.</summary>
    void DrawTriangles(Graphic graphic, Platform.Rendering.Texture2D? sprite, bool world)
    {
        var color = graphic.DrawColor;
        if (triangles.Count == 0) return;
        var m = graphic.Transform.LocalToWorldMatrix;
        for (int i = 0; i < triangles.Count; i++)
        {
            if (!ToWindow(triangles[i].Position, m, world, out var p)) return;
            triangles[i] = triangles[i] with { Position = p };
        }
        uint texture = sprite is not null ? GpuResources.TextureId(sprite) : Rlgl.GetTextureIdDefault();
        var c = ToRaylib(color);
        // Quads like the text: a change of draw mode would start a batch entry with the default texture.
        // Each triangle is a quad with its last corner twice.
        Rlgl.CheckRenderBatchLimit(triangles.Count / 3 * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 2 < triangles.Count; i += 3)
        {
            Corner(triangles[i]);
            Corner(triangles[i + 1]);
            Corner(triangles[i + 2]);
            Corner(triangles[i + 2]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Corner(UiVertex v)
    {
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    void DrawText(Text text, bool world)
    {
        var color = text.DrawColor;
        if (color.A <= 0f || text.Value.Length == 0) return;
        var m = text.Transform.LocalToWorldMatrix;
        var rect = text.RectTransform.Rect;
        // Window pixels per local unit and the on-screen turn, measured along the label's own x axis.
        if (!ToWindow(rect.Center, m, world, out var center) || !ToWindow(rect.Center + Vector2.UnitX, m, world, out var across)) return;
        var axis = across - center;
        float scale = axis.Length();
        if (scale < 1e-4f) return;
        float degrees = MathF.Atan2(axis.Y, axis.X) * Mathf.Rad2Deg;

        int pixelSize = (int)MathF.Round(text.DrawSize * scale);
        if (pixelSize < 1) return;
        var font = fonts.Get(text.DrawFont, pixelSize);
        float spacing = pixelSize * LetterSpacing;
        float lineHeight = text.DrawSize * text.LineSpacing;
        var lines = text.Lines();
        float blockHeight = lineHeight * lines.Count;
        int column = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + blockHeight * 0.5f,
            _ => rect.YMin + blockHeight,
        };
        var tint = ToRaylib(color);
        for (int i = 0; i < lines.Count; i++)
        {
            float width = RaylibApi.MeasureTextEx(font, lines[i], pixelSize, spacing).X / scale;
            float left = column switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - width * 0.5f,
                _ => rect.XMax - width,
            };
            if (!ToWindow(new Vector2(left, top - i * lineHeight), m, world, out var corner)) return;
            RaylibApi.DrawTextPro(font, lines[i], corner, Vector2.Zero, degrees, pixelSize, spacing, tint);
        }
    }

    static Raylib_cs.Color ToRaylib(Color c)
    {
        var b = c.ToColor32();
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }
}
