using Platform.Rendering;
using Platform.Traffic;

namespace Vexa;

/// <summary>
/// Steps a traffic simulation every fixed step, before the cars read their drivers, around a focus (the player's
/// car, or wherever the camera looks from when there is none).
/// </summary>
[ExecutionOrder(-50)]
public class TrafficRunner : Behaviour
{
    public TrafficSimulation? Simulation;
    /// <summary>What near and far are measured from; the main camera while empty.</summary>
    public Transform? Focus;

    public Vector3 FocusPoint => Alive(Focus) ? Focus!.Position : Camera.Main is { } camera ? camera.Transform.Position : Vector3.Zero;

    protected override void FixedUpdate() => Simulation?.Step(Time.FixedDeltaTime, FocusPoint);
}
