/*
 * Drives the UI with simulated keys, stick and mouse, and checks which widget holds the focus and
 * which buttons were clicked. A test builds its canvases with the UiFixture helpers, steps the
 * host so that the focus settles, then sends input and steps again, because the results are read
 * only after a frame has run. Two things are observed: Focused, the name of the focused object,
 * and clicks, to which the buttons from MakeButton append their names. The names within a test
 * must therefore differ for a check to mean anything.
 */
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

using Input = Platform.Input.Input;

/// <summary>
/// Menus walked with keys only: a panel takes the focus as it opens, the focus moves to the nearest widget that
/// way, Enter clicks, Escape goes back; and the mouse keeps working beside them.
/// </summary>
public class NavigationTests : UiFixture
{
    /// <summary>
    /// Keeps order and repeats, so a button clicked twice shows up twice and an unwanted click
    /// fails the comparison.
    /// </summary>
    readonly List<string> clicks = new();

    Button MakeButton(Component parent, string name, Vector2 position)
    {
        var image = Widget<Image>(parent, position, new Vector2(100, 40), name);
        var button = image.GameObject.AddComponent<Button>();
        button.OnClick += () => clicks.Add(name);
        return button;
    }

    /// <summary>
    /// Holds the key for one frame and lets go for the next, so that calling this again with the
    /// same key counts as a new push.
    /// </summary>
    void Press(KeyCode key)
    {
        Input.Simulate.SetKey(key, true);
        Host.Step();
        Input.Simulate.SetKey(key, false);
        Host.Step();
    }

    string? Focused => EventSystem.Focused?.Name;

    [Fact]
    public void ArrowsWalkAGridAndEnterClicksTheFocusedButton()
    {
        var canvas = MakeCanvas();
        MakeButton(canvas, "TopLeft", new Vector2(-100, 100));
        MakeButton(canvas, "TopRight", new Vector2(100, 100));
        MakeButton(canvas, "BottomLeft", new Vector2(-100, -100));
        MakeButton(canvas, "BottomRight", new Vector2(100, -100));
        Host.Step();
        Assert.Equal("TopLeft", Focused);

        Press(KeyCode.RightArrow);
        Assert.Equal("TopRight", Focused);
        // Nothing lies further right, so the focus stays where it is instead of wrapping round to
        // TopLeft.
        Press(KeyCode.RightArrow);
        Assert.Equal("TopRight", Focused);
        Press(KeyCode.DownArrow);
        Assert.Equal("BottomRight", Focused);
        Press(KeyCode.GamepadDpadLeft);
        Assert.Equal("BottomLeft", Focused);

        // Each of the two keys adds one entry although each Press runs two frames: neither the
        // release nor the second frame clicks again.
        Press(KeyCode.Return);
        Press(KeyCode.GamepadA);
        Assert.Equal(["BottomLeft", "BottomLeft"], clicks);
    }

    /// <summary>
    /// Unmarked, the upper button takes the focus; with FocusFirst set, Chosen gets it although it
    /// is lower and was added later.
    /// </summary>
    [Theory]
    [InlineData(false, KeyCode.Return, "Top")]
    [InlineData(true, KeyCode.Space, "Chosen")]
    [InlineData(true, KeyCode.GamepadA, "Chosen")]
    public void APanelTakesTheFocusAsItOpensAndTheActivateKeysPressItOnceATapForTheCarHasPassed(bool marked, KeyCode key, string expected)
    {
        var canvas = MakeCanvas();
        var panel = Widget<Image>(canvas, Vector2.Zero, new Vector2(400, 400), "Panel");
        MakeButton(panel, "Top", new Vector2(0, 100));
        MakeButton(panel, "Chosen", new Vector2(0, -100)).FocusFirst = marked;
        panel.GameObject.SetActive(false);
        Host.Step();
        Assert.Null(Focused);

        panel.GameObject.SetActive(true);
        Host.Step();
        Assert.Equal(expected, Focused);
        // Space and A are the hand brake too: a tap as the panel opens was meant for the car.
        Press(key);
        Assert.Empty(clicks);
        // The same key on the same focused button works after this wait, so the one entry in
        // clicks comes from the second press alone.
        Host.RunSeconds(0.3f);
        Press(key);
        Assert.Equal([expected], clicks);
    }

