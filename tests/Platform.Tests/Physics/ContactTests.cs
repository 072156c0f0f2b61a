/*
 * Checks what the physics world tells scripts and queries: collision and trigger callbacks, ray
 * and overlap queries, and callbacks that destroy the object they report. Each test opens its own
 * PhysicsScene, which has to exist before objects are built, then places colliders and bodies and
 * steps the scene by hand so that callbacks arrive. ContactLog turns those callbacks into strings
 * in order of arrival, and the tests compare them by position or content. The query tests mostly
 * ask without stepping first, so they also rely on new or changed colliders being visible to
 * queries at once.
 */
using Platform.Physics;
using Platform.Rendering;

namespace Platform.Tests.Physics;

/// <summary>Writes every contact callback it gets, with the record's impulse for collisions.</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Note fills this in step with Events, but exits and trigger events add to Events alone, so
    /// one index fits the lists only up to the first of those.
    /// </summary>
    public readonly List<Vector3> Impulses = new();
    public readonly List<Vector3> RelativeVelocities = new();

    protected override void OnCollisionEnter(Collision c) => Note("enter", c);
    protected override void OnCollisionStay(Collision c) => Note("stay", c);
    protected override void OnCollisionExit(Collision c) => Events.Add($"exit {c.Collider.Name}");
    protected override void OnTriggerEnter(Collider other) => Events.Add($"trigger enter {other.Name}");
    protected override void OnTriggerExit(Collider other) => Events.Add($"trigger exit {other.Name}");

    void Note(string kind, Collision c)
    {
        Events.Add($"{kind} {c.Collider.Name}");
        Impulses.Add(c.Impulse);
        RelativeVelocities.Add(c.RelativeVelocity);
    }
}

public class ContactTests
{
    [Fact]
    public void ABoxThatLandsAndIsLiftedAgainStartsContinuesAndEndsItsContactWithTheImpactImpulse()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Ground();
        // The box is 1 m high and the ground's top lies at y = 0, so a centre at 1.8 leaves a fall
        // of 1.8 − 0.5 = 1.3 m.
        var box = PhysicsScene.Box(new Vector3(0f, 1.8f, 0f), mass: 10f);
        var log = box.GameObject.AddComponent<ContactLog>();

        // The fall takes √(2·1.3/9.81) ≈ 0.51 s, which leaves about half a second of resting
        // contact to produce the stay events.
        scene.Run(1f);
        int enter = log.Events.IndexOf("enter Ground");
        Assert.Equal(0, enter);
        Assert.Equal("stay Ground", log.Events[1]);
        // Landing speed √(2·g·h) from a 1.3 m drop; the impact takes it all out, within a step of gravity.
        float impact = 10f * MathF.Sqrt(2f * 9.81f * 1.3f);
        // The expected impulse is 10 · 5.05 ≈ 50.5 N·s. One step of gravity adds 10 · 9.81 · 0.02
        // ≈ 2 N·s, well inside the 15 % allowed above.
        Assert.InRange(log.Impulses[0].Y, impact * 0.9f, impact * 1.15f);
        // Positive although the box falls: the record holds the other side's velocity relative to
        // the box, 0 − (−5.05).
        Assert.InRange(log.RelativeVelocities[0].Y, MathF.Sqrt(2f * 9.81f * 1.3f) * 0.9f, MathF.Sqrt(2f * 9.81f * 1.3f) * 1.1f);

