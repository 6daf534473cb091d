/*
 * Checks components that react to enabling, disabling, destruction or elapsed time, and effects
 * that create or re-parent objects. Most tests get their scene from Build, which pairs the
 * component under test with a hit counter; the pooling, gameplay and casting tests set up their
 * own. Timed tests step simulated frames to either side of a deadline, while the others act
 * directly and inspect the resulting hierarchy, positions or hit counts. Templates are created
 * inside a template build scope, and their copies are looked up by name or as children.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Core.Tests;

public class TriggerTests
{
    /// <summary>
    /// Creates the counter first, then the subject, and runs configure before BuildScene returns,
    /// so settings and bindings are in place when the scene starts. Without configure the component
    /// keeps its defaults. The caller disposes the fixture.
    /// </summary>
    private static (HeadlessFixture f, T component, TimedEffectHitCounter counter) Build<T>(Action<T, TimedEffectHitCounter>? configure = null)
        where T : Behaviour, new()
    {
        var f = new HeadlessFixture();
        T component = null!;
        TimedEffectHitCounter counter = null!;
        f.BuildScene(_ =>
        {
            counter = new SceneObject("Counter").AddComponent<TimedEffectHitCounter>();
            component = new SceneObject("Subject").AddComponent<T>();
            configure?.Invoke(component, counter);
        });
        return (f, component, counter);
    }

    public enum Remover { Scaled, ScaledWithUnscaledFlag, Unscaled }

    /// <summary>
    /// Returns the plain Behaviour type so that one theory can cover two unrelated component types.
    /// DestroyTimed serves two of the kinds, told apart only by its UseUnscaledTime flag, which is
    /// set before the scene starts.
    /// </summary>
    private static (HeadlessFixture, Behaviour) BuildRemover(Remover kind)
    {
        if (kind == Remover.Unscaled)
        {
            var (f, c, _) = Build<DestroyTimedUnscaled>();
            return (f, c);
        }
        var (g, d, __) = Build<DestroyTimed>((d, _) => d.UseUnscaledTime = kind == Remover.ScaledWithUnscaledFlag);
        return (g, d);
    }

    [Theory]
    [InlineData(Remover.Scaled, 1f, true)]
    [InlineData(Remover.Scaled, 0f, false)]
    [InlineData(Remover.ScaledWithUnscaledFlag, 1f, true)]
    [InlineData(Remover.ScaledWithUnscaledFlag, 0f, true)]
    [InlineData(Remover.Unscaled, 1f, true)]
    [InlineData(Remover.Unscaled, 0f, true)]
    public void Timed_removal_waits_a_second_of_its_clock(Remover kind, float timeScale, bool removedAfterASecond)
    {
        var (f, c) = BuildRemover(kind);
        using var _ = f;
        // Set after the build but before the first frame, so the whole wait runs at this scale. At
        // scale 0 only the plain scaled remover should still be alive after 1.1 s; the other two
        // count real time.
        Time.TimeScale = timeScale;
        f.StepSeconds(0.9f);
        Assert.True(c.IsAlive);
        f.StepSeconds(0.2f);
        Assert.Equal(!removedAfterASecond, c.IsAlive);
    }

    [Theory]
    [InlineData(Remover.ScaledWithUnscaledFlag)]
    [InlineData(Remover.Unscaled)]
    public void A_real_time_removal_restarts_its_clock_at_each_enable(Remover kind)
    {
        var (f, c) = BuildRemover(kind);
        using var _ = f;
        // The object is active for 0.8 s, off for 1 s, then active for another 0.8 s. Still being
        // alive after 1.6 s of active time shows that the clock restarts instead of adding up;
        // removal comes between 0.8 and 1.1 s after the second enable.
        f.StepSeconds(0.8f);
        c.SceneObject.SetActive(false);
        f.StepSeconds(1f);
        c.SceneObject.SetActive(true);
        f.StepSeconds(0.8f);
        Assert.True(c.IsAlive);
        f.StepSeconds(0.3f);
        Assert.False(c.IsAlive);
    }

    [Fact]
    public void A_scaled_removal_is_not_cancelled_by_a_disable()
    {
        var (f, c) = BuildRemover(Remover.Scaled);
        using var _ = f;
        f.StepSeconds(0.5f);
        c.SceneObject.SetActive(false);
        // 0.5 s plus 0.6 s is 1.1 s since the first enable, so the original schedule runs out
        // while the object is inactive and still removes it.
        f.StepSeconds(0.6f);
        Assert.False(c.IsAlive);
    }

    /// <summary>
    /// Builds the object inside a template scope, which closes on return. Its name, Pickup, is also
    /// the key under which the pool's data is looked up below.
    /// </summary>
    private static SceneObject PooledTemplate(HeadlessFixture f)
    {
        using (f.Runtime.BeginTemplateBuild())
        {
            var t = new SceneObject("Pickup");
            t.AddComponent<DespawnTimed>().EditorReset();
            return t;
        }
    }

    [Fact]
    public void DespawnTimed_returns_a_pooled_object_a_second_after_each_spawn()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });
        var template = PooledTemplate(f);
        var pool = Pool.Instance!;
        var parent = new SceneObject("Level").Transform;

        var t = pool.Spawn(template, Vector3.Zero, Quaternion.Identity, parent)!;
        f.StepSeconds(0.9f);
        Assert.True(t.SceneObject.ActiveSelf);
        f.StepSeconds(0.2f);
        Assert.False(t.SceneObject.ActiveSelf);
        Assert.Same(parent, t.Parent); // left under its parent
        Assert.Single(pool.GetData("Pickup")!.Despawned);

        // The pool hands back the same instance, so this also checks that the timer starts again
        // on a reused object and not only on a new one.
        Assert.Same(t, pool.Spawn(template));
        f.StepSeconds(1.1f);
        Assert.False(t.SceneObject.ActiveSelf);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void A_removal_scheduled_for_one_spawn_never_reaches_the_next()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });
        var template = PooledTemplate(f);
        var pool = Pool.Instance!;

        // Timeline: spawned at 0, returned at 0.5 s, spawned again at 0.7 s. The check at 1.2 s
        // lies past the first spawn's deadline of 1.0 s but before the second's at 1.7 s, so the
        // object must be active; at 1.8 s it must be gone.
        var t = pool.Spawn(template)!;
        f.StepSeconds(0.5f);
        pool.Despawn(t); // early, by other code
        f.StepSeconds(0.2f);
        Assert.Same(t, pool.Spawn(template));
        f.StepSeconds(0.5f); // the first spawn's second is over
        Assert.True(t.SceneObject.ActiveSelf);
        f.StepSeconds(0.6f);
        Assert.False(t.SceneObject.ActiveSelf);
        Assert.Empty(f.Warnings);
    }

    [Theory]
    [InlineData(false, new[] { 0, 1, 2 })]
    [InlineData(true, new[] { 1, 2, 3 })]
    public void EnableTrigger_fires_on_re_enables_and_on_the_first_only_when_asked(bool onFirst, int[] hits)
    {
        var f = new HeadlessFixture();
        using var _ = f;
        TimedEffectHitCounter counter = null!;
        SceneObject subject = null!;
        f.BuildScene(__ =>
        {
            counter = new SceneObject("Counter").AddComponent<TimedEffectHitCounter>();
            subject = new SceneObject("Subject");
            // Deactivated before the component is added, so that the first enable the trigger sees
            // is the one in the loop below and not one during scene building.
            subject.SetActive(false);
            var t = subject.AddComponent<EnableTrigger>();
            t.TriggerOnFirstEnable = onFirst;
            t.OnEnableEvent.Bind(counter.Hit);
        });
        var seen = new List<int>();
        // Each count is read right after the enable. Without the flag the first enable is skipped,
        // giving 0, 1, 2; with it all three count, giving 1, 2, 3.
        for (int i = 0; i < 3; i++)
        {
            subject.SetActive(true);
            seen.Add(counter.Hits);
            subject.SetActive(false);
        }
        Assert.Equal(hits, seen);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    public void DisableTrigger_fires_on_every_disable_or_only_the_first(bool onFirst, int hits)
    {
        var (f, trigger, counter) = Build<DisableTrigger>((t, c) =>
        {
            t.TriggerOnFirstDisable = onFirst;
            t.OnDisableEvent.Bind(c.Hit);
        });
        using var _ = f;
        // Each pass disables and then re-enables, so the object is active when Quit runs. The
        // expected 3 or 1 therefore leaves no room for a hit from the shutdown.
        for (int i = 0; i < 3; i++)
        {
            trigger.SceneObject.SetActive(false);
            trigger.SceneObject.SetActive(true);
        }
        f.Runtime.Quit(); // silent
        Assert.Equal(hits, counter.Hits);
    }

    [Fact]
    public void DestroyTrigger_fires_in_gameplay_only_by_default_and_never_while_quitting()
    {
        using var f = new HeadlessFixture();
        var g = GameFlowScene.Build(f);
        var counter = new SceneObject("Counter").AddComponent<TimedEffectHitCounter>();
        // Creates a fresh subject for each case, all bound to the same counter, so the expected
        // counts below are running totals. The flag can be set after AddComponent because it
        // matters only at destruction.
        DestroyTrigger Make(bool onlyInGameplay)
        {
            var t = new SceneObject("Subject").AddComponent<DestroyTrigger>();
            t._allowOnlyInGameplay = onlyInGameplay;
            t.OnDestroyEvent.Bind(counter.Hit);
            return t;
        }
        f.Step();

        EngineObject.Destroy(Make(true).SceneObject); // in the menu
        f.Step();
        Assert.Equal(0, counter.Hits);
        // With the gameplay restriction off, the same destruction in the menu does count.
        EngineObject.Destroy(Make(false).SceneObject);
        f.Step();
        Assert.Equal(1, counter.Hits);

        g.Play();
        Assert.True(g.Manager.IsInGameplay);
        EngineObject.Destroy(Make(true).SceneObject);
        f.Step();
        Assert.Equal(2, counter.Hits);

        // Created during gameplay but destroyed after the win. No hit is expected, so what counts
        // is the game state at destruction, not at creation.
        var afterEnd = Make(true);
        g.Manager.GameWon();
        EngineObject.Destroy(afterEnd.SceneObject); // a level torn down after its end
        f.Step();
        Assert.Equal(2, counter.Hits);

        // An unrestricted trigger that is alive at shutdown: it would fire on any ordinary
        // destruction, so only the quitting rule keeps the total at 2.
        Make(false);
        f.Runtime.Quit();
        Assert.Equal(2, counter.Hits);
    }

    [Fact]
    public void DestroyTrigger_without_a_manager_stays_silent_by_default()
    {
        // Leaves the gameplay restriction at its default. With no manager in the scene, the
        // trigger has to treat this as not being in gameplay, and do so without logging an error.
        var (f, trigger, counter) = Build<DestroyTrigger>((t, c) => t.OnDestroyEvent.Bind(c.Hit));
        using var _ = f;
        EngineObject.Destroy(trigger.SceneObject);
        f.Step();
        Assert.Equal(0, counter.Hits);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Makes an empty named template; its copies are then found by that name with (Clone) appended.
    /// </summary>
    private static SceneObject Marker(HeadlessFixture f, string name)
    {
        using (f.Runtime.BeginTemplateBuild()) return new SceneObject(name);
    }

    [Fact]
    public void InstantiateTrigger_places_copies_at_itself_or_at_a_reference()
    {
        var (f, trigger, _) = Build<InstantiateTrigger>();
        using var __ = f;
        trigger.Template = Marker(f, "Spark");
        // The trigger is given a rotation on purpose: the first copy must take its position but
        // keep the identity rotation.
        trigger.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var reference = new SceneObject("Reference").Transform;
        reference.SetPositionAndRotation(new Vector3(5, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f));

        trigger.Execute();
        var first = SceneObject.Find("Spark(Clone)")!;
        Assert.Null(first.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);
        Assert.Equal(Quaternion.Identity, first.Transform.Rotation);
        // Renaming each copy once it is checked keeps the next lookup of the clone name from
        // returning an older one.
        first.Name = "First";

        // A reference alone does not become the parent; the copy stays at the root.
        trigger.Execute(reference);
        var second = SceneObject.Find("Spark(Clone)")!;
        Assert.Null(second.Transform.Parent);
        second.Name = "Second";

        // With both set, the parent decides the hierarchy and the reference decides the world
        // placement. The copy must stand at world X 5 although its parent is at 10, so the
        // position is not taken as local. A dot product near 1 means the two unit quaternions
        // describe the same rotation.
        trigger.OptionalParentTransform = parent;
        trigger.Execute(reference);
        var third = SceneObject.Find("Spark(Clone)")!;
        Assert.Same(parent, third.Transform.Parent);
        Assert.Equal(5f, third.Transform.Position.X, 4);
        Assert.True(Quaternion.Dot(reference.Rotation, third.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void OnDestroyInstantiate_leaves_a_copy_behind_but_not_while_quitting()
    {
        var (f, component, _) = Build<OnDestroyInstantiate>();
        using var __ = f;
        component.Template = Marker(f, "Debris");
        component.Transform.Position = new Vector3(4, 0, 0);
        // This second component is never destroyed by the test, so it is still holding a template
        // when Quit runs, and the shutdown must log no errors.
        var second = new SceneObject("Other").AddComponent<OnDestroyInstantiate>();
        second.Template = component.Template;

        EngineObject.Destroy(component.SceneObject);
        f.Step();
        var debris = SceneObject.Find("Debris(Clone)")!;
        Assert.Equal(4f, debris.Transform.Position.X);

        f.Runtime.Quit();
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Columns are count, places, templates and the number of copies expected. A count of zero or
    /// an empty list of places makes nothing; otherwise as many copies are made as asked for.
    /// </summary>
    public static IEnumerable<object[]> RandomPlacementCases() => new[]
    {
        new object[] { 0, 3, 2, 0 },
        new object[] { 2, 0, 2, 0 },
        new object[] { 3, 3, 2, 3 },
        new object[] { 6, 3, 2, 6 },
    };

    /// <summary>
    /// Placement is random, so the test checks how evenly copies are spread instead of which
    /// template lands where. With 6 copies, 3 places and 2 templates, each place gets 2 and each
    /// template is used 3 times.
    /// </summary>
    [Theory]
    [MemberData(nameof(RandomPlacementCases))]
    public void Random_placement_uses_every_place_and_template_before_repeating(int count, int places, int templates, int made)
    {
        var (f, effect, _) = Build<InstantiateAtRandomPositionsEffect>((e, c) => e.EditorReset());
        using var __ = f;
        for (int i = 0; i < places; i++)
        {
            var p = new SceneObject("Place" + i).Transform;
            // Places lie 10 apart along X, so X alone identifies the place when the copies are
            // grouped below.
            p.Position = new Vector3(i * 10, 0, 0);
            effect._transformList.Add(p);
        }
        for (int i = 0; i < templates; i++) effect._templateList.Add(Marker(f, "T" + i));
        effect._count = count;

        effect.Execute();

        var copies = new List<Transform>();
        // Copies are gathered as children of the effect, not of the places they were put at.
        for (int i = 0; i < effect.Transform.ChildCount; i++) copies.Add(effect.Transform.GetChild(i));
        Assert.Equal(made, copies.Count);
        // With no copies the groupings below would be empty, and Max and Min throw on an empty
        // sequence.
        if (made == 0) return;
        var perPlace = copies.GroupBy(c => c.Position.X).Select(g => g.Count()).ToArray();
        Assert.Equal(places, perPlace.Length);
        Assert.All(perPlace, n => Assert.Equal(made / places, n));
        var perTemplate = copies.GroupBy(c => c.SceneObject.Name).Select(g => g.Count()).ToArray();
        // Copies may not divide evenly among templates: 3 copies of 2 templates split 2 and 1, so
        // a difference of one is allowed.
        Assert.InRange(perTemplate.Max() - perTemplate.Min(), 0, 1);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Random_placement_without_templates_reports_and_makes_nothing()
    {
        var (f, effect, _) = Build<InstantiateAtRandomPositionsEffect>((e, c) => e.EditorReset());
        using var __ = f;
        effect._transformList.Add(new SceneObject("Place").Transform);
        // Two copies are requested but a single error is expected, so the missing templates are
        // reported once per run and not once per copy.
        effect._count = 2;
        effect.Execute();
        Assert.Equal(0, effect.Transform.ChildCount);
        Assert.Single(f.Errors);
    }

    [Fact]
    public void Hierarchy_effects_keep_world_placement()
    {
        var (f, parentEffect, _) = Build<ParentEffect>();
        using var __ = f;
        var a = new SceneObject("A").Transform;
        a.Position = new Vector3(10, 0, 0);
        var b = new SceneObject("B").Transform;
        // Under a parent at X 10, keeping world X 1 means the local X has to become -9. A plain
        // parent assignment that kept local values would move the object to X 11.
        b.Position = new Vector3(1, 1, 1);
        var c = new SceneObject("C").Transform;

        parentEffect.ParentToBe = a;
        parentEffect.ChildToBe = b;
        parentEffect.Execute();
        Assert.Same(a, b.Parent);
        Assert.Equal(new Vector3(1, 1, 1), b.Position);

        var change = parentEffect.SceneObject.AddComponent<ChangeHierarchy>();
        change.TransformPairList.Add(new TransformPair { Parent = c, Child = a });
        // A null parent in a pair means detaching the child to the root, here taking b out from
        // under a while a itself moves under c.
        change.TransformPairList.Add(new TransformPair { Parent = null, Child = b });
        change.Execute();
        Assert.Same(c, a.Parent);
        Assert.Null(b.Parent);
        Assert.Equal(new Vector3(1, 1, 1), b.Position);

        // Added to a itself, since this effect acts on the object that carries it and needs no
        // target.
        var unparent = a.SceneObject.AddComponent<UnparentEffect>();
        unparent.EditorReset();
        unparent.Execute();
        Assert.Null(a.Parent);
        Assert.Equal(new Vector3(10, 0, 0), a.Position);
    }

    /// <summary>
    /// The crate is at height 1, so the centre of the ground is 6 below it in the reachable rows
    /// and 16 below in the second. The mask has one bit per layer: -1 accepts all layers, ~(1
    /// &lt;&lt; 8) all but layer 8, and 1 &lt;&lt; 8 only layer 8.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0, -1, true)]
    [InlineData(-15f, 0, -1, false)]
    [InlineData(-5f, 8, ~(1 << 8), false)]
    [InlineData(-5f, 8, 1 << 8, true)]
    public void CastAndParentEffect_parents_to_what_lies_below_within_reach(float groundY, int layer, int mask, bool parented)
    {
        using var f = new HeadlessFixture();
        CastAndParentEffect effect = null!;
        SceneObject ground = null!;
        f.BuildScene(_ =>
        {
            ground = new SceneObject("Ground");
            ground.Layer = layer;
            ground.Transform.Position = new Vector3(0, groundY, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            effect = new SceneObject("Crate").AddComponent<CastAndParentEffect>();
            effect.EditorReset();
            effect.Mask = mask;
            effect.Transform.Position = new Vector3(0, 1, 0);
        });

        effect.Cast();

        // A miss must leave the crate at the root, and a hit changes only its parent: in both
        // cases the world position stays where it was.
        Assert.Equal(parented ? ground.Transform : null, effect.Transform.Parent);
        Assert.Equal(new Vector3(0, 1, 0), effect.Transform.Position);
    }
}
