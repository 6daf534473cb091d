/*
 * Plays the cutscene headless from its first frame to one of three endings and then restarts it.
 * Scene objects are found by ID through the scene's controllers or by name through Named, which
 * also sees inactive objects. The test alternates between stepping game time and clicking through
 * ClickOn, so its checks depend on the durations stepped before them.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class CutsceneTests
{
    /// <summary>
    /// An unknown ID fails with a null reference; an object that has the ID but no RichText gives
    /// an empty string.
    /// </summary>
    private static string Text(string id) => TextIDMainController.Instance!.GetTextID(id)!.GetComponent<RichText>()?.Text
        ?? "";

    /// <summary>A component on the (possibly inactive) object of that name.</summary>
    private static T Named<T>(string name) where T : Component =>
        EngineObject.FindObjectsOfType<T>(true).Single(c => c.SceneObject.Name == name);

    /// <summary>
    /// Clicks the middle between the bottom-left and top-right corners, using the corner
    /// coordinates directly as screen positions, then steps three frames for the click to take
    /// effect.
    /// </summary>
    private static void ClickOn(HeadlessFixture f, Button button)
    {
        ((RectTransform)button.Transform).GetWorldCorners(out var bl, out _, out var tr, out _);
        f.Click(new Vector2((bl.X + tr.X) / 2, (bl.Y + tr.Y) / 2));
        f.Step(3);
    }

    [Theory]
    [InlineData(0, "Dance Party!")]
    [InlineData(1, "Sunset Show")]
    [InlineData(2, "Quiet Night")]
    public void The_chain_plays_through_the_bubble_and_the_choice_to_the_chosen_ending(int choice, string title)
    {
        using var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow(CutsceneScene.SceneName);
        var camera = CameraManager.Instance!.Camera!;
        // Read before any frame is stepped, so the later comparison shows that the camera has
        // moved.
        var start = camera.Transform.Position;
        var bubbleLine = Named<RichText>("Bubble Line");
        var typewriter = bubbleLine.GetComponent<TypewriterPlayer>()!;
        var sun = LightIDController.Instance!.GetLightID("MainDirectionalLight")!.Light!;
        var water = Named<MeshRenderer>("Pool").SharedMaterial!;
        var dancer = AnimatorIDMainController.Instance!.GetAnimatorID("Dancer")!.Animator!;

        // Typing starts once the dancer is in its dance; a click on the bubble shows the whole line.
        f.StepSeconds(1.9f);
        Assert.True(typewriter.IsTyping);
        Assert.True(dancer.GetCurrentAnimatorStateInfo(0).IsName("Dance_1"));
        Assert.Equal("The Show Begins", Text("title"));
        Assert.Equal(1f, Named<CanvasGroup>("Info Card").Alpha, 3);
        Assert.Equal(1f, Named<Image>("Bar Fill").FillAmount, 3);
        Assert.NotEqual(start, camera.Transform.Position);
        ClickOn(f, Named<Button>("Speech Bubble"));
        Assert.False(typewriter.IsTyping);
        // The limit is far above the line's length, so no character stays hidden.
        Assert.Equal(99999, bubbleLine.MaxVisibleCharacters);

        // The tap button ends the bubble's wait; the choice panel follows, the director's pick in green.
        var tap = Named<Button>("Tap Button");
        f.StepSeconds(1f);
        Assert.True(tap.IsActiveAndEnabled && tap.IsInteractable());
        Assert.NotEqual(Color.White, sun.Color);
        // Kept to show at the end that the water went on scrolling after the choice.
        float offset = water.MainTextureOffset.X;
        Assert.True(offset > 0f);
        ClickOn(f, tap);
        f.StepSeconds(1f);
        var choices = SetupCanvasController.GetCanvasByID("endings")!;
        Assert.False(choices.IsInShowHide);
        // The order of the names ties the test's index to a button: choice 0 clicks "Choice 1" and
        // must end in "Dance Party!".
        var buttons = new[] { "Choice 1", "Choice 2", "Choice 3" }.Select(Named<Button>).ToArray();
        Assert.Equal(new[] { "Dance party", "Sunset show", "Quiet night" }, buttons.Select(b => b.GetComponentInChildren<RichText>()!.Text));
        // The marks are there before anything is chosen. Only index 1 is marked correct, yet each
        // of the three choices leads to its own ending.
        Assert.Equal(new[] { "Incorrect", "Correct", "Incorrect" }, buttons.Select(b => b.GetComponent<Image>()!.Sprite!.Texture.Name));

        ClickOn(f, buttons[choice]);
        f.StepSeconds(2f);
        Assert.Equal(title, Text("title"));
        Assert.Equal("The end. Press R to watch it again", Text("hint"));
        Assert.False(Named<CanvasGroup>("Choice Panel").SceneObject.ActiveSelf);
        Assert.True(water.MainTextureOffset.X > offset);
        Assert.Empty(f.Errors);

        // Warnings are checked for the first run only; after the restart just errors are.
        Assert.Empty(f.Warnings);
        // R plays it again from the start.
        f.Press(KeyCode.R);
        f.Step(3);
        // This is the opening title, not "The Show Begins" seen after 1.9 seconds, so the chain
        // really began anew.
        Assert.Equal("Tonight at the Studio", Text("title"));
        Assert.Empty(f.Errors);
    }
}
