/*
 * Loads the two scenes by name in a headless runtime and drives them with clicks, drags and keys
 * at fixed screen positions. Four frames are stepped after loading, so start-up work and the boot
 * scene's change of scene are done before the checks. The fixed positions tie these tests to the
 * scenes' layout and camera.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Content.Tests;

/// <summary>The desk-tests and publisher-boot scenes as a player starts them.</summary>
public class DeskTestsSceneTests
{
    [Fact]
    public void The_publisher_boot_scene_goes_on_to_the_game_at_build_index_1_and_marks_the_first_launch()
    {
        // The test keeps its own reference to the store so it can read what the boot scene wrote;
        // the default 0 below makes a missing key fail.
        var prefs = new MemoryPrefsStore();
        using var f = new HeadlessFixture(GameContent.Create(), prefs);
        f.Runtime.Scenes.LoadSceneNow("publisher-boot");
        f.Step(4);
        Assert.Equal(f.Content.SceneNameAt(TarvelQuellConsentController.NextSceneBuildIndex), SceneManager.GetActiveScene().Name);
        Assert.Equal(1, prefs.GetInt(TarvelPeltaBridge.PPKEY_LAUNCHED, 0));
        Assert.Null(EngineObject.FindObjectOfType<TarvelQuellConsentController>());
    }

    [Fact]
    public void In_the_desk_tests_the_sprite_buttons_reshape_the_sprite_and_a_floor_click_plans_the_agents_path()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow("desk-tests");
        f.Step(4);
        var sprite = EngineObject.FindObjectOfType<SpriteMeshOverride>()!.GetComponent<SpriteRenderer>()!.Sprite!;
        // Screen Y grows upwards, so the buttons are addressed by their distance down from the top
        // edge.
        float top = ScreenState.DefaultHeight;
        f.Click(new Vector2(110f, top - 115f)); // "Pat3"
        f.Step(3);
        Assert.Equal(12, sprite.Vertices.Length);
        f.Click(new Vector2(110f, top - 65f)); // "Perform OverrideGeometry"
        f.Step(3);
        // Turns the vertex from units around the pivot into pixels from the sprite's left edge.
        // With 100 pixels per unit, a pivot of 0.5 and a width of 10, x = 0 would give 0 + 5 = 5.
        Assert.Equal(5f, sprite.Vertices[2].X * sprite.PixelsPerUnit + sprite.Pivot.X * sprite.Rect.Width, 3);

        var agent = EngineObject.FindObjectOfType<NavMeshEntityController>()!;
        f.Click(new Vector2(380f, 560f));
        f.Step(3);
        Assert.NotNull(agent.GetPath());
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Tab_switches_the_camera_from_free_flight_to_drag_panning()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow("desk-tests");
        f.Step(4);
        var camera = Camera.Main!.Transform;
        var flight = camera.GetComponent<PCMovementRotationController>()!;
        f.Press(KeyCode.Tab);
        f.Step(3);
        Assert.False(flight.Enabled);
        var before = camera.Position;
        // Dragging 70 pixels to the left must move the camera to the right, as if the pointer
        // pulled the ground along.
        f.Drag(new Vector2(270f, 560f), new Vector2(200f, 560f), 4);
        f.Step(8);
        Assert.True(camera.Position.X > before.X + 0.5f, camera.Position.ToString());
        Assert.Equal(before.Y, camera.Position.Y, 3);
        f.Press(KeyCode.Tab);
        f.Step(3);
        Assert.True(flight.Enabled);
    }
}
