using System.Numerics;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// Runs the wheel colliders of every body: one ground ray per wheel before the step, then in each Jitter sub-step a
/// few wheel sub-steps against a local copy of the body's velocity (gravity included, so a resting car's wheels hold it
/// exactly), whose sum goes to the body as one impulse. Wheels of one body are solved together from the same state.
/// </summary>
internal sealed class VehicleSolver
{
    sealed class Vehicle
    {
        public PhysicsBody Host = null!;
        public readonly List<WheelCollider> Wheels = new();
        public bool Active;
        public int MiniSteps;
        public float LastMotor, LastBrake, LastSteer;
    }

    readonly PhysicsWorld world;
    readonly List<Vehicle> vehicles = new();
    readonly Stack<Vehicle> spare = new();
    readonly List<Vector3> impulses = new();
    bool wheelsChanged = true;

    public VehicleSolver(PhysicsWorld world) => this.world = world;

    public void WheelsChanged() => wheelsChanged = true;

    void Collect()
    {
        wheelsChanged = false;
        foreach (var v in vehicles) { v.Wheels.Clear(); spare.Push(v); }
        vehicles.Clear();
        foreach (var rb in world.Bodies)
        {
            var host = rb.Host!;
            if (host.Wheels.Count == 0) continue;
            var vehicle = spare.Count > 0 ? spare.Pop() : new Vehicle();
            vehicle.Host = host;
            vehicle.Wheels.AddRange(host.Wheels);
            vehicles.Add(vehicle);
        }
    }

    public void BeforeStep(float dt)
    {
        if (wheelsChanged) Collect();
        foreach (var vehicle in vehicles) Prepare(vehicle, dt);
    }

    void Prepare(Vehicle vehicle, float dt)
    {
        var host = vehicle.Host;
        var body = host.Body;
        vehicle.Active = false;
        if (host.Owner is not { IsKinematic: false } rb)
        {
            // Moved by the game: no forces, the wheels only turn at the spin it gave them.
            foreach (var w in vehicle.Wheels)
                if (w.IsActiveAndEnabled) w.Solver.Roll(dt);
            return;
        }

        // New commands, a driven wheel or one spinning in the air keep the car awake.
        float motor = 0f, brake = 0f, steer = 0f;
        bool spinning = false;
        foreach (var w in vehicle.Wheels)
        {
            if (!w.IsActiveAndEnabled) continue;
            motor += MathF.Abs(w.MotorTorque);
            brake += MathF.Abs(w.BrakeTorque);
            steer += w.SteerAngle;
            spinning |= w.MotorTorque != 0f || (!w.Solver.Grounded && MathF.Abs(w.Solver.SpinVelocity) > 1e-3f);
        }
        bool woken = spinning || motor != vehicle.LastMotor || brake != vehicle.LastBrake || steer != vehicle.LastSteer;
        if (woken) body.SetActivationState(true);
        vehicle.LastMotor = motor;
        vehicle.LastBrake = brake;
        vehicle.LastSteer = steer;
        // Jitter wakes a body at the start of the step, so one woken now is solved in this step already.
        if (!body.IsActive && !woken && !rb.HasPendingForce) return;

        int grounded = 0;
        foreach (var w in vehicle.Wheels)
        {
            if (!w.IsActiveAndEnabled) continue;
            w.Solver.Cast(world, host, dt);
            if (w.Solver.Grounded) grounded++;
        }
        foreach (var w in vehicle.Wheels)
            if (w.IsActiveAndEnabled) w.Solver.Prepare(body, grounded);
        UpdateSprungMasses(vehicle, rb);

        float speed = ((Vector3)body.Velocity).Length();
        var first = vehicle.Wheels[0];
        int steps = speed < first.SubstepSpeedThreshold ? first.SubstepsBelowThreshold : first.SubstepsAboveThreshold;
        vehicle.MiniSteps = Math.Max(1, (steps + PhysicsWorld.SubstepCount - 1) / PhysicsWorld.SubstepCount);
        vehicle.Active = true;
    }

    public void SubStep(float h)
    {
        // Jitter may have put a body to sleep at the start of this step: it then gets neither gravity nor wheels.
        foreach (var vehicle in vehicles)
            if (vehicle.Active && vehicle.Host.Body.IsActive) Solve(vehicle, h);
    }

