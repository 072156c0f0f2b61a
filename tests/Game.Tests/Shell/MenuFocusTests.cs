using Platform.Input;
using Platform.UI;
using Vexa;
using Vexa.Content.Levels.City;

namespace Game.Tests.Shell;

using Input = Platform.Input.Input;

/// <summary>The real menus opened and answered with Enter alone: each opens on its usual choice.</summary>
public class MenuFocusTests
{
    static string? Focused => EventSystem.Focused?.Name;

    static void Press(ShellScene shell, KeyCode key) => SettingsMenuTests.Press(shell, key);

    /// <summary>Past the moment after a panel opens in which Enter is taken for a tap meant for the car; frames, as time may stand still.</summary>
    static void Settle(ShellScene shell) => shell.Step(24);

    [Fact]
    public void Enter_alone_answers_the_question_drives_the_last_level_and_continues_from_the_pause_panel()
    {
        using var shell = new ShellScene();
        Preferences.SetInt(Manager.LevelKey, 2);
        MenuSceneTests.Game();
        SceneManager.LoadScene(0);
        Settle(shell);
        Assert.Equal("NonPersonalized", Focused);
        Press(shell, KeyCode.Return);
        Assert.Equal(UserConsent.NonPersonalized, Preferences.GetInt(UserConsent.ConsentKey, UserConsent.NotAsked));

        shell.Host.RunSeconds(1.2f);
        Assert.Equal("MenuPrincipal", ShellScene.ActiveScene);
        Assert.Equal("Level 2", Focused);
        Settle(shell);
        Press(shell, KeyCode.Return);
        shell.Step(4);
        Assert.Equal(CityLevel.SceneName, ShellScene.ActiveScene);

        Press(shell, KeyCode.Escape);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("Continue", Focused);
        Settle(shell);
        Press(shell, KeyCode.GamepadA);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(Focused);
    }

    [Fact]
    public void The_garage_and_the_quit_question_open_on_their_safe_choice_and_closing_returns_the_focus()
    {
        using var shell = SettingsMenuTests.OpenMenu();
        Press(shell, KeyCode.UpArrow);
        Press(shell, KeyCode.UpArrow);
        Press(shell, KeyCode.UpArrow);
        Assert.Equal("GARAGE", Focused);
        Press(shell, KeyCode.Return);
        Assert.Equal("Select", Focused);
        Settle(shell);
        Press(shell, KeyCode.Space);
        Assert.Equal("GARAGE", Focused);

        Press(shell, KeyCode.Escape);
        Assert.Equal("Stay", Focused);
        Settle(shell);
        // Escape asked, so the focus goes back to where it was.
        Press(shell, KeyCode.Return);
        Assert.Equal("GARAGE", Focused);
    }
}
