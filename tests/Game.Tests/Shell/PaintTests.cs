/*
 * Checks the ways a display car gets its colour: the preset methods of UiCarCustomization, and
 * ColorPick, which reads the pixel of a picture under a held mouse button or a finger. DisplayCars
 * makes one active and one inactive car, and Picture builds a texture whose colours give away
 * their own coordinates. The picking tests set a simulated pointer, step the host and compare the
 * shown car's material with the expected pixel. Each test creates its ShellScene before anything
 * else, because its constructor clears simulated input.
 */
using Platform.Input;
using Platform.Rendering;
using Platform.UI;
using Vexa;

namespace Game.Tests.Shell;

public class PaintTests
{
    /// <summary>Two display cars tagged "CarColor" with their own body materials; <paramref name="shown"/> is active.</summary>
    static (CarColor Shown, CarColor Hidden) DisplayCars()
    {
        // Each car gets a material of its own, so painting one cannot change the other by sharing.
        // The starting colour equals none of the presets, so every preset causes a visible change.
        CarColor Car(string name, bool active)
        {
            var go = new GameObject(name) { Tag = "CarColor" };
            var paint = go.AddComponent<CarColor>();
            paint.materialBodyColor = new Material(name + " Paint") { Color = new Color(0.2f, 0.3f, 0.4f) };
            go.SetActive(active);
            return paint;
        }
        return (Car("Shown", true), Car("Hidden", false));
    }

    /// <summary>
    /// The uneven fractions are byte values over 255: yellow is 235/255 green and 4/255 blue,
    /// orange is 106/255 green.
    /// </summary>
    [Theory]
    [InlineData("setColorRed", 1f, 0f, 0f)]
    [InlineData("setColorGreen", 0f, 1f, 0f)]
    [InlineData("setColorWhite", 1f, 1f, 1f)]
    [InlineData("setColorBlack", 0f, 0f, 0f)]
    [InlineData("setColorGray", 0.5f, 0.5f, 0.5f)]
    [InlineData("setColorYellow", 1f, 0.92156863f, 0.015686275f)]
    [InlineData("setColorBlue", 0f, 0f, 1f)]
    [InlineData("setColorCyan", 0f, 1f, 1f)]
    [InlineData("setColorMagenta", 1f, 0f, 1f)]
    [InlineData("setColorOrange", 1f, 0.41568628f, 0f)]
    public void A_preset_pressed_first_paints_the_car_shown_and_no_other(string preset, float r, float g, float b)
    {
        using var shell = new ShellScene();
        var (shown, hidden) = DisplayCars();
        var before = hidden.materialBodyColor!.Color;
        var paint = new GameObject("Paint").AddComponent<UiCarCustomization>();

        // The preset is called by name through reflection, so a renamed method fails here at run
        // time and not in the build. No frame has run yet; by the time the call returns,
        // customizations and player must already point to the active car.
        typeof(UiCarCustomization).GetMethod(preset)!.Invoke(paint, null);
        Assert.Equal(new Color(r, g, b, 1f), shown.materialBodyColor!.Color);
        Assert.Equal(before, hidden.materialBodyColor.Color);
        Assert.Same(shown, paint.customizations);
        Assert.Same(shown.GameObject, paint.player);
    }

