/*
 * Lets the demo's driver component work the developer panel and then checks the end state of the
 * panel, the cube and the reflection target. The environment variable picks the driver's script,
 * so it is set before the driver is added and the 200 frames are stepped.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Tarvel.DeveloperOptions;
using Testing;

namespace Content.Tests;

/// <summary>The developer-panel demo played headless: the code opens the panel, the Cube page changes the cube
/// through its bridge and the Target page writes the registered target's field.</summary>
public class DevPanelDemoTests
{
    /// <summary>
    /// The empty mode is passed on as "1" and must leave the target's value at 0; "target" also
    /// changes that value.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("target")]
    public void The_script_opens_the_panel_and_its_edits_reach_the_cube_and_the_target(string mode)
    {
        using var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow(DevPanelDemo.SceneName);
        f.Step();
        var cube = EngineObject.FindObjectOfType<DevPanelDemoCube>()!;
        var target = EngineObject.FindObjectOfType<DeveloperOptionsReflectionValueChangeTest>()!;
        var controller = DeveloperOptionsController.Instance!;
        Assert.False(controller.IsVisible);
        Assert.Equal(2, cube.Copies.Count(c => c.ActiveSelf));

        Environment.SetEnvironmentVariable(DevPanelDemoDriver.EnvironmentVariable, mode == "" ? "1" : mode);
        try
        {
            new SceneObject("Demo Driver").AddComponent<DevPanelDemoDriver>();
            f.Step(200);
        }
        finally
        {
            // The variable belongs to the whole process, so it is removed even when a step throws;
            // otherwise it would still be set for later tests.
            Environment.SetEnvironmentVariable(DevPanelDemoDriver.EnvironmentVariable, null);
        }
        Assert.True(controller.IsVisible);
        Assert.True(controller.View!.Canvas!.Enabled);
        Assert.True(cube.Cube!.ActiveSelf);
        Assert.Equal("FF8830FF", ColorUtility.ToHtmlStringRGBA(cube.Material!.Color));
        Assert.InRange(cube.Cube.Transform.LocalScale.X, 1.3f, 1.6f);
        Assert.Equal(4, cube.Copies.Count(c => c.ActiveSelf));
        if (mode == "target")
        {
            Assert.Equal("Target", controller.View.CurrentFeatureID);
            // Only a range is required of the value, but the log must name exactly the number the
            // target ended with.
            Assert.InRange(target.Value, 30, 60);
            Assert.Contains("Value changed to " + target.Value, f.Log.Messages(LogLevel.Info));
        }
        else Assert.Equal(0, target.Value);
        Assert.Empty(f.Errors);
    }
}
