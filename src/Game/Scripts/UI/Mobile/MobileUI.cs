using Platform.UI;

namespace Vexa;

/// <summary>
/// The on-screen driving controls: hold buttons the player input polls, and click buttons other components attach
/// their handlers to. Shown only on phones; elsewhere its object switches off and every hold reads as released.
/// </summary>
public class MobileUI : Singleton<MobileUI>
{
    public CustomButton? LeftButton;
    public CustomButton? RightButton;
    /// <summary>The accelerator pedal.</summary>
    public CustomButton? AccelerometrButton;
    public CustomButton? BrakeButton;
    public CustomButton? BoostButton;
    public CustomButton? HandBrakeButton;
    public Button? LeftTurnButton;
    public Button? RightTurnButton;
    public Button? AlarmButton;
    public Button? LightsButton;
    public Button? TrailerButton;
    public Button? RepairButton;
    public Button? ChangeViewButton;
    public Button? ResetCarButton;
    public Button? RestartSceneButton;
    public Button? SelectNextCarButton;
    /// <summary>Puts the car back on the nearest lane.</summary>
    public Button? RespawnButton;
    public SteerSlider? Slider;

    public static bool LeftButtonPressed => IsHeld(Instance?.LeftButton);
    public static bool RightButtonPressed => IsHeld(Instance?.RightButton);
    public static bool AccelerometrButtonPressed => IsHeld(Instance?.AccelerometrButton);
    public static bool BrakeButtonPressed => IsHeld(Instance?.BrakeButton);
    public static bool BoostButtonPressed => IsHeld(Instance?.BoostButton);
    public static bool HandBrakeButtonPressed => IsHeld(Instance?.HandBrakeButton);

    /// <summary>The steering of the slider or the tilt, as the player chose; null while the arrow buttons steer.</summary>
    public static float? TouchSteer
    {
        get
        {
            if (!GameController.IsMobilePlatform || !Alive(Instance)) return null;
            return PlayerSettings.TouchSteering.Value switch
            {
                1 => Instance!.Slider?.Value ?? 0f,
                2 => TiltSteering.Steer(),
                _ => null,
            };
        }
    }

    /// <summary>The car drives on by itself unless the brake is held (the player's auto-accelerate choice).</summary>
    public static bool AutoAccelerates => GameController.IsMobilePlatform && PlayerSettings.AutoAccelerate.Value && !BrakeButtonPressed;

    protected override void Start() => GameObject.SetActive(GameController.IsMobilePlatform);

    static bool IsHeld(CustomButton? button) => Alive(button) && button!.Pressed;
}