        // Lifting alone would keep the velocity, so it is cleared as well; the exit then has to be
        // reported within two steps.
        box.Transform.Position = new Vector3(0f, 5f, 0f);
        box.Velocity = Vector3.Zero;
        scene.Steps(2);
        Assert.Equal("exit Ground", log.Events[^1]);
        Assert.Single(log.Events, e => e.StartsWith("exit"));
    }

    [Fact]
    public void ContactsReachTheBodyObjectFromChildCollidersAndTheStaticSideToo()
    {
        using var scene = new PhysicsScene();
        var ground = PhysicsScene.Ground();
        // The ground has no Rigidbody, so this log shows that the static side of a contact is told
        // too.
        var groundLog = ground.AddComponent<ContactLog>();
        var root = new GameObject("Root");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        var rootLog = root.AddComponent<ContactLog>();
        root.AddComponent<Rigidbody>();
        var child = new GameObject("Foot");
        child.Transform.SetParent(root.Transform, false);
        // The only collider sits on the child while the Rigidbody sits on the root, so one contact
        // has to reach both objects.
        child.AddComponent<BoxCollider>();
        var childLog = child.AddComponent<ContactLog>();

        scene.Run(1f);

        Assert.Equal("enter Ground", rootLog.Events[0]);
        Assert.Equal("enter Ground", childLog.Events[0]);
        // The partner is named by the collider that touched, Foot, not by Root, which owns the
        // body.
        Assert.Equal("enter Foot", groundLog.Events[0]);
    }

    [Fact]
    public void TriggersReportEnterAndExitButDoNotPush()
    {
        using var scene = new PhysicsScene();
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0f, 5f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        // The zone spans y from 4.5 to 5.5. The ball's centre is thus in touch from 5.75 down to
        // 4.25, and it starts clear of the zone at 7.
        trigger.Size = new Vector3(4f, 1f, 4f);
        trigger.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(0f, 7f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<Rigidbody>();
        var ballLog = ball.AddComponent<ContactLog>();

        scene.Run(1.5f);

        // Comparing the whole list also proves that no collision event was logged and that enter
        // and exit came once each.
        Assert.Equal(new[] { "trigger enter Ball", "trigger exit Ball" }, zoneLog.Events);
        Assert.Equal(new[] { "trigger enter Zone", "trigger exit Zone" }, ballLog.Events);
        // Free fall for 1.5 s covers about 11 m and ends near y = −4; a ball held up by the zone
        // would rest at 5.75.
        Assert.True(ball.Transform.Position.Y < 3f);
    }
}

public class QueryTests
{
    /// <summary>
    /// The wall is 0.5 m thick and centred on z, so a ray along +z from the origin meets it at z −
    /// 0.25.
    /// </summary>
    static GameObject Wall(string name, float z, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(0f, 0f, z);
        go.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
        return go;
    }

    [Fact]
    public void ARayHitsTheNearestColliderOfItsMaskOnly()
    {
        using var scene = new PhysicsScene();
        Wall("Near", 5f, 3);
        Wall("Far", 10f, 4);
        var origin = Vector3.Zero;

        // The class is written out in full because plain Physics would mean the enclosing
        // namespace Platform.Tests.Physics here.
        Assert.True(Platform.Physics.Physics.Raycast(origin, Vector3.UnitZ, out var hit));
        Assert.Equal("Near", hit.Collider.Name);
        // Centre at 5 less half the thickness: 5 − 0.25 = 4.75.
        Assert.Equal(4.75f, hit.Distance, 3);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Null(hit.Rigidbody);

        // The mask leaves out layer 3, so the ray has to pass through the nearer wall instead of
        // stopping at it.
        Assert.True(Platform.Physics.Physics.Raycast(origin, Vector3.UnitZ, out hit, 100f, Layers.Mask(4)));
        Assert.Equal("Far", hit.Collider.Name);
        Assert.False(Platform.Physics.Physics.Raycast(origin, Vector3.UnitZ, 100f, Layers.Mask(5)));
        // The ray ends at 4 m, short of the near face at 4.75 m.
        Assert.False(Platform.Physics.Physics.Raycast(origin, Vector3.UnitZ, 4f));

        var all = Platform.Physics.Physics.RaycastAll(origin, Vector3.UnitZ, 100f);
        // The order is compared too: hits must come back nearest first.
        Assert.Equal(new[] { "Near", "Far" }, all.Select(h => h.Collider.Name));
    }

