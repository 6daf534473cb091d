/*
 * Checks the "sound-haptics" scene from two sides. One test changes the settings by clicks and
 * expects a second runtime, given the same preference store, to show them again. The other presses
 * event keys and compares what the audio and haptics recorders noted, in order.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class SoundHapticsSceneTests
{
    /// <summary>
    /// Gives a point at mid height, placed by a fraction of the width: with left and right edges at
    /// 100 and 300, an across of 0.3 gives x = 160.
    /// </summary>
    private static Vector2 Centre(string name, float across = 0.5f)
    {
        var rt = (RectTransform)SceneObject.Find(name)!.Transform;
        rt.GetWorldCorners(out var bl, out _, out var tr, out _);
        return new Vector2(bl.X + (tr.X - bl.X) * across, (bl.Y + tr.Y) * 0.5f);
    }

    [Fact]
    public void The_panel_set_by_clicks_shows_the_same_values_after_a_restart()
    {
        // The one object both fixtures share, so what the second one shows can only have come
        // through it.
        var prefs = new MemoryPrefsStore();
        // The block disposes the first fixture before the second is created, as a restart would.
        using (var f = new HeadlessFixture(GameContent.Create(), prefs))
        {
            f.Runtime.Scenes.LoadSceneNow("sound-haptics");
            f.Step(2);
            f.Click(Centre("Handle Area", 0.3f));
            f.Step(3);
            f.Click(Centre("Sound Toggle", 0.1f));
            f.Step(3);
            f.Click(Centre("Haptics Toggle", 0.1f));
            f.Step(3);
            // The fallback of -1 can't be mistaken for a stored volume, so a missing key fails
            // here.
            Assert.Equal(0.3f, prefs.GetFloat(AudioManager.PPKey_Volume, -1f), 2);
            Assert.Empty(f.Errors);
        }
        using var g = new HeadlessFixture(GameContent.Create(), prefs);
        g.Runtime.Scenes.LoadSceneNow("sound-haptics");
        g.Step(2);
        var controller = EngineObject.FindObjectOfType<SoundHapticsController>()!;
        Assert.Equal(0.3f, controller.Volume!.Value, 2);
        Assert.False(controller.SoundToggle!.IsOn);
        Assert.False(controller.HapticsToggle!.IsOn);
        Assert.Equal("30%", controller.VolumeText!.Text);
        Assert.Equal("Sound off, haptics off", controller.SettingsText!.Text);
        // Switching sound off silences the output but leaves the stored slider value at 0.3.
        Assert.Equal(0f, AudioManager.Instance!.CurrentVolume);
    }

    [Fact]
    public void The_event_keys_play_the_bridges_sounds_and_haptics()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow("sound-haptics");
        f.Step(2);
        var audio = f.Runtime.GetModule<AudioModule>().Recorder!;
        var haptics = f.Runtime.GetModule<HapticsModule>().Recorder!;
        // Drops anything recorded while the scene loaded, so that only the keys below count.
        audio.ClearRecords();
        foreach (var key in new[] { KeyCode.G, KeyCode.X, KeyCode.W, KeyCode.G, KeyCode.L, KeyCode.Alpha8 })
        {
            f.Press(key);
            f.Step(4);
        }
        var clips = new List<string>();
        var starts = new List<AudioRecord>();
        audio.GetRecords(AudioRecordKind.Start, starts);
        // The two clack clips are left out because the list is about the event sounds alone.
        foreach (var s in starts) if (s.ClipName != "clack-a" && s.ClipName != "clack-b") clips.Add(s.ClipName);
        Assert.Equal("start,life,won,start,over,note", string.Join(",", clips));
        Assert.Equal(2f, starts[^1].Pitch, 3); // key 8: an octave up
        var kinds = new List<string>();
        foreach (var r in haptics.Records) kinds.Add(r.Type.ToString());
        // Six keys but five haptics: key 8 plays its note without one.
        Assert.Equal("MediumImpact,Warning,Success,MediumImpact,Failure", string.Join(",", kinds));
        Assert.Empty(f.Errors);
    }
}
