/*
 * Checks how AudioSingleEffectPitchBridge starts sounds: when a play is refused, which pitch,
 * volume, clip and source it gets, and how a player is found by its ID. Tests set up their players
 * in the callback given to AudioRig.Build, move the clock by hand where time matters, then read
 * the recorded starts, the log or the player's own lists. The ID map is static and so shared
 * between tests; the last test checks that a new runtime begins with it empty.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Effects.Tests;

public class PitchBridgeTests
{
    // Steps of 0.05 s add up exactly in the runtime's double clock, so "exactly 0.1 s" is exact.
    [Theory]
    [InlineData(1f, 1, 1)]  // 0.05 s apart: refused
    [InlineData(1f, 2, 1)]  // exactly 0.1 s: still refused (the test is strict)
    [InlineData(1f, 3, 2)]  // 0.15 s
    [InlineData(0f, 2, 1)]  // real time: the time scale changes nothing
    [InlineData(0f, 3, 2)]
    [InlineData(3f, 1, 1)]
    public void The_interval_between_plays_is_measured_strictly_in_real_time(float timeScale, int framesBetween, int plays)
    {
        using var f = new HeadlessFixture();
        AudioSingleEffectPitchBridge pop = null!;
        var rig = AudioRig.Build(f, r => pop = r.Pitched("pop", minTime: 0.1f));
        Time.TimeScale = timeScale;
        // The first play has to start although a single 0.05 s step precedes it: the interval
        // counts from an earlier play, not from time zero.
        f.Step(1, 0.05f);
        pop.Play();
        f.Step(framesBetween, 0.05f);
        pop.Play();
        // On scaled time the row (0, 3) would see 0 s and give one start, and the row (3, 1) would
        // see 0.15 s and give two.
        Assert.Equal(plays, rig.StartCount);
    }

    [Fact]
    public void A_play_at_a_given_pitch_skips_the_interval_and_does_not_delay_the_next_play()
    {
        using var f = new HeadlessFixture();
        AudioSingleEffectPitchBridge pop = null!;
        var rig = AudioRig.Build(f, r => pop = r.Pitched("pop", minTime: 0.1f));
        f.Step(1, 0.5f);
        pop.Play();
        f.Step(1, 0.2f);
        pop.Play(1.5f, 0.4f);
        pop.Play(0.5f, 1f);
        // Runs in the same frame as the two pitched plays, 0.2 s after the first Play. It starts
        // because those two left the interval's starting point alone; had they moved it, the
        // elapsed time would be 0 and this play refused.
        pop.Play();
        var starts = new List<AudioRecord>();
        rig.Recorder.GetRecords(AudioRecordKind.Start, starts);
        Assert.Equal(new[] { "1", "1.5", "0.5", "1" }, starts.ConvertAll(s => AudioRig.N(s.Pitch)));
        Assert.Equal(0.5f * 0.4f, starts[1].Volume, 5);
        pop.CanPlay = false;
        // Lets the 0.1 s interval pass, so that the refusals below can come from CanPlay alone.
        f.Step(1, 0.2f);
        pop.Play();
        pop.Play(1f, 1f);
        Assert.Equal(4, rig.StartCount);
    }

    [Fact]
    public void Pitch_clip_and_volume_are_drawn_from_their_ranges()
    {
        using var f = new HeadlessFixture();
        AudioSingleEffectPitchBridge p = null!;
        var rig = AudioRig.Build(f, r =>
        {
            p = r.Pitched("hit");
            p.PitchRange = new Vector2(0.8f, 1.2f);
            p.UseVolumeScaleRange = true;
            p.VolumeScaleRange = new Vector2(0.2f, 0.6f);
            p.UseClipList = true;
            p.ClipList.Add(AudioRig.Clip("a", 0.05f));
            p.ClipList.Add(AudioRig.Clip("b", 0.05f));
        });
        for (int i = 0; i < 40; i++)
        {
            p.Play();
            f.Step();
        }
        var starts = new List<AudioRecord>();
        rig.Recorder.GetRecords(AudioRecordKind.Start, starts);
        // No play may be refused here, so the interval the rig sets by default has to be shorter
        // than one default step.
        Assert.Equal(40, starts.Count);
        Assert.All(starts, s =>
        {
            Assert.InRange(s.Pitch, 0.8f, 1.2f);
            // The scale multiplies a base volume of 0.5, giving 0.1 to 0.3; the small margin
            // absorbs float rounding at the top.
            Assert.InRange(s.Volume, 0.5f * 0.2f, 0.5f * 0.6f + 1e-6f);
        });
        Assert.Contains(starts, s => s.ClipName == "a");
        Assert.Contains(starts, s => s.ClipName == "b");
    }

    // Clip of 0.5 s; plays at 0.1, 0.3 and 0.5 s of real time overlap and take three sources. The first two end
    // at 0.6 and 0.8 s; the plays at 0.9 and 1.1 s take them back in that order (the third ends at 1.0 s). Time scale 0 (nothing was ever freed)
    // and 2 (a playing source was reused) behave the same as 1.
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Overlapping_plays_take_new_sources_and_freed_ones_are_reused_in_the_order_they_were_freed(float timeScale)
    {
        using var f = new HeadlessFixture();
        AudioSingleEffectPitchBridge p = null!;
        AudioRig.Build(f, r => p = r.Pitched("clap", minTime: 0.1f, clip: AudioRig.Clip("clap", 0.5f)));
        Time.TimeScale = timeScale;
        var order = new List<AudioSourcePooledMono>();
        // Plays once and notes which source was used. The head of the free list is read before
        // Play, because Play takes it off the list; with an empty list the new source is expected
        // as the last child. A change to either end would make this helper pick the wrong source.
        void PlayAt()
        {
            int before = p.FreeAudioSources.Count;
            var free = before > 0 ? p.FreeAudioSources[0] : null;
            p.Play();
            var used = free ?? p.Transform.GetChild(p.Transform.ChildCount - 1).SceneObject.GetComponent<AudioSourcePooledMono>()!;
            Assert.True(used.IsBusy);
            order.Add(used);
        }
        f.Step(1, 0.1f);
        PlayAt();                     // 0.1
        f.Step(2, 0.1f); PlayAt();    // 0.3
        f.Step(2, 0.1f); PlayAt();    // 0.5
        Assert.Equal(3, p.Transform.ChildCount);
        Assert.Equal(3, order.Distinct().Count());
        f.Step(4, 0.1f);              // 0.9: the first two have ended, the third plays on
        Assert.Equal(new[] { order[0], order[1] }, p.FreeAudioSources);
        PlayAt();
        // The third source came free at 1.0 s and queued behind order[1], so this play takes
        // order[1]. The two restarted sources are still busy, which leaves order[2] alone in the
        // list.
        f.Step(2, 0.1f); PlayAt();    // 1.1
        Assert.Same(order[0], order[3]);
        Assert.Same(order[1], order[4]);
        Assert.Equal(3, p.Transform.ChildCount);
        Assert.Equal(new[] { order[2] }, p.FreeAudioSources);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void A_pitch_of_zero_or_below_is_raised_to_a_small_minimum_with_a_warning(float pitch)
    {
        using var f = new HeadlessFixture();
        AudioSingleEffectPitchBridge p = null!;
        var rig = AudioRig.Build(f, r =>
        {
            p = r.Pitched("low", clip: AudioRig.Clip("low", 0.001f));
            // Equal ends make the drawn pitch certain.
            p.PitchRange = new Vector2(pitch, pitch);
        });
        p.Play();
        Assert.Equal(AudioSingleEffectPitchBridge.MinimumPitch, rig.LastStart().Pitch);
        Assert.Single(f.Warnings);
        Assert.Contains("was raised to 0.01", f.Warnings[0]);
        f.StepSeconds(0.2f); // 1 ms at pitch 0.01 lasts 0.1 s: the source comes back
        Assert.Single(p.FreeAudioSources);
    }

    // ---------------------------------------------------------------- by ID

    [Fact]
    public void Plays_by_ID_use_the_registered_player_and_an_unknown_ID_is_an_error()
    {
        using var f = new HeadlessFixture();
        AudioSingleEffectPitchBridge a = null!, hidden = null!;
        var rig = AudioRig.Build(f, r =>
        {
            a = r.Pitched("a");
            hidden = r.Pitched("hidden");
            // Deactivated while the scene is still being built, so it is not registered, and the
            // search by ID does not find it either: it gives the same error as an unknown ID.
            hidden.SceneObject.SetActive(false);
        });
        Assert.Same(a, AudioSingleEffectPitchBridge.IDToAudioEffectBridgeDictionary["a"]);
        AudioSingleEffectPitchBridge.Play("a");
        AudioSingleEffectPitchBridge.Play("hidden");
        AudioSingleEffectPitchBridge.Play("nope");
        Assert.Equal(new[] { "a" }, rig.Started());
        Assert.Equal(new[] { "No AudioSingleEffectPitchBridge with ID \"hidden\"", "No AudioSingleEffectPitchBridge with ID \"nope\"" }, f.Errors);
    }

    [Fact]
    public void A_player_whose_ID_changed_after_enabling_is_found_by_a_scan_and_registered()
    {
        using var f = new HeadlessFixture();
        AudioSingleEffectPitchBridge p = null!;
        var rig = AudioRig.Build(f, r => p = r.Pitched("old"));
        p.MyID = "new";
        // Setting MyID leaves the map as it was, so this call misses, scans and registers the
        // player under "new". The next call follows with no step between and must start as well.
        AudioSingleEffectPitchBridge.Play("new");
        AudioSingleEffectPitchBridge.Play("new");
        Assert.Equal(2, rig.StartCount);
        Assert.Same(p, AudioSingleEffectPitchBridge.IDToAudioEffectBridgeDictionary["new"]);
    }

    [Fact]
    public void A_duplicate_ID_names_both_objects_and_disabling_the_duplicate_keeps_the_first_registered()
    {
        using var f = new HeadlessFixture();
        AudioSingleEffectPitchBridge first = null!, second = null!;
        var rig = AudioRig.Build(f, r =>
        {
            first = r.Pitched("dup", "First", clip: AudioRig.Clip("first"));
            second = r.Pitched("dup", "Second", clip: AudioRig.Clip("second"));
        });
        Assert.Equal(new[]
        {
            "AudioSingleEffectPitchBrige - duplicate ID dup on objects in this and next log: First",
            "AudioSingleEffectPitchBrige - duplicate ID dup on objects in this and prev log: Second",
        }, f.Errors);
        // A log entry carries one context object, hence two entries for one duplicate: the holder
        // of the ID first, then the newcomer.
        Assert.Same(first, f.Log.Entries[^2].Context);
        Assert.Same(second, f.Log.Entries[^1].Context);

        // Disabling must remove the map entry only when it points to the player being disabled;
        // removing by ID alone would drop the first player here.
        second.Enabled = false;
        Assert.Same(first, AudioSingleEffectPitchBridge.IDToAudioEffectBridgeDictionary["dup"]);
        AudioSingleEffectPitchBridge.Play("dup");
        Assert.Equal(new[] { "first" }, rig.Started());
        first.Enabled = false;
        Assert.False(AudioSingleEffectPitchBridge.IDToAudioEffectBridgeDictionary.ContainsKey("dup"));
    }

    [Fact]
    public void The_ID_map_starts_empty_with_every_runtime()
    {
        using (var f = new HeadlessFixture())
        {
            AudioRig.Build(f, r => r.Pitched("kept"));
            // Without this check the empty map below would prove nothing.
            Assert.True(AudioSingleEffectPitchBridge.IDToAudioEffectBridgeDictionary.ContainsKey("kept"));
        }
        using var g = new HeadlessFixture();
        Assert.Empty(AudioSingleEffectPitchBridge.IDToAudioEffectBridgeDictionary);
    }
}
