using Platform.UI;

namespace Vexa.Content.Player;

/// <summary>
/// The two player-controller templates, each with its input, chase camera and driving display, and the scene
/// objects a driving scene needs around them: the game controller with its time-scale label, and the phone's
/// on-screen controls.
/// </summary>
public static class PlayerTemplates
{
    public const string Desktop = "PlayerControllerPrefab";
    public const string Mobile = "PlayerControllerPrefab_ForMobile";

    /// <summary>Registers both templates under <see cref="Desktop"/> and <see cref="Mobile"/>; they are built on first use.</summary>
    public static void Register()
    {
        Templates.Register(Desktop, () => Build(PlayerController.DeviceType.ConcoleOrPC));
        Templates.Register(Mobile, () => Build(PlayerController.DeviceType.Mobile));
    }

    public static PlayerController? DesktopTemplate => Templates.Get<PlayerController>(Desktop);
    public static PlayerController? MobileTemplate => Templates.Get<PlayerController>(Mobile);

    /// <summary>
    /// The player object: input on the root, the camera rig and the display below it. The root never moves, so
    /// the display's canvas under it still covers the screen.
    /// </summary>
    static GameObject Build(PlayerController.DeviceType device)
    {
        var root = new GameObject(device == PlayerController.DeviceType.Mobile ? Mobile : Desktop);
        var player = root.AddComponent<PlayerController>();
        var input = root.AddComponent<UserInput>();
        // A finger covers more pixels than a mouse for the same turn.
        input.CameraRotateSensitivity = device == PlayerController.DeviceType.Mobile ? 0.35f : 0.25f;
        input.HorizontalChangeSpeed = device == PlayerController.DeviceType.Mobile ? 4f : 8f;

        var camera = CameraRigBuilder.Build(root.Transform);
        var display = HudBuilder.Build(root.Transform, device == PlayerController.DeviceType.Mobile ? HudLayout.Phone : HudLayout.Desktop);
        player.InitializeObjects = [input, camera, display, display.GetComponent<OverturnedHint>()!];
        return root;
    }

    /// <summary>
    /// Puts a game controller into the scene being built: it switches on <paramref name="carsSlot01"/>[stored slot]
    /// and binds the player to it. Also adds its time-scale label and the on-screen controls (hidden off phones).
    /// </summary>
    public static GameController CreateSceneObjects(GameObject[] carsSlot01, Transform[]? startPositions = null)
    {
        MobileControlsBuilder.Build();

        var labelCanvas = new GameObject("GameControllerUI");
        UiBuilder.Canvas(labelCanvas, sortingOrder: 20);
        // Bottom centre is free in both layouts: the phone's button panel takes the top. Plate and words share
        // one object, so hiding the label hides both.
        var label = UiBuilder.Rect("TimeScale", labelCanvas.Transform, UiBuilder.BottomCenter, new Vector2(0f, 36f), new Vector2(300f, 48f));
        UiBuilder.Image(label, HudArt.Rounded(300, 48, 20f), Palette.Glass);
        var text = UiBuilder.Label(label, "Time scale: 1", 24, Palette.MediumRpm, bold: true);

        var go = new GameObject("GameController");
        var controller = go.AddComponent<GameController>();
        controller.TimeScaleText = text;
        controller.carsSlot01 = carsSlot01;
        controller.StartPositions = startPositions ?? [];
        ReplayBuilder.Build();
        return controller;
    }
}
