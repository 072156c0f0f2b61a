/*
 * Tests the in-level UI by building small objects in a PlayerScene, sending clicks, key presses or
 * flying balls at them, and stepping the scene so they can react. Helpers that create components
 * needing references do so on an inactive object, fill in the fields, and only then activate it.
 * The switches work on global quality, frame-rate and preference settings, some of which Dispose
 * puts back. The fading-text tests depend on exact timing: when a ball enters and leaves the
 * trigger box decides what alpha is expected.
 */
using Game.Tests.Player;
using Platform.Input;
using Platform.UI;
using Vexa;

namespace Game.Tests.UI;

/// <summary>The in-level menu, the quality and frame-rate switches, the frame counter and the fading text.</summary>
public class InGameMenuTests : IDisposable
{
    readonly PlayerScene scene = new();

    /// <summary>
    /// Quality level and target frame rate are global to the process, so they are put back here to
    /// keep one test's choice from reaching the next.
    /// </summary>
    public void Dispose()
    {
        scene.Dispose();
        QualitySettings.SetQualityLevel(2);
        Application.TargetFrameRate = -1;
    }

    static Text Label() => new GameObject("label").AddComponent<Text>();

    /// <summary>
    /// Creates a switch of the requested type with its label already assigned when it first becomes
    /// active. The two switch classes are matched by type to set the label; a new kind of switch
    /// needs its own case here.
    /// </summary>
    static T Clickable<T>(Text label) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var component = go.AddComponent<T>();
        switch (component)
        {
            case QualitySwitch quality: quality.CurrentFpsText = label; break;
            case TargetFrameSwitch frames: frames.CurrentFpsText = label; break;
        }
        go.SetActive(true);
        return component;
    }

    /// <summary>
    /// Calls the click handler directly, so no canvas, pointer position or event system is
    /// involved.
    /// </summary>
    static void Click(IPointerClickHandler target) => target.OnPointerClick(new PointerEventData());

    /// <summary>
    /// There are four levels, from 0 for Low to 3 for Ultra, and a click on 3 wraps to 0. A stored
    /// level wins over the running one; with null nothing is stored and the running level is kept.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 3, "Quality: Ultra", 0, "Quality: Low")]
    [InlineData(1, 3, 1, "Quality: Medium", 2, "Quality: High")]
    [InlineData(null, 1, 1, "Quality: Medium", 2, "Quality: High")]
    [InlineData(null, 3, 3, "Quality: Ultra", 0, "Quality: Low")]
    public void The_quality_switch_starts_from_the_stored_level_and_steps_round_on_each_click(int? stored, int running,
        int startLevel, string startLabel, int clickedLevel, string clickedLabel)
    {
        QualitySettings.SetQualityLevel(running);
        if (stored is { } level) Preferences.SetInt("Quality", level);
        var label = Label();
        var quality = Clickable<QualitySwitch>(label);
        scene.Step();

        Assert.Equal(startLevel, QualitySettings.GetQualityLevel());
        Assert.Equal(startLabel, label.Value);
        // Starting up must not write the preference: the key exists at this point only if the test
        // stored it. The click below is what saves a level.
        Assert.Equal(stored is not null, Preferences.HasKey("Quality"));

        Click(quality);
        Assert.Equal(clickedLevel, QualitySettings.GetQualityLevel());
        Assert.Equal(clickedLabel, label.Value);
        // The fallback of -1 is not a valid level, so a missing key cannot pass for Low, which is
        // 0.
        Assert.Equal(clickedLevel, Preferences.GetInt("Quality", -1));
    }

    [Theory]
    [InlineData(60, 30)]
    [InlineData(30, 60)]
    [InlineData(45, 60)]
    [InlineData(-1, 60)]
    public void The_frame_rate_switch_caps_at_60_and_each_click_swaps_60_and_30(int rateBeforeClick, int rateAfterClick)
    {
        // Starts from a rate that is neither 30 nor 60, so the 60 checked below must have been set
        // by the switch itself.
        Application.TargetFrameRate = 25;
        var label = Label();
        var frames = Clickable<TargetFrameSwitch>(label);
        scene.Step();
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal("Max FPS: 60", label.Value);

        // The rate is changed behind the switch's back. A click looks at the current rate, not at
        // one remembered from start: 60 goes to 30, while 45 and -1 go to 60.
        Application.TargetFrameRate = rateBeforeClick;
        Click(frames);

        Assert.Equal(rateAfterClick, Application.TargetFrameRate);
        Assert.Equal($"Max FPS: {rateAfterClick}", label.Value);
    }

    [Theory]
    [InlineData(1f / 60f, 0.3f, "60")]
    [InlineData(1f / 30f, 0.3f, "30")]
    [InlineData(0.1f, 0.3f, "10")]
    [InlineData(1f / 60f, 1f, "60")]
    public void The_frame_counter_shows_the_rate_measured_over_its_interval(float frameTime, float updateTime, string shown)
    {
        scene.Host.FrameTime = frameTime;
        var label = Label();
        var counter = label.GameObject.AddComponent<FPSCounter>();
        counter.UpdateTime = updateTime;

        // Stops one frame short of the interval, where the label must still be empty. With 0.1 s
        // frames and a 0.3 s interval this is 3 - 1 = 2 frames; the four steps that follow carry
        // the counter past its refresh.
        int framesBeforeRefresh = (int)MathF.Floor(updateTime / frameTime) - 1;
        scene.Step(framesBeforeRefresh);
        Assert.Equal("", label.Value);
        scene.Step(4);
        Assert.Equal(shown, label.Value);
    }

    /// <summary>A text over a trigger box at the origin, and balls that fly through it along z at 10 m/s.</summary>
    sealed class TriggerRig
    {
        public readonly DisappearingText Fading;
        public readonly Text Text;

        public TriggerRig(DisappearingText.DisappearAction action, float disappearTime)
        {
            var zone = new GameObject("sign");
            zone.SetActive(false);
            var trigger = zone.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(2f, 2f, 2f);
            trigger.IsTrigger = true;
            var textObject = new GameObject("words");
            textObject.Transform.SetParent(zone.Transform, false);
            Text = textObject.AddComponent<Text>();
            Text.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
            // The fading component sits on the trigger object and the text is its child, so
            // destroying the component's object removes the words as well.
            Fading = zone.AddComponent<DisappearingText>();
            Fading.Text = Text;
            Fading.Action = action;
            Fading.DisappearTime = disappearTime;
            zone.SetActive(true);
        }

        /// <summary>Enters the box 0.39 s after launch and leaves it 0.61 s after launch.</summary>
        public static void Launch(string name)
        {
            var ball = new GameObject(name);
            // The box spans z from -1 to 1 and the ball has a radius of 0.1, so contact lasts from
            // z = -1.1 to 1.1. That is 3.9 m and 6.1 m from the start, covered at 10 m/s.
            ball.Transform.Position = new Vector3(0f, 0f, -5f);
            ball.AddComponent<SphereCollider>().Radius = 0.1f;
            var body = ball.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Velocity = new Vector3(0f, 0f, 10f);
        }
    }

    [Fact]
    public void M_opens_and_closes_the_full_map_which_steps_aside_while_the_game_is_paused()
    {
        var map = new GameObject("FullMap");
        new GameObject("MapCanvas").AddComponent<MapToggle>().FullMap = map;
        scene.Step();
        Assert.False(map.ActiveSelf);
        PressM();
        Assert.True(map.ActiveSelf);

        Time.TimeScale = 0f;
        scene.Step();
        Assert.False(map.ActiveSelf);
        // Pressing M during the pause must neither show the map nor change the remembered state;
        // the map reappears below because it was open before the pause.
        PressM();
        Assert.False(map.ActiveSelf);
        Time.TimeScale = 1f;
        scene.Step();
        Assert.True(map.ActiveSelf);
        PressM();
        Assert.False(map.ActiveSelf);
    }

    /// <summary>
    /// Pressing and releasing take a step each, so the key is seen as up again before a later call
    /// presses it.
    /// </summary>
    void PressM()
    {
        Input.Simulate.SetKey(KeyCode.M, true);
        scene.Step();
        Input.Simulate.SetKey(KeyCode.M, false);
        scene.Step();
    }

    [Fact]
    public void The_text_fades_from_the_moment_something_enters_and_then_disappears()
    {
        var rig = new TriggerRig(DisappearingText.DisappearAction.OnTriggerEnter, 1f);
        TriggerRig.Launch("car");
        // At 0.3 s the ball has not reached the box, which it enters at 0.39 s, so the text must
        // still be fully opaque.
        scene.Host.RunSeconds(0.3f);
        Assert.Equal(1f, rig.Text.Color.A);

        scene.Host.RunSeconds(0.6f);
        // At 0.9 s the one-second fade has run for about 0.51 s, which leaves an alpha near 0.49.
        // The wide range allows for step timing.
        Assert.InRange(rig.Text.Color.A, 0.35f, 0.65f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), rig.Text.Color with { A = 1f });
        Assert.True(EngineObject.Alive(rig.Fading));

        scene.Host.RunSeconds(0.6f);
        // By 1.5 s the fade that began at 0.39 s has passed its end at 1.39 s, and the whole sign
        // object is gone.
        Assert.False(EngineObject.Alive(rig.Fading.GameObject));
    }

    [Fact]
    public void A_text_set_to_fade_on_exit_waits_for_the_visitor_to_leave()
    {
        var rig = new TriggerRig(DisappearingText.DisappearAction.OnTriggerExit, 1f);
        TriggerRig.Launch("car");
        // At 0.55 s the ball is inside the box, between entering at 0.39 s and leaving at 0.61 s,
        // so a fade started on entry would already show.
        scene.Host.RunSeconds(0.55f);
        Assert.Equal(1f, rig.Text.Color.A);

        scene.Host.RunSeconds(0.6f);
        Assert.InRange(rig.Text.Color.A, 0.2f, 0.8f);
    }

    [Fact]
    public void A_second_visitor_during_the_fade_does_not_restart_it()
    {
        var rig = new TriggerRig(DisappearingText.DisappearAction.OnTriggerEnter, 1f);
        TriggerRig.Launch("first");
        scene.Host.RunSeconds(0.3f);
        TriggerRig.Launch("second");

        // The second ball enters at about 0.69 s and the check falls at 1.6 s. The first fade ends
        // at 1.39 s, but one restarted by the second ball would run until 1.69 s and leave the
        // sign alive.
        scene.Host.RunSeconds(1.3f);
        Assert.False(EngineObject.Alive(rig.Fading.GameObject));
    }

    [Fact]
    public void With_no_fade_time_the_text_goes_at_once()
    {
        var rig = new TriggerRig(DisappearingText.DisappearAction.OnTriggerEnter, 0f);
        TriggerRig.Launch("car");
        scene.Host.RunSeconds(0.5f);
        Assert.False(EngineObject.Alive(rig.Fading.GameObject));
    }

    /// <summary>
    /// Builds a menu with one button per scene name, in the order given, so ButtonScenes can be
    /// indexed by argument position. The scenes are registered first so that a button can load them
    /// by name.
    /// </summary>
    Menu MenuWith(bool canHide, params string[] scenes)
    {
        foreach (var name in scenes) SceneManager.Register(name, () => new GameObject($"{name} content"));
        var go = new GameObject("menu");
        go.SetActive(false);
        var menu = go.AddComponent<Menu>();
        menu.CanHideMainMenu = canHide;
        menu.MainParent = new GameObject("main panel");
        menu.HelpUIParent = new GameObject("help panel");
        foreach (var name in scenes)
            menu.ButtonScenes.Add(new Menu.ButtonScene { Btn = new GameObject($"to {name}").AddComponent<Button>(), Scene = new SceneField(name) });
        go.SetActive(true);
        return menu;
    }

    /// <summary>
    /// Sends the key through the player scene's simulated devices and releases it in a second step,
    /// so repeated calls count as separate presses.
    /// </summary>
    void Press(KeyCode key)
    {
        PlayerScene.Devices.SetKey(key, true);
        scene.Step();
        PlayerScene.Devices.SetKey(key, false);
        scene.Step();
    }

    [Fact]
    public void Menu_buttons_load_their_scenes()
    {
        var menu = MenuWith(false, "Garage", "City");
        // Presses the second button, so a menu that ignored which button was clicked and loaded
        // the first scene would fail.
        menu.ButtonScenes[1].Btn!.Click();
        scene.Step();
        Assert.Equal("City", SceneManager.ActiveScene.Name);
    }

    [Theory]
    [InlineData(2, new[] { true, false, true })]
    // With a single scene the panel only ever hides.
    [InlineData(1, new[] { false, false, false })]
    public void Escape_toggles_a_hideable_main_panel_that_starts_hidden(int sceneCount, bool[] shownAfterPresses)
    {
        var menu = MenuWith(true, [.. new[] { "Garage", "City" }.Take(sceneCount)]);
        Assert.False(menu.MainParent!.ActiveSelf);
        // With one scene the panel is forced visible, so the first Escape has something to hide
        // and later presses must not bring it back. With two it stays hidden, and three presses
        // show, hide and show it.
        menu.MainParent.SetActive(sceneCount == 1);

        var shown = new List<bool>();
        foreach (var _ in shownAfterPresses)
        {
            Press(KeyCode.Escape);
            shown.Add(menu.MainParent.ActiveSelf);
        }
        Assert.Equal(shownAfterPresses, shown);
    }

    [Fact]
    public void F1_toggles_the_help_and_escape_leaves_a_fixed_main_panel_alone()
    {
        var menu = MenuWith(false, "Garage", "City");
        Press(KeyCode.F1);
        Assert.False(menu.HelpUIParent!.ActiveSelf);
        Press(KeyCode.F1);
        Assert.True(menu.HelpUIParent.ActiveSelf);
        Press(KeyCode.Escape);
        Assert.True(menu.MainParent!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void On_a_phone_the_help_panel_starts_hidden(bool mobile, bool helpShown)
    {
        // Must be set before the menu is built, because the help panel's starting state is decided
        // when the menu becomes active.
        Application.EmulateMobile(mobile);
        var menu = MenuWith(false);
        Assert.Equal(helpShown, menu.HelpUIParent!.ActiveSelf);
        Assert.True(menu.MainParent!.ActiveSelf);
    }

    [Fact]
    public void The_gamepad_choices_are_kept_under_their_keys_and_read_0_when_absent()
    {
        var menu = MenuWith(false);
        // Nothing has been stored yet, so this reads the default of 0. The assignments below reach
        // the preferences straight away, without a step in between.
        Assert.Equal(0, menu.LastSelectedGamepadP1);
        menu.LastSelectedGamepadP1 = 2;
        menu.LastSelectedGamepadP2 = 3;
        Assert.Equal(2, Preferences.GetInt("GamePadP1"));
        Assert.Equal(3, Preferences.GetInt("GamePadP2"));
    }
}
