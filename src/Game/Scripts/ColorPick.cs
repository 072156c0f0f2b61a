/*
 * Each frame, Update looks up the display car's paint, maps the pointer from the screen into the
 * picture's rectangle and on to a texel, and reads that texel's colour. Start has to find both the
 * rectangle and the picture on this same object, otherwise nothing is picked. Hovering only
 * refreshes the readout; the car is painted while a touch or mouse button 0 is down.
 */
using System.Globalization;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;

namespace Vexa;

/// <summary>
/// The paint panel's colour picture: the pixel under the finger or mouse paints the display car while the
/// pointer is held down, and a readout shows the picking computation in that colour.
/// </summary>
public class ColorPick : Behaviour
{
    public Text? DebugText;
    public ColorEvent OnColorPreview = new();
    public ColorEvent OnColorSelect = new();
    public RectTransform? Rect;
    public Texture2D? ColorTexture;
    public GameObject? player;
    public CarColor? customizations;

    protected override void Start()
    {
        Rect = GetComponent<RectTransform>();
        ColorTexture = GetComponent<Image>()?.Sprite;
    }

    protected override void Update()
    {
        // Looked up anew each frame because the car browser can switch the active car; with none
        // shown, the colour still reaches the readout.
        customizations = CarColor.OfShownCar(out player);
        if (Rect is null || ColorTexture is null) return;
        var pointer = PointerPosition;
        if (!Rect.ContainsScreenPoint(pointer) || !Rect.ScreenToLocal(pointer, out var delta)) return;

        var size = Rect.Rect.Size;
        // Measured from the lower-left corner, wherever the pivot sits.
        var offset = delta - Rect.Rect.Min;
        // With a rectangle 200 wide whose Min.X is -100, a delta.X of -50 gives offset 50, x 0.25
        // and, in a picture 512 wide, texX 128.
        float x = Mathf.Clamp01(offset.X / size.X);
        float y = Mathf.Clamp01(offset.Y / size.Y);
        int texX = (int)MathF.Round(x * ColorTexture.Width, MidpointRounding.ToEven);
        int texY = (int)MathF.Round(y * ColorTexture.Height, MidpointRounding.ToEven);
        var color = ColorTexture.GetPixel(texX, texY);

        if (DebugText is not null)
        {
            DebugText.Color = color;
            DebugText.Value = Readout(pointer, delta, offset, x, y, texX, texY);
        }
        if (PointerHeld) customizations?.setColor(color);
    }

    /// <summary>
    /// While any touch exists, the first one overrides the mouse position.
    /// </summary>
    static Vector2 PointerPosition => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;

    static bool PointerHeld => Input.TouchCount > 0 || Input.GetMouseButton(0);

    internal static string Readout(Vector2 pointer, Vector2 delta, Vector2 offset, float x, float y, int texX, int texY)
    {
        // Keeps the decimal point the same under every system language.
        var c = CultureInfo.InvariantCulture;
        return "mousePositiopn=" + Format(pointer) + "<br>delta=" + Format(delta) + "<br>offset delta=" + Format(offset)
            + "<br>x=" + x.ToString(c) + " y=" + y.ToString(c)
            + "<br>texX=" + texX.ToString(c) + " texY=" + texY.ToString(c);
    }

    static string Format(Vector2 v) => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", v.X, v.Y);
}
