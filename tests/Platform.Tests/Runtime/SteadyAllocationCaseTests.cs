/*
 * Guards steady scenes against garbage: the tests let a scene warm up, then compare the thread's
 * allocated byte count before and after further work and expect a difference of zero. They also
 * check that the behaviour stays right, through raycasts, particle counts, message counts or
 * destroy journals. One test measures nothing and covers a collider that is offset from its
 * origin. Warm-up must come before the measurement, or one-time costs such as JIT compilation
 * would be counted.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

/// <summary>Per-frame work that used to allocate in otherwise steady scenes.</summary>
public class SteadyAllocationCaseTests
{
    /// <summary>
    /// The counter is cumulative and covers the calling thread alone, so garbage collections do not
    /// lower it and allocations on other threads do not show.
    /// </summary>
    private static long Allocated(HeadlessFixture f, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void StaticCollidersFollowAScaleTweenInPlace()
    {
        using var f = new HeadlessFixture();
        SceneObject box = null!, ball = null!;
        f.BuildScene(_ =>
        {
            box = new SceneObject("Pulsing Box");
            box.AddComponent<BoxCollider>();
            ball = new SceneObject("Pulsing Ball");
            ball.Transform.Position = new Vector3(10f, 0f, 0f);
            ball.AddComponent<SphereCollider>();
            Make.Box("Resting", new Vector3(0f, 0.75f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        });
        // Kept outside Pulse because the assertions below need the scale that the last step worked
        // with.
        float scale = 1f;
        void Pulse(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Swings between 0.5 and 1.5 with the game clock. It is applied before the step,
                // so the step sees the same value that the test remembers.
                scale = 1f + 0.5f * MathF.Sin(f.Runtime.Clock.Time * 3f);
                box.Transform.LocalScale = new Vector3(2f, scale, 2f);
                ball.Transform.LocalScale = new Vector3(scale);
                f.Step();
            }
        }
        // The first run lets buffers reach their working size. The second, identical run is the
        // one measured.
        Pulse(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Pulse(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The queries see the current sizes.
        Assert.True(Physics.Raycast(new Vector3(0f, -5f, 0f), Vector3.UnitY, out var hit, 20f, ~0, QueryTriggerInteraction.Ignore));
        // The ray comes from below and meets the underside. The collider is one unit high before
        // scaling, so a scale of 1.5 puts the hit at y = -0.75.
        Assert.Equal(-scale * 0.5f, hit.Point.Y, 3);
        Assert.True(Physics.Raycast(new Vector3(10f, -5f, 0f), Vector3.UnitY, out hit, 20f));
        // The ball gives the same figure, as its radius of 0.5 grows with the uniform scale.
        Assert.Equal(-scale * 0.5f, hit.Point.Y, 3);
        Assert.Equal("Pulsing Ball", hit.Collider!.SceneObject.Name);

        // The box on top is pushed up by the growing surface instead of sinking into it or falling through.
        var resting = EngineObject.FindObjectOfType<Rigidbody>()!;
        // The moving surface lies at scale * 0.5, so this is the height of the resting body's
        // centre above it. Sinking in brings it below 0.2, and falling through makes it negative.
        Assert.InRange(resting.Transform.Position.Y - scale * 0.5f, 0.2f, 3f);
    }

    [Fact]
    public void AStaticColliderPlacedOffItsOriginIsStillRebuiltOnAScaleChange()
    {
        using var f = new HeadlessFixture();
        SceneObject box = null!;
        f.BuildScene(_ =>
        {
            box = new SceneObject("Offset Box");
            var c = box.AddComponent<BoxCollider>();
            c.Center = new Vector3(0f, 1f, 0f);
        });
        // Lets the collider come into being at scale 1 first, so that the later change has to
        // update an existing one.
        f.Step(2);
        box.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        f.Step(2);
        // Centre scales with the object: the box now spans y 1.5..2.5.
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 20f));
        // The centre moves from 1 to 1 * 2 = 2 and the half height grows from 0.5 to 1, so the top
        // lies at 3 and, in the second ray, the underside at 1.
        Assert.Equal(3f, hit.Point.Y, 3);
        Assert.True(Physics.Raycast(new Vector3(0f, -5f, 0f), Vector3.UnitY, out hit, 20f));
        Assert.Equal(1f, hit.Point.Y, 3);
    }

    [Fact]
    public void ALoopingParticleSystemReservesItsPeakWhenItStartsPlaying()
    {
        using var f = new HeadlessFixture();
        ParticleSystem ps = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Fountain");
            ps = o.AddComponent<ParticleSystem>();
            ps.Main.Duration = 2f;
            // A lifetime between 1.2 and 2 seconds at 60 particles per second keeps 72 to 120
            // alive. The burst of 40 on top of that gives a peak between 112 and 160.
            ps.Main.StartLifetime = new MinMaxCurve(1.2f, 2f);
            ps.Emission.RateOverTime = 60f;
            ps.Emission.Bursts.Add(new Burst(0f, 40f));
        });
        // Playback starts within these frames, so the reservation falls outside the measured part.
        f.Step(2);
        // The count climbs to its peak only in the second loop (burst on top of a full stream).
        long allocated = Allocated(f, 300);
        Assert.Equal(0, allocated);
        // Proves that the system really grew large during the measured frames. A count that stayed
        // low would make the zero above meaningless.
        Assert.True(ps.ParticleCount > 128, "peak " + ps.ParticleCount);
    }

    public sealed class VisibilityListener : Behaviour
    {
        public int Seen;
        /// <summary>
        /// Private and called by name through the message system, so nothing refers to it directly.
        /// </summary>
        private void OnBecameVisible() => Seen++;
    }

    [Fact]
    public void MessagesToObjectsWithoutReceiversAllocateNothing()
    {
        using var f = new HeadlessFixture();
        SceneObject plain = null!, listening = null!;
        f.BuildScene(_ =>
        {
            plain = new SceneObject("Plain");
            plain.AddComponent<BoxCollider>();
            // Gives BroadcastMessage a child to visit, so the walk down the hierarchy is measured
            // too.
            new SceneObject("Child").Transform.SetParent(plain.Transform, false);
            listening = new SceneObject("Listening");
            listening.AddComponent<VisibilityListener>();
        });
        f.Step();
        // One unmeasured round of both calls takes the first-use costs. The option keeps a message
        // without a receiver from being reported.
        plain.SendMessage("OnBecameVisible", null, SendMessageOptions.DontRequireReceiver);
        plain.BroadcastMessage("OnBecameVisible", null, SendMessageOptions.DontRequireReceiver);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            plain.SendMessage("OnBecameVisible", null, SendMessageOptions.DontRequireReceiver);
            plain.BroadcastMessage("OnBecameVisible", null, SendMessageOptions.DontRequireReceiver);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        listening.SendMessage("OnBecameVisible");
        listening.BroadcastMessage("OnBecameVisible");
        // One count from SendMessage and one from BroadcastMessage, which reaches the object
        // itself as well as its children.
        Assert.Equal(2, listening.GetComponent<VisibilityListener>()!.Seen);
    }

    /// <summary>Destroys <see cref="Other"/> at once from its own OnDestroy, in the middle of another destroy.</summary>
    public sealed class DestroysAnotherOnDestroy : Behaviour
    {
        public SceneObject? Other;
        public readonly List<string> Journal = new(8);

        protected override void OnDestroy()
        {
            // DestroyImmediate runs the nested destroy to its end before this handler goes on. The
            // IsAlive test skips a target that is already gone.
            if (Other != null && Other.IsAlive) DestroyImmediate(Other);
            // Written after the nested destroy, so the component's name must still be readable at
            // that point.
            Journal.Add(Name + " destroyed");
        }
    }

    [Fact]
    public void DestroyingAHierarchyAllocatesNothingAndADestroyInsideADestroyTakesBothWhole()
    {
        using var f = new HeadlessFixture();
        var pickups = new List<SceneObject>();
        SceneObject outer = null!, inner = null!;
        f.BuildScene(_ =>
        {
            // Pickups as a lane game has them: a root, a spinning child and its visual below (without colliders:
            // the physics library's own lists grow with the bodies it has seen removed).
            for (int i = 0; i < 12; i++)
            {
                var o = new SceneObject("Pickup");
                o.Transform.Position = new Vector3(i * 3f, 0f, 0f);
                o.AddComponent<VisibilityListener>();
                var spin = new SceneObject("Spin");
                spin.Transform.SetParent(o.Transform, false);
                new SceneObject("Visual").Transform.SetParent(spin.Transform, false);
                pickups.Add(o);
            }
            outer = new SceneObject("Outer");
            new SceneObject("Outer Child").Transform.SetParent(outer.Transform, false);
            inner = new SceneObject("Inner");
            new SceneObject("Inner Child").Transform.SetParent(inner.Transform, false);
        });
        f.Step(2);
        // The first pickup is the warm-up for the destroy path. The measured loop therefore starts
        // at index 1.
        EngineObject.Destroy(pickups[0]);
        f.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < pickups.Count; i++)
        {
            EngineObject.Destroy(pickups[i]);
            f.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Reads the child through the destroyed parent, so the transform links must still be
        // readable after the destroy.
        Assert.DoesNotContain(pickups, p => p.IsAlive || p.Transform.GetChild(0).SceneObject.IsAlive);

        // The outer hierarchy is still being taken apart when its behaviour destroys the inner one.
        var outerChild = outer.Transform.GetChild(0).SceneObject;
        // The children are fetched while both hierarchies are intact, to check later that none was
        // left behind.
        var innerChild = inner.Transform.GetChild(0).SceneObject;
        var trigger = outerChild.AddComponent<DestroysAnotherOnDestroy>();
        trigger.Other = inner;
        var last = outer.AddComponent<DestroysAnotherOnDestroy>();
        EngineObject.Destroy(outer);
        f.Step();
        Assert.False(outer.IsAlive || outerChild.IsAlive || inner.IsAlive || innerChild.IsAlive);
        // A single entry in each journal shows that the nested destroy did not make the outer one
        // run a handler twice or skip one.
        Assert.Equal(new[] { "Outer Child destroyed" }, trigger.Journal);
        Assert.Equal(new[] { "Outer destroyed" }, last.Journal);
        Assert.Empty(f.Errors);
    }
}