    [Fact]
    public void A_car_without_body_material_is_reported_not_painted()
    {
        using var shell = new ShellScene();
        var car = new GameObject("Bare") { Tag = "CarColor" }.AddComponent<CarColor>();
        var log = Log.BeginCapture();
        // The finally ends the capture even if setColor throws, so that later tests do not log
        // into it.
        try { car.setColor(Color.Red); }
        finally { Log.EndCapture(); }
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message == "[Bare] CarColor without a body material");
    }

    /// <summary>
    /// A 64 x 32 picture whose pixel (x, y) has red x/255 and green y/255, shown 320 x 160 with its centre at
    /// screen point (400, 300).
    /// </summary>
    static ColorPick Picture()
    {
        var texture = new Texture2D(64, 32);
        // Red and green hold x and y, so a painted colour tells exactly which pixel was read.
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++) texture.SetPixel(x, y, Color.FromBytes((byte)x, (byte)y, 200));
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("ColorPick");
        go.Transform.SetParent(canvas.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        // With both anchors at the canvas's lower left corner, the anchored position is the same
        // as the screen point. The picture then covers x 240 to 560 and y 220 to 380, five screen
        // units to a pixel.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(320f, 160f);
        rect.AnchoredPosition = new Vector2(400f, 300f);
        go.AddComponent<Image>().Sprite = texture;
        var pick = go.AddComponent<ColorPick>();
        pick.DebugText = new GameObject("Readout").AddComponent<Text>();
        return pick;
    }

    /// <summary>
    /// The pixel is (sx - 240) / 5 and (sy - 220) / 5, rounded, with halves going to the even
    /// number: 242.5 gives 0.5 and so 0, while 247.5 gives 1.5 and so 2. The upper right corner
    /// gives 64 and 32, one past the last pixel.
    /// </summary>
    [Theory]
    [InlineData(400f, 300f, 32, 16)]
    [InlineData(240f, 220f, 0, 0)]
    [InlineData(560f, 380f, 64, 32)]
    [InlineData(245f, 300f, 1, 16)]
    [InlineData(242.5f, 300f, 0, 16)]
    [InlineData(247.5f, 300f, 2, 16)]
    public void The_pixel_under_the_held_pointer_paints_the_car(float sx, float sy, int texX, int texY)
    {
        using var shell = new ShellScene();
        var (shown, _) = DisplayCars();
        var pick = Picture();
        Input.Simulate.SetMouse(new Vector2(sx, sy), leftButtonDown: true);
        shell.Step();

        // The picture reads the edge pixel for x = width.
        var expected = Color.FromBytes((byte)Math.Min(texX, 63), (byte)Math.Min(texY, 31), 200);
        Assert.Equal(expected, shown.materialBodyColor!.Color);
        Assert.Equal(expected, pick.DebugText!.Color);
        // The readout keeps the computed position, so at the upper right corner it says 64 and 32
        // although the colour comes from pixel (63, 31).
        Assert.EndsWith($"<br>texX={texX} texY={texY}", pick.DebugText.Value);
    }

    [Fact]
    public void The_readout_spells_out_the_computation()
    {
        using var shell = new ShellScene();
        DisplayCars();
        var pick = Picture();
        Input.Simulate.SetMouse(new Vector2(480f, 340f));
        shell.Step();
        // From the centre (400, 300) the pointer is (80, 40) away. Adding half the size gives
        // (240, 120), dividing by 320 x 160 gives 0.75 twice, and multiplying by 64 x 32 gives 48
        // and 24. The text is compared letter by letter, its spelling included.
        Assert.Equal("mousePositiopn=(480.00, 340.00)<br>delta=(80.00, 40.00)<br>offset delta=(240.00, 120.00)<br>x=0.75 y=0.75<br>texX=48 texY=24",
            pick.DebugText!.Value);
    }

    /// <summary>
    /// The first case is inside but not held; the others are held but lie left of x = 240 and above
    /// y = 380.
    /// </summary>
    [Theory]
    [InlineData(400f, 300f, false)]
    [InlineData(100f, 300f, true)]
    [InlineData(400f, 500f, true)]
    public void A_pointer_not_held_or_outside_the_picture_paints_nothing(float sx, float sy, bool held)
    {
        using var shell = new ShellScene();
        var (shown, _) = DisplayCars();
        var before = shown.materialBodyColor!.Color;
        Picture();
        Input.Simulate.SetMouse(new Vector2(sx, sy), held);
        shell.Step(3);
        Assert.Equal(before, shown.materialBodyColor.Color);
    }

    [Fact]
    public void A_finger_picks_like_the_mouse()
    {
        using var shell = new ShellScene();
        Application.EmulateMobile(true);
        try
        {
            var (shown, _) = DisplayCars();
            Picture();
            Input.Simulate.AddTouch(0, new Vector2(400f, 300f));
            shell.Step();
            // The centre of the picture is pixel (32, 16), the same as for the mouse at this
            // point.
            Assert.Equal(Color.FromBytes(32, 16, 200), shown.materialBodyColor!.Color);
        }
        finally { Application.EmulateMobile(false); }
    }
}
