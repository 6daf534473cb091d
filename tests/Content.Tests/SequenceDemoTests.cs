/*
 * Plays the "sequence" scene headless and follows its chain by the text registered under the ID
 * "step". Steps 1 and 3 pass by time alone, while step 2 holds until Continue is clicked.
 */
using System.Numerics;
using Content;
using Platform;
using Testing;

namespace Content.Tests;

public class SequenceDemoTests
{
    [Fact]
    public void TheChainWaitsForContinueThenJumpsBackToItsStart()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow("sequence");
        var texts = TextIDMainController.Instance!;
        var counter = EngineObject.FindObjectOfType<SequenceDemoCounter>()!;
        f.Step();
        Assert.Equal("Step 1: a short delay...", texts.GetTextID("step")!.GetComponent<Text>()!.Text);
        f.StepSeconds(1.5f);
        Assert.Equal("Step 2: press Continue", texts.GetTextID("step")!.GetComponent<Text>()!.Text);
        Assert.True(counter.ContinueButton!.ActiveSelf);
        // Twice the time that brought step 1 to its end, so a step 2 that ran on a timer would
        // have moved on by now.
        f.StepSeconds(3f);
        Assert.Equal(0, counter.Loops); // held

        var rt = (RectTransform)counter.ContinueButton.Transform;
        rt.GetWorldCorners(out var bl, out _, out var tr, out _);
        f.Click(new Vector2((bl.X + tr.X) / 2, (bl.Y + tr.Y) / 2));
        f.Step(3);
        Assert.Equal("Step 3: back to the start soon", texts.GetTextID("step")!.GetComponent<Text>()!.Text);
        f.StepSeconds(2f);
        Assert.Equal(1, counter.Loops);
        // No second click is made: step 2 can show again only because step 1 has run its delay
        // anew.
        f.StepSeconds(1.5f);
        Assert.Equal("Step 2: press Continue", texts.GetTextID("step")!.GetComponent<Text>()!.Text);
        Assert.Empty(f.Errors);
    }
}
