/*
 * Follows the first level of the agency scene from its two job offers to the start of the casting:
 * a drag moves the offers on, accepting starts the brief and GO ends it. Buttons are pressed
 * through their handlers and simulated time is stepped in between, so each wait has to outlast the
 * transition before it. Progress is checked on the texts shown and on the analytics events that
 * Reports collects from the static call log.
 */
using System.Numerics;
using Content;
using Platform;
using Testing;

namespace Content.Tests;

public class AgencyJobOffersTests
{
    private static void Click(HeadlessFixture f, string button)
    {
        // The handler is invoked directly, without the pointer, so another element lying over the
        // button would go unnoticed here.
        var b = SceneObject.Find(button)!.GetComponent<Button>()!;
        Assert.True(b.IsActiveAndEnabled && b.IsInteractable(), button + " is not clickable");
        b.OnClick.Invoke();
    }

    /// <summary>
    /// A missing sprite is spelled out in the text, so a plain "FIZZY POP 17500$" in the
    /// comparisons also proves that the offer has its picture.
    /// </summary>
    private static string Face(ZembrookJobSelectionButtonView? face) =>
        face == null ? "none" : face.NameText!.Text + " " + face.GoalText!.Text + (face.SpriteImage!.Sprite == null ? " (no picture)" : "");

    /// <summary>
    /// Event names in the order they were sent. The exact comparison below holds only if
    /// Services.Calls carries no events from another run.
    /// </summary>
    private static List<string> Reports()
    {
        var list = new List<string>();
        foreach (var call in Services.Calls)
            if (call.Service == "publisher-analytics" && call.Call == "Event") list.Add(call.Arg("name")!);
        return list;
    }

    [Fact]
    public void A_level_opens_on_two_offers_a_drag_moves_them_on_and_accepting_starts_the_brief()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow("agency");
        f.Step(3);
        Click(f, "PlayButton");
        f.StepSeconds(1.5f);

        var selection = EngineObject.FindObjectOfType<ZembrookJobSelectionController>()!;
        var view = EngineObject.FindObjectOfType<ZembrookJobSelectionView>()!;
        Assert.True(selection.IsInSelection);
        Assert.Equal("FIZZY POP 17500$ | ZOOM SNEAKERS 17500$", Face(view.CurrentJobView) + " | " + Face(view.NextJobView));
        Assert.False(SceneObject.Find("Goal Canvas")!.GetComponent<Canvas>()!.Enabled);

        // Drags 320 pixels to the left over 8 frames. The offers move on by one, so the former
        // next job becomes the current one.
        f.Input().Drag(new Vector2(420f, 480f), new Vector2(100f, 480f), 8);
        f.StepSeconds(1f);
        Assert.Equal("ZOOM SNEAKERS 17500$ | CHOCO CRUNCH 17500$", Face(view.CurrentJobView) + " | " + Face(view.NextJobView));

        Click(f, "AcceptButton");
        f.StepSeconds(3f);
        var introduction = selection.JobInstance!.GetComponentInChildren<ZembrookProductIntroductionMainController>()!;
        Assert.True(introduction.IsActive);
        Assert.False(SceneObject.Find("Signed Stamp")?.ActiveInHierarchy ?? false); // the gadget jobs skip the signing
        Assert.Equal("GOAL: 17500$", EngineObject.FindObjectOfType<ZembrookGoalView>()!.Text!.Text);
        Assert.Equal(new[] { "Level-0001 ProductIntroduction Started" }, Reports());

        f.StepSeconds(13f);
        var log = ZembrookMessageLogController.Instance!;
        // By now 16 seconds have passed since the accept button (3 + 13), enough for the brief's
        // messages to be out and the GO button to be usable.
        Assert.Equal(12, log.MessageInstanceList.Count);
        Assert.True(SceneObject.Find("GoButton")!.GetComponent<Button>()!.IsActiveAndEnabled);
        var traffic = EngineObject.FindObjectsOfType<ZembrookCarController>();
        Assert.Equal(2, traffic.Length);
        Assert.Contains(traffic, t => t.CarInstanceList.Count > 0);

        Click(f, "GoButton");
        f.StepSeconds(1.5f);
        Assert.Equal(new[] { "Level-0001 ProductIntroduction Completed", "Level-0001 ModelSelection Started" }, Reports().TakeLast(2));
        Assert.Empty(EngineObject.FindObjectsOfType<ZembrookCarController>()); // the office is switched off behind the casting room
        Assert.Empty(f.Errors);
    }
}
