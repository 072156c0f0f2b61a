using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// The physics of one wheel: a ground ray per step, then in every sub-step the suspension load, the spin
/// (motor, brake, tyre and damping torques against ½·m·r²) and the tyre impulses on the body.
/// Friction is solved as impulses that may at most remove this sub-step's slip, limited by the slip curves: that keeps
/// stiff tyres stable at any step and speed. Below walking pace the grip becomes static friction, and a wheel at rest
/// holds an anchor on the ground, so a parked or braked car neither creeps nor jitters.
/// </summary>
internal sealed class WheelSolver
{
    /// <summary>Slip denominators never go below this speed (m/s): no division blow-up at rest.</summary>
    const float SlipSpeedFloor = 1f;
    /// <summary>Full static grip below the first speed, none above the second (contact speed, m/s).</summary>
    const float StaticFullSpeed = 0.3f, StaticNoneSpeed = 1f;
    /// <summary>A wheel slower than this takes an anchor; faster than the release speed, or farther than the reach, lets go.</summary>
    const float AnchorSpeed = 0.1f, AnchorReleaseSpeed = 0.3f, AnchorReach = 0.05f;
    /// <summary>Share of the anchor drift corrected per step.</summary>
    const float AnchorGain = 0.2f;
    const int SpinIterations = 4;
    /// <summary>The bump stop is this much stiffer than the spring.</summary>
    const float BumpStopFactor = 10f;
    /// <summary>Load sensitivity never takes grip below or above these shares of the plain curve.</summary>
    const float MinGripShare = 0.5f, MaxGripShare = 1.3f;
    /// <summary>Anti-lock braking works above this contact speed (m/s) and holds the slip at this share of the peak slip.</summary>
    const float AntiLockSpeed = 1.5f, AntiLockSlipShare = 0.85f;
    const float Gravity = 9.81f;

    readonly WheelCollider wheel;

    public float SpinVelocity;
    public float SpinAngle;
    public float SprungMass;
    public bool Grounded;
    public WheelHit Hit;
    /// <summary>Compression shown by the visible wheel, clamped to the travel.</summary>
    public float VisibleCompression;

    // This step's contact.
    Vector3 up, forward, side, normal, contact, arm;
    float compression;
    Collider? groundCollider;
    JBody? groundBody;
    Vector3 groundVelocity;
    float forwardMass, sideMass, normalMass;
    float forwardBias, sideBias;
    bool holdsForward;
    /// <summary>The sideways slip the curve reads, lagging the contact's over the relaxation length.</summary>
    float relaxedSideSlip;

    // The ground anchor of a wheel at rest.
    bool anchored;
    Vector3 anchor;
    Collider? anchorCollider;

    // Step totals for the report.
    float loadImpulse, forwardImpulse, sideImpulse, stepTime, forwardSlip, sideSlip;

    public WheelSolver(WheelCollider wheel) => this.wheel = wheel;

    public void Reset()
    {
        Grounded = false;
        Hit = default;
        SpinVelocity = 0f;
        relaxedSideSlip = 0f;
        anchored = false;
        anchorCollider = null;
        groundBody = null;
        groundCollider = null;
        VisibleCompression = 0f;
    }

    float Inertia => 0.5f * wheel.Mass * wheel.Radius * wheel.Radius;

    /// <summary>Casts the suspension ray and sets up this step's contact: load, directions, ground motion and anchor.</summary>
    public void Cast(PhysicsWorld world, PhysicsBody host, float dt)
    {
        var node = wheel.Transform;
        up = node.Up;
        var top = node.TransformPoint(wheel.Center);
        var steer = Quaternion.CreateFromAxisAngle(up, wheel.SteerAngle * (MathF.PI / 180f));
        var heading = Vector3.Transform(node.Forward, steer);
        float travel = wheel.SuspensionDistance, radius = wheel.Radius;

        loadImpulse = forwardImpulse = sideImpulse = stepTime = 0f;
        int mask = world.Filter.CollisionMask(wheel.GameObject.Layer);
        var queries = world.Queries;
        bool found = queries.Raycast(top, -up, out var hit, travel + radius, mask, QueryTriggerInteraction.Ignore, host);
        if (!found)
        {
            Grounded = false;
            compression = 0f;
            VisibleCompression = 0f;
            relaxedSideSlip = 0f;
            anchored = false;
            groundCollider = null;
            groundBody = null;
            return;
        }

        Grounded = true;
        normal = hit.Normal;
        contact = hit.Point;
        compression = travel + radius - hit.Distance;
        groundCollider = hit.Collider;
        groundBody = hit.Collider.Host is { Owner: { IsKinematic: false } } ground ? ground.Body : null;
        groundVelocity = Vector3.Zero;
        if (hit.Collider.Host is { Owner: not null } moving)
        {
            var b = moving.Body;
            groundVelocity = (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, contact - (Vector3)b.Position);
        }

        forward = heading - normal * Vector3.Dot(heading, normal);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.Normalize(Vector3.Cross(node.Right, normal));
        side = Vector3.Cross(normal, forward);
        Vector3 center = host.Body.Position;
        arm = contact + up * wheel.ForceAppPointDistance - center;
        UpdateAnchor(host, dt);
    }

