/*
 * Runs the publisher demo scene by keyboard and checks which calls reach the recorded services, in
 * what order and with which arguments. Load starts the scene with file output off, Keys presses
 * keys one after another, and the services module keeps the list of calls that the first test
 * compares. The controller is read as well, for its on-screen text and its hidden state.
 */
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class PublisherDemoTests
{
    private static HeadlessFixture Load()
    {
        var f = new HeadlessFixture(GameContent.Create());
        // Turned off before the scene loads, because the start-up calls are made during the load
        // and the first frames.
        f.Runtime.GetModule<ServicesModule>().WriteFile = false;
        f.Runtime.Scenes.LoadSceneNow("publisher-demo");
        f.Step(3);
        return f;
    }

    private static void Keys(HeadlessFixture f, params KeyCode[] keys)
    {
        foreach (var k in keys)
        {
            f.Press(k);
            // Four frames per key let one press be handled before the next, so the calls come out
            // in the order of the keys.
            f.Step(4);
        }
    }

    [Fact]
    public void The_keys_play_levels_whose_reports_reach_every_service_and_are_listed()
    {
        using var f = Load();
        var services = f.Runtime.GetModule<ServicesModule>();
        var controller = EngineObject.FindObjectOfType<PublisherDemoController>()!;
        // Start-up: every bridge reached its service, the waiting social bridge activated once the SDK controller was done.
        Assert.Equal(new[] { "publisher-analytics GameStarted", "attribution Start", "social-network Initialise", "analytics Initialise",
                "ad-mediation SetUserId", "ad-mediation Initialise", "social-network ActivateApp", "social-network ActivateApp" },
            services.Calls.Select(c => c.Service + " " + c.Call));
        // Start-up calls are dropped here, so the next list holds just what the keys cause.
        services.ClearCalls();

        Keys(f, KeyCode.R, KeyCode.Space, KeyCode.C, KeyCode.L, KeyCode.R, KeyCode.W, KeyCode.Alpha4, KeyCode.N, KeyCode.S, KeyCode.L);
        // Each call becomes one line, and arguments with a null value are left out. That is why
        // the last LevelFailed reads 2 1 with no third number.
        var calls = services.Calls.Select(c => c.Service + " " + c.Call + " " + string.Join(" ", c.Args.Where(a => a.Value != null).Select(a => c.Arg(a.Key))))
            .ToArray();
        string v = Application.Version;
        // In the publisher-analytics lines the second number counts attempts: 1 at first, 2 after
        // the restart, and 1 again on level 2. The order of the list is part of the check.
        Assert.Equal(new[]
        {
            "analytics ProgressionEvent Start " + v + " game",
            "publisher-analytics LevelStarted 1 1 0",
            "analytics ProgressionEvent Start " + v + " 00000",
            "publisher-analytics LevelFailed 1 1 10",
            "analytics ProgressionEvent Complete " + v + " game 00000",
            "analytics ProgressionEvent Fail " + v + " 00000",
            "analytics ProgressionEvent Start " + v + " game",
            "publisher-analytics LevelRestarted 1 2 10",
            "analytics ProgressionEvent Start " + v + " 00000",
            "publisher-analytics LevelCompleted 1 2 10",
            "analytics ProgressionEvent Complete Level-0001",
            "publisher-analytics LevelStarted 2 1 10",
            "analytics ProgressionEvent Start Level-0002",
            "publisher-analytics LevelFailed 2 1",
        }, calls.Where(c => !c.StartsWith("ad-mediation ShowMediationDebugger", StringComparison.Ordinal)));
        f.Step();
        Assert.EndsWith("publisher-analytics  LevelFailed 2 1", controller.CallsText!.Text);
        Assert.Contains("Level 2   lost", controller.StatusText!.Text);
        Assert.Contains("reported score: None   format: Gorvane", controller.StatusText.Text);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void H_hides_the_game_through_the_social_network_and_shows_it_again()
    {
        using var f = Load();
        var controller = EngineObject.FindObjectOfType<PublisherDemoController>()!;
        Keys(f, KeyCode.R, KeyCode.H);
        Assert.True(controller.IsHidden);
        Assert.True(controller.HiddenOverlay!.ActiveSelf);
        // Hiding stops scaled time, yet the next H must still be noticed, so the key handling
        // cannot depend on scaled time.
        Assert.Equal(0f, Time.TimeScale);
        Keys(f, KeyCode.H);
        Assert.False(controller.IsHidden);
        Assert.False(controller.HiddenOverlay.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains("social-network  HideGame", controller.CallsText!.Text);
    }
}
