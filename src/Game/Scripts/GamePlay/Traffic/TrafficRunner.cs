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

    /// <summary>The scene's traffic, which vehicles that are not traffic join as obstacles.</summary>
    public static TrafficRunner? Current => Alive(current) ? current : null;
    static TrafficRunner? current;

    static TrafficRunner() => Runtime.OnReset(static () => current = null);
    /// <summary>What near and far are measured from; the main camera while empty.</summary>
    public Transform? Focus;

    public Vector3 FocusPoint => Alive(Focus) ? Focus!.Position : Camera.Main is { } camera ? camera.Transform.Position : Vector3.Zero;

    protected override void OnEnable()
    {
        if (Current is null) current = this;
    }

    protected override void OnDisable()
    {
        if (current == this) current = null;
    }

    /// <summary>Bytes the last traffic step allocated on this thread: none, once the traffic is running.</summary>
    public long LastStepBytes { get; protected set; }

    protected override void FixedUpdate()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Simulation?.Step(Time.FixedDeltaTime, FocusPoint);
        LastStepBytes = GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
