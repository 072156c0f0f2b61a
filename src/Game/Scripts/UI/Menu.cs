using Platform.Input;
using Platform.UI;

namespace Vexa;

/// <summary>
/// An in-level menu: buttons that load scenes, a help panel toggled with F1 and a main panel that Escape toggles
/// when it may hide. Also keeps the gamepad chosen for players one and two.
/// </summary>
public class Menu : Behaviour
{
    const string GamepadP1Key = "GamePadP1";
    const string GamepadP2Key = "GamePadP2";

    [Serializable]
    public class ButtonScene
    {
        public Button? Btn;
        public SceneField Scene;
    }

    public List<ButtonScene> ButtonScenes = new();
    /// <summary>The main panel starts hidden and Escape toggles it.</summary>
    public bool CanHideMainMenu;
    public GameObject? MainParent;
    public GameObject? HelpUIParent;

    public int LastSelectedGamepadP1
    {
        get => Preferences.GetInt(GamepadP1Key, 0);
        set => Preferences.SetInt(GamepadP1Key, value);
    }

    public int LastSelectedGamepadP2
    {
        get => Preferences.GetInt(GamepadP2Key, 0);
        set => Preferences.SetInt(GamepadP2Key, value);
    }

    protected override void Awake()
    {
        if (CanHideMainMenu) MainParent?.SetActive(false);
        foreach (var entry in ButtonScenes)
        {
            if (entry.Btn is null) continue;
            string scene = entry.Scene;
            entry.Btn.OnClick += () => SceneManager.LoadScene(scene);
        }
        if (GameController.IsMobilePlatform) HelpUIParent?.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F1) && HelpUIParent is not null) HelpUIParent.SetActive(!HelpUIParent.ActiveSelf);
        if (!CanHideMainMenu || MainParent is null || !Input.GetKeyDown(KeyCode.Escape)) return;
        // With a single scene there is nothing to go to from the panel, so it only ever hides.
        MainParent.SetActive(SceneManager.SceneCountInBuildSettings > 1 && !MainParent.ActiveSelf);
    }
}
