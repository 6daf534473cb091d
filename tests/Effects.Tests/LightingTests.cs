/*
 * Checks that lighting settings, a skybox material, light colours and shadow kinds are applied and
 * put back correctly. Most of the state under test is the static RenderSettings: Day writes it,
 * Snapshot reads it into a record and AssertSame compares two records. Night only builds a record,
 * which reaches RenderSettings when a test or a container applies it. In the container tests Day
 * must run before the container is enabled, because what the container finds then is what it later
 * restores.
 */
using Platform;
using Testing;

namespace Effects.Tests;

public class LightingTests
{
    /// <summary>
    /// Differs from Day in all ten values, so a setting that is missed on apply or restore shows up
    /// in AssertSame. Each call makes a new material, so two records from here never count as the
    /// same.
    /// </summary>
    private static LightingSettingsDataSerializable Night() => new()
    {
        SkyboxMaterial = new Material(Shader.Find("Standard")) { Name = "night sky" },
        SkyColor = new Color(0.1f, 0.1f, 0.3f),
        EquatorColor = new Color(0.05f, 0.05f, 0.2f),
        GroundColor = new Color(0.02f, 0.02f, 0.05f),
        IsFogEnabled = true,
        FogColor = new Color(0.1f, 0.1f, 0.2f),
        FogMode = FogMode.Linear,
        FogDensity = 0.2f,
        FogStartDistance = 4f,
        FogEndDistance = 40f,
    };

    /// <summary>
    /// Changes the global settings and then returns them as a record, so calling it has an effect
    /// even if the result is ignored.
    /// </summary>
    private static LightingSettingsDataSerializable Day()
    {
        RenderSettings.Skybox = new Material(Shader.Find("Standard")) { Name = "day sky" };
        RenderSettings.AmbientSkyColor = new Color(0.6f, 0.7f, 0.9f);
        RenderSettings.AmbientEquatorColor = new Color(0.5f, 0.5f, 0.5f);
        RenderSettings.AmbientGroundColor = new Color(0.3f, 0.25f, 0.2f);
        RenderSettings.Fog = false;
        RenderSettings.FogColor = new Color(0.8f, 0.8f, 0.8f);
        RenderSettings.FogMode = FogMode.Exponential;
        RenderSettings.FogDensity = 0.03f;
        RenderSettings.FogStartDistance = 1f;
        RenderSettings.FogEndDistance = 100f;
        return Snapshot();
    }

    /// <summary>
    /// Reads through the record's own Cache method. The helper is thus only as good as Cache, which
    /// the first test checks against Night's literal values.
    /// </summary>
    private static LightingSettingsDataSerializable Snapshot()
    {
        var s = new LightingSettingsDataSerializable();
        s.Cache();
        return s;
    }

    /// <summary>
    /// The skybox is compared by reference, since an equal looking copy would not be the material
    /// that was set. The other nine go into one tuple with exact float equality, which works
    /// because values are only carried over and not computed.
    /// </summary>
    private static void AssertSame(LightingSettingsDataSerializable expected, LightingSettingsDataSerializable actual)
    {
        Assert.Same(expected.SkyboxMaterial, actual.SkyboxMaterial);
        Assert.Equal(
            (expected.SkyColor, expected.EquatorColor, expected.GroundColor, expected.IsFogEnabled, expected.FogColor, expected.FogMode, expected.FogDensity, expected.FogStartDistance, expected.FogEndDistance),
            (actual.SkyColor, actual.EquatorColor, actual.GroundColor, actual.IsFogEnabled, actual.FogColor, actual.FogMode, actual.FogDensity, actual.FogStartDistance, actual.FogEndDistance));
    }

    /// <summary>
    /// Call it inside BuildScene: ApplyOnEnable and the data have to be in place before the
    /// container is enabled. The record is held by reference through the asset, so a test can swap
    /// it later.
    /// </summary>
    private static LightingSettingsDataContainerMono Container(LightingSettingsDataSerializable data, bool applyOnEnable = true)
    {
        var c = new SceneObject("Night").AddComponent<LightingSettingsDataContainerMono>();
        c.ApplyOnEnable = applyOnEnable;
        c.Data = DataAsset.Create<LightingSettingsDataSO>();
        c.Data.Data = data;
        return c;
    }

