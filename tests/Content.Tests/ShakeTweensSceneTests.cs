/*
 * Drives the "shake-tweens" scene through one long session of key presses and button clicks. The
 * phases build on each other: each one waits for its motion to end, so the next starts from a
 * known state. ShakeTweensDemo gives access to the holder, panel, labels and coin that are
 * checked.
 */
using System.Numerics;
using Content;
using Platform;
using Testing;

namespace Content.Tests;

public class ShakeTweensSceneTests
{
    /// <summary>
    /// Clicks midway between the bottom left and top right corners, then steps three frames so that
    /// the caller can check the effect at once. The name must belong to an object with a
    /// RectTransform.
    /// </summary>
    private static void ClickOn(HeadlessFixture f, string name)
    {
        var rt = (RectTransform)SceneObject.Find(name)!.Transform;
        rt.GetWorldCorners(out var bl, out _, out var tr, out _);
        f.Click(new Vector2((bl.X + tr.X) / 2, (bl.Y + tr.Y) / 2));
        f.Step(3);
    }

    [Fact]
    public void KeysShakeTheHolderTogetherTheButtonsDriveThePanelAndTheBlockedRunHoldsInput()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow("shake-tweens");
        f.Step(5);
        var demo = EngineObject.FindObjectOfType<ShakeTweensDemo>()!;
        // Read before any shake, since the holder must come back to exactly this position.
        var rest = demo.Holder!.LocalPosition;

        f.Input().Press(KeyCode.Alpha1).Press(KeyCode.Alpha3);
        f.Step();
        f.Input().Release(KeyCode.Alpha1).Release(KeyCode.Alpha3);
        f.Step(10);
        Assert.Equal(2, demo.Shake!.ShakeRuntimeDataList.Count);
        Assert.NotEqual(rest, demo.Holder.LocalPosition);
        f.StepSeconds(2f);
        Assert.False(demo.Shake.IsShaking);
        Assert.Equal(rest, demo.Holder.LocalPosition);

        ClickOn(f, "Shake By ID");
        // The key shakes have ended, so index 0 is the shake this button started.
        Assert.Equal("hit", demo.Shake.ShakeRuntimeDataList[0].Data.ID);
        f.StepSeconds(0.5f);

        ClickOn(f, "Forward");
        Assert.Equal("panel  location: Between   playback: Playing", demo.StateLabel!.Text);
        f.StepSeconds(1f);
        Assert.Equal("panel  location: End   playback: NotPlaying", demo.StateLabel.Text);
        ClickOn(f, "Reverse");
        f.StepSeconds(1f);
        Assert.Equal("panel  location: Start   playback: NotPlaying", demo.StateLabel.Text);

        ClickOn(f, "Add Coin");
        ClickOn(f, "Add Coin");
        Assert.Equal("2", demo.CoinLabel!.Text);
        // The second click came three frames after the first, so overlapping pulses must still
        // settle at a scale of exactly one.
        f.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, demo.CoinPulse!.Transform.LocalScale);

        // Reverse left the panel at Start, so a Forward click that got through the block would
        // show as Between.
        ClickOn(f, "Blocked Run");
        Assert.True(UIBlockManager.Instance.IsActive);
        ClickOn(f, "Forward"); // under the block: nothing happens
        Assert.Equal(TrvTweenStateLocation.Start, demo.Panel!.LocationState);
        f.StepSeconds(2.5f);
        Assert.False(UIBlockManager.Instance.IsActive);
        ClickOn(f, "Forward");
        Assert.Equal(TrvTweenStateLocation.Between, demo.Panel.LocationState);

        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }
}