    [Fact]
    public void TriggersAreHitOnlyWhenQueriesAskForThem()
    {
        using var scene = new PhysicsScene();
        Wall("Zone", 5f, 0).GetComponent<BoxCollider>()!.IsTrigger = true;
        Wall("Wall", 10f, 0);

        Platform.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit);
        Assert.Equal("Zone", hit.Collider.Name);
        // Ignore overrides the default for this one query; the static switch below changes the
        // default itself.
        Platform.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Platform.Physics.Physics.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal("Wall", hit.Collider.Name);
        Platform.Physics.Physics.QueriesHitTriggers = false;
        Platform.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit);
        Assert.Equal("Wall", hit.Collider.Name);
    }

    [Fact]
    public void OverlapSphereFindsWhatTouchesIt()
    {
        using var scene = new PhysicsScene();
        Wall("Near", 5f, 0);
        Wall("Far", 10f, 0);
        // The sphere reaches z = 5 and so overlaps the near wall, which begins at 4.75; the far
        // one begins at 9.75.
        var found = Platform.Physics.Physics.OverlapSphere(new Vector3(0f, 0f, 4f), 1f);
        Assert.Equal(new[] { "Near" }, found.Select(c => c.Name));
    }

    static Mesh Quad(float height)
    {
        var mesh = new Mesh("Quad");
        mesh.Vertices = [new(-5f, height, -5f), new(-5f, height, 5f), new(5f, height, 5f), new(5f, height, -5f)];
        // The winding makes both triangles face +Y, which the downward rays and the normal check
        // below depend on.
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    [Fact]
    public void ReplacingOrEditingAMeshColliderMeshChangesWhatARayHits()
    {
        using var scene = new PhysicsScene();
        var floor = new GameObject("Floor");
        var collider = floor.AddComponent<MeshCollider>();
        collider.SharedMesh = Quad(0f);

        Assert.True(Platform.Physics.Physics.Raycast(new Vector3(1f, 10f, 2f), -Vector3.UnitY, out var hit));
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        collider.SharedMesh = Quad(2f);
        // No step runs between the assignment and this ray, so a replaced mesh has to count at
        // once.
        Platform.Physics.Physics.Raycast(new Vector3(1f, 10f, 2f), -Vector3.UnitY, out hit);
        Assert.Equal(2f, hit.Point.Y, 3);

        // Dented in place (the damage path): the shape follows at the next step.
        var mesh = collider.SharedMesh!;
        // Here the collider keeps the same Mesh object and only its vertices are assigned anew.
        // Height 1 differs from both earlier heights, so a stale shape cannot pass.
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++) vertices[i].Y = 1f;
        mesh.Vertices = vertices;
        scene.Steps(1);
        Platform.Physics.Physics.Raycast(new Vector3(1f, 10f, 2f), -Vector3.UnitY, out hit);
        Assert.Equal(1f, hit.Point.Y, 3);
    }
}

/// <summary>Destroys whatever it touches, at once, from inside the callback.</summary>
public sealed class Crusher : Behaviour
{
    protected override void OnCollisionEnter(Collision c) => EngineObject.DestroyImmediate(c.GameObject);
}

public class ContactRemovalTests
{
    [Fact]
    public void DestroyingAPartnerInsideACallbackEndsItsContactsCleanly()
    {
        using var scene = new PhysicsScene();
        var ground = PhysicsScene.Ground();
        ground.AddComponent<Crusher>();
        // The log sits beside the Crusher on the surviving ground, so it can still record the
        // exits after A and B are gone. Each exit entry needs the name of a collider whose object
        // was destroyed.
        var groundLog = ground.AddComponent<ContactLog>();
        var a = PhysicsScene.Box(new Vector3(-2f, 1f, 0f), name: "A");
        var b = PhysicsScene.Box(new Vector3(2f, 1f, 0f), name: "B");
        // Errors logged during the run are captured and checked afterwards; the finally ends the
        // capture even if the run throws.
        var log = Log.BeginCapture();
        try { scene.Run(1f); }
        finally { Log.EndCapture(); }

        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);
        // a and b are the Rigidbody components, which must die along with their game objects.
        Assert.False(EngineObject.Alive(a) || EngineObject.Alive(b));
        Assert.Contains("exit A", groundLog.Events);
        Assert.Contains("exit B", groundLog.Events);
    }
}
