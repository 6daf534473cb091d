/*
 * Checks the object pool: which instance a spawn returns, what state it is in when messages reach
 * it, and how the pool handles destroyed, renamed or missing objects. Buckets are keyed by name,
 * each with a queue of waiting instances and a collection of spawned ones, and the tests read them
 * through GetData and BucketNames. PoolRecorder components on the templates write each wake-up and
 * pool message to one static journal, which turns the order of events into plain text to compare.
 * Scene supplies the fixture and pool, and Template the object to copy.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Core.Tests;

/// <summary>Writes what it sees when it wakes and when the pool messages reach it.</summary>
public class PoolRecorder : Behaviour
{
    /// <summary>
    /// Static, so that copies made by the pool write to the same list in the order things happen.
    /// It outlives a test and has to be emptied before the next one.
    /// </summary>
    internal static readonly List<string> Journal = new();

    public string Label = "";

    /// <summary>
    /// Takes a snapshot at the moment of the call, which is how a test can tell whether naming,
    /// placing and activation came before the message. Position is in world space, so a child at
    /// its parent's origin shows the parent's x.
    /// </summary>
    private string State() =>
        Label + " name=" + SceneObject.Name + " active=" + (SceneObject.ActiveInHierarchy ? "1" : "0") +
        " parent=" + (Transform.Parent?.SceneObject.Name ?? "-") +
        " x=" + Transform.Position.X.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Awake() => Journal.Add("awake " + State());

    /// <summary>
    /// No interface or override ties this to the pool, so the method's name is what links them; the
    /// same goes for the two despawn methods below.
    /// </summary>
    public void OnSpawned() => Journal.Add("spawned " + State());

    public void OnDespawned() => Journal.Add("despawned " + State());

    public void OnDespawnedSilent() => Journal.Add("silent " + State());
}

/// <summary>Renames its object when it is spawned.</summary>
public class PoolRenamer : Behaviour
{
    /// <summary>
    /// Runs during Spawn, after the pool has set the template's name, so this name is the one that
    /// remains.
    /// </summary>
    public void OnSpawned() => SceneObject.Name = "Renamed";
}

public class PoolTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this empties the shared journal
    /// every time.
    /// </summary>
    public PoolTests() => PoolRecorder.Journal.Clear();

    /// <summary>
    /// Building inside the template scope keeps the template's own recorders from waking, so the
    /// journal holds entries from copies only.
    /// </summary>
    private static SceneObject Template(HeadlessFixture f, string name = "Coin", bool withChild = false)
    {
        using (f.Runtime.BeginTemplateBuild())
        {
            var t = new SceneObject(name);
            t.AddComponent<PoolRecorder>().Label = "root";
            if (withChild)
            {
                var child = new SceneObject("Child");
                child.Transform.SetParent(t.Transform, false);
                child.AddComponent<PoolRecorder>().Label = "child";
            }
            return t;
        }
    }

    /// <summary>
    /// The caller takes over the fixture and must dispose it, which the tests do with "using var _
    /// = f".
    /// </summary>
    private static (HeadlessFixture f, Pool pool) Scene()
    {
        var f = new HeadlessFixture();
        Pool pool = null!;
        f.BuildScene(_ => pool = new SceneObject("ScenePool").AddComponent<Pool>());
        return (f, pool);
    }

    /// <summary>
    /// b is despawned before a and so comes back first: the waiting instances form a queue, not a
    /// stack. Once it is empty, Spawn makes a new copy, and all three count as spawned.
    /// </summary>
    [Fact]
    public void Despawned_instances_are_reused_oldest_first_and_renamed_after_their_template()
    {
        var (f, pool) = Scene();
        using var _ = f;
        var template = Template(f);

        var a = pool.Spawn(template)!;
        var b = pool.Spawn(template)!;
        Assert.NotSame(a, b);
        Assert.Equal("Coin", a.SceneObject.Name);
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.Same(pool.Transform, a.Parent);

        pool.Despawn(b);
        pool.Despawn(a);
        Assert.False(a.SceneObject.ActiveSelf);
        a.SceneObject.Name = "Coin"; // still in its bucket

        Assert.Same(b, pool.Spawn(template));
        Assert.Same(a, pool.Spawn(template));
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.NotSame(a, pool.Spawn(template)); // the bucket ran dry: a new copy
        Assert.Equal(3, pool.GetData("Coin")!.Spawned.Count);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The second Despawn argument moves the instance back under the pool, and the third picks
    /// OnDespawned or OnDespawnedSilent. Both messages still see the object active and under its
    /// old parent, so handlers can do their cleanup before the pool changes anything.
    /// </summary>
    [Fact]
    public void Messages_reach_the_instance_and_its_children_after_placing_and_before_deactivating()
    {
        var (f, pool) = Scene();
        using var _ = f;
        var template = Template(f, withChild: true);
        var parent = new SceneObject("Holder").Transform;
        parent.Position = new Vector3(10, 0, 0);

        var t = pool.Spawn(template, new Vector3(3, 0, 0), Quaternion.Identity, parent, true)!;
        pool.Despawn(t, true, true);
        // Reuses the first copy, so the journal shows no second awake; set-up needed for each use
        // belongs in OnSpawned.
        pool.Spawn(template, new Vector3(5, 0, 0), Quaternion.Identity);
        pool.Despawn(t, false, false);

        Assert.Equal(new[]
        {
            // a new copy wakes only once it is named, placed and active
            "awake root name=Coin active=1 parent=Holder x=3",
            "awake child name=Child active=1 parent=Coin x=3",
            "spawned root name=Coin active=1 parent=Holder x=3",
            "spawned child name=Child active=1 parent=Coin x=3",
            "despawned root name=Coin active=1 parent=Holder x=3",
            "despawned child name=Child active=1 parent=Coin x=3",
            "spawned root name=Coin active=1 parent=ScenePool x=5",
            "spawned child name=Child active=1 parent=Coin x=5",
            "silent root name=Coin active=1 parent=ScenePool x=5",
            "silent child name=Child active=1 parent=Coin x=5",
        }, PoolRecorder.Journal);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Inactive copies do not wake, so prefilling costs no Awake calls until the first spawn. They
    /// already sit in the "Coin" bucket although their own name is still "Coin(Clone)".
    /// </summary>
    [Fact]
    public void Prefilled_copies_wait_inactive_unwoken_and_keep_the_copy_name_until_spawned()
    {
        var (f, pool) = Scene();
        using var _ = f;
        var template = Template(f);

        pool.SpawnToDespawned(template, 3);
        // Copied to an array because the spawns below take entries out of the live queue.
        var waiting = pool.GetData("Coin")!.Despawned.ToArray();
        Assert.Equal(3, waiting.Length);
        Assert.All(waiting, w =>
        {
            Assert.False(w.SceneObject.ActiveSelf);
            Assert.Same(pool.Transform, w.Parent);
            Assert.Equal("Coin(Clone)", w.SceneObject.Name);
        });
        Assert.True(template.ActiveSelf);
        Assert.Empty(PoolRecorder.Journal);

        Assert.Same(waiting[0], pool.Spawn(template));
        Assert.Same(waiting[1], pool.Spawn(template));
        Assert.Equal("Coin", waiting[0].SceneObject.Name);
        Assert.Equal(3, pool.Transform.ChildCount); // nothing new was made
    }

    /// <summary>
    /// With useTransform true a null parent means the pool itself; with false the parent argument
    /// is ignored and the instance stays where it is.
    /// </summary>
    [Fact]
    public void Parent_follows_newParent_only_with_useTransform()
    {
        var (f, pool) = Scene();
        using var _ = f;
        var template = Template(f);
        var holder = new SceneObject("Holder").Transform;
        holder.Position = new Vector3(100, 0, 0);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        var t = pool.Spawn(template, new Vector3(1, 2, 3), rot, null, true)!;
        Assert.Same(pool.Transform, t.Parent);

        pool.Despawn(t, false);
        // Moved by hand while it waits, to show that the next spawn leaves this parent alone.
        t.SetParent(holder, true);
        Assert.Same(t, pool.Spawn(template, new Vector3(4, 0, 0), rot, null, false));
        Assert.Same(holder, t.Parent); // kept the parent it was despawned under
        Assert.Equal(4f, t.Position.X, 4);
        Assert.True(Quaternion.Dot(rot, t.Rotation) > 0.9999f);

        pool.Despawn(t, true);
        Assert.Same(pool.Transform, t.Parent);
        pool.Spawn(template, new Vector3(7, 0, 0), rot, holder, true);
        Assert.Same(holder, t.Parent);
        Assert.Equal(7f, t.Position.X, 4);
        // The given position is in world space: under a holder at x = 100, world x = 7 becomes a
        // local x of 7 - 100 = -93.
        Assert.Equal(-93f, t.LocalPosition.X, 3);
    }

    /// <summary>
    /// The destroyed a is at the front of the queue. One Spawn call reports it, moves on and still
    /// returns b, so the caller gets a usable instance.
    /// </summary>
    [Fact]
    public void A_waiting_instance_destroyed_elsewhere_is_skipped_with_its_error()
    {
        var (f, pool) = Scene();
        using var _ = f;
        var template = Template(f);
        var a = pool.Spawn(template)!;
        var b = pool.Spawn(template)!;
        pool.Despawn(a);
        pool.Despawn(b);
        EngineObject.Destroy(a.SceneObject);
        f.Step();

        Assert.Same(b, pool.Spawn(template));
        Assert.Contains("Error: Null instance dequeued for template Coin", f.Errors);
        Assert.Single(f.Errors);
    }

    /// <summary>
    /// Queuing an instance twice would hand the same object to two callers, so the repeated call
    /// only warns.
    /// </summary>
    [Fact]
    public void Despawning_a_waiting_instance_again_warns_and_does_not_queue_it_twice()
    {
        var (f, pool) = Scene();
        using var _ = f;
        var template = Template(f);
        var a = pool.Spawn(template)!;
        pool.Despawn(a);
        PoolRecorder.Journal.Clear();

        pool.Despawn(a);
        // A search of the bucket for the current name would miss the instance now, so the check
        // cannot depend on the name.
        a.SceneObject.Name = "Other";
        pool.Despawn(a); // a rename does not hide it either

        Assert.Equal(2, f.Log.Count(LogLevel.Warning));
        Assert.Empty(PoolRecorder.Journal); // no second message
        a.SceneObject.Name = "Coin";
        Assert.Single(pool.GetData("Coin")!.Despawned);
        Assert.Same(a, pool.Spawn(template));
        // A second entry for a would be returned here; a new copy proves there was just one.
        Assert.NotSame(a, pool.Spawn(template));
    }

    /// <summary>
    /// Despawn picks the bucket by the instance's current name. The copy therefore waits under
    /// "Renamed", where spawning the template does not look, and the next spawn has to make a new
    /// one.
    /// </summary>
    [Fact]
    public void A_renamed_instance_returns_to_the_bucket_of_its_new_name()
    {
        var (f, pool) = Scene();
        using var _ = f;
        var template = Template(f);
        template.AddComponent<PoolRenamer>();

        var t = pool.Spawn(template)!;
        Assert.Equal("Renamed", t.SceneObject.Name);
        pool.Despawn(t);

        Assert.Single(pool.GetData("Renamed")!.Despawned);
        Assert.Empty(pool.GetData("Coin")!.Despawned);
        Assert.NotSame(t, pool.Spawn(template));
        Assert.Equal(new[] { "Coin", "Renamed" }, pool.BucketNames);
    }

    /// <summary>
    /// The first access creates an object called "Pool" and later ones return the same pool. After
    /// its object is destroyed the remembered reference is dead, so the getter must check that
    /// before returning it.
    /// </summary>
    [Fact]
    public void Instance_creates_a_pool_object_once_and_looks_again_after_it_is_destroyed()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });

        var pool = Pool.Instance!;
        Assert.Equal("Pool", pool.SceneObject.Name);
        Assert.Same(pool, Pool.Instance);
        Assert.Same(pool.Transform, pool.MyTransform);

        EngineObject.Destroy(pool.SceneObject);
        f.Step();
        var second = Pool.Instance!;
        Assert.NotSame(pool, second);
        Assert.True(second.IsAlive);
    }

    /// <summary>
    /// Returning null is normal here and logs nothing, so code that runs during shutdown has to
    /// handle a null Instance.
    /// </summary>
    [Fact]
    public void Nothing_is_created_while_the_application_quits()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });
        f.Runtime.Quit();

        Assert.Null(Pool.Instance);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// SpawnUnpooled creates no bucket, so the pool keeps no record of these copies. Its last
    /// argument sets whether the copy starts active, and a null parent again means the pool.
    /// </summary>
    [Fact]
    public void Unpooled_copies_are_untracked_and_the_template_keeps_its_active_state()
    {
        var (f, pool) = Scene();
        using var _ = f;
        var template = Template(f);
        var inScene = new SceneObject("Hidden");
        inScene.SetActive(false);

        var inactive = pool.SpawnUnpooled(template, new Vector3(2, 0, 0), null, false)!;
        Assert.False(inactive.ActiveSelf);
        Assert.True(template.ActiveSelf);
        Assert.Same(pool.Transform, inactive.Transform.Parent);
        Assert.Equal(2f, inactive.Transform.Position.X);
        Assert.Empty(PoolRecorder.Journal); // never woken

        var active = pool.SpawnUnpooled(template)!;
        Assert.True(active.ActiveInHierarchy);
        Assert.Empty(pool.BucketNames);

        // an inactive template stays inactive through pooled spawns too
        var fromHidden = pool.Spawn(inScene)!;
        // The copy is switched on although its template is off, and the template itself is left as
        // it was.
        Assert.True(fromHidden.SceneObject.ActiveSelf);
        Assert.False(inScene.ActiveSelf);
    }

    /// <summary>
    /// Without the removal from Spawned, the bucket would go on holding a dead transform after the
    /// step.
    /// </summary>
    [Fact]
    public void DestroyInstance_takes_the_instance_out_of_its_bucket()
    {
        var (f, pool) = Scene();
        using var _ = f;
        var template = Template(f);
        var t = pool.Spawn(template)!;

        pool.DestroyInstance(t);
        f.Step();

        Assert.False(t.IsAlive);
        Assert.Empty(pool.GetData("Coin")!.Spawned);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Bad_input_is_logged_and_ignored()
    {
        var (f, pool) = Scene();
        using var _ = f;

        // The cast picks the overload, since a bare null would not say which type is meant. Each
        // of the two calls logs one error and neither throws.
        Assert.Null(pool.Spawn((SceneObject)null!));
        pool.Despawn((Transform?)null);
        Assert.Equal(2, f.Errors.Length);
    }
}
