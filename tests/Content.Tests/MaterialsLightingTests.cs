/*
 * Goes through the key controls of the materials-lighting scene in one long run: material sets,
 * light colour, night, trail, snapshot and level variants. Each step relies on the state left by
 * the one before, so their order matters. It ends by quitting, to prove that the scene's own level
 * changes do not reach the saved level.
 */
using Content;
using Platform;
using Testing;

namespace Content.Tests;

public class MaterialsLightingTests
{
    private static void Tap(HeadlessFixture f, KeyCode key)
    {
        f.Press(key);
        f.Step(2);
    }

    [Fact]
    public void TheKeysSwapMaterialsLightsNightTrailSnapshotAndVariantAndTheSavedLevelIsKept()
    {
        var prefs = new MemoryPrefsStore();
        using var f = new HeadlessFixture(GameContent.Create(), prefs);
        // Stored before the load, so that there is a saved level to protect; the scene itself must
        // still start at level 0.
        Prefs.SetInt(LevelManager.PPKey_CurrentLevel, 7);
        f.Runtime.Scenes.LoadSceneNow("materials-lighting");
        f.Step(3);
        // The day values are kept so that the second press of N can be checked to restore them,
        // the sky as the very same material.
        var dayFog = RenderSettings.FogColor;
        var daySky = RenderSettings.Skybox;
        var crate = SceneObject.Find("Crate")!.GetComponent<MeshRenderer>()!;
        Assert.Equal("Wood Sides,Wood Lids", Names(crate));
        var variants = EngineObject.FindObjectOfType<LevelBasedEnableObject>()!.SceneObjectList;
        SceneObject tree = variants[0], lamp = variants[1];
        Assert.True(tree.ActiveSelf);
        Assert.False(lamp.ActiveSelf);
        Assert.Equal(0, LevelManager.Instance!.CurrentLevelIndex);

        Tap(f, KeyCode.Alpha2);
        Assert.Equal("Blue Sides,White Lids", Names(crate));
        Tap(f, KeyCode.Alpha3);
        Assert.Equal("Checker Sides,Black Lids", Names(crate));

        var sun = SceneObject.Find("Sun")!.GetComponent<Light>()!;
        Tap(f, KeyCode.L);
        Assert.Equal(MaterialsLightingScene.LightColors[1], sun.Color);

        Tap(f, KeyCode.N);
        Assert.Equal("Night Sky", RenderSettings.Skybox!.Name);
        Assert.NotEqual(dayFog, RenderSettings.FogColor);
        Tap(f, KeyCode.N);
        Assert.Same(daySky, RenderSettings.Skybox);
        Assert.Equal(dayFog, RenderSettings.FogColor);

        var ball = SceneObject.Find("Ball")!;
        var cam = Camera.Main!;
        var from = cam.WorldToScreenPoint(ball.Transform.Position);
        // The target has the ball's own height, so the drag ends where the ball can actually go.
        var to = cam.WorldToScreenPoint(new System.Numerics.Vector3(1.5f, MaterialsLightingBall.Height, 0.5f));
        f.Drag(new System.Numerics.Vector2(from.X, from.Y), new System.Numerics.Vector2(to.X, to.Y), 10);
        f.Step(14);
        Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(1.5f, MaterialsLightingBall.Height, 0.5f), ball.Transform.Position) < 0.05f,
            "ball at " + ball.Transform.Position);
        var trail = ball.GetComponent<TrailRenderer>()!;
        Assert.True(trail.PositionCount > 3);
        Tap(f, KeyCode.T);
        Assert.Equal(MaterialsLightingScene.TrailColors[1], trail.StartColor);
        Assert.Equal(0f, trail.EndColor.A);

        var screen = SceneObject.Find("Screen")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Tap(f, KeyCode.S);
        Assert.IsType<RenderTexture>(screen.MainTexture);

        Tap(f, KeyCode.Equals);
        Tap(f, KeyCode.Equals);
        f.Step(2);
        Assert.Equal(2, LevelManager.Instance.CurrentLevelIndex);
        Assert.True(lamp.ActiveSelf);
        Assert.False(tree.ActiveSelf);
        // Down from level 2 to 1, which shows the tree again, as level 0 did.
        Tap(f, KeyCode.Minus);
        f.Step(2);
        Assert.True(tree.ActiveSelf);
        Assert.False(lamp.ActiveSelf);
        Assert.Empty(f.Errors);

        f.Runtime.Quit();
        // Read only after quitting, when the saved level must be 7 although the scene stood at 1.
        // The default of -1 tells a lost key from a wrong value.
        Assert.Equal(7, prefs.GetInt(LevelManager.PPKey_CurrentLevel, -1));
    }

    /// <summary>
    /// Joins the material names in slot order, with "-" for an empty slot, so one comparison covers
    /// both the materials and their order.
    /// </summary>
    private static string Names(Renderer r)
    {
        var slots = r.SharedMaterials;
        var names = new string[slots.Length];
        for (int i = 0; i < slots.Length; i++) names[i] = slots[i]?.Name ?? "-";
        return string.Join(",", names);
    }
}
