/*
 * Exercises the health rules of one damageable part: how a hit is limited, which events it raises
 * and in what order, and what death shuts off. Part() builds the object under a headless host and
 * logs each event together with the health seen inside the callback, so a test can check both the
 * order of events and the state at that moment. The last tests cover the death hook, the centre of
 * a part without a mesh, and the movable variant. Disposing the test class disposes its host.
 */
using Vexa;

namespace Game.Tests.Damage;

public class DamageableObjectTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly List<(string Kind, float Change, float Health, float Percent)> events = new();

    public void Dispose() => host.Dispose();

    /// <summary>A part created with the given health and cap, recording its events.</summary>
    DamageableObject Part(float health = 100f, float maxDamage = float.PositiveInfinity)
    {
        var go = new GameObject("part");
        // The object stays inactive until its fields are set, because activation records the
        // current Health as InitHealth.
        go.SetActive(false);
        var part = go.AddComponent<DamageableObject>();
        part.Health = health;
        part.MaxDamage = maxDamage;
        go.SetActive(true);
        // Health is read inside the callback, so the log shows whether an event fires before or
        // after the value changes.
        part.OnChangeHealthAction += change => events.Add(("change", change, part.Health, part.HealthPercent));
        part.OnDeathAction += () => events.Add(("death", 0f, part.Health, part.HealthPercent));
        return part;
    }

    [Fact]
    public void Creation_records_the_authored_health_as_full()
    {
        var part = Part(health: 80f);
        Assert.True(part.IsInited);
        Assert.Equal(80f, part.InitHealth);
        Assert.Equal(1f, part.HealthPercent);

        // Initialising again must not take the damaged value 10 as the new full health.
        part.Health = 10f;
        part.InitDamageObject();
        Assert.Equal(80f, part.InitHealth);
    }

    /// <summary>
    /// A negative or NaN hit counts as zero yet still reports a change of 0. A hit of 250 under a
    /// cap of 40 takes 40 and leaves 60.
    /// </summary>
    [Theory]
    [InlineData(100f, float.PositiveInfinity, -5f, 0f, 100f, 1f)]
    [InlineData(100f, 40f, 250f, -40f, 60f, 0.6f)]
    [InlineData(100f, float.PositiveInfinity, 25f, -25f, 75f, 0.75f)]
    [InlineData(100f, float.PositiveInfinity, float.NaN, 0f, 100f, 1f)]
    public void SetDamage_caps_each_hit_and_reports_the_change_after_applying_it(
        float health, float maxDamage, float damage, float expectedChange, float expectedHealth, float expectedPercent)
    {
        var part = Part(health, maxDamage);
        part.SetDamage(damage);
        Assert.Equal(expectedHealth, part.Health);
        Assert.Equal(expectedPercent, part.HealthPercent, 5);
        Assert.Equal([("change", expectedChange, expectedHealth, part.HealthPercent)], events);
    }

    /// <summary>
    /// Health is not clamped at zero: 130 damage leaves -30, while HealthPercent reads 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(130f, -30f)]
    public void A_lethal_hit_kills_once_and_later_hits_do_nothing(float damage, float healthLeft)
    {
        var part = Part();
        int deaths = 0;
        part.OnDeathAction += () => deaths++;

        part.SetDamage(damage);
        part.SetDamage(10f);
        part.Kill();

        Assert.True(part.IsDead);
        Assert.Equal(0f, part.HealthPercent);
        Assert.Equal([("change", -damage, healthLeft, 0f), ("death", 0f, healthLeft, 0f)], events);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void Kill_reports_the_remaining_health_before_zeroing_it_and_ignores_the_cap()
    {
        // The cap of 5 turns the hit of 70 into a loss of 5, so Kill finds 95 left and reports -95
        // while Health is still 95.
        var part = Part(health: 100f, maxDamage: 5f);
        part.SetDamage(70f);
        events.Clear();

        part.Kill();
        part.Kill();

        Assert.Equal([("change", -95f, 95f, 0.95f), ("death", 0f, 0f, 0f)], events);
        Assert.Equal(0f, part.Health);
        Assert.Equal(0f, part.HealthPercent);
    }

    [Fact]
    public void Death_step_runs_after_the_death_event()
    {
        var go = new GameObject("part");
        var part = go.AddComponent<OrderedDeath>();
        part.OnDeathAction += () => part.Journal.Add("event");
        part.SetDamage(1000f);
        Assert.Equal(["event", "DoDeath"], part.Journal);
    }

    [Fact]
    public void A_part_without_a_mesh_has_its_center_at_zero() => Assert.Equal(Vector3.Zero, Part().LocalCenterPoint);

    [Fact]
    public void MoveObject_shifts_the_part_relative_to_its_parent_without_limit()
    {
        var parent = new GameObject("parent");
        // The turned parent tells the two spaces apart: an offset taken in world space would not
        // land on the local Z axis.
        parent.Transform.Rotation = EulerAngles.FromYaw(90f);
        var part = new GameObject("panel").AddComponent<MoveableDO>();
        part.Transform.SetParent(parent.Transform, false);
        part.Transform.LocalPosition = new Vector3(1f, 0f, 0f);

        part.MoveObject(new Vector3(0f, 0f, 50f));

        Assert.Equal(new Vector3(1f, 0f, 50f), part.Transform.LocalPosition);
    }

    sealed class OrderedDeath : DamageableObject
    {
        public readonly List<string> Journal = new();
        public override void DoDeath() => Journal.Add("DoDeath");
    }
}
