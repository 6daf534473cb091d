using Platform;
using Testing;

namespace Platform.Tests;

public class SceneAndContentTests
{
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

        f.Runtime.Scenes.LoadSceneNow("A");
        var kept = new SceneObject("Kept");
        EngineObject.DontDestroyOnLoad(kept);
        var op = SceneManager.LoadScene("B", LoadSceneMode.Additive);
        Assert.False(op.IsDone);
        f.Step();
        Assert.True(op.IsDone);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal("A", SceneManager.GetActiveScene().Name);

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
        Assert.Equal(1, completed);
        Assert.NotNull(SceneObject.Find("Next-root"));
    }

    [Fact]
    public void CreatedScenesTakeMovedObjectsAndUnloadDestroysThemOnce()
    {
        using var f = new HeadlessFixture();
        var probe = new LifeProbe();
        f.BuildScene(_ => new SceneObject("Mover").AddComponent<LifeProbe>().Events = probe.Events);
        var mover = SceneObject.Find("Mover")!;
        var extra = SceneManager.CreateScene("Extra");
        Assert.True(extra.IsLoaded);
        SceneManager.MoveObjectToScene(mover, extra);
        Assert.Same(extra, mover.Scene);
        Assert.Equal(0, SceneManager.GetActiveScene().RootCount);

        int unloads = 0;
        f.Runtime.Scenes.SceneUnloaded += _ => unloads++;
        Assert.True(SceneManager.UnloadSceneAsync(extra).IsDone);
        Assert.False(mover.IsAlive);
        Assert.Equal(new[] { "disable", "destroy" }, probe.Events);
        Assert.Equal(1, unloads);

        // A scene that is not loaded can be neither unloaded again nor receive objects.
        SceneManager.UnloadSceneAsync(extra);
        Assert.Equal(1, unloads);
        var other = new SceneObject("Other");
        var before = other.Scene;
        SceneManager.MoveObjectToScene(other, extra);
        Assert.Same(before, other.Scene);
        Assert.Equal(2, f.Errors.Length);

        // Moving a destroyed object is a no-op.
        EngineObject.DestroyImmediate(other);
        SceneManager.MoveObjectToScene(other, SceneManager.GetActiveScene());
        Assert.Equal(0, SceneManager.GetActiveScene().RootCount);
        Assert.Equal(2, f.Errors.Length);
    }

    [Fact]
    public void UnknownScenesAreLoggedAndStillComplete()
    {
        using var f = new HeadlessFixture();
        Assert.Null(f.Runtime.Scenes.LoadSceneNow("Missing"));
        Assert.True(SceneManager.LoadScene(99).IsDone);
        var op = SceneManager.LoadScene("Missing");
        f.Step();
        Assert.True(op.IsDone);
        Assert.Equal(3, f.Errors.Length);
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("data/../../secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("\\data\\a.txt")]
    [InlineData("")]
    public void ResourcePathsThatCouldLeaveTheFolderAreRefused(string path)
    {
        using var dir = new TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, "secret.txt"), "no");
        using var f = new HeadlessFixture(new ContentRegistry(Path.Combine(dir.Path, "resources")));
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Single(f.Errors);
    }

    [Fact]
    public void TextResourcesLoadByPathWithOrWithoutExtensionAndByFolder()
    {
        using var dir = new TempFolder();
        var data = Directory.CreateDirectory(Path.Combine(dir.Path, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "b.json"), "{\"b\":2}");
        File.WriteAllText(Path.Combine(data, "a.txt"), "alpha");
        using var f = new HeadlessFixture(new ContentRegistry(dir.Path));

        Assert.Equal("alpha", Resources.Load<TextAsset>("data/a")!.Text);
        Assert.Equal("{\"b\":2}", Resources.Load<TextAsset>("data/b.json")!.Text);
        Assert.Null(Resources.Load<TextAsset>("data/none"));
        var all = Resources.LoadAllText("data");
        Assert.Equal(new[] { "a", "b" }, all.Select(t => t.Name));
        Assert.Empty(Resources.LoadAllText("nowhere"));
        Assert.Empty(f.Errors);
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("res-").FullName;
        public void Dispose() => Directory.Delete(Path, true);
    }
}

public class LifeProbe : Behaviour
{
    public List<string> Events = new();
    protected override void OnDisable() => Events.Add("disable");
    protected override void OnDestroy() => Events.Add("destroy");
}