    /// <summary>Effective masses of the body at the wheel, shared out between the grounded wheels.</summary>
    public void Prepare(JBody body, int groundedWheels)
    {
        if (!Grounded) return;
        float share = 1f / Math.Max(1, groundedWheels);
        forwardMass = EffectiveMass(body, arm, forward) * share;
        sideMass = EffectiveMass(body, arm, side) * share;
        normalMass = EffectiveMass(body, arm, normal) * share;
    }

    static float EffectiveMass(JBody body, Vector3 arm, Vector3 direction)
    {
        ref var data = ref body.Data;
        var rxd = Vector3.Cross(arm, direction);
        JVector turned = rxd;
        turned = JVector.Transform(turned, data.InverseInertiaWorld);
        float inverse = data.InverseMassVector.X + Vector3.Dot(rxd, turned);
        return inverse > 1e-12f ? 1f / inverse : 0f;
    }

    /// <summary>
    /// A wheel that stands still keeps a point on the ground: sideways always, along its heading when the brake
    /// holds it. Drift from that point is pulled back a little each step instead of accumulating as creep.
    /// </summary>
    void UpdateAnchor(PhysicsBody host, float dt)
    {
        var velocity = ContactVelocity(host.Body.Velocity, host.Body.AngularVelocity);
        var planar = velocity - normal * Vector3.Dot(velocity, normal);
        float speed = planar.Length();
        holdsForward = MathF.Abs(wheel.BrakeTorque) > MathF.Abs(wheel.MotorTorque);
        if (anchored && (speed > AnchorReleaseSpeed || anchorCollider != groundCollider)) anchored = false;
        if (!anchored && speed < AnchorSpeed)
        {
            anchored = true;
            anchor = ToGround(contact);
            anchorCollider = groundCollider;
        }
        forwardBias = sideBias = 0f;
        if (!anchored) return;
        var drift = contact - FromGround(anchor);
        drift -= normal * Vector3.Dot(drift, normal);
        if (drift.Length() > AnchorReach)
        {
            anchor = ToGround(contact);
            return;
        }
        forwardBias = -Vector3.Dot(drift, forward) * AnchorGain / dt;
        sideBias = -Vector3.Dot(drift, side) * AnchorGain / dt;
    }

    Vector3 ToGround(Vector3 point)
    {
        if (groundCollider?.Host is not { Owner: not null } g) return point;
        return JVector.ConjugatedTransform((JVector)(point - (Vector3)g.Body.Position), g.Body.Orientation);
    }

    Vector3 FromGround(Vector3 point)
    {
        if (groundCollider?.Host is not { Owner: not null } g) return point;
        return (Vector3)g.Body.Position + (Vector3)JVector.Transform((JVector)point, g.Body.Orientation);
    }

    Vector3 ContactVelocity(Vector3 v, Vector3 w) => v + Vector3.Cross(w, arm) - groundVelocity;

    /// <summary>A wheel in the air: motor, brake and damping only.</summary>
    public void SpinFree(float h)
    {
        float inertia = Inertia;
        float spin = SpinVelocity + h * (wheel.MotorTorque - wheel.WheelDampingRate * SpinVelocity) / inertia;
        SpinVelocity = ApplyBrake(spin, MathF.Abs(wheel.BrakeTorque) * h / inertia);
        SpinAngle = WrapAngle(SpinAngle + SpinVelocity * h);
    }

    /// <summary>Brakes a spin by at most <paramref name="limit"/> rad/s, stopping at zero instead of reversing.</summary>
    static float ApplyBrake(float spin, float limit) => MathF.Abs(spin) <= limit ? 0f : spin - MathF.CopySign(limit, spin);

    /// <summary>Turns the wheel on at its spin, with no contact: the wheel of a kinematic body.</summary>
    public void Roll(float dt) => SpinAngle = WrapAngle(SpinAngle + SpinVelocity * dt);

