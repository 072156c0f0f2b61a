/*
 * Checks that the replay keys behave as ordinary bindings. The first test compares labels and
 * default keys and binds each default to its own slot again, which must not clash. The second
 * moves the rewind to another key, drives the test track and presses the old key, the paused keys
 * and the new key in turn, reading the director's state after each.
 */
using Platform.Input;
using Vexa;
using Vexa.Content;
using Vexa.Content.Drivers;
using Vexa.Content.Levels;

namespace Game.Tests.Replay;

/// <summary>The replay's keys as bindings: listed on the controls page, rebound like any other and checked for clashes.</summary>
public sealed class ReplayKeysTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Replay", "Instant replay", KeyCode.F6)]
    [InlineData("Rewind", "Rewind (hold)", KeyCode.B)]
    [InlineData("Telemetry", "Telemetry", KeyCode.F7)]
    [InlineData("SaveReplay", "Save the replay", KeyCode.F8)]
    [InlineData("SavedReplays", "Saved replays", KeyCode.F9)]
    public void Each_replay_key_is_a_listed_binding_with_its_default(string button, string label, KeyCode key)
    {
        GameContent.Register();
        var slot = new BindingSlot(button);
        Assert.Equal(label, ControlActions.LabelOf(slot));
        Assert.Equal(key, InputRebinding.KeyAt(Input.DefaultBindings, slot, 0));
        Assert.False(ControlActions.IsReserved(key));
        // Every other action keeps its own keys: no default is taken twice.
        var bound = InputRebinding.Bind(Input.DefaultBindings, ControlActions.Slots, slot, 0, key, swap: false);
        Assert.Equal(RebindOutcome.Bound, bound.Outcome);
    }

    [Fact]
    public void A_rebound_rewind_key_rewinds_a_key_another_action_holds_clashes_and_the_old_key_and_a_paused_game_do_nothing()
    {
        GameContent.Register();
        var rewind = new BindingSlot("Rewind");
        // C already belongs to the change-view action. With swap off the bind is refused and names
        // the slot that holds the key.
        var clash = InputRebinding.Bind(Input.DefaultBindings, ControlActions.Slots, rewind, 0, KeyCode.C, swap: false);
        Assert.Equal(RebindOutcome.Conflict, clash.Outcome);
        Assert.Equal("Change view", ControlActions.LabelOf(clash.Other!.Value));
        Assert.True(ControlActions.IsReserved(KeyCode.F1));

        // Bind hands back the bindings to use, and they count only once assigned to
        // Input.Bindings. This happens before the scene loads.
        Input.Bindings = InputRebinding.Bind(Input.DefaultBindings, ControlActions.Slots, rewind, 0, KeyCode.U, swap: false).Bindings;
        SceneManager.LoadScene(TestTrack.SceneName);
        ScriptedDriver.Autodrive(float.PositiveInfinity);
        var director = GameObject.FindObjectOfType<ReplayDirector>()!;
        host.RunSeconds(3f);

        // B was the default rewind key. Held for five frames after the rebind, it must leave the
        // game live.
        Input.Simulate.SetKey(KeyCode.B, true);
        host.RunFrames(5);
        Input.Simulate.SetKey(KeyCode.B, false);
        Assert.Equal(ReplayState.Live, director.State);

        // Paused, the keys leave the pause alone.
        Time.TimeScale = 0f;
        foreach (var key in new[] { KeyCode.U, KeyCode.F6, KeyCode.F9 })
        {
            Input.Simulate.SetKey(key, true);
            host.RunFrames(2);
            Input.Simulate.SetKey(key, false);
            host.RunFrames(1);
        }
        // No replay, no open picker and a time scale still at 0: none of the three keys got
        // through the pause.
        Assert.Equal((ReplayState.Live, false, 0f), (director.State, director.Picker!.IsOpen, Time.TimeScale));
        Time.TimeScale = 1f;

        Input.Simulate.SetKey(KeyCode.U, true);
        host.RunFrames(25);
        Assert.Equal(ReplayState.Rewind, director.State);
        Input.Simulate.SetKey(KeyCode.U, false);
        host.RunFrames(2);
        Assert.Equal(ReplayState.Live, director.State);
        // Three seconds at 0.02 s recorded about 150 steps, and the game ran on a little after
        // that. Ending at 145 or below proves that the rewind went back and that the recorder
        // counts on from there.
        Assert.InRange(director.Recorder.Step, 100, 145);
    }
}
