using System.Numerics;
using Platform.Raylib.Rendering;
using Platform.UI;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;
using Text = Platform.UI.Text;
using Image = Platform.UI.Image;
using Color = Platform.Color;

namespace Platform.Raylib.UI;

/// <summary>
/// Draws every canvas over the finished 3D frame, back to front. Register it with the windowed host; its high
/// order puts it after the scene renderer in the frame's drawing pass.
/// </summary>
public sealed class RaylibUiRenderer : EngineSystem
{
    public const int DrawOrder = 100_000;
    /// <summary>Spacing between letters, as a share of the font size.</summary>
    const float LetterSpacing = 0.05f;

    readonly List<Graphic> graphics = new();
    readonly List<UiVertex> triangles = new();
    readonly UiFonts fonts = new();

    public override int Order => DrawOrder;

    public override void Render()
    {
        Canvas.ForceUpdateCanvases();
        Canvas.CollectGraphics(graphics);
        if (graphics.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (var g in graphics)
        {
            if (g is Image image) DrawImage(image);
            else if (g is Text text) DrawText(text);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        graphics.Clear();
    }

    // After the window has closed its GPU objects are gone with it, and touching them would crash.
    public override void Shutdown()
    {
        if (RaylibApi.IsWindowReady()) fonts.Dispose();
    }

    void DrawImage(Image image)
    {
        var color = image.DrawColor;
        if (color.A <= 0f) return;
        var rect = image.RectTransform;
        ImageGeometry.Build(image, rect.Rect, triangles);
        if (triangles.Count == 0) return;
        var m = image.Transform.LocalToWorldMatrix;
        uint texture = image.Sprite is { } sprite ? GpuResources.TextureId(sprite) : Rlgl.GetTextureIdDefault();
        var c = ToRaylib(color);
        Rlgl.CheckRenderBatchLimit(triangles.Count);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        foreach (var v in triangles)
        {
            var p = ToWindow(Vector2.Transform(v.Position, m));
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawText(Text text)
    {
        var color = text.DrawColor;
        if (color.A <= 0f || text.Value.Length == 0) return;
        var m = text.Transform.LocalToWorldMatrix;
        // Pixels per local unit and the on-screen turn, from the object's matrix.
        var axisX = new Vector2(m.M11, m.M12);
        float scale = axisX.Length();
        if (scale < 1e-4f) return;
        float degrees = MathF.Atan2(axisX.Y, axisX.X) * Mathf.Rad2Deg;

        int pixelSize = (int)MathF.Round(text.FontSize * scale);
        var font = fonts.Get(text.DrawFont, pixelSize);
        float spacing = pixelSize * LetterSpacing;
        float lineHeight = text.FontSize * text.LineSpacing;
        var lines = text.Lines();
        var rect = text.RectTransform.Rect;
        float blockHeight = lineHeight * lines.Length;
        int column = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + blockHeight * 0.5f,
            _ => rect.YMin + blockHeight,
        };
        var tint = ToRaylib(color);
        for (int i = 0; i < lines.Length; i++)
        {
            float width = RaylibApi.MeasureTextEx(font, lines[i], pixelSize, spacing).X / scale;
            float left = column switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - width * 0.5f,
                _ => rect.XMax - width,
            };
            var corner = ToWindow(Vector2.Transform(new Vector2(left, top - i * lineHeight), m));
            RaylibApi.DrawTextPro(font, lines[i], corner, Vector2.Zero, -degrees, pixelSize, spacing, tint);
        }
    }

    /// <summary>Screen space has y up from the bottom; raylib's window space has y down from the top.</summary>
    static Vector2 ToWindow(Vector2 screen) => new(screen.X, Screen.Height - screen.Y);

    static Raylib_cs.Color ToRaylib(Color c)
    {
        var b = c.ToColor32();
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }
}