    static float WrapAngle(float angle) => angle > MathF.PI * 2f || angle < -MathF.PI * 2f ? angle % (MathF.PI * 2f) : angle;

    /// <summary>
    /// One sub-step on the ground against the body's current velocity <paramref name="v"/>, <paramref name="w"/>.
    /// Returns the impulse on the body (N·s) at <see cref="Arm"/>.
    /// </summary>
    public Vector3 Solve(float h, Vector3 v, Vector3 w)
    {
        if (!Grounded)
        {
            SpinFree(h);
            return Vector3.Zero;
        }
        float travel = wheel.SuspensionDistance;
        var spring = wheel.SuspensionSpring;
        var velocity = ContactVelocity(v, w);
        float compressionRate = -Vector3.Dot(velocity, normal);
        compression += compressionRate * h;
        if (compression < 0f)
        {
            // Lifted off during the step.
            SpinFree(h);
            return Vector3.Zero;
        }

        float load = spring.Spring * (compression - spring.TargetPosition * travel) + spring.Damper * compressionRate;
        if (compression > travel)
        {
            // Bottomed out: a stiff stop that also takes out the closing speed.
            load += BumpStopFactor * spring.Spring * (compression - travel) + MathF.Max(compressionRate, 0f) * normalMass / h;
        }
        load = MathF.Max(load, 0f);
        float loadImpulseNow = load * h;

        var (forwardStep, sideStep) = SolveTyre(h, load, velocity);

        loadImpulse += loadImpulseNow;
        forwardImpulse += forwardStep;
        sideImpulse += sideStep;
        stepTime += h;
        return normal * loadImpulseNow + forward * forwardStep + side * sideStep;
    }

    public Vector3 Arm => arm;

    /// <summary>Tyre impulses along forward and sideways for one sub-step; updates the spin.</summary>
    (float Forward, float Side) SolveTyre(float h, float load, Vector3 velocity)
    {
        float radius = wheel.Radius, inertia = Inertia;
        var fc = wheel.ForwardFriction;
        var sc = wheel.SidewaysFriction;
        float forwardSpeed = Vector3.Dot(velocity, forward);
        float sideSpeed = Vector3.Dot(velocity, side);

        float spin = SpinVelocity + h * (wheel.MotorTorque - wheel.WheelDampingRate * SpinVelocity) / inertia;

        // Slips as documented on WheelCollider; combined, each curve is read at the common slip so the pair of
        // forces stays within the ellipse of the two peaks.
        float denominator = MathF.Max(MathF.Abs(forwardSpeed), SlipSpeedFloor);
        float slipX = (spin * radius - forwardSpeed) / denominator;
        float slipY = RelaxedSideSlip(sideSpeed / denominator, MathF.Sqrt(forwardSpeed * forwardSpeed + sideSpeed * sideSpeed) * h);
        forwardSlip = slipX;
        sideSlip = slipY;
        float gripLoad = load * GripShare(load);
        float nx = slipX / MathF.Max(fc.ExtremumSlip, 1e-4f), ny = slipY / MathF.Max(sc.ExtremumSlip, 1e-4f);
        float combined = MathF.Sqrt(nx * nx + ny * ny);
        float limitX = 0f, limitY = 0f;
        if (combined > 1e-6f)
        {
            limitX = fc.Evaluate(combined * fc.ExtremumSlip) * gripLoad * MathF.Abs(nx) / combined;
            limitY = sc.Evaluate(combined * sc.ExtremumSlip) * gripLoad * MathF.Abs(ny) / combined;
        }
        float peakX = fc.ExtremumValue * fc.Stiffness * gripLoad, peakY = sc.ExtremumValue * sc.Stiffness * gripLoad;
        float planarSpeed = MathF.Sqrt(forwardSpeed * forwardSpeed + sideSpeed * sideSpeed);
        float still = Math.Clamp((StaticNoneSpeed - planarSpeed) / (StaticNoneSpeed - StaticFullSpeed), 0f, 1f);
        limitX = MathF.Max(limitX, still * peakX) * h;
        limitY = MathF.Max(limitY, still * peakY) * h;

        // Sideways: remove the sliding speed (towards the anchor when held), within the grip.
        float sideStep = Math.Clamp(-(sideSpeed - sideBias) * sideMass, -limitY, limitY);

        // Along the heading: tyre and brake as two clamped impulses solved together (brake never reverses the spin).
        // Rolling resistance acts as a small brake of its own.
        float brakeLimit = (MathF.Abs(wheel.BrakeTorque) + wheel.RollingResistance * load * radius) * h;
        // The anti-lock brake only ever pulls the spin down to the peak slip's, never further and never up.
        bool antiLock = wheel.AntiLock && wheel.BrakeTorque != 0f && MathF.Abs(forwardSpeed) > AntiLockSpeed;
        float lockSlip = 1f - AntiLockSlipShare * fc.ExtremumSlip;
        float targetSlip = holdsForward ? -forwardBias : 0f;
        float forwardStep = 0f, brake = 0f;
        float coupling = radius * radius / inertia + (forwardMass > 0f ? 1f / forwardMass : 0f);
        for (int i = 0; i < SpinIterations; i++)
        {
            float slipSpeed = spin * radius - (forwardSpeed + (forwardMass > 0f ? forwardStep / forwardMass : 0f));
            float next = Math.Clamp(forwardStep + (slipSpeed - targetSlip) / coupling, -limitX, limitX);
            spin -= (next - forwardStep) * radius / inertia;
            forwardStep = next;
            float nextBrake;
            if (antiLock)
            {
                float rolling = forwardSpeed + (forwardMass > 0f ? forwardStep / forwardMass : 0f);
                float floor = rolling * lockSlip / radius;
                nextBrake = brake - (spin - floor) * inertia;
                nextBrake = forwardSpeed > 0f ? Math.Clamp(nextBrake, -brakeLimit, 0f) : Math.Clamp(nextBrake, 0f, brakeLimit);
            }
            else nextBrake = Math.Clamp(brake - spin * inertia, -brakeLimit, brakeLimit);
            spin += (nextBrake - brake) / inertia;
            brake = nextBrake;
        }
        // A brake with torque to spare holds the wheel exactly still.
        if (!antiLock && MathF.Abs(brake) < brakeLimit) spin = 0f;

        // The friction ellipse of the two peaks bounds what static grip added.
        if (peakX > 0f && peakY > 0f)
        {
            float ex = forwardStep / (peakX * h), ey = sideStep / (peakY * h);
            float e = ex * ex + ey * ey;
            if (e > 1f)
            {
                float scale = 1f / MathF.Sqrt(e);
                spin += forwardStep * (1f - scale) * radius / inertia;
                forwardStep *= scale;
                sideStep *= scale;
                spin = ApplyBrake(spin, MathF.Max(brakeLimit - MathF.Abs(brake), 0f) / inertia);
            }
        }

        SpinVelocity = spin;
        SpinAngle = WrapAngle(SpinAngle + spin * h);
        return (forwardStep, sideStep);
    }