    [Fact]
    public void ClosingAPanelHandsTheFocusBackAndReopeningStartsAfresh()
    {
        var back = MakeCanvas("Back");
        MakeButton(back, "First", new Vector2(0, 100));
        MakeButton(back, "Opener", new Vector2(0, -100));
        var front = MakeCanvas("Front", sortingOrder: 1);
        Widget<Image>(front, Vector2.Zero, new Vector2(800, 600), "Shade");
        MakeButton(front, "Close", Vector2.Zero);
        front.GameObject.SetActive(false);
        Host.Step();
        // Leaves the button that gets the focus by default, so that finding Opener again after
        // Front closes proves a remembered focus and not a fresh choice.
        Press(KeyCode.DownArrow);
        Assert.Equal("Opener", Focused);

        front.GameObject.SetActive(true);
        Host.Step();
        Assert.Equal("Close", Focused);
        front.GameObject.SetActive(false);
        Host.Step();
        Assert.Equal("Opener", Focused);

        back.GameObject.SetActive(false);
        Host.Step();
        Assert.Null(Focused);
        // Opener had the focus when Back itself was closed; getting First now shows that this
        // memory ends with the closing.
        back.GameObject.SetActive(true);
        Host.Step();
        Assert.Equal("First", Focused);
    }

    [Fact]
    public void TheMouseMovesTheFocusToTheWidgetItIsOverAndAPressBesideLeavesIt()
    {
        var canvas = MakeCanvas();
        MakeButton(canvas, "One", new Vector2(0, 100));
        MakeButton(canvas, "Two", new Vector2(0, -100));
        Host.Step();
        Assert.Equal("One", Focused);

        // One unit is two pixels and the screen's y runs up: Two's centre is 200 pixels below the middle.
        Input.Simulate.SetMouse(new Vector2(800, 400));
        Host.Step();
        Assert.Equal("Two", Focused);
        Assert.True(EventSystem.FocusedByPointer);
        Click(new Vector2(800, 400));
        Assert.Equal(["Two"], clicks);
        // In canvas units this point is 350 left of and 250 below the middle, while the buttons
        // reach only 50 to each side, so the press hits neither.
        Click(new Vector2(100, 100));
        Assert.Equal("Two", Focused);
        Assert.Equal(["Two"], clicks);
        Press(KeyCode.UpArrow);
        Assert.Equal("One", Focused);
        Assert.False(EventSystem.FocusedByPointer);
    }

    /// <summary>
    /// Moves, presses and releases in three separate frames, so the pointer is already over its
    /// target when the button goes down.
    /// </summary>
    void Click(Vector2 at)
    {
        Input.Simulate.SetMouse(at);
        Host.Step();
        Input.Simulate.SetMouseButton(0, true);
        Host.Step();
        Input.Simulate.SetMouseButton(0, false);
        Host.Step();
    }

    [Fact]
    public void TheLeftStickMovesOncePerPush()
    {
        var canvas = MakeCanvas();
        MakeButton(canvas, "One", new Vector2(0, 200));
        MakeButton(canvas, "Two", new Vector2(0, 100));
        MakeButton(canvas, "Three", new Vector2(0, 0));
        Host.Step();
        Assert.Equal("One", Focused);
        // Held for three frames, the stick moves the focus a single step; if it moved on every
        // frame, Three would be reached here.
        Input.Simulate.SetGamepadAxis(GamepadAxis.LeftStickY, -0.9f);
        Host.RunFrames(3);
        Assert.Equal("Two", Focused);
        // One frame at rest ends the first push, which lets the same deflection count as a new
        // one.
        Input.Simulate.SetGamepadAxis(GamepadAxis.LeftStickY, 0f);
        Host.Step();
        Input.Simulate.SetGamepadAxis(GamepadAxis.LeftStickY, -0.9f);
        Host.Step();
        Assert.Equal("Three", Focused);
    }

