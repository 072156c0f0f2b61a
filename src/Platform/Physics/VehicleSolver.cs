namespace Platform.Physics;

/// <summary>Runs the wheel colliders of every body: ground rays before the step, forces in each sub-step.</summary>
internal sealed class VehicleSolver
{
    readonly PhysicsWorld world;

    public VehicleSolver(PhysicsWorld world) => this.world = world;

    public void WheelsChanged() { }

    public void BeforeStep(float dt) { }

    public void SubStep(float h) { }

    public void AfterStep(float dt) { }
}
