/*
 * Checks scene loading, scene events, prefs file naming and text or asset resources through a
 * HeadlessFixture, which runs the platform without a display. Tests register scene builders or
 * assets on the fixture's content registry, call the static SceneManager or Resources, and advance
 * time by stepping frames. Queued loads take effect inside a step, so assertions before and after
 * Step pin down when things happen. Logged errors gather in the fixture for the whole test, which
 * is why the error counts are running totals.
 */
using Platform;
using Testing;

namespace Platform.Tests;

public class SceneAndContentTests
{
    /// <summary>
    /// The builder makes a single root named after the scene, so SceneObject.Find("A-root") tells
    /// whether scene A is currently built.
    /// </summary>
    private static void AddScene(HeadlessFixture f, string name) =>
        f.Content.AddScene(name, _ => new SceneObject(name + "-root"));

    [Fact]
    public void SingleLoadsReplaceScenesAdditiveLoadsAddThemAndKeptObjectsSurvive()
    {
        using var f = new HeadlessFixture();
        AddScene(f, "A");
        AddScene(f, "B");
        AddScene(f, "C");
        var loaded = new List<string>();
        var unloaded = new List<string>();
        f.Runtime.Scenes.SceneLoaded += (s, m) => loaded.Add(s.Name + ":" + m);
        f.Runtime.Scenes.SceneUnloaded += s => unloaded.Add(s.Name);

        // LoadSceneNow finishes inside the call, so A is already active when the kept object is
        // created in it.
        f.Runtime.Scenes.LoadSceneNow("A");
        var kept = new SceneObject("Kept");
        EngineObject.DontDestroyOnLoad(kept);
        // LoadScene only queues the work: the operation stays unfinished until the next step, even
        // with an additive load.
        var op = SceneManager.LoadScene("B", LoadSceneMode.Additive);
        Assert.False(op.IsDone);
        f.Step();
        Assert.True(op.IsDone);
        // A and B are counted. The object kept by DontDestroyOnLoad adds no scene to the count.
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal("A", SceneManager.GetActiveScene().Name);

        // Without a mode argument the load is Single, so it removes both A and the additive B, in
        // the order they were loaded.
        SceneManager.LoadScene("C");
        f.Step();
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal("C", SceneManager.GetActiveScene().Name);
        Assert.Null(SceneObject.Find("A-root"));
        Assert.NotNull(SceneObject.Find("C-root"));
        Assert.True(kept.IsAlive);
        Assert.Same(kept, SceneObject.Find("Kept"));
        Assert.Equal(new[] { "A:Single", "B:Additive", "C:Single" }, loaded);
        Assert.Equal(new[] { "A", "B" }, unloaded);
    }

    [Fact]
    public void AsyncLoadReportsProgressAndWaitsForActivation()
    {
        using var f = new HeadlessFixture();
        AddScene(f, "Next");
        var op = SceneManager.LoadSceneAsync("Next");
        // Holding back activation parks the load: progress climbs to 0.9 and stays there, and the
        // scene builder does not put its root in place until the flag is set again.
        op.AllowSceneActivation = false;
        int completed = 0;
        op.Completed += _ => completed++;
        Assert.InRange(op.Progress, 0f, 0.9f);
        f.Step(3);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        Assert.Null(SceneObject.Find("Next-root"));

        op.AllowSceneActivation = true;
        f.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        // The handler was attached while the load was pending, and it must fire exactly once when
        // activation ends it.
        Assert.Equal(1, completed);
        Assert.NotNull(SceneObject.Find("Next-root"));
    }

    [Fact]
    public void CreatedScenesTakeMovedObjectsAndUnloadDestroysThemOnce()
    {
        using var f = new HeadlessFixture();
        var probe = new LifeProbe();
        // The attached component is given the list of a detached probe, so the test can read the
        // events after the component itself has been destroyed.
        f.BuildScene(_ => new SceneObject("Mover").AddComponent<LifeProbe>().Events = probe.Events);
        var mover = SceneObject.Find("Mover")!;
        var extra = SceneManager.CreateScene("Extra");
        Assert.True(extra.IsLoaded);
        SceneManager.MoveObjectToScene(mover, extra);
        Assert.Same(extra, mover.Scene);
        // Mover was the active scene's sole root, so moving it leaves that scene with none.
        Assert.Equal(0, SceneManager.GetActiveScene().RootCount);

        int unloads = 0;
        f.Runtime.Scenes.SceneUnloaded += _ => unloads++;
        // Unloading runs within the call. The operation is done, the object is dead and its events
        // are written without a frame step.
        Assert.True(SceneManager.UnloadSceneAsync(extra).IsDone);
        Assert.False(mover.IsAlive);
        Assert.Equal(new[] { "disable", "destroy" }, probe.Events);
        Assert.Equal(1, unloads);

        // A scene that is not loaded can be neither unloaded again nor receive objects.
        SceneManager.UnloadSceneAsync(extra);
        // The repeated unload logs an error and raises no second SceneUnloaded.
        Assert.Equal(1, unloads);
        var other = new SceneObject("Other");
        var before = other.Scene;
        SceneManager.MoveObjectToScene(other, extra);
        Assert.Same(before, other.Scene);
        // One error comes from the repeated unload and one from the refused move, after which the
        // object stays in the scene it had.
        Assert.Equal(2, f.Errors.Length);

        // Moving a destroyed object is a no-op.
        EngineObject.DestroyImmediate(other);
        SceneManager.MoveObjectToScene(other, SceneManager.GetActiveScene());
        // Other was the last root here. Its destroyed object must not be put back into the root
        // list by the move.
        Assert.Equal(0, SceneManager.GetActiveScene().RootCount);
        Assert.Equal(2, f.Errors.Length);
    }

