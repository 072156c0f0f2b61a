namespace Vexa.Content.Models;

/// <summary>A piece of the body surface with its own node (damage, lights and doors need them apart) or material.</summary>
public enum BodyPanel
{
    Shell,
    Underbody,
    Trim,
    BedFloor,
    /// <summary>The lower body's top under the greenhouse: seen through the glass as the cabin's trim.</summary>
    CabinTrim,
    Hood,
    Trunk,
    FrontBumper,
    RearBumper,
    DoorFrontLeft,
    DoorFrontRight,
    DoorRearLeft,
    DoorRearRight,
    Windshield,
    RearWindow,
    WindowFrontLeft,
    WindowFrontRight,
    WindowRearLeft,
    WindowRearRight,
    QuarterGlassLeft,
    QuarterGlassRight,
}

public static class BodyPanels
{
    public static bool IsGlass(this BodyPanel panel) => panel >= BodyPanel.Windshield;

    public static bool IsDoor(this BodyPanel panel) => panel is >= BodyPanel.DoorFrontLeft and <= BodyPanel.DoorRearRight;

    /// <summary>The door a side window is fitted in, or null for fixed glass.</summary>
    public static BodyPanel? DoorOf(this BodyPanel panel) => panel switch
    {
        BodyPanel.WindowFrontLeft => BodyPanel.DoorFrontLeft,
        BodyPanel.WindowFrontRight => BodyPanel.DoorFrontRight,
        BodyPanel.WindowRearLeft => BodyPanel.DoorRearLeft,
        BodyPanel.WindowRearRight => BodyPanel.DoorRearRight,
        _ => null,
    };
}