    /// <summary>Share of the plain curve's grip at <paramref name="load"/>: less per newton as the load rises past the nominal.</summary>
    float GripShare(float load)
    {
        float nominal = wheel.NominalLoad > 0f ? wheel.NominalLoad : SprungMass * Gravity;
        if (wheel.LoadSensitivity <= 0f || nominal <= 0f) return 1f;
        return Math.Clamp(1f - wheel.LoadSensitivity * (load / nominal - 1f), MinGripShare, MaxGripShare);
    }

    /// <summary>The sideways slip moved towards <paramref name="slip"/> by the share of the relaxation length rolled this sub-step.</summary>
    float RelaxedSideSlip(float slip, float rolled)
    {
        float length = wheel.RelaxationLength;
        relaxedSideSlip = length <= 0f ? slip : relaxedSideSlip + (slip - relaxedSideSlip) * MathF.Min(1f, rolled / length);
        return relaxedSideSlip;
    }

    /// <summary>The step's report: mean load and tyre forces, the last slips.</summary>
    public void Finish()
    {
        if (!Grounded)
        {
            Hit = default;
            return;
        }
        VisibleCompression = Math.Clamp(compression, 0f, wheel.SuspensionDistance);
        float t = stepTime > 0f ? 1f / stepTime : 0f;
        Hit = new WheelHit
        {
            Point = contact,
            Normal = normal,
            ForwardDir = forward,
            SidewaysDir = side,
            Force = loadImpulse * t,
            ForwardForce = forwardImpulse * t,
            SidewaysForce = sideImpulse * t,
            ForwardSlip = forwardSlip,
            SidewaysSlip = sideSlip,
            Collider = groundCollider,
        };
    }

    /// <summary>The ground body that takes the reaction, if it moves.</summary>
    public JBody? GroundBody => groundBody;

    public Vector3 Contact => contact;
}
