namespace Platform.Physics;

/// <summary>Builds the joints' Jitter constraints, applies their springs, measures their load and breaks them.</summary>
internal sealed class JointSolver
{
    readonly PhysicsWorld world;

    public JointSolver(PhysicsWorld world) => this.world = world;

    public void BodyRemoved(Rigidbody rb) { }

    public void BodiesChanged() { }

    public void BeforeStep() { }

    public void SubStep(float h) { }

    public void AccumulateImpulses(float h) { }

    public void AfterStep(float dt) { }
}
