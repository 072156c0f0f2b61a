using Platform.Replay;

namespace Vexa;

/// <summary>
/// The vehicles' damage while a replay or rewind shows the past: each shows the dents it had at the shown step and
/// carries the parts that came loose later where they sat on it (the part's own body, recorded only from then on, is
/// left alone). Leaving puts back the live damage or, when driving resumes at an earlier step, keeps that step's dents;
/// parts that came loose later stay loose.
/// </summary>
internal sealed class ReplayDamage
{
    VehicleDamageController[] vehicles = [];

    /// <summary>Takes the scene's vehicles; a recording from a file is not this run's past, so it shows none.</summary>
    public void Begin(bool fromFile) => vehicles = fromFile ? [] : GameObject.FindObjectsOfType<VehicleDamageController>();

    /// <summary>After the bodies of <paramref name="step"/> are in place.</summary>
    public void Show(int step)
    {
        foreach (var vehicle in vehicles)
        {
            if (!EngineObject.Alive(vehicle)) continue;
            vehicle.History.ShowAt(step);
            foreach (var part in vehicle.DetachableObjects)
                if (LaterLoose(part, step))
                {
                    var (position, rotation) = part.PoseOnVehicle();
                    part.Transform.SetPositionAndRotation(position, rotation);
                }
        }
    }

    /// <summary>
    /// Back to the live damage, or to that of <paramref name="step"/> when it is before <paramref name="liveStep"/>;
    /// <paramref name="timeline"/> still holds the live step.
    /// </summary>
    public void End(int step, int liveStep, BodyTimeline timeline)
    {
        foreach (var vehicle in vehicles)
        {
            if (!EngineObject.Alive(vehicle)) continue;
            if (step >= liveStep)
            {
                vehicle.History.ShowLive();
                continue;
            }
            vehicle.History.ResumeAt(step);
            foreach (var part in vehicle.DetachableObjects)
                if (LaterLoose(part, step)) StayLoose(part, step, liveStep, timeline);
        }
        vehicles = [];
    }

    /// <summary>The recording was dropped: every vehicle's present damage is where the next one starts.</summary>
    public static void Forget()
    {
        foreach (var vehicle in GameObject.FindObjectsOfType<VehicleDamageController>())
        {
            vehicle.History.Forget();
            foreach (var part in vehicle.DetachableObjects)
                if (EngineObject.Alive(part)) part.LooseStep = -1;
        }
    }

    static bool LaterLoose(DetachableObject part, int step)
        => EngineObject.Alive(part) && part.LooseStep > step && EngineObject.Alive(part.RB) && EngineObject.Alive(part.ParentBody);

    /// <summary>
    /// Driving resumes before the part came loose: one that fell off stays where it lies now, one still hanging on
    /// its hinge hangs where it sat, moving with the vehicle. The recording holds its body from the next step on.
    /// </summary>
    static void StayLoose(DetachableObject part, int step, int liveStep, BodyTimeline timeline)
    {
        var body = part.RB!;
        if (part.IsDetached)
        {
            if (timeline.TryGetState(liveStep, body, out var now)) body.SetState(now);
        }
        else
        {
            var (position, rotation) = part.PoseOnVehicle();
            var vehicle = part.ParentBody!;
            body.Position = position;
            body.Rotation = rotation;
            body.Velocity = vehicle.GetPointVelocity(position);
            body.AngularVelocity = vehicle.AngularVelocity;
        }
        part.LooseStep = step + 1;
    }
}
