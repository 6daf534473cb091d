/*
 * Runs the flow-demo scene headless and follows its gem spawner through one round: no spawns in
 * the menu, regular spawns once setup begins, and no gem left out after the round is over.
 */
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class FlowDemoGemTests
{
    [Fact]
    public void GemsComeFromThePoolOnATimerGoBackAfterAWhileAndAreReused()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow("flow-demo");
        f.Step(2);
        var spawner = EngineObject.FindObjectOfType<FlowDemoGemSpawner>()!;
        f.StepSeconds(3f);
        Assert.Equal(0, spawner.Spawned); // nothing while in the menu

        GameLogic.Instance!.ChangeState<GameStateSetup>();
        f.StepSeconds(12f);
        var gems = new List<FlowDemoGem>();
        EngineObject.FindObjectsOfType(gems, includeInactive: true);
        Assert.True(spawner.Spawned >= 5, "spawned " + spawner.Spawned);
        // Inactive gems are in the list too, so fewer instances than spawns proves reuse; a new
        // gem for each spawn would make the numbers equal.
        Assert.True(gems.Count < spawner.Spawned, gems.Count + " instances for " + spawner.Spawned + " spawns");
        int live = gems.Count(g => g.SceneObject.ActiveInHierarchy);
        Assert.True(live <= 3, live + " gems still out after their lifetime");

        GameplayManager.Instance!.GameWon();
        GameLogic.Instance!.ChangeState<GameStatePostOver>();
        f.Step(3);
        EngineObject.FindObjectsOfType(gems);
        // A gem that is still active passes only if its parent is the pool's transform.
        Assert.DoesNotContain(gems, g => g.SceneObject.ActiveInHierarchy && g.Transform.Parent != Pool.Instance!.MyTransform);
        Assert.Empty(f.Errors);
    }
}
