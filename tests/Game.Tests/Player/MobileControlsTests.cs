/*
 * Tests the on-screen controls: the static held-button flags of MobileUI, and the sliding panel of
 * buttons. Touches are injected through the scene's devices and take effect on the next step,
 * whereas Click acts at once. The panel tests fix the frame time at 0.02 seconds so that positions
 * can be worked out frame by frame.
 */
using Platform.UI;
using Vexa;
using Vexa.Content.Player;

namespace Game.Tests.Player;

public class MobileControlsTests
{
    /// <summary>
    /// No controls are built here, so Instance is null and the static flags have to answer false
    /// without it.
    /// </summary>
    [Fact]
    public void Without_on_screen_controls_every_hold_reads_released()
    {
        using var scene = new PlayerScene(mobile: true);
        scene.Step();
        Assert.Null(MobileUI.Instance);
        Assert.False(MobileUI.LeftButtonPressed || MobileUI.RightButtonPressed || MobileUI.AccelerometrButtonPressed
            || MobileUI.BrakeButtonPressed || MobileUI.BoostButtonPressed || MobileUI.HandBrakeButtonPressed);
    }

    [Fact]
    public void On_a_desktop_the_controls_hide_before_the_first_frame_and_never_read_held()
    {
        using var scene = new PlayerScene(mobile: false);
        var ui = MobileControlsBuilder.Build();
        scene.Step();
        Assert.Same(ui, MobileUI.Instance);
        Assert.False(ui.GameObject.ActiveSelf);
        // The pointer event is sent straight to the button, since hidden controls cannot be
        // touched. Even then the flag must read released on a desktop.
        ui.AccelerometrButton!.OnPointerDown(new PointerEventData());
        Assert.False(MobileUI.AccelerometrButtonPressed);
    }

    [Fact]
    public void A_finger_that_slides_off_the_accelerator_keeps_it_held_until_it_lifts()
    {
        using var scene = new PlayerScene(mobile: true);
        var ui = MobileControlsBuilder.Build();
        scene.Step();
        Assert.True(ui.GameObject.ActiveSelf);

        PlayerScene.Devices.AddTouch(3, PlayerScene.CenterOf(ui.AccelerometrButton!));
        scene.Step();
        Assert.True(MobileUI.AccelerometrButtonPressed);
        Assert.True(ui.AccelerometrButton!.IsPointerInside);

        // Held and inside are separate states: moving the finger to an empty spot clears
        // IsPointerInside, while the hold follows finger 3 until its touch ends.
        PlayerScene.Devices.MoveTouch(3, PlayerScene.EmptySpot);
        scene.Step();
        Assert.True(MobileUI.AccelerometrButtonPressed);
        Assert.False(ui.AccelerometrButton.IsPointerInside);

        PlayerScene.Devices.EndTouch(3);
        scene.Step();
        Assert.False(MobileUI.AccelerometrButtonPressed);
    }

    [Fact]
    public void Two_fingers_hold_two_buttons_at_once()
    {
        using var scene = new PlayerScene(mobile: true);
        var ui = MobileControlsBuilder.Build();
        scene.Step();
        // Different finger ids keep the touches apart, so each button is held by its own finger.
        PlayerScene.Devices.AddTouch(1, PlayerScene.CenterOf(ui.LeftButton!));
        PlayerScene.Devices.AddTouch(2, PlayerScene.CenterOf(ui.BrakeButton!));
        scene.Step();
        Assert.True(MobileUI.LeftButtonPressed);
        Assert.True(MobileUI.BrakeButtonPressed);
        Assert.False(MobileUI.RightButtonPressed || MobileUI.AccelerometrButtonPressed);
    }

    /// <summary>A panel at rest at <paramref name="closeY"/> with open and close buttons of its own.</summary>
    static MobileButtonsPanel Panel(float closeY, float openY)
    {
        var canvas = new GameObject("Canvas");
        UiBuilder.Canvas(canvas, 0);
        var rect = UiBuilder.Rect("Panel", canvas.Transform, UiBuilder.TopCenter, Vector2.Zero, new Vector2(400f, 300f));
        var panel = rect.GameObject.AddComponent<MobileButtonsPanel>();
        // Heights and buttons are assigned before the caller's first step, after which the tests
        // expect the panel at CloseY with only the open button showing.
        panel.CloseY = closeY;
        panel.OpenY = openY;
        panel.OpenButton = UiBuilder.Button<Button>("Open", rect.Transform, UiBuilder.BottomCenter, Vector2.Zero, new Vector2(100f, 40f), "MENU");
        panel.CloseButton = UiBuilder.Button<Button>("Close", rect.Transform, UiBuilder.BottomCenter, Vector2.Zero, new Vector2(100f, 40f), "CLOSE");
        return panel;
    }

    /// <summary>
    /// The slide moves the anchored position, so its Y is the panel's height between CloseY and
    /// OpenY.
    /// </summary>
    static float Height(MobileButtonsPanel panel) => panel.GetComponent<RectTransform>()!.AnchoredPosition.Y;

    [Fact]
    public void Panel_starts_closed_and_opens_at_its_speed_in_unpaused_time()
    {
        using var scene = new PlayerScene(frameTime: 0.02f, mobile: true);
        var panel = Panel(closeY: 0f, openY: 300f);
        scene.Step();
        Assert.Equal(0f, Height(panel));
        Assert.True(panel.OpenButton!.GameObject.ActiveSelf);
        Assert.False(panel.CloseButton!.GameObject.ActiveSelf);

        panel.OpenButton.Click();
        Assert.False(panel.OpenButton.GameObject.ActiveSelf);
        Assert.True(panel.CloseButton.GameObject.ActiveSelf);
        // Fourteen frames reach 280, which is 20 units a frame or 1000 a second at 0.02 seconds.
        // The fifteenth lands on 300 exactly, without overshooting.
        scene.Step(14);
        Assert.Equal(280f, Height(panel), 3);
        scene.Step();
        Assert.Equal(300f, Height(panel));

        // With the time scale at zero, ten frames pass and the panel stays at 300 although close
        // was clicked, so the slide runs on scaled time.
        Time.TimeScale = 0f;
        panel.CloseButton.Click();
        scene.Step(10);
        Assert.Equal(300f, Height(panel));
    }

    [Fact]
    public void A_click_during_the_slide_turns_it_back_from_where_it_is()
    {
        using var scene = new PlayerScene(frameTime: 0.02f, mobile: true);
        var panel = Panel(closeY: 0f, openY: 300f);
        scene.Step();
        panel.OpenButton!.Click();
        scene.Step(5);
        Assert.Equal(100f, Height(panel), 3);

        // Five frames up reach 100. Turning back from there, four frames down leave 100 - 80 = 20
        // and the fifth ends on 0. A slide that restarted from the open height would still be far
        // up.
        panel.CloseButton!.Click();
        scene.Step(4);
        Assert.Equal(20f, Height(panel), 3);
        scene.Step();
        Assert.Equal(0f, Height(panel));
        Assert.True(panel.OpenButton.GameObject.ActiveSelf);
    }
}