    void Solve(Vehicle vehicle, float jitterStep)
    {
        var body = vehicle.Host.Body;
        ref var data = ref body.Data;
        float inverseMass = data.InverseMassVector.X;
        var inverseInertia = data.InverseInertiaWorld;
        Vector3 gravity = body.AffectedByGravity ? world.Jitter.Gravity : JVector.Zero;
        Vector3 startV = body.Velocity, startW = body.AngularVelocity;
        Vector3 v = startV, w = startW;
        var wheels = vehicle.Wheels;
        impulses.Clear();
        for (int i = 0; i < wheels.Count; i++) impulses.Add(Vector3.Zero);

        int count = vehicle.MiniSteps;
        float h = jitterStep / count;
        var totalLinear = Vector3.Zero;
        var totalAngular = Vector3.Zero;
        for (int step = 0; step < count; step++)
        {
            var linear = Vector3.Zero;
            var angular = Vector3.Zero;
            for (int i = 0; i < wheels.Count; i++)
            {
                var wheel = wheels[i];
                if (!wheel.IsActiveAndEnabled) continue;
                var impulse = wheel.Solver.Solve(h, v, w);
                if (impulse == Vector3.Zero) continue;
                linear += impulse;
                angular += Vector3.Cross(wheel.Solver.Arm, impulse);
                impulses[i] += impulse;
            }
            v += linear * inverseMass + gravity * h;
            w += (Vector3)JVector.Transform((JVector)angular, inverseInertia);
            totalLinear += linear;
            totalAngular += angular;
        }
        // Written to the raw data: Jitter's setters would restart the sleep timer on every tiny correction.
        data.Velocity = startV + totalLinear * inverseMass;
        data.AngularVelocity = startW + (Vector3)JVector.Transform((JVector)totalAngular, inverseInertia);

        // Newton's third law for wheels standing on other bodies.
        for (int i = 0; i < wheels.Count; i++)
        {
            var ground = wheels[i].Solver.GroundBody;
            if (ground is null || impulses[i] == Vector3.Zero) continue;
            JVector reaction = -impulses[i];
            JVector at = wheels[i].Solver.Contact;
            ground.ApplyImpulse(reaction, at, false);
        }
    }

    public void AfterStep()
    {
        foreach (var vehicle in vehicles)
        {
            if (!vehicle.Active) continue;
            foreach (var w in vehicle.Wheels)
                if (w.IsActiveAndEnabled) w.Solver.Finish();
        }
    }

    /// <summary>
    /// Static load share of each wheel: the smallest set of masses that carries the body's weight with no net moment
    /// about its centre of mass (least squares over the wheels' positions in the body's horizontal plane).
    /// </summary>
    static void UpdateSprungMasses(Vehicle vehicle, Rigidbody rb)
    {
        var wheels = vehicle.Wheels;
        var body = vehicle.Host.Body;
        var inverse = Quaternion.Inverse(body.Orientation);
        Vector3 center = body.Position;
        int n = 0;
        float sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        foreach (var w in wheels)
        {
            if (!w.IsActiveAndEnabled) continue;
            var p = Vector3.Transform(w.Transform.Position - center, inverse);
            n++; sx += p.X; sz += p.Z; sxx += p.X * p.X; szz += p.Z * p.Z; sxz += p.X * p.Z;
        }
        if (n == 0) return;
        // Normal equations (A·Aᵀ)·y = (M, 0, 0) with rows 1, x, z; masses m = Aᵀ·y.
        var m = new Matrix4x4(n, sx, sz, 0, sx, sxx, sxz, 0, sz, sxz, szz, 0, 0, 0, 0, 1);
        float a = rb.Mass / n, bx = 0f, bz = 0f;
        if (Matrix4x4.Invert(m, out var inv))
        {
            a = inv.M11 * rb.Mass;
            bx = inv.M21 * rb.Mass;
            bz = inv.M31 * rb.Mass;
        }
        float total = 0f;
        foreach (var w in wheels)
        {
            if (!w.IsActiveAndEnabled) continue;
            var p = Vector3.Transform(w.Transform.Position - center, inverse);
            w.Solver.SprungMass = MathF.Max(0f, a + bx * p.X + bz * p.Z);
            total += w.Solver.SprungMass;
        }
        if (total <= 0f) return;
        foreach (var w in wheels)
            if (w.IsActiveAndEnabled) w.Solver.SprungMass *= rb.Mass / total;
    }
}
