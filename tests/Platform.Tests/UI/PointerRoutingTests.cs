/*
 * Checks how mouse and touch input reaches widgets as enter, exit, down, up, click and drag calls.
 * Mouse sets position and button together and runs one frame, so a list of such calls reads as a
 * frame-by-frame script in screen pixels. HoldButton and DragProbe sit on the widgets and record
 * what arrives, and the tests compare those records with the button's own state and its OnClick
 * count. Touch tests switch to mobile emulation before any input is sent.
 */
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

using Input = Platform.Input.Input;

public class PointerRoutingTests : UiFixture
{
    /// <summary>A hold button that records what reached it, like the game's on-screen pedals.</summary>
    sealed class HoldButton : Button
    {
        public readonly List<string> Events = new();
        public bool IsPointerInside { get; private set; }

        /// <summary>
        /// The overrides call the base first, so the button keeps its normal behaviour, and then
        /// record without a condition: an entry shows that the call arrived, not that the button
        /// acted on it.
        /// </summary>
        public override void OnPointerEnter(PointerEventData eventData)
        {
            base.OnPointerEnter(eventData);
            IsPointerInside = true;
            Events.Add("enter");
        }

        public override void OnPointerExit(PointerEventData eventData)
        {
            base.OnPointerExit(eventData);
            IsPointerInside = false;
            Events.Add("exit");
        }

        public override void OnPointerDown(PointerEventData eventData) { base.OnPointerDown(eventData); Events.Add("down"); }
        public override void OnPointerUp(PointerEventData eventData) { base.OnPointerUp(eventData); Events.Add("up"); }
        public override void OnPointerClick(PointerEventData eventData) { base.OnPointerClick(eventData); Events.Add("click"); }
    }

    static readonly Vector2 Center = new(800, 600);
    /// <summary>
    /// Well outside a centred button from MakeButton, which covers 700 to 900 across and 500 to 700
    /// up.
    /// </summary>
    static readonly Vector2 Away = new(100, 100);

    /// <summary>
    /// Puts each button on a canvas of its own. The position is in canvas units from the middle, so
    /// 100 units wide is 200 pixels.
    /// </summary>
    HoldButton MakeButton(Vector2? position = null)
    {
        var canvas = MakeCanvas();
        var image = Widget<Image>(canvas, position ?? Vector2.Zero, new Vector2(100, 100), "Button");
        return image.GameObject.AddComponent<HoldButton>();
    }

    void Mouse(Vector2 at, bool down)
    {
        Input.Simulate.SetMouse(at, down);
        Host.Step();
    }

