/*
 * Loads the currency demo scene from GameContent and plays it by stepping time and pressing keys,
 * then checks the pickups, the counter, the score, the saved total and the pooled texts. Both
 * tests find objects by name in the loaded scene, so they depend on names such as "Runner" and
 * "Marker". The Currency property asks for the current instance at each use, which matters because
 * a reload replaces the objects of the scene.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>Plays the currency demo headless.</summary>
public class CurrencyDemoTests
{
    private static CurrencyController Currency => CurrencyController.Instance!;

    private static int ActivePooledTexts()
    {
        // Texts returned to the pool do not show up in this search: after the C key it finds none
        // while the pool holds two.
        var items = new List<GenericPositioningController>();
        EngineObject.FindObjectsOfType(items);
        return items.Count;
    }

    [Fact]
    public void A_run_collects_coins_and_gems_that_count_on_arrival_and_the_total_survives_a_reload()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow("currency-demo");
        f.Step(2);
        Assert.Equal(0, Currency.CurrentCurrency);
        var runner = SceneObject.Find("Runner")!.GetComponent<CurrencyDemoRunner>()!;

        // Mid-run some icons are still on their way: the total trails what was picked up.
        int pickedUp = 0;
        CurrencyPickupController.OnCurrencyPickedUp.AddListener(() => pickedUp++);
        f.StepSeconds(1.2f);
        Assert.True(pickedUp > 0);
        var visual = CurrencyVisualController.Instance!;
        Assert.True(visual.InFlightCount > 0);

        f.StepSeconds(3f);
        Assert.True(runner.Finished);
        Assert.Equal(0, visual.InFlightCount);
        int total = Currency.CurrentCurrency;
        // The nine coins on the centre line (those at the sides are out of reach), and a coin each time the gathered
        // distance passes 2 units: ten times over the 22 units of the track (an eleventh needs a little more).
        Assert.Equal(1 + 1 + 1 + 5 + 1 + 1 + 1 + 5 + 1 + 10, total);
        Assert.Equal(total, f.Runtime.Prefs.GetInt(CurrencyController.PPKey_Currency, -1));
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), SceneObject.Find("Currency")!.GetComponent<Text>()!.Text);
        Assert.Equal(3 * CurrencyDemo.GemScore, ScoreManager.Instance!.CurrentScore);
        Assert.Equal("15", SceneObject.Find("Score")!.GetComponent<Text>()!.Text);
        Assert.Empty(f.Errors);

        f.Press(KeyCode.Return);
        f.Step(3);
        // The Return key must load the scene anew, hence a different runner. The total comes back
        // from the prefs, while the score starts again at 0.
        Assert.NotSame(runner, SceneObject.Find("Runner")!.GetComponent<CurrencyDemoRunner>());
        Assert.Equal(total, Currency.CurrentCurrency);
        Assert.Equal(0, ScoreManager.Instance!.CurrentScore);
    }

    [Fact]
    public void Steering_texts_completion_and_reset_answer_their_keys()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        // Stored before the scene loads, because the service takes its starting total from the
        // prefs when it is created.
        f.Runtime.Prefs.SetInt(CurrencyController.PPKey_Currency, 40);
        f.Runtime.Scenes.LoadSceneNow("currency-demo");
        f.Step(2);
        Assert.Equal(40, Currency.CurrentCurrency);
        var runner = SceneObject.Find("Runner")!.Transform;

        f.Hold(KeyCode.D);
        f.Step(20);
        f.Release(KeyCode.D);
        f.Step();
        Assert.True(runner.Position.X > 1f, runner.Position.ToString());

        f.Press(KeyCode.T);
        f.Step(3);
        f.Press(KeyCode.T);
        f.Step(3);
        Assert.Equal(2, ActivePooledTexts());
        var marker = SceneObject.Find("Marker")!.Transform;
        var text = SceneObject.Find("Pooled Texts")!.Transform.GetChild(0);
        Assert.InRange(text.Position.X - marker.Position.X, -1f, 1f); // it rides the marker

        f.Press(KeyCode.C);
        f.Step(2);
        Assert.Equal(0, ActivePooledTexts());
        Assert.Equal(2, Pool.Instance!.GetData("Pooled Text")!.Despawned.Count);

        // The wait gives icons from the run time to land before the reset. One landing afterwards
        // would add to the total again.
        f.StepSeconds(4f);
        f.Press(KeyCode.R);
        f.Step(2);
        Assert.Equal(0, Currency.CurrentCurrency);
        // The default of -1 keeps a missing key from passing as a stored zero.
        Assert.Equal(0, f.Runtime.Prefs.GetInt(CurrencyController.PPKey_Currency, -1));
    }
}