    [Fact]
    public void UnknownScenesAreLoggedAndStillComplete()
    {
        using var f = new HeadlessFixture();
        Assert.Null(f.Runtime.Scenes.LoadSceneNow("Missing"));
        // An unknown index completes at once, without a step, so code waiting on the operation
        // does not hang.
        Assert.True(SceneManager.LoadScene(99).IsDone);
        var op = SceneManager.LoadScene("Missing");
        f.Step();
        Assert.True(op.IsDone);
        // One error for each of the three attempts: the immediate load, the index and the queued
        // name.
        Assert.Equal(3, f.Errors.Length);
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("data/../../secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("\\data\\a.txt")]
    [InlineData("")]
    [InlineData("data/a<NUL>.txt")]
    [InlineData("<NUL>")]
    public void ResourcePathsThatCouldLeaveTheFolderAreRefused(string path)
    {
        // A NUL does not survive the test runner's own text handling: it is made here.
        path = path.Replace("<NUL>", "\0", StringComparison.Ordinal);
        // The content root is the resources subfolder and the secret lies beside it. From that
        // root, "../secret.txt" leads straight to the existing file, and "data/../../secret.txt"
        // does too: the first ".." cancels data, the second leaves the root. A null result
        // therefore means refusal, not absence.
        using var dir = new TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, "secret.txt"), "no");
        using var f = new HeadlessFixture(new ContentRegistry(Path.Combine(dir.Path, "resources")));
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Null(f.Content.ResolveFile(path));
        Assert.Empty(Resources.LoadAllText(path));
        // Three lookups of the same bad path leave one logged error between them.
        Assert.Single(f.Errors);
        // The message must not carry the raw NUL along when it describes the path.
        Assert.DoesNotContain('\0', f.Errors[0]);
    }

    [Theory]
    [InlineData("agency", "prefs.json")]
    [InlineData(null, "prefs.json")]
    [InlineData("flow-demo", "prefs-flow-demo.json")]
    [InlineData("flow-demo-scripted", "prefs-flow-demo-scripted.json")]
    [InlineData("odd name/../x", "prefs-odd_name____x.json")]
    public void EachGameKeepsItsOwnPrefsFileAndTheDefaultSceneKeepsTheOldOne(string? scene, string file)
    {
        // The default scene and a null scene share prefs.json, while others get their name in the
        // file name. Characters unfit for a file name become underscores: in "odd name/../x" the
        // space gives one and "/../" gives four.
        var content = new ContentRegistry { DefaultScene = "agency" };
        Assert.Equal(file, content.PrefsFileFor(scene));
        UserData.Path(content.PrefsFileFor(scene)); // a plain file name
    }

    // A listener that throws is logged; the other listeners, the load, the operation and the frame go on.
    [Theory]
    [InlineData("loaded")]
    [InlineData("unloaded")]
    [InlineData("active")]
    [InlineData("completed")]
    public void ThrowingSceneEventListenersDoNotStopTheLoadOrTheFrame(string which)
    {
        using var f = new HeadlessFixture();
        AddScene(f, "A");
        // The Ticker in B shows whether the frame went on to its updates after a listener threw
        // during the load.
        f.Content.AddScene("B", _ => new SceneObject("B-root").AddComponent<Ticker>());
        f.Runtime.Scenes.LoadSceneNow("A");
        var heard = new List<string>();
        var scenes = f.Runtime.Scenes;
        // Throws just for the event chosen by the test case. It is attached ahead of the recording
        // listener, so a recorded entry proves that the listeners after a throwing one still run.
        void Fail(string at) { if (at == which) throw new InvalidOperationException("listener " + at); }
        scenes.SceneLoaded += (s, _) => Fail("loaded");
        scenes.SceneLoaded += (s, _) => heard.Add("loaded " + s.Name);
        scenes.SceneUnloaded += s => Fail("unloaded");
        scenes.SceneUnloaded += s => heard.Add("unloaded " + s.Name);
        scenes.ActiveSceneChanged += (a, b) => Fail("active");
        scenes.ActiveSceneChanged += (a, b) => heard.Add("active " + a.Name + ">" + b.Name);

        var op = SceneManager.LoadScene("B");
        op.Completed += _ => Fail("completed");
        op.Completed += _ => heard.Add("completed");
        f.Step();

        Assert.True(op.IsDone);
        // The order is part of the contract: old scene out, new scene in, active scene changed,
        // and the operation's completion last.
        Assert.Equal(new[] { "unloaded A", "loaded B", "active A>B", "completed" }, heard);
        // One update means that the scene was loaded before the update phase of the same frame.
        Assert.Equal(1, Ticker.Updates);
        Assert.Equal(1, f.Log.Count(LogLevel.Exception));
        Assert.Contains("listener " + which, f.Log.Entries.Single(e => e.Level == LogLevel.Exception).Message);
    }

