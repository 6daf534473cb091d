/*
 * Checks shake presets and the managers that apply them to a transform, including the lookup of
 * managers and presets by ID. The helpers build a preset, its asset and a manager; a test then
 * starts a shake, advances frames with the fixture and compares the local position with the rest
 * position. Managers are given a first frame after the scene is built, before anything shakes. The
 * lookup by ID and the last manager are reached through static calls, so the final test checks
 * that neither carries over from one fixture to the next.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Effects.Tests;

public class ShakeTests
{
    /// <summary>
    /// Length of one fixture step, used to add up the times at which the expected offsets are
    /// computed.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Axes is nullable because a default argument must be a compile-time constant, which
    /// Vector3.One is not; null means all three axes.
    /// </summary>
    private static ShakePresetData Preset(string id = "", float duration = 1f, Vector3? axes = null) =>
        new() { ID = id, Duration = duration, Axes = axes ?? Vector3.One };

    private static ShakePresetDataSO Asset(ShakePresetData data) => new() { Name = "Preset " + data.ID, ShakeData = data };

    /// <summary>
    /// The position is set before the component is added, so the manager finds its rest in place.
    /// ID and RegisterToPool are assigned after EditorReset, which therefore cannot overwrite them.
    /// </summary>
    private static ShakeManager Manager(string name, string id = "", bool register = false, Vector3? rest = null)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = rest ?? Vector3.Zero;
        var m = o.AddComponent<ShakeManager>();
        m.EditorReset();
        m.ID = id;
        m.RegisterToPool = register;
        return m;
    }

    /// <summary>
    /// Rows with the same share of the duration give the same value: 0.25 of 1 s, 0.125 of a size
    /// of 0.5 s and 0.0025 of the minimum 0.01 s are all a quarter of the way. Doubling the
    /// amplitude doubles the result, -0.70155 to -1.4031.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(1f, 1f, 0.25f, -0.70155f)] // a = f = 0.84375: sin(2pi 0.84375) 0.84375
    [InlineData(1f, 1f, 0.5f, 0f)]
    [InlineData(1f, 2f, 0.25f, -1.4031f)]
    [InlineData(-0.5f, 1f, 0.125f, -0.70155f)] // the duration's size counts
    [InlineData(0f, 1f, 0.0025f, -0.70155f)] // below 0.01 s counts as 0.01 s: the curves run at 100 t
    [InlineData(0f, 1f, 0.005f, 0f)]
    public void ValueForTimeFollowsTheCurvesOverNormalisedTime(float duration, float amplitude, float t, float expected)
    {
        var preset = new ShakePresetData { Duration = duration, AmplitudeScale = amplitude };
        // The last argument is the number of decimal places compared, which absorbs float
        // rounding.
        Assert.Equal(expected, preset.GetValueForTime(t), 4);
    }

    /// <summary>
    /// With two or three axes set, the direction is drawn at random within them. With a single one
    /// the vector comes back as given, so (0.5, 0, 0) keeps its length of 0.5 and is not
    /// normalised.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, "xz")]
    [InlineData(0f, 1f, 1f, "yz")]
    [InlineData(1f, 1f, 0f, "xy")]
    [InlineData(1f, 1f, 1f, "sphere")]
    [InlineData(0f, 1f, 0f, "fixed")]
    [InlineData(0.5f, 0f, 0f, "fixed")]
    public void VectorValueLiesOnTheChosenAxes(float x, float y, float z, string kind)
    {
        using var f = new HeadlessFixture();
        var preset = Preset(axes: new Vector3(x, y, z));
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            var v = preset.GetVectorValue();
            seen.Add(v);
            // "sphere" has no case of its own, since no component is bound to be zero; the length
            // and the count of distinct values cover it.
            switch (kind)
            {
                case "xz": Assert.Equal(0f, v.Y); break;
                case "yz": Assert.Equal(0f, v.X); break;
                case "xy": Assert.Equal(0f, v.Z); break;
                case "fixed": Assert.Equal(new Vector3(x, y, z), v); break;
            }
            Assert.True(v.Length() <= 1.0001f, "outside the unit ball: " + v);
        }
        // Forty draws must all differ when random, and collapse to one value when fixed.
        Assert.Equal(kind == "fixed" ? 1 : 40, seen.Count);
    }

    [Fact]
    public void OverlappingShakesAddUpAndTheTransformReturnsExactlyToRest()
    {
        using var f = new HeadlessFixture();
        var rest = new Vector3(1.5f, 2.25f, -3f);
        ShakeManager m = null!;
        f.BuildScene(_ => m = Manager("Holder", rest: rest));
        f.Step();
        // A single axis is used unchanged, so the X offset equals the curve's value and can be
        // predicted without any randomness.
        var shortShake = Preset("short", 0.5f, Vector3.UnitX);
        var longShake = Preset("long", 1f, Vector3.UnitX);

        m.Shake(shortShake);
        float tShort = 0f, tLong = 0f;
        // Twelve frames are 0.2 s, so the short shake is well under way when the long one joins.
        for (int i = 0; i < 12; i++) { f.Step(); tShort += Dt; }
        m.Shake(longShake); // joins the running routine: its first offset, at time 0, comes next frame
        Assert.True(m.IsShaking);
        f.Step();
        tShort += Dt;
        for (int i = 0; i < 5; i++) { f.Step(); tShort += Dt; tLong += Dt; }
        // By now the short shake is at 18 frames, 0.3 s, and the long one at 5, because its first
        // frame counted as time 0. Neither has ended, so both offsets contribute.
        float expected = shortShake.GetValueForTime(tShort) + longShake.GetValueForTime(tLong);
        Assert.Equal(rest.X + expected, m.Transform.LocalPosition.X, 4);
        Assert.Equal(rest.Y, m.Transform.LocalPosition.Y);
        Assert.NotEqual(rest, m.Transform.LocalPosition);
        Assert.Equal(2, m.ShakeRuntimeDataList.Count);

        // Takes the short shake to about 0.7 s, past its 0.5 s, and the long one to about 0.48 s
        // of its 1 s.
        f.StepSeconds(0.4f);
        Assert.Single(m.ShakeRuntimeDataList); // the short one has ended
        f.StepSeconds(0.7f);
        Assert.False(m.IsShaking);
        Assert.Empty(m.ShakeRuntimeDataList);
        // Compared without a tolerance: the position must be the rest itself, with no rounding
        // left over from adding and removing offsets.
        Assert.Equal(rest, m.Transform.LocalPosition);

        m.Shake(shortShake); // idle again: a new shake starts a new routine
        f.Step(10);
        Assert.NotEqual(rest, m.Transform.LocalPosition);
        Assert.Empty(f.Warnings);
    }

    /// <summary>
    /// No frame is stepped after the shake starts, so it has to end inside the call. A negative
    /// duration ends at once here, although the curve lookup goes by its size.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void AShakeWithoutDurationEndsInTheFrameItStarts(float duration)
    {
        using var f = new HeadlessFixture();
        ShakeManager m = null!;
        f.BuildScene(_ => m = Manager("Holder", rest: Vector3.One));
        f.Step();
        m.Shake(Preset(duration: duration));
        Assert.False(m.IsShaking);
        Assert.Equal(Vector3.One, m.Transform.LocalPosition);
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    public void DisablingMidShakeStopsItAndRestoresTheRest(string how)
    {
        using var f = new HeadlessFixture();
        var rest = new Vector3(0f, 2f, -5f);
        ShakeManager m = null!;
        f.BuildScene(_ => m = Manager("Holder", rest: rest));
        f.Step();
        var preset = Preset(duration: 2f);
        m.Shake(preset);
        f.Step(20);
        Assert.NotEqual(rest, m.Transform.LocalPosition);

        if (how == "component") m.Enabled = false;
        else m.SceneObject.SetActive(false);
        // Checked without stepping a frame: disabling itself must stop the shake, clear the list
        // and put the transform back.
        Assert.False(m.IsShaking);
        Assert.Empty(m.ShakeRuntimeDataList);
        Assert.Equal(rest, m.Transform.LocalPosition);

        if (how == "component") m.Enabled = true;
        else m.SceneObject.SetActive(true);
        // Enabling again must keep the true rest. Had a displaced position been taken instead,
        // later shakes would return to the wrong place.
        Assert.Equal(rest, m.InitialLocalPosition);
        m.Shake(preset);
        f.Step(20);
        Assert.True(m.IsShaking);
        Assert.NotEqual(rest, m.Transform.LocalPosition);
        f.StepSeconds(2.1f);
        Assert.Equal(rest, m.Transform.LocalPosition);
    }

    [Fact]
    public void ManagersShakeByIDAndATakenIDIsRefusedSilently()
    {
        using var f = new HeadlessFixture();
        ShakeManager first = null!, second = null!;
        ShakeInvoker invoker = null!;
        f.BuildScene(_ =>
        {
            first = Manager("First", "cam", register: true);
            // Makes the manager's own shake use its asset instead of looking up its preset ID.
            first.UseID = false;
            first.ShakeDataSO = Asset(Preset("own", 0.5f));
            second = Manager("Second", "cam", register: true);
            invoker = new SceneObject("Invoker").AddComponent<ShakeInvoker>();
            invoker.ManagerID = "cam";
        });
        f.Step();
        Assert.Empty(f.Log.Entries);

        ShakeManager.Shake("cam", Preset());
        Assert.True(first.IsShaking);
        Assert.False(second.IsShaking);
        // Each stage ends with a stop, so the next IsShaking check can be satisfied only by the
        // call just before it.
        first.Stop();

        second.Enabled = false; // refused, so it leaves the first one's entry
        invoker.Execute(); // no asset: the manager's own preset
        Assert.True(first.IsShaking);
        first.Stop();

        invoker.ShakePresetDataSO = Asset(Preset("given", 0.2f));
        invoker.Execute();
        // The invoker's asset takes precedence over the manager's own, and the running entry
        // refers to the very same preset object.
        Assert.Same(invoker.ShakePresetDataSO.ShakeData, first.ShakeRuntimeDataList[0].Data);
        first.Stop();

        // Disabling the registered manager gives up its ID. Shaking an ID that nobody holds does
        // nothing and logs nothing, unlike a missing preset, which warns.
        first.Enabled = false;
        ShakeManager.Shake("cam", Preset());
        ShakeManager.Shake("nobody", Preset());
        Assert.False(first.IsShaking);
        Assert.False(second.IsShaking);
        Assert.Empty(f.Log.Entries);
    }

    [Fact]
    public void PresetsAreFoundByIDTheFirstOfAnIDWinningAndTheMapFollowsTheList()
    {
        using var f = new HeadlessFixture();
        var a = Asset(Preset("hit", 0.3f));
        var b = Asset(Preset("hit", 0.9f));
        var c = Asset(Preset("quake", 2f));
        // The null entry checks that gaps in the list are passed over, and b shares its ID with a,
        // so it must not replace it.
        var presets = new ShakePresetDataManagerSO { ShakePresetDataSOList = { a, null!, b, c } };
        ShakeManager m = null!;
        f.BuildScene(_ =>
        {
            new SceneObject("Shakes").AddComponent<ShakeRuntimeManager>().DataManager = presets;
            m = Manager("Holder", "cam", register: true);
        });
        f.Step();
        Assert.Same(a, ShakeRuntimeManager.Instance!.GetShakePresetByID("hit"));
        Assert.Same(c, ShakeRuntimeManager.Instance!.GetShakePresetByID("quake"));

        var d = Asset(Preset("late", 0.1f));
        // Added after the lookups above have already succeeded, so a map built once and kept would
        // miss it.
        presets.ShakePresetDataSOList.Add(d);
        Assert.Same(d, ShakeRuntimeManager.Instance!.GetShakePresetByID("late"));

        ShakeManager.Shake("cam", "quake");
        Assert.Same(c.ShakeData, m.ShakeRuntimeDataList[0].Data);
        m.Stop();
        // Without an argument, Shake resolves the manager's own preset ID through the runtime
        // manager.
        m.ShakePresetDataID = "hit";
        m.Shake();
        Assert.Same(a.ShakeData, m.ShakeRuntimeDataList[0].Data);
        Assert.Empty(f.Log.Entries);
    }

    /// <summary>
    /// Each row gives the situation, whether the scene has a runtime manager, and a fragment of the
    /// expected warning.
    /// </summary>
    public static IEnumerable<object[]> MissingPresets => new[]
    {
        new object[] { "unknown preset ID", true, "unknown shake preset ID \"nope\"" },
        new object[] { "no runtime manager", false, "no ShakeRuntimeManager" },
        new object[] { "own preset ID unknown", true, "unknown shake preset ID \"gone\"" },
        new object[] { "own asset missing", true, "has no preset asset" },
        new object[] { "invoker, own asset missing", true, "has no preset asset" },
        new object[] { "null asset", true, "no preset asset to shake \"cam\"" },
        new object[] { "null preset", true, "no shake preset for \"Holder\"" },
        new object[] { "last manager, null asset", true, "no preset asset to shake the last manager" },
        new object[] { "runtime manager without data", true, "unknown shake preset ID \"hit\"" },
        new object[] { "disabled manager", true, "\"Holder\" is disabled" },
    };

    [Theory]
    [MemberData(nameof(MissingPresets))]
    public void AMissingPresetOrManagerShakesNothingAndWarns(string situation, bool withRuntimeManager, string warning)
    {
        using var f = new HeadlessFixture();
        ShakeManager m = null!;
        ShakeRuntimeManager runtime = null!;
        f.BuildScene(_ =>
        {
            if (withRuntimeManager)
            {
                runtime = new SceneObject("Shakes").AddComponent<ShakeRuntimeManager>();
                runtime.DataManager = new ShakePresetDataManagerSO { ShakePresetDataSOList = { Asset(Preset("hit")) } };
            }
            m = Manager("Holder", "cam", register: true);
            // No asset carries this ID, since the list above holds just "hit"; a manager left to
            // its own preset therefore fails to find one.
            m.ShakePresetDataID = "gone";
        });
        f.Step();
        // The labels must match the rows' text exactly. An unmatched row would do nothing and then
        // fail for lack of a warning.
        switch (situation)
        {
            case "unknown preset ID": ShakeManager.Shake("cam", "nope"); break;
            case "no runtime manager": ShakeManager.Shake("cam", "hit"); break;
            case "own preset ID unknown": m.Shake(); break;
            case "own asset missing": m.UseID = false; m.Shake(); break;
            case "invoker, own asset missing":
                m.UseID = false;
                var invoker = new SceneObject("Invoker").AddComponent<ShakeInvoker>();
                invoker.ManagerID = "cam";
                // The invoker has no asset, so it falls back on the manager's own, which is
                // missing too.
                invoker.Execute();
                break;
            // The cast chooses the overload, as a bare null would fit several.
            case "null asset": ShakeManager.Shake("cam", (ShakePresetDataSO?)null); break;
            case "null preset": ShakeManager.Shake("cam", (ShakePresetData?)null); break;
            case "last manager, null asset": ShakeManager.ShakeLastManager(null); break;
            // Removing the data after the start makes even the known ID "hit" count as unknown.
            case "runtime manager without data": runtime.DataManager = null; ShakeManager.Shake("cam", "hit"); break;
            // Activated again before the checks, to show that the refused shake is dropped and not
            // kept for later.
            case "disabled manager": m.SceneObject.SetActive(false); m.Shake(Preset()); m.SceneObject.SetActive(true); break;
        }
        f.Step();
        Assert.False(m.IsShaking);
        Assert.Empty(m.ShakeRuntimeDataList);
        Assert.Equal(Vector3.Zero, m.Transform.LocalPosition);
        Assert.Empty(f.Errors);
        // Exactly one warning is allowed, so a failure that is reported twice along its path is
        // caught as well.
        var w = Assert.Single(f.Warnings);
        Assert.StartsWith("ShakeManager - ", w);
        Assert.Contains(warning, w);
    }

    [Fact]
    public void TheLastManagerIsTheOneThatShookLastOrAnyWhenNoneHas()
    {
        using var f = new HeadlessFixture();
        ShakeManager a = null!, b = null!;
        f.BuildScene(_ =>
        {
            a = Manager("A");
            b = Manager("B");
        });
        f.Step();
        var asset = Asset(Preset("", 0.5f));
        // Nothing has shaken yet, so some existing manager has to be chosen, and here it is A.
        // Neither manager has an ID or is registered, so this does not depend on the lookup by ID.
        ShakeManager.ShakeLastManager(asset);
        Assert.True(a.IsShaking);
        b.Shake(Preset());
        a.Stop();
        b.Stop();
        // B shook most recently and remains the choice although it has been stopped since.
        ShakeManager.ShakeLastManager(asset);
        Assert.True(b.IsShaking);
        Assert.False(a.IsShaking);
    }

    [Fact]
    public void TheMapOfManagersStartsEmptyWithEveryRuntime()
    {
        // The block disposes the first fixture, with its registered "cam", before the second is
        // created.
        using (var f = new HeadlessFixture())
        {
            f.BuildScene(_ => Manager("Holder", "cam", register: true));
            f.Step();
        }
        using var g = new HeadlessFixture();
        g.Step();
        // If the earlier manager were still known under this ID, the call would reach it; with
        // none left, both calls pass without a log entry.
        ShakeManager.Shake("cam", Preset());
        ShakeManager.ShakeLastManager(Asset(Preset()));
        Assert.Empty(g.Log.Entries);
    }
}
