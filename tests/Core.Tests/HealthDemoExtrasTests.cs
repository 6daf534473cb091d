/*
 * Runs the extras that FlowDemoExtras.Add attaches to a bare scene. The test supplies what they
 * build on, namely a score manager, a canvas and a player with a collider and body. It then moves
 * the player, adds score and presses a key in turn, reading the results from the player and from
 * objects found by name.
 */
using System.Numerics;
using Content.Scenes;
using Platform;
using Testing;

namespace Core.Tests;

public class HealthDemoExtrasTests
{
    [Fact]
    public void The_demo_extras_drain_health_in_the_zone_fill_experience_from_the_score_and_toggle_the_counter()
    {
        using var f = new HeadlessFixture();
        SceneObject player = null!;
        ScoreManager score = null!;
        f.BuildScene(scene =>
        {
            score = new SceneObject("Managers").AddComponent<ScoreManager>();
            var canvas = new SceneObject("Canvas", rectTransform: true);
            canvas.AddComponent<Canvas>();
            player = new SceneObject("Player");
            player.Transform.Position = new Vector3(0f, 0.5f, -5f);
            player.AddComponent<BoxCollider>();
            var body = player.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            FlowDemoExtras.Add(scene, canvas.Transform, player, new Vector3(3f, 0f, -4.5f));
        });
        f.Step(3);
        var health = player.GetComponent<HealthEntityController>()!;
        var fill = SceneObject.Find("HealthFill")!.GetComponent<Image>()!;
        Assert.Equal(5f, health.CurrentHealth);
        Assert.Equal(1f, fill.FillAmount);

        // The zone takes one health on entry and one more a second later, so 1.5 seconds cost two:
        // 5 falls to 3, and the bar shows 3 / 5 = 0.6.
        player.Transform.Position = new Vector3(3f, 0.5f, -4.5f);
        f.StepSeconds(1.5f);
        Assert.Equal(3f, health.CurrentHealth);
        Assert.Equal(0.6f, fill.FillAmount, 4);

        score.AddToCurrentScore(150);
        var xp = ExperienceLevelController.Instance!;
        Assert.Equal(1, xp.CurrentLevelIndex);
        // The label counts from one, so level index 1 reads 2.
        Assert.Equal("2", SceneObject.Find("XpCurrent")!.GetComponent<RichText>()!.Text);

        var fpsCanvas = SceneObject.Find("FpsCounter")!.GetComponent<Canvas>()!;
        f.Press(FlowDemoExtras.FpsToggleKey);
        f.Step(2);
        Assert.False(fpsCanvas.Enabled);
        Assert.Empty(f.Errors);
    }
}
