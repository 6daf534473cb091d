/*
 * Tests the particle emitters that other code reaches by ID. An enabled ParticleSystemEmit enters
 * itself in the static IDToEmitDict unless AddToDictionary is off or the ID is taken, and
 * disabling takes it out; the static Emit and ChangeStartColor look the ID up there and log an
 * error when it is missing. The invoker, amount and colour components work through that ID. The
 * dictionary is static and outlives a scene, so it has to start empty for each fixture.
 */
using System.Numerics;
using Platform;
using Testing;
using static Geometry.Tests.ParticleRig;

namespace Geometry.Tests;

public class ParticleEmitTests
{
    /// <summary>
    /// EditorReset runs first and the chosen ID and count are set after it, so the reset cannot
    /// undo them. The scene object is named after the ID, so two emitters with one ID also share a
    /// name, as the warning text in the duplicate test shows.
    /// </summary>
    private static ParticleSystemEmit Emitter(string id, Vector3 position = default, int count = 20)
    {
        var ps = ParticleRig.System("Emitter " + id, position, world: true);
        var emit = ps.SceneObject.AddComponent<ParticleSystemEmit>();
        emit.EditorReset();
        emit.ID = id;
        emit.DefaultEmitCount = count;
        return emit;
    }

    /// <summary>
    /// Maps the theory's form number to the three static overloads: ID alone, with a position, and
    /// with a position and rotation.
    /// </summary>
    private static void Burst(int form, string id)
    {
        switch (form)
        {
            case 0: ParticleSystemEmit.Emit(id); break;
            case 1: ParticleSystemEmit.Emit(id, new Vector3(1f, 2f, 3f)); break;
            default: ParticleSystemEmit.Emit(id, new Vector3(1f, 2f, 3f), Rotations.Euler(0f, 90f, 0f)); break;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void An_emitter_is_reachable_by_its_ID_while_enabled_and_missing_while_disabled(int form)
    {
        using var f = new HeadlessFixture();
        ParticleSystemEmit emit = null!;
        f.BuildScene(_ => emit = Emitter("Sparks", count: 4));
        var ps = emit.PS!;
        Burst(form, "Sparks");
        Assert.Equal(4, ps.ParticleCount);

        emit.Enabled = false;
        // The lookup fails, so the count stays at 4 and one error is logged; after enabling, the
        // burst adds 4 more to make 8.
        Burst(form, "Sparks");
        Assert.Equal(4, ps.ParticleCount);
        Assert.Equal(new[] { "No ParticleSystemEmit with ID \"Sparks\"" }, f.Errors);

        emit.Enabled = true;
        Burst(form, "Sparks");
        Assert.Equal(8, ps.ParticleCount);
        Assert.Single(f.Errors);
    }

    [Fact]
    public void An_emitter_with_AddToDictionary_off_is_reached_only_directly()
    {
        using var f = new HeadlessFixture();
        ParticleSystemEmit emit = null!;
        f.BuildScene(_ =>
        {
            emit = Emitter("Quiet", count: 3);
            // Set within the scene build, which is early enough to keep the emitter out of the
            // dictionary.
            emit.AddToDictionary = false;
        });
        ParticleSystemEmit.Emit("Quiet");
        Assert.Single(f.Errors);
        emit.Emit();
        Assert.Equal(3, emit.PS!.ParticleCount);
    }

    [Fact]
    public void A_second_emitter_with_a_taken_ID_is_refused_and_its_disable_leaves_the_first_registered()
    {
        using var f = new HeadlessFixture();
        ParticleSystemEmit first = null!, second = null!;
        f.BuildScene(_ =>
        {
            first = Emitter("Dust", count: 2);
            second = Emitter("Dust", count: 5);
        });
        Assert.Same(first, ParticleSystemEmit.IDToEmitDict["Dust"]);
        Assert.Equal(new[] { "ParticleSystemEmit - ID \"Dust\" is already taken by \"Emitter Dust\"; \"Emitter Dust\" is not registered and that emitter stays" }, f.Warnings);

        // Removal must check who owns the entry: the second emitter shares the ID but was not the
        // one registered.
        second.Enabled = false;
        ParticleSystemEmit.Emit("Dust");
        Assert.Equal(2, first.PS!.ParticleCount);
        Assert.Equal(0, second.PS!.ParticleCount);
        Assert.Empty(f.Errors);

        // Once the first goes, the second can take the ID.
        first.Enabled = false;
        Assert.False(ParticleSystemEmit.IDToEmitDict.ContainsKey("Dust"));
        // Enabling tries the registration again, and by now the ID is free.
        second.Enabled = true;
        ParticleSystemEmit.Emit("Dust");
        Assert.Equal(5, second.PS.ParticleCount);
    }

    [Fact]
    public void The_registry_is_emptied_when_a_new_runtime_starts()
    {
        // The inner scope disposes the first fixture with its emitter still enabled, before the
        // second one starts.
        using (var f = new HeadlessFixture())
        {
            f.BuildScene(_ => Emitter("Old"));
            Assert.True(ParticleSystemEmit.IDToEmitDict.ContainsKey("Old"));
        }
        using var g = new HeadlessFixture();
        Assert.Empty(ParticleSystemEmit.IDToEmitDict);
    }

    [Fact]
    public void The_multiple_invoker_bursts_every_registered_ID_and_logs_each_missing_one()
    {
        using var f = new HeadlessFixture();
        ParticleSystemEmit a = null!, b = null!;
        ParticleSystemEmitInvokerMultiple invoker = null!;
        f.BuildScene(_ =>
        {
            a = Emitter("A", count: 2);
            b = Emitter("B", count: 3);
            invoker = new SceneObject("Invoker").AddComponent<ParticleSystemEmitInvokerMultiple>();
            invoker.Transform.Position = new Vector3(0f, 4f, 0f);
            // The unknown ID sits in the middle, so B's burst shows that the loop goes on after a
            // failed lookup.
            invoker.IDList.AddRange(new[] { "A", "missing", "B" });
        });
        invoker.Emit();
        Assert.Equal(2, a.PS!.ParticleCount);
        Assert.Equal(3, b.PS!.ParticleCount);
        Assert.Equal(new[] { "No ParticleSystemEmit with ID \"missing\"" }, f.Errors);

        // Moves both emitters to the invoker before the burst, and the counts double to 4 and 6.
        // The missing ID is logged a second time.
        invoker.EmitWithMyPosition();
        Assert.Equal(new Vector3(0f, 4f, 0f), a.Transform.Position);
        Assert.Equal(new Vector3(0f, 4f, 0f), b.Transform.Position);
        Assert.Equal(4, a.PS.ParticleCount);
        Assert.Equal(6, b.PS.ParticleCount);
        Assert.Equal(2, f.Errors.Length);
    }

    [Fact]
    public void A_changed_amount_sets_the_registry_bursts_while_a_counted_burst_keeps_its_count()
    {
        using var f = new HeadlessFixture();
        ParticleSystemEmit emit = null!;
        ParticleSystemEmitChangeAmount change = null!, stray = null!;
        f.BuildScene(_ =>
        {
            emit = Emitter("Confetti");
            change = new SceneObject("Change").AddComponent<ParticleSystemEmitChangeAmount>();
            change.ID = "Confetti";
            stray = new SceneObject("Stray").AddComponent<ParticleSystemEmitChangeAmount>();
            stray.ID = "nobody";
        });
        // Replaces the default count of 20 for later bursts that name no count.
        change.Apply(5);
        // An unknown ID is passed over without a log entry here, unlike in the static Emit.
        stray.Apply(50);
        ParticleSystemEmit.Emit("Confetti", Vector3.Zero);
        Assert.Equal(5, emit.PS!.ParticleCount);
        // A count given in the call wins over the changed amount: 5 + 7 = 12.
        emit.Emit(7);
        Assert.Equal(12, emit.PS.ParticleCount);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_burst_at_a_position_leaves_the_emitter_there_for_the_next_burst()
    {
        using var f = new HeadlessFixture();
        ParticleSystemEmit emit = null!;
        ParticleSystemEmitInvoker invoker = null!;
        f.BuildScene(_ =>
        {
            emit = Emitter("Sparks", new Vector3(-5f, 0f, 0f), count: 1);
            invoker = new SceneObject("Invoker").AddComponent<ParticleSystemEmitInvoker>();
            invoker.ID = "Sparks";
            invoker.Transform.Position = new Vector3(0f, 0f, 8f);
        });
        invoker.Emit(new Vector3(2f, 1f, 0f));
        Assert.Equal(new Vector3(2f, 1f, 0f), emit.Transform.Position);
        // Passes no position, so the burst comes from where the last one left the emitter, not
        // from its starting point at x = -5.
        invoker.Emit();
        Assert.Equal(new[] { new Vector3(2f, 1f, 0f), new Vector3(2f, 1f, 0f) }, Positions(emit.PS!));

        // Without a transform of its own set, the invoker takes its own on first use.
        invoker.EmitWithMyPosition();
        Assert.Equal(new Vector3(0f, 0f, 8f), Positions(emit.PS!)[2]);
    }

    [Theory]
    [InlineData(true, 0f, 1f, 0f, 0f)]
    [InlineData(true, 45f, 1f, 0f, 0f)]
    [InlineData(false, 0f, 0f, 0f, 1f)]
    [InlineData(false, -90f, -1f, 0f, 0f)]
    public void The_advanced_invoker_turns_the_emitter_by_the_custom_rotation_or_the_reference(bool custom, float referenceYaw, float x, float y, float z)
    {
        // Yaw 90 turns forward from +z to +x. With the custom rotation on, a reference yaw of 45
        // changes nothing; with it off, the reference decides, so yaw -90 gives -x.
        using var f = new HeadlessFixture();
        ParticleSystemEmit emit = null!;
        ParticleSystemEmitInvokerAdvanced invoker = null!;
        f.BuildScene(_ =>
        {
            emit = Emitter("Jet", count: 1);
            // Speed 2 along forward makes the expected velocity twice the unit direction.
            emit.PS!.Main.StartSpeed = 2f;
            invoker = new SceneObject("Invoker").AddComponent<ParticleSystemEmitInvokerAdvanced>();
            invoker.EditorReset();
            invoker.ID = "Jet";
            invoker.Transform.Position = new Vector3(3f, 0f, 0f);
            invoker.Transform.Rotation = Rotations.Euler(0f, referenceYaw, 0f);
            invoker.UseCustomRotation = custom;
            invoker.CustomRotation = new Vector3(0f, 90f, 0f);
        });
        invoker.Emit();
        Near(new Vector3(x, y, z), emit.Transform.Forward);
        var p = Read(emit.PS!)[0];
        Near(new Vector3(3f, 0f, 0f), p.Position);
        Near(new Vector3(x, y, z) * 2f, p.Velocity);
    }

    [Fact]
    public void Start_colours_by_ID_are_set_for_registered_systems_and_a_missing_ID_is_logged_by_the_registry_only()
    {
        using var f = new HeadlessFixture();
        ParticleSystemEmit emit = null!;
        ParticleSystemEmitSetColor setter = null!, stray = null!;
        f.BuildScene(_ =>
        {
            emit = Emitter("Confetti");
            setter = new SceneObject("Setter").AddComponent<ParticleSystemEmitSetColor>();
            setter.ID = "Confetti";
            setter.Color = Color.Red;
            stray = new SceneObject("Stray").AddComponent<ParticleSystemEmitSetColor>();
            stray.ID = "nobody";
        });
        setter.SetColor();
        Assert.Equal(Color.Red, emit.PS!.GetStartColor());
        // The component stays silent for an unknown ID, whereas the static ChangeStartColor below
        // logs an error.
        stray.SetColor(Color.Blue);
        Assert.Empty(f.Errors);

        ParticleSystemEmit.ChangeStartColor("Confetti", Color.Green);
        Assert.Equal(Color.Green, emit.PS!.GetStartColor());
        ParticleSystemEmit.ChangeStartColor("nobody", Color.Blue);
        Assert.Equal(Color.Green, emit.PS!.GetStartColor());
        Assert.Equal(new[] { "No ParticleSystemEmit with ID \"nobody\"" }, f.Errors);
    }

    [Fact]
    public void The_standalone_burst_and_the_warm_up_behind_the_camera()
    {
        using var f = new HeadlessFixture();
        ParticleSystem warmed = null!;
        ParticleSystemEmitStandalone standalone = null!;
        f.BuildScene(_ =>
        {
            var cam = new SceneObject("Camera");
            cam.Transform.Position = new Vector3(0f, 5f, -10f);
            cam.Transform.Rotation = Rotations.Euler(0f, 90f, 0f); // looking along +x
            // World space matters here: the particles stay behind the camera after the system's
            // transform is put back.
            warmed = ParticleRig.System("Warmed", new Vector3(1f, 2f, 3f), world: true);
            warmed.Main.PlayOnAwake = true;
            // A running system with its own rate, so the count of 40 after ten steps proves that
            // the warm-up stopped it.
            warmed.Emission.RateOverTime = 50f;
            warmed.Play();
            var pre = new SceneObject("Warm-up").AddComponent<ParticleEffectPreEmitOnAwake>();
            pre.PS = warmed;
            pre.PSTransform = warmed.Transform;
            pre.CameraTransform = cam.Transform;
            pre.EmitCount = 40;
            standalone = ParticleRig.System("Standalone", Vector3.Zero).SceneObject.AddComponent<ParticleSystemEmitStandalone>();
            standalone.EditorReset();
            standalone.EmitCount = 6;
        });
        Assert.Equal(new Vector3(1f, 2f, 3f), warmed.Transform.Position);
        Assert.Equal(40, warmed.ParticleCount);
        // The camera is at (0, 5, -10) looking along +x, so 1000 units behind it is x = -1000. The
        // wider tolerance allows for rotation rounding multiplied by that distance.
        Assert.All(Positions(warmed), p => Near(new Vector3(-1000f, 5f, -10f), p, 1e-2f));
        Assert.False(warmed.IsEmitting);
        f.Step(10);
        Assert.Equal(40, warmed.ParticleCount);

        // Bursts its own system directly, with no ID involved.
        standalone.Emit();
        Assert.Equal(6, standalone.PS!.ParticleCount);
        Assert.Empty(f.Errors);
    }
}