    /// <summary>
    /// Night is applied from literals and read back, which tests Apply and Cache together. The
    /// asset then has to go through the same round trip.
    /// </summary>
    [Fact]
    public void TheRecordCachesAndAppliesAllTenSettings()
    {
        using var f = new HeadlessFixture();
        var day = Day();
        var night = Night();
        night.Apply();
        AssertSame(night, Snapshot());
        var asset = DataAsset.Create<LightingSettingsDataSO>();
        // At this point RenderSettings holds night, so the asset caches that. Applying day in
        // between proves that the asset's later Apply writes from its own record and not from
        // settings that happened to be right already.
        asset.Cache();
        AssertSame(night, asset.Data);
        day.Apply();
        AssertSame(day, Snapshot());
        asset.Apply();
        AssertSame(night, Snapshot());

        // Pins the defaults of a new record: white ambient colours, fog on and no skybox.
        var fresh = new LightingSettingsDataSerializable();
        Assert.Equal((Color.White, Color.White, Color.White, true), (fresh.SkyColor, fresh.EquatorColor, fresh.GroundColor, fresh.IsFogEnabled));
        Assert.Null(fresh.SkyboxMaterial);
    }

    /// <summary>
    /// Goes through both ways of switching the container off, deactivating its object and disabling
    /// the component, since each must restore the day settings.
    /// </summary>
    [Fact]
    public void AContainerEnabledThenDisabledLeavesTheSettingsAsTheyWere()
    {
        using var f = new HeadlessFixture();
        LightingSettingsDataContainerMono container = null!;
        var night = Night();
        LightingSettingsDataSerializable day = null!;
        f.BuildScene(_ =>
        {
            day = Day();
            container = Container(night);
        });
        AssertSame(night, Snapshot());
        container.SceneObject.SetActive(false);
        AssertSame(day, Snapshot());
        container.SceneObject.SetActive(true); // and again: it caches afresh
        AssertSame(night, Snapshot());
        container.Enabled = false;
        AssertSame(day, Snapshot());
    }

    /// <summary>
    /// With nothing applied there is nothing to restore. A new record defaults to white colours and
    /// fog on, unlike Day, so writing back an unfilled one on disable would fail the last check.
    /// </summary>
    [Fact]
    public void AContainerThatNeverAppliedWritesNothingWhenDisabled()
    {
        using var f = new HeadlessFixture();
        LightingSettingsDataContainerMono container = null!;
        LightingSettingsDataSerializable day = null!;
        f.BuildScene(_ =>
        {
            day = Day();
            container = Container(Night(), applyOnEnable: false);
        });
        AssertSame(day, Snapshot());
        container.Enabled = false;
        AssertSame(day, Snapshot());
    }

    [Fact]
    public void ASecondApplyKeepsTheFirstCacheSoDisablingRestoresTheSettingsFromBeforeTheContainer()
    {
        using var f = new HeadlessFixture();
        LightingSettingsDataContainerMono container = null!;
        LightingSettingsDataSerializable day = null!;
        var night = Night();
        f.BuildScene(_ =>
        {
            day = Day();
            container = Container(night);
        });
        // A second Night record with its own skybox material and another sky colour, so it can be
        // told apart from the one applied on enable.
        var dusk = Night();
        dusk.SkyColor = new Color(0.8f, 0.4f, 0.2f);
        container.Data!.Data = dusk;
        // Night is in force when this runs. If Apply cached again here, disabling would bring back
        // night; expecting day shows that the first cache is kept while the container stays
        // applied.
        container.Apply();
        AssertSame(dusk, Snapshot());
        container.Enabled = false;
        AssertSame(day, Snapshot());
    }

