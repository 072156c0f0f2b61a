namespace Vexa;

/// <summary>Turns a display car about its own up axis, like a showroom turntable.</summary>
public class CarRotationMenu : Behaviour
{
    public GameObject? thisCar;
    /// <summary>Degrees per second; positive turns right seen from above.</summary>
    public float rotateSpeed = 25f;

    protected override void Awake() => thisCar ??= GameObject;

    protected override void Update() => thisCar?.Transform.Rotate(new Vector3(0f, rotateSpeed * Time.DeltaTime, 0f));
}
