/*
 * Tests health entities, the zones that drain them over time and the triggers that change them
 * once. Every test builds its scene and then steps it, because health is 0 until the first step
 * fills it from the initial value. Entity gives a lone entity and Probe records its events, while
 * DamageScene gives a player whose collider sits on a child, parked outside the zone. Zone tests
 * enter and leave by moving that body and stepping, so that the contact is noticed.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Core.Tests;

public class HealthTests
{
    /// <summary>
    /// Records event names in firing order. Attach it with On after the first step to keep the
    /// initial fill out of the record.
    /// </summary>
    private sealed class Probe
    {
        public readonly List<string> Events = new();

        public static Probe On(HealthEntityController h)
        {
            var p = new Probe();
            h.OnHealthChanged.AddListener(() => p.Events.Add("changed"));
            h.OnHealthChangedNotDead.AddListener(() => p.Events.Add("hurt"));
            h.OnDied.AddListener(() => p.Events.Add("died"));
            h.OnNegativeHealthChangePrevented.AddListener(() => p.Events.Add("prevented"));
            return p;
        }
    }

    /// <summary>
    /// The initial health is set inside the build callback, before the first step reads it. The
    /// entity comes back unfilled, so callers step once before changing health.
    /// </summary>
    private static HealthEntityController Entity(HeadlessFixture f, float initial, Action<HealthEntityController>? setup = null)
    {
        HealthEntityController h = null!;
        f.BuildScene(_ =>
        {
            h = new SceneObject("Entity").AddComponent<HealthEntityController>();
            h._initialHealth = initial;
            setup?.Invoke(h);
        });
        return h;
    }

    [Fact]
    public void The_initial_fill_happens_before_the_first_frame_and_an_entity_without_health_dies_there()
    {
        using var f = new HeadlessFixture();
        var seen = new List<(float, float)>();
        var p = new Probe();
        HealthEntityController full = null!, empty = null!;
        f.BuildScene(_ =>
        {
            full = new SceneObject("Full").AddComponent<HealthEntityController>();
            full._initialHealth = 5f;
            full.OnCurrentHealthChanged.AddListener((c, i) => seen.Add((c, i)));
            // No initial health is set here, so the first step leaves this entity at 0 and raises
            // OnDied.
            empty = new SceneObject("Empty").AddComponent<HealthEntityController>();
            empty.OnDied.AddListener(() => p.Events.Add("died"));
        });
        Assert.Equal(0f, full.CurrentHealth);
        f.Step();
        Assert.Equal(5f, full.CurrentHealth);
        Assert.True(full.IsAlive);
        Assert.Equal(new[] { (5f, 5f) }, seen);
        Assert.Equal(new[] { "died" }, p.Events);
        Assert.False(empty.IsAlive);
    }

    [Fact]
    public void Changes_clamp_to_the_pool_dead_entities_ignore_damage_and_revive_on_healing()
    {
        using var f = new HeadlessFixture();
        var h = Entity(f, 3f);
        f.Step();
        var p = Probe.On(h);

        // 3 - 1 = 2 raises changed and hurt. Then 2 + 10 is clamped to the initial 3 and raises
        // changed alone.
        h.ChangeHealth(-1f);
        h.ChangeHealth(10f);
        Assert.Equal(3f, h.CurrentHealth);
        Assert.Equal(new[] { "changed", "hurt", "changed" }, p.Events);

        p.Events.Clear();
        h.Die();
        // Damage to a dead entity raises nothing, so both recorded events come from Die.
        h.ChangeHealth(-1f);
        Assert.Equal(new[] { "changed", "died" }, p.Events);

        p.Events.Clear();
        // A change of 0 is not damage, so a dead entity still processes it and reports changed and
        // died again.
        h.ChangeHealth(0f);
        Assert.Equal(new[] { "changed", "died" }, p.Events);

        h.ChangeHealth(2f);
        Assert.Equal(2f, h.CurrentHealth);
        Assert.True(h.IsAlive);
    }

    [Fact]
    public void With_changes_refused_damage_is_only_reported_and_healing_still_works()
    {
        using var f = new HeadlessFixture();
        var h = Entity(f, 4f);
        f.Step();
        // Health must drop below its initial 4 first, or the later healing would be clamped and
        // prove nothing.
        h.ChangeHealth(-2f);
        h.SetCanChangeHealth(false);
        var p = Probe.On(h);
        // The loss and Die each report prevented and leave health at 2, then healing by 1 gives 3.
        h.ChangeHealth(-1f);
        h.Die();
        h.ChangeHealth(1f);
        Assert.Equal(new[] { "prevented", "prevented", "changed" }, p.Events);
        Assert.Equal(3f, h.CurrentHealth);
        Assert.False(h.CanChangeHealth);
    }

    [Fact]
    public void A_negative_initial_health_is_logged_and_treated_as_empty()
    {
        using var f = new HeadlessFixture();
        var h = Entity(f, -4f);
        f.Step();
        Assert.Equal(0f, h.CurrentHealth);
        Assert.Equal(0f, h.InitialHealth);
        Assert.Contains(f.Errors, e => e.StartsWith("HealthEntityController - invalid initial health", StringComparison.Ordinal));
    }

    // A player (health on the root, body on a child) and a trigger zone at the origin.
    private static (HealthEntityController player, SceneObject body, SceneObject zone) DamageScene(HeadlessFixture f, Action<SceneObject> zoneSetup)
    {
        HealthEntityController player = null!;
        SceneObject body = null!, zone = null!;
        f.BuildScene(_ =>
        {
            zone = new SceneObject("Zone");
            zone.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            zoneSetup(zone);

            var root = new SceneObject("Player");
            player = root.AddComponent<HealthEntityController>();
            player._initialHealth = 10f;
            body = new SceneObject("Body");
            // Only the child has a collider, so a zone must get from that collider to the health
            // component on the root.
            body.Transform.SetParent(root.Transform, false);
            body.Transform.Position = new Vector3(20, 0, 0);
            body.AddComponent<SphereCollider>().Radius = 0.5f;
            body.AddComponent<Rigidbody>().UseGravity = false;
        });
        return (player, body, zone);
    }

    [Fact]
    public void A_damage_zone_takes_one_on_entry_and_then_about_one_every_second_until_the_entity_leaves()
    {
        using var f = new HeadlessFixture();
        var (player, body, _) = DamageScene(f, z => z.AddComponent<HealthChangeOverTime>());
        var changes = new List<(float time, float health)>();
        player.OnCurrentHealthChanged.AddListener((c, _) => changes.Add((Time.TimeSinceStart, c)));
        f.Step(5);
        Assert.Equal(new[] { 10f }, changes.Select(c => c.health));

        body.Transform.Position = Vector3.Zero;
        f.StepSeconds(3.5f);
        Assert.Equal(new[] { 10f, 9f, 8f, 7f, 6f }, changes.Select(c => c.health));
        // changes[0] is the initial fill and changes[1] the hit on entry. The gap between them is
        // not a drain interval, so the timing check starts with the pair 1 and 2.
        for (int i = 2; i < changes.Count; i++)
            Assert.InRange(changes[i].time - changes[i - 1].time, 0.97f, 1.07f);

        body.Transform.Position = new Vector3(20, 0, 0);
        // Two steps let the exit register before the count is taken. If the drain went on, three
        // more seconds would add about three hits.
        f.Step(2);
        int count = changes.Count;
        f.StepSeconds(3f);
        Assert.Equal(count, changes.Count);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_damage_zone_filters_by_layer_and_forgets_destroyed_entities()
    {
        using var f = new HeadlessFixture();
        var (player, body, zone) = DamageScene(f, z =>
        {
            var zoneHealth = z.AddComponent<HealthChangeOverTime>();
            zoneHealth._useLayerMask = true;
            // 1 << 8 is 256, a mask holding layer 8 alone, so the body on its default layer is not
            // harmed.
            zoneHealth._layerMask = 1 << 8;
        });
        f.Step();
        body.Transform.Position = Vector3.Zero;
        f.StepSeconds(1.5f);
        Assert.Equal(10f, player.CurrentHealth);

        body.Transform.Position = new Vector3(20, 0, 0);
        f.Step(2);
        // The filter looks at the layer of the object with the collider, here the child. The body
        // was moved out first so that its return counts as a new entry.
        body.Layer = 8;
        body.Transform.Position = Vector3.Zero;
        f.Step(2);
        Assert.Equal(9f, player.CurrentHealth);
        var zoneHealth = zone.GetComponent<HealthChangeOverTime>()!;
        Assert.Single(zoneHealth._healthControllerDict);

        EngineObject.Destroy(player);
        // The body is not moved out, so no exit clears the entry. The 1.2 seconds take in the next
        // drain, by which time the zone has dropped the destroyed entity.
        f.StepSeconds(1.2f);
        Assert.Empty(zoneHealth._healthControllerDict);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Health is cut to 5, then the body enters three times. A firing adds 1, so 6 means one firing
    /// and 5 none. The tag is set through the player's root, not the child with the collider.
    /// </summary>
    [Theory]
    [InlineData(true, false, null, 6f, 1)]      // defaults: the first entry only
    [InlineData(false, false, null, 6f, 1)]     // may fire again, but once per entity
    [InlineData(true, true, null, 5f, 0)]       // the entity lacks the tag
    [InlineData(true, true, "Player", 6f, 1)]
    public void A_health_trigger_changes_an_entering_entity_once(bool onlyOnce, bool requireTag, string? tag, float expected, int fired)
    {
        using var f = new HeadlessFixture();
        int count = 0;
        var (player, body, zone) = DamageScene(f, z =>
        {
            var effect = z.AddComponent<TriggerChangeHealthEffect>();
            effect._canOnlyBeTriggeredOnce = onlyOnce;
            effect._triggerColliderShouldHaveTag = requireTag;
        });
        if (tag != null) player.Tag = tag;
        zone.GetComponent<TriggerChangeHealthEffect>()!.OnHealthChange.AddListener(() => count++);
        f.Step();
        // Leaves room to heal, as a gain at the full 10 would be clamped away.
        player.ChangeHealth(-5f);
        for (int i = 0; i < 3; i++)
        {
            body.Transform.Position = Vector3.Zero;
            f.Step(3);
            body.Transform.Position = new Vector3(20, 0, 0);
            f.Step(3);
        }
        Assert.Equal(expected, player.CurrentHealth);
        Assert.Equal(fired, count);
    }

    [Fact]
    public void A_health_trigger_that_may_be_destroyed_removes_its_zone_after_firing()
    {
        using var f = new HeadlessFixture();
        var (player, body, zone) = DamageScene(f, z => z.AddComponent<TriggerChangeHealthEffect>()._canDestroy = true);
        f.Step();
        body.Transform.Position = Vector3.Zero;
        f.Step(3);
        Assert.False(zone.IsAlive);
        // At full health the gain is clamped, so only the removed zone shows that the trigger
        // fired.
        Assert.Equal(10f, player.CurrentHealth);
    }
}