    /// <summary>
    /// Uses three different materials so that each call leaves a recognisable skybox. Showing the
    /// custom one must touch neither the cached material nor MaterialToSet, as the last two calls
    /// still bring back day and night.
    /// </summary>
    [Fact]
    public void TheSkyboxEffectCachesSetsAndPutsBack()
    {
        using var f = new HeadlessFixture();
        var day = new Material(Shader.Find("Standard")) { Name = "day" };
        Material night = new(Shader.Find("Standard")) { Name = "night" }, custom = new(Shader.Find("Standard")) { Name = "custom" };
        CacheSetSkyboxMaterialEffect sky = null!;
        f.BuildScene(_ =>
        {
            RenderSettings.Skybox = day;
            sky = new SceneObject("Sky").AddComponent<CacheSetSkyboxMaterialEffect>();
            sky.MaterialToSet = night;
        });
        sky.CacheAndSet();
        Assert.Same(day, sky.MaterialCached);
        Assert.Same(night, RenderSettings.Skybox);
        sky.SetCustomMaterial(custom);
        Assert.Same(custom, RenderSettings.Skybox);
        sky.SetCached();
        Assert.Same(day, RenderSettings.Skybox);
        sky.SetMaterialToSet();
        Assert.Same(night, RenderSettings.Skybox);
    }

    /// <summary>
    /// The controller's Light is left unset, so the first SetColorAtIndex has to find one. With two
    /// lights in the scene, the one created first is expected.
    /// </summary>
    [Fact]
    public void TheLightColourControllerFindsALightOnceAndAnnouncesEachColour()
    {
        using var f = new HeadlessFixture();
        Light first = null!;
        LightColorChangeController controller = null!;
        f.BuildScene(_ =>
        {
            first = new SceneObject("First").AddComponent<Light>();
            new SceneObject("Second").AddComponent<Light>();
            controller = new SceneObject("Lighting").AddComponent<LightColorChangeController>();
            controller.ColorList.AddRange(new[] { Color.Red, Color.Blue });
        });
        var announced = new List<Color>();
        // Added after the build, so the list records only colours set by the calls below. It ends
        // as blue, red: one entry for each accepted index, and none for index 2.
        controller.OnColorChanged.AddListener(announced.Add);
        controller.SetColorAtIndex(1);
        Assert.Same(first, controller.Light);
        Assert.Equal(Color.Blue, first.Color);
        controller.SetColorAtIndex(0);
        Assert.Equal(Color.Red, first.Color);

        controller.SetColorAtIndex(2); // outside the list: logged, nothing changes or is announced
        Assert.Equal(Color.Red, first.Color);
        Assert.Equal(new[] { Color.Blue, Color.Red }, announced);
        Assert.Equal(new[] { "LightColorChangeController - index 2 is outside ColorList (2 entries) on \"Lighting\"; nothing changed" }, f.Errors);
    }

    /// <summary>
    /// In the refused rows the expected Hard is simply what the light had before. The accepted rows
    /// use kinds other than Hard, so a call that did nothing could not pass them.
    /// </summary>
    [Theory]
    [InlineData(0, LightShadows.None, false)]
    [InlineData(2, LightShadows.Soft, false)]
    [InlineData(3, LightShadows.Hard, true)]
    [InlineData(-1, LightShadows.Hard, true)]
    public void ShadowKindsAreSetByNumberAndOtherNumbersAreRefused(int value, LightShadows expected, bool refused)
    {
        using var f = new HeadlessFixture();
        SetLightShadowsMode mode = null!;
        f.BuildScene(_ =>
        {
            mode = new SceneObject("Lamp").AddComponent<SetLightShadowsMode>();
            mode.Light = mode.SceneObject.AddComponent<Light>();
        });
        // Apply without an argument uses the component's own setting, which is left at its default
        // and gives Hard. This sets a known starting point before the numbered call.
        mode.Apply();
        Assert.Equal(LightShadows.Hard, mode.Light!.Shadows);
        mode.Apply(value);
        Assert.Equal(expected, mode.Light.Shadows);
        // A refused number logs exactly one error and an accepted one logs none.
        Assert.Equal(refused ? 1 : 0, f.Errors.Length);
    }
}