    [Fact]
    public void APanelOverOthersKeepsTheFocusAndEscapeClicksItsCancelButton()
    {
        var back = MakeCanvas("Back");
        var under = MakeButton(back, "Under", new Vector2(0, 0));
        under.IsCancel = true;
        var front = MakeCanvas("Front", sortingOrder: 1);
        // A shade over the whole screen, catching the pointer, with the dialog's buttons on it.
        Widget<Image>(front, Vector2.Zero, new Vector2(800, 600), "Shade");
        var stay = MakeButton(front, "Stay", new Vector2(0, -100));
        stay.IsCancel = true;
        // Added after Stay but placed above it, and it gets the first focus: position decides
        // here, not the order of creation.
        MakeButton(front, "Quit", new Vector2(0, 100));

        Host.Step();
        Assert.Equal("Quit", Focused);
        // Under sits at height 0, between Quit at 100 and Stay at -100. Landing on Stay shows that
        // the canvas below is left out of the search, since Under would be nearer.
        Press(KeyCode.DownArrow);
        Assert.Equal("Stay", Focused);
        Press(KeyCode.DownArrow);
        Assert.Equal("Stay", Focused);
        // Both canvases have a cancel button, and only the one on the front canvas may answer.
        Press(KeyCode.Escape);
        Assert.Equal(["Stay"], clicks);

        front.GameObject.SetActive(false);
        Host.Step();
        Assert.Equal("Under", Focused);
        Press(KeyCode.GamepadB);
        Assert.Equal(["Stay", "Under"], clicks);
    }

    [Fact]
    public void WidgetsThatOptOutAreSkippedAndAFocusedStepperTakesLeftAndRight()
    {
        var canvas = MakeCanvas();
        // The highest button and the first added, so it would be the natural first focus if it
        // were not opted out.
        MakeButton(canvas, "Driving", new Vector2(0, 200)).Navigable = false;
        var plate = Widget<Image>(canvas, Vector2.Zero, new Vector2(200, 40), "Stepper");
        var stepper = plate.GameObject.AddComponent<Stepper>();
        stepper.Options = ["Low", "High"];
        var below = MakeButton(canvas, "Below", new Vector2(0, -100));

        Host.Step();
        Assert.Equal("Stepper", Focused);
        Press(KeyCode.RightArrow);
        Assert.Equal(1, stepper.Value);
        // There are two options, so a step right from index 1 wraps round to 0. The focus stays on
        // the stepper meanwhile, as the next key presses rely on.
        Press(KeyCode.RightArrow);
        Assert.Equal(0, stepper.Value);
        // Only Driving lies above, and it is skipped for arrow moves as well as for the first
        // focus.
        Press(KeyCode.UpArrow);
        Assert.Equal("Stepper", Focused);
        Press(KeyCode.DownArrow);
        Assert.Equal("Below", Focused);
    }

    [Fact]
    public void NothingMovesWhileNavigationIsSuspended()
    {
        var canvas = MakeCanvas();
        // One is both focused and the cancel button, so either Return or Escape would leave an
        // entry in clicks if it got through.
        MakeButton(canvas, "One", new Vector2(0, 100)).IsCancel = true;
        MakeButton(canvas, "Two", new Vector2(0, -100));
        Host.Step();
        EventSystem.NavigationSuspended = true;
        Press(KeyCode.DownArrow);
        Press(KeyCode.Return);
        Press(KeyCode.Escape);
        Assert.Equal("One", Focused);
        Assert.Empty(clicks);
    }

    [Fact]
    public void AClickShorterThanAFrameStillClicks()
    {
        var canvas = MakeCanvas();
        MakeButton(canvas, "Button", Vector2.Zero);
        var center = new Vector2(800, 600);
        Input.Simulate.SetMouse(center);
        // Lets the pointer arrive over the button first, so that only the press and release fall
        // between two frames.
        Host.Step();
        // Down and up again before the next frame samples the mouse.
        Input.Simulate.SetMouseButton(0, true);
        Input.Simulate.SetMouseButton(0, false);
        Host.RunFrames(2);
        Assert.Equal(["Button"], clicks);
    }
}
