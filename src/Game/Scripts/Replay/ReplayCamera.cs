namespace Vexa;

public enum ReplayCameraMode { Chase, Trackside, Orbit, Free }

/// <summary>
/// Where the camera stands while a replay plays: behind the car, at the roadside where the car will pass (cut to
/// the next spot once it has gone by), circling it, or flown by hand. Works on real time, so it moves while the
/// replay is paused.
/// </summary>
public sealed class ReplayCamera
{
    const float ChaseDistance = 7.5f, ChaseHeight = 2.6f, ChaseFollow = 6f;
    const float OrbitRadius = 8f, OrbitHeight = 2.5f, OrbitDegreesPerSecond = 25f;
    const float TracksideSide = 7f, TracksideHeight = 2.2f, TracksideLead = 3f, TracksidePassed = 22f;
    const float FreeSpeed = 12f, FreeTurnDegreesPerSecond = 70f;

    public ReplayCameraMode Mode { get; private set; }
    public Vector3 Position { get; private set; }
    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    float orbitAngle;
    float freeYaw, freePitch;
    Vector3? trackside;
    int tracksideSide = 1;

    public void Next() => SetMode((ReplayCameraMode)(((int)Mode + 1) % 4));

    public void SetMode(ReplayCameraMode mode)
    {
        Mode = mode;
        trackside = null;
        if (mode != ReplayCameraMode.Free) return;
        var forward = Vector3.Transform(Vector3.UnitZ, Rotation);
        freeYaw = MathF.Atan2(forward.X, forward.Z);
        freePitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
    }

    /// <summary>Puts the camera straight at its place for a car (no smoothing), e.g. after a jump in the replay.</summary>
    public void Snap(Vector3 carPosition, Quaternion carRotation)
    {
        trackside = null;
        Position = ChaseSpot(carPosition, carRotation);
        Look(carPosition);
    }

    /// <param name="ahead">Where the car will be a few seconds from now in the recording (for roadside spots).</param>
    /// <param name="move">Free camera: x right, y up, z forward, each -1..1; <paramref name="turn"/>: x yaw, y pitch.</param>
    public void Update(float dt, Vector3 carPosition, Quaternion carRotation, Vector3 ahead, Vector3 move, Vector2 turn)
    {
        switch (Mode)
        {
            case ReplayCameraMode.Chase:
                Position = Vector3.Lerp(Position, ChaseSpot(carPosition, carRotation), 1f - MathF.Exp(-ChaseFollow * dt));
                Look(carPosition + Vector3.UnitY * 0.8f);
                break;
            case ReplayCameraMode.Orbit:
                orbitAngle += OrbitDegreesPerSecond * dt * (MathF.PI / 180f);
                Position = carPosition + new Vector3(MathF.Sin(orbitAngle) * OrbitRadius, OrbitHeight, MathF.Cos(orbitAngle) * OrbitRadius);
                Look(carPosition + Vector3.UnitY * 0.6f);
                break;
            case ReplayCameraMode.Trackside:
                if (trackside is not { } spot || Passed(spot, carPosition, carRotation)) trackside = spot = RoadsideSpot(carPosition, ahead);
                Position = spot;
                Look(carPosition + Vector3.UnitY * 0.6f);
                break;
            case ReplayCameraMode.Free:
                freeYaw += turn.X * FreeTurnDegreesPerSecond * dt * (MathF.PI / 180f);
                freePitch = Math.Clamp(freePitch + turn.Y * FreeTurnDegreesPerSecond * dt * (MathF.PI / 180f), -1.4f, 1.4f);
                Rotation = Quaternion.CreateFromYawPitchRoll(freeYaw, -freePitch, 0f);
                var right = Vector3.Transform(Vector3.UnitX, Rotation);
                var forward = Vector3.Transform(Vector3.UnitZ, Rotation);
                Position += (right * move.X + Vector3.UnitY * move.Y + forward * move.Z) * FreeSpeed * dt;
                break;
        }
    }

    static Vector3 ChaseSpot(Vector3 car, Quaternion rotation)
    {
        var back = Vector3.Transform(-Vector3.UnitZ, rotation);
        back.Y = 0f;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : -Vector3.UnitZ;
        return car + back * ChaseDistance + Vector3.UnitY * ChaseHeight;
    }

    /// <summary>A spot beside the road where the car will be, alternating sides so cuts read as cuts.</summary>
    Vector3 RoadsideSpot(Vector3 car, Vector3 ahead)
    {
        var along = ahead - car;
        along.Y = 0f;
        if (along.LengthSquared() < 4f) along = Vector3.Transform(Vector3.UnitZ, Rotation) with { Y = 0f };
        along = along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) : Vector3.UnitZ;
        var side = new Vector3(along.Z, 0f, -along.X) * tracksideSide;
        tracksideSide = -tracksideSide;
        var target = Vector3.Distance(ahead, car) < 4f ? car + along * 25f : ahead;
        return target + side * TracksideSide + Vector3.UnitY * TracksideHeight;
    }

    static bool Passed(Vector3 spot, Vector3 car, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation) with { Y = 0f };
        var fromSpot = (car - spot) with { Y = 0f };
        return Vector3.Dot(fromSpot, forward) > TracksidePassed || fromSpot.Length() > 90f;
    }

    void Look(Vector3 target)
    {
        var forward = target - Position;
        if (forward.LengthSquared() < 1e-6f) return;
        Rotation = Transform.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }
}
