using Platform.Rendering;

namespace Vexa;

/// <summary>
/// In a time trial: records the player's run and, when it is the level's best, keeps it as the ghost; drives the
/// stored best run alongside as a see-through car that nothing collides with, and says at each gate how far
/// ahead (−) or behind (+) of it the player is. Idle in every other event.
/// </summary>
[ExecutionOrder(100)] // after the event's own step, so the gate message says the gap
public sealed class TimeTrialGhost : Behaviour
{
    static readonly Color GhostColor = new(0.55f, 0.85f, 1f, 0.35f);

    // Made when a time trial is found: the other events need no room for a run.
    GhostRun run = null!;
    CheckpointRace? race;
    GhostRun? best;
    GameObject? view;
    int gatesSeen;
    bool recording;

    /// <summary>The best run being raced against, if the level has one.</summary>
    public GhostRun? Best => best;
    /// <summary>The drawn ghost car, once there is a best run and a player car to copy.</summary>
    public GameObject? View => view;
    /// <summary>Seconds behind (positive) or ahead (negative) of the ghost at the last gate; NaN before one.</summary>
    public float LastGap { get; private set; } = float.NaN;

    protected override void FixedUpdate()
    {
        if (race is null && !Attach()) return;
        var car = GameEvent.PlayerCar;
        if (race!.Phase != EventPhase.Running || car is null)
        {
            if (view is not null && race.Phase == EventPhase.Finished) view.SetActive(false);
            return;
        }
        if (!recording)
        {
            recording = true;
            run.Clear();
            view ??= best is not null ? BuildView(car) : null;
        }
        run.Add(car.Transform.Position, car.Transform.Rotation);
        WatchGates();
        MoveView();
    }

    bool Attach()
    {
        if (GameEvent.Current is not CheckpointRace { IsTimeTrial: true } trial) return false;
        race = trial;
        run = new GhostRun();
        race.Finished += OnFinished;
        best = GhostRun.Load(GhostRun.PathFor(race.Level), race.Level);
        return true;
    }

    void WatchGates()
    {
        if (race!.Player is not { } player) return;
        int passed = player.Tracker.GatesPassed;
        while (gatesSeen < passed)
        {
            run.PassGate(race.Clock);
            float ghost = best?.GateTime(gatesSeen) ?? float.NaN;
            gatesSeen++;
            if (float.IsNaN(ghost)) continue;
            LastGap = race.Clock - ghost;
            if (!player.Tracker.Finished) race.ShowMessage($"CHECKPOINT  {EventFormat.Gap(LastGap)}");
        }
    }

    void MoveView()
    {
        if (view is null || best is null) return;
        bool shown = best.TryPose(race!.Clock, Time.FixedDeltaTime, out var position, out var rotation);
        if (view.ActiveSelf != shown) view.SetActive(shown);
        if (shown) view.Transform.SetPositionAndRotation(position, rotation);
    }

    void OnFinished(EventResult result)
    {
        if (!float.IsFinite(result.Time) || race is null) return;
        run.Finish(result.Time);
        if (best is not null && best.FinishTime <= result.Time) return;
        try
        {
            run.Save(GhostRun.PathFor(race.Level), race.Level);
            Log.Info("Ghost of level {0} saved: {1}", race.Level, EventFormat.Time(result.Time));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Ghost of level {0} not saved: {1}", race.Level, e.Message);
        }
    }

    /// <summary>See-through copies of the car's visible meshes; no collider, no body, no shadow.</summary>
    static GameObject BuildView(CarController car)
    {
        var root = new GameObject("Ghost");
        var material = new Material("Ghost") { Color = GhostColor, EmissionColor = new Color(0.08f, 0.16f, 0.25f), Transparent = true };
        var toCar = car.Transform.WorldToLocalMatrix;
        // The full-detail parts only: the lower levels' stand-ins would be drawn over them.
        var parts = car.GetComponent<LODGroup>()?.GetLODs()[0].Renderers.OfType<MeshRenderer>() ?? car.GetComponentsInChildren<MeshRenderer>();
        foreach (var renderer in parts)
        {
            if (!renderer.IsActiveAndEnabled || renderer.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh) continue;
            var part = new GameObject(renderer.GameObject.Name);
            part.Transform.SetParent(root.Transform, false);
            var local = renderer.Transform.LocalToWorldMatrix * toCar;
            Matrix4x4.Decompose(local, out var scale, out var rotation, out var position);
            part.Transform.LocalPosition = position;
            part.Transform.LocalRotation = rotation;
            part.Transform.LocalScale = scale;
            part.AddComponent<MeshFilter>().SharedMesh = mesh;
            var copy = part.AddComponent<MeshRenderer>();
            // Every sub-mesh: the car's full detail is mostly one merged mesh.
            copy.SharedMaterials = [.. Enumerable.Repeat(material, Math.Max(1, mesh.SubMeshCount))];
            copy.CastShadows = false;
            copy.ReceiveShadows = false;
        }
        return root;
    }

    protected override void OnDestroy()
    {
        if (race is not null) race.Finished -= OnFinished;
    }
}