    [Fact]
    public void TheActiveSceneChangedEventIsRaisedForSingleLoadsTheFirstOneIncluded()
    {
        using var f = new HeadlessFixture();
        AddScene(f, "A");
        AddScene(f, "B");
        var changes = new List<string>();
        // Before the first load the old scene handed to listeners is an invalid one with an empty
        // name, shown here as "(none)".
        f.Runtime.Scenes.ActiveSceneChanged += (a, b) => changes.Add((a.Name.Length == 0 && !a.IsValid ? "(none)" : a.Name) + ">" + b.Name);

        f.Runtime.Scenes.LoadSceneNow("A");
        f.Runtime.Scenes.LoadSceneNow("B");
        // An additive load leaves B active and so adds no entry.
        f.Runtime.Scenes.LoadSceneNow("A", LoadSceneMode.Additive);

        Assert.Equal(new[] { "(none)>A", "A>B" }, changes);
    }

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Static because the component is created inside a scene builder. Awake resets it, or
        /// counts from earlier theory cases would add up.
        /// </summary>
        public static int Updates;
        protected override void Awake() => Updates = 0;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void TextResourcesLoadByPathWithOrWithoutExtensionAndByFolder()
    {
        using var dir = new TempFolder();
        var data = Directory.CreateDirectory(Path.Combine(dir.Path, "data")).FullName;
        // Written in the order b, a, while LoadAllText is expected to return a, b.
        File.WriteAllText(Path.Combine(data, "b.json"), "{\"b\":2}");
        File.WriteAllText(Path.Combine(data, "a.txt"), "alpha");
        using var f = new HeadlessFixture(new ContentRegistry(dir.Path));

        Assert.Equal("alpha", Resources.Load<TextAsset>("data/a")!.Text);
        Assert.Equal("{\"b\":2}", Resources.Load<TextAsset>("data/b.json")!.Text);
        // A resource that does not exist gives null, and an unknown folder an empty list. Neither
        // counts as an error.
        Assert.Null(Resources.Load<TextAsset>("data/none"));
        var all = Resources.LoadAllText("data");
        Assert.Equal(new[] { "a", "b" }, all.Select(t => t.Name));
        Assert.Empty(Resources.LoadAllText("nowhere"));
        Assert.Empty(f.Errors);
    }

    private sealed class Tally : DataAsset
    {
        public int Value;
    }

    [Fact]
    public void AnUnloadedAssetIsBuiltAfreshOnTheNextLoadWhileOnesRegisteredAsInstancesStay()
    {
        using var f = new HeadlessFixture();
        int builds = 0;
        // Registered as a factory, so the counter reveals when a load builds a new asset and when
        // it reuses the cached one.
        f.Content.AddAsset("built", () => { builds++; return DataAsset.Create<Tally>(); });
        var fixedTally = DataAsset.Create<Tally>();
        f.Content.AddAsset("fixed", fixedTally);

        var first = Resources.Load<Tally>("built")!;
        first.Value = 7;
        Assert.Same(first, Resources.Load<Tally>("built"));
        // Unloading drops the cached asset but does not destroy it. The next load runs the factory
        // again, giving Value 0 instead of 7 and a build count of 2.
        Resources.UnloadAsset(first);
        var second = Resources.Load<Tally>("built")!;
        Assert.NotSame(first, second);
        Assert.Equal(0, second.Value);
        Assert.Equal(2, builds);
        Assert.True(first.IsAlive); // whoever still holds the old copy can go on reading it

        // This asset was registered as an instance, with no factory to rebuild it, so unloading
        // must leave it registered. Null is accepted without an error.
        Resources.UnloadAsset(fixedTally);
        Resources.UnloadAsset(null);
        Assert.Same(fixedTally, Resources.Load<Tally>("fixed"));
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Tests declare it before the fixture, and using declarations are disposed in reverse, so the
    /// runtime is gone before the folder is deleted with all its contents.
    /// </summary>
    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("res-").FullName;
        public void Dispose() => Directory.Delete(Path, true);
    }
}

public class LifeProbe : Behaviour
{
    /// <summary>
    /// Replaceable on purpose of the scene test, which swaps in a list it holds itself.
    /// </summary>
    public List<string> Events = new();
    protected override void OnDisable() => Events.Add("disable");
    protected override void OnDestroy() => Events.Add("destroy");
}
