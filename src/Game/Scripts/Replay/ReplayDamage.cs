namespace Vexa;

/// <summary>
/// The vehicles' damage while a replay or rewind shows the past: each shows the dents it had at the shown step, and
/// leaving puts back the live damage or, when driving resumes at an earlier step, keeps that step's.
/// </summary>
internal sealed class ReplayDamage
{
    VehicleDamageController[] vehicles = [];

    /// <summary>Takes the scene's vehicles; a recording from a file is not this run's past, so it shows none.</summary>
    public void Begin(bool fromFile) => vehicles = fromFile ? [] : GameObject.FindObjectsOfType<VehicleDamageController>();

    public void Show(int step)
    {
        foreach (var vehicle in vehicles)
            if (EngineObject.Alive(vehicle)) vehicle.History.ShowAt(step);
    }

    /// <summary>Back to the live damage, or to that of <paramref name="step"/> when it is before <paramref name="liveStep"/>.</summary>
    public void End(int step, int liveStep)
    {
        foreach (var vehicle in vehicles)
        {
            if (!EngineObject.Alive(vehicle)) continue;
            if (step >= liveStep) vehicle.History.ShowLive();
            else vehicle.History.ResumeAt(step);
        }
        vehicles = [];
    }

    /// <summary>The recording was dropped: every vehicle's present damage is where the next one starts.</summary>
    public static void Forget()
    {
        foreach (var vehicle in GameObject.FindObjectsOfType<VehicleDamageController>()) vehicle.History.Forget();
    }
}