    [Fact]
    public void PressAndReleaseOnAButtonClicks()
    {
        var button = MakeButton();
        int clicks = 0;
        button.OnClick += () => clicks++;

        Mouse(Center, false);
        Mouse(Center, true);
        Assert.True(button.IsPressed);
        Mouse(Center, false);
        Assert.Equal(1, clicks);
        // No exit is recorded, because the mouse still rests on the button after the release.
        Assert.Equal(["enter", "down", "up", "click"], button.Events);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void SlidingOffKeepsThePressButCancelsTheClick()
    {
        var button = MakeButton();
        int clicks = 0;
        button.OnClick += () => clicks++;

        // Arrives and presses in the same frame; no earlier hover is needed for the press to land.
        Mouse(Center, true);
        Mouse(Away, true);
        Assert.True(button.IsPressed, "a held pedal stays held after the finger slides off");
        Assert.False(button.IsPointerInside);
        // The release still reaches the button it was pressed on and ends the press, though the
        // pointer is elsewhere; only the click is dropped.
        Mouse(Away, false);
        Assert.False(button.IsPressed);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void AButtonThatIsNotInteractableTakesNoPressOrClick()
    {
        var button = MakeButton();
        button.Interactable = false;
        int clicks = 0;
        button.OnClick += () => clicks++;
        Mouse(Center, true);
        Assert.False(button.IsPressed);
        Mouse(Center, false);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void AFailingClickHandlerDoesNotSilenceTheOthers()
    {
        var button = MakeButton();
        int clicks = 0;
        // Subscribed first so that it throws before the counting handler has run. A plain
        // invocation of the event would stop there and leave clicks at 0.
        button.OnClick += () => throw new InvalidOperationException("boom");
        button.OnClick += () => clicks++;
        using var error = Host.ExpectError("click handler failed: System.InvalidOperationException: boom");
        button.Click();
        Assert.Equal(1, clicks);
        Assert.Equal(1, error.Count);
    }

    [Fact]
    public void ThePressedTintShowsOnTheButtonsGraphic()
    {
        var button = MakeButton();
        // Left out of the keys' focus, whose highlight would tint it too.
        button.Navigable = false;
        var image = button.GetComponent<Image>()!;
        image.Color = new Color(1, 0, 0);
        Mouse(Center, true);
        Assert.Equal(new Color(1, 0, 0) * ColorBlock.Default.Pressed, image.DrawColor);
        // Releasing away from the button leaves neither press nor hover, so the plain colour must
        // be drawn again. The tint shows in DrawColor only and Color keeps its value.
        Mouse(Away, false);
        Assert.Equal(new Color(1, 0, 0), image.DrawColor);
    }

    [Fact]
    public void OnAPhoneEachFingerHoldsItsOwnButton()
    {
        Application.EmulateMobile(true);
        var left = MakeButton(new Vector2(-200, 0));
        var right = MakeButton(new Vector2(200, 0));

        // The buttons are 200 units from the middle, which is 400 pixels on this screen, so each
        // finger lands on a button's centre.
        Input.Simulate.AddTouch(1, Center + new Vector2(-400, 0));
        Input.Simulate.AddTouch(2, Center + new Vector2(400, 0));
        Host.Step();
        Assert.True(left.IsPressed);
        Assert.True(right.IsPressed);
        Assert.True(left.IsPointerInside);

        Input.Simulate.EndTouch(1);
        Host.Step();
        Assert.False(left.IsPressed);
        Assert.False(left.IsPointerInside, "a lifted finger leaves the button");
        Assert.True(right.IsPressed);
        // Unlike the mouse, a finger that lifts is gone, so an exit follows the click.
        Assert.Equal(["enter", "down", "up", "click", "exit"], left.Events);
    }

    [Fact]
    public void OnAPhoneTheMouseActsAsAFinger()
    {
        Application.EmulateMobile(true);
        var button = MakeButton();
        Mouse(Center, false);
        // With no button held the mouse is no finger at all, so not even an enter is sent;
        // pressing then brings enter and down in one frame.
        Assert.Empty(button.Events);
        Mouse(Center, true);
        Assert.Equal(["enter", "down"], button.Events);
    }

    [Fact]
    public void EventsBubbleUpToTheNearestHandler()
    {
        var canvas = MakeCanvas();
        var button = Widget<Image>(canvas, Vector2.Zero, new Vector2(200, 200), "Button").GameObject.AddComponent<Button>();
        // The label covers the middle of the button, where the mouse presses, so the click has to
        // pass from the child up to the Button on its parent.
        Widget<Text>(button, Vector2.Zero, new Vector2(100, 40), "Label");
        int clicks = 0;
        button.OnClick += () => clicks++;
        Mouse(Center, true);
        Mouse(Center, false);
        Assert.Equal(1, clicks);
    }

    sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public Vector2 Moved;
        public int Begins, Ends;
        public void OnBeginDrag(PointerEventData eventData) => Begins++;
        /// <summary>
        /// Adds up the deltas, so Moved is the travel reported through OnDrag and not the distance
        /// from the press.
        /// </summary>
        public void OnDrag(PointerEventData eventData) => Moved += eventData.Delta;
        public void OnEndDrag(PointerEventData eventData) => Ends++;
    }

    [Fact]
    public void DragsStartPastAThresholdAndEndOnRelease()
    {
        var canvas = MakeCanvas();
        var probe = Widget<Image>(canvas, Vector2.Zero, new Vector2(200, 200)).GameObject.AddComponent<DragProbe>();
        Mouse(Center, true);
        // Five pixels are too few to begin a drag, while 30 are enough.
        Mouse(Center + new Vector2(5, 0), true);
        Assert.Equal(0, probe.Begins);
        Mouse(Center + new Vector2(30, 0), true);
        Mouse(Center + new Vector2(40, 10), true);
        Mouse(Center + new Vector2(40, 10), false);
        Assert.Equal((1, 1), (probe.Begins, probe.Ends));
        // The steps are 5, then 25, then (10, 10). The first comes before the drag begins and is
        // lost, the second counts in the frame that begins it, so 25 + 10 gives 35 across and not
        // 40.
        Assert.Equal(new Vector2(35, 10), probe.Moved);
    }
}
