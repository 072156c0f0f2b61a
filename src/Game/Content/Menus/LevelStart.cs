namespace Vexa.Content.Menus;

/// <summary>A level layout's start: switched on, it moves the level's selectable cars to its own place.</summary>
internal sealed class LevelStart : Behaviour
{
    public GameObject[] cars = [];

    protected override void OnEnable()
    {
        foreach (var car in cars)
            car?.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
    }
}
