/*
 * Checks how a stored volume and an unmuted flag become the level at which the audio manager's
 * sources sound, and how effect players, the event bridge and the volume fades follow that level.
 * Each test builds a scene through AudioRig.Build, with further objects added in its callback,
 * then drives it by calls and fixture steps. Results are read from the preferences store, the
 * components and the starts kept by the recording backend. Tests that need running components step
 * the fixture once after the build and before they act.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Effects.Tests;

public class AudioServiceTests
{
    [Fact]
    public void A_first_start_with_nothing_saved_writes_half_volume_and_plays_sound()
    {
        // The store begins empty, and building the rig is enough to make the manager write its
        // defaults; no test code sets a volume here.
        var prefs = new MemoryPrefsStore();
        using var f = new HeadlessFixture(prefs: prefs);
        var rig = AudioRig.Build(f);
        Assert.True(prefs.HasKey(AudioManager.PPKey_Volume));
        // The fallback of -1 differs from the expected 0.5, so a key that was never written cannot
        // pass for a saved one.
        Assert.Equal(0.5f, prefs.GetFloat(AudioManager.PPKey_Volume, -1f));
        Assert.Equal(1, prefs.GetInt(AudioManager.PPKey_IsUnmuted, -1));
        Assert.True(rig.Manager.IsUnmuted);
        Assert.Equal(0.5f, rig.Manager.CurrentVolume);
        Assert.Equal(0.5f, rig.Music.Volume);
        Assert.Equal(0.5f, rig.Effects.Volume);
        Assert.Same(rig.Manager, AudioManager.Instance);
    }

    [Theory]
    [InlineData(0.3f, 1, 0.3f, true, false)]
    [InlineData(0.8f, 0, 0f, false, false)]
    [InlineData(0.8f, 7, 0f, false, false)] // any value but 1 means muted
    [InlineData(1.7f, 1, 1f, true, true)]
    [InlineData(-0.2f, 1, 0f, true, true)]
    [InlineData(float.NaN, 1, 0.5f, true, true)]
    [InlineData(float.PositiveInfinity, 1, 0.5f, true, true)]
    [InlineData(float.NegativeInfinity, 1, 0.5f, true, true)]
    public void Saved_values_load_with_the_volume_kept_within_range(float savedVolume, int savedUnmuted, float effective, bool unmuted, bool logsError)
    {
        // RawPrefs returns a NaN or infinity just as it was stored, so the correction has to come
        // from the manager. It also matches on the boxed type: a volume stored as an int would be
        // passed over for the default.
        var prefs = new RawPrefs();
        prefs.Values[AudioManager.PPKey_Volume] = savedVolume;
        prefs.Values[AudioManager.PPKey_IsUnmuted] = savedUnmuted;
        using var f = new HeadlessFixture(prefs: prefs);
        var rig = AudioRig.Build(f);
        Assert.Equal(unmuted, rig.Manager.IsUnmuted);
        // A saved 1.7 with flag 1 gives 1, and a saved NaN gives the default 0.5, each with one
        // logged error. A saved 0.8 with flag 0 gives 0 without an error, because muting is a
        // normal state.
        Assert.Equal(effective, rig.Manager.CurrentVolume);
        Assert.Equal(effective, rig.Music.Volume);
        // The scale is checked apart from the effective volume, since in the muted rows an
        // effective 0 would hide a bad scale.
        Assert.True(float.IsFinite(rig.Manager.CurrentVolumeScale) && rig.Manager.CurrentVolumeScale is >= 0f and <= 1f);
        Assert.Equal(logsError ? 1 : 0, f.Errors.Length);
    }

    [Fact]
    public void Moving_the_slider_while_muted_saves_the_volume_but_keeps_the_sound_off()
    {
        var prefs = new MemoryPrefsStore();
        using var f = new HeadlessFixture(prefs: prefs);
        Slider slider = null!;
        var rig = AudioRig.Build(f, _ =>
        {
            // The slider joins the same build as the manager, and one step follows before its
            // value is read as the default 0.5.
            var o = new SceneObject("Volume", true);
            slider = o.AddComponent<Slider>();
            o.AddComponent<VolumeSlider>().EditorReset();
        });
        f.Step();
        Assert.Equal(0.5f, slider.Value);
        var heard = new List<float>();
        // Listening starts only after that step, so notifications from start-up are not in the
        // list.
        rig.Manager.OnCurrentVolumeChanged.AddListener(heard.Add);

        rig.Manager.SetIsUnmuted(false);
        slider.Value = 0.8f;

        Assert.Equal(0, prefs.GetInt(AudioManager.PPKey_IsUnmuted, -1));
        Assert.Equal(0.8f, prefs.GetFloat(AudioManager.PPKey_Volume, -1f));
        // Muting gives the first 0 and the slider move the second: a change of scale is announced
        // even when the effective volume stays at 0.
        Assert.Equal(new[] { 0f, 0f }, heard);
        Assert.Equal(0f, rig.Music.Volume);
        Assert.Equal(0f, rig.Effects.Volume);
        Assert.Equal(0.8f, slider.Value);
        // Two values are kept: the scale, which the slider shows and the store saves, and the
        // effective volume, which is 0 while muted. Merging them would lose the 0.8 needed on
        // unmuting.
        Assert.Equal(0.8f, rig.Manager.CurrentVolumeScale);

        rig.Manager.SetIsUnmuted(true);
        Assert.Equal(0.8f, rig.Music.Volume);
        Assert.Equal(0.8f, slider.Value);
        rig.Manager.ChangeVolume(0.25f); // from code: the slider follows
        Assert.Equal(0.25f, slider.Value);
    }

    [Theory]
    [InlineData(2f, 1f, 0)]
    [InlineData(-1f, 0f, 0)]
    [InlineData(float.NaN, 0.5f, 1)] // ignored: the saved volume stays as it was
    public void A_volume_set_from_code_is_kept_within_range_before_it_is_saved(float set, float kept, int errors)
    {
        var prefs = new MemoryPrefsStore();
        using var f = new HeadlessFixture(prefs: prefs);
        var rig = AudioRig.Build(f);
        // The rig starts at 0.5. Setting 2 keeps 1 and setting -1 keeps 0, both without an error,
        // while NaN leaves 0.5 in place and logs one.
        rig.Manager.ChangeVolume(set);
        Assert.Equal(kept, rig.Manager.CurrentVolumeScale);
        Assert.Equal(kept, prefs.GetFloat(AudioManager.PPKey_Volume, -1f));
        Assert.Equal(errors, f.Errors.Length);
    }

    // The one-shot sounds at the effects source's volume (the effective volume) × the scale it was passed.
    [Theory]
    [InlineData(0.3f, 0.15f)]
    [InlineData(-1f, 0.5f)]
    [InlineData(-3f, 0.5f)]
    [InlineData(1f, 0.5f)]
    public void An_effect_record_passes_its_override_as_a_scale_of_the_effective_volume(float overrideVolume, float passedScale)
    {
        using var f = new HeadlessFixture();
        var rig = AudioRig.Build(f);
        // With the effects source at 0.5, an override of 0.3 is passed on as 0.3 × 0.5 = 0.15, so
        // the voice starts at 0.5 × 0.15 = 0.075. A negative override counts as 1 and gives 0.25.
        rig.Manager.PlayAudioSFXData(new AudioSFXData { Clip = AudioRig.Clip("sfx"), OverrideVolume = overrideVolume });
        rig.Manager.PlayAudioSFXData(new AudioSFXData()); // no clip: nothing
        var start = rig.LastStart();
        // A count of one shows that the record without a clip started no voice.
        Assert.Equal(1, rig.StartCount);
        Assert.Equal("sfx", start.ClipName);
        Assert.Equal(0.5f * passedScale, start.Volume, 5);
    }

    [Theory]
    [InlineData(0.4f, 0.2f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-1f, 0.5f)]
    public void A_sound_effect_scale_of_zero_or_below_plays_at_the_effective_volume(float volumeScale, float passedScale)
    {
        using var f = new HeadlessFixture();
        var rig = AudioRig.Build(f);
        rig.Manager.PlaySoundEffect(AudioRig.Clip("fx"), volumeScale);
        // A scale of 0.4 starts at 0.5 × 0.2 = 0.1. Zero means full scale here, not silence, and
        // starts at 0.25.
        Assert.Equal(0.5f * passedScale, rig.LastStart().Volume, 5);
    }

    [Fact]
    public void Without_an_audio_manager_every_player_does_nothing_and_one_warning_is_given()
    {
        using var f = new HeadlessFixture();
        Slider slider = null!;
        AudioSource loop = null!;
        FlowRig flow = null!;
        // With withManager false, the rig's Manager, Music and Effects stay null, so this test may
        // touch only what the callback creates.
        var rig = AudioRig.Build(f, r =>
        {
            r.Pitched("pop");
            var o = new SceneObject("Players", true);
            o.AddComponent<PlayAudioEffect>().Clip = AudioRig.Clip("fx");
            loop = o.AddComponent<AudioSource>();
            loop.PlayOnAwake = false;
            // 0.9 matches no default used here, so finding it again at the end proves that the
            // loop's volume was left alone.
            loop.Volume = 0.9f;
            o.AddComponent<AudioLoopedStandaloneVolume>().AudioSource = loop;
            slider = o.AddComponent<Slider>();
            o.AddComponent<VolumeSlider>().Slider = slider;
            flow = FlowRig.Add(lives: false);
            Bridge();
            o.AddComponent<PlayAudioClipVolumeIndexed>().DataList.Add(new PlayAudioClipVolumeIndexed.Data { Clip = AudioRig.Clip("c") });
        }, withManager: false);
        f.Step();
        // From here each way of playing is tried once, then the slider and the game flow, so that
        // one missing manager meets them all in a single run.
        AudioSingleEffectPitchBridge.Play("pop");
        FindFirst<PlayAudioEffect>().Play();
        FindFirst<PlayAudioClipVolumeIndexed>().Execute();
        FindFirst<AudioBridge>().PlayAudioSFXData(new AudioSFXData { Clip = AudioRig.Clip("b") });
        new AudioSFXData { Clip = AudioRig.Clip("d") }.Play();
        slider.Value = 0.3f;
        flow.Play();
        f.Step();
        // The flow must still reach gameplay: missing audio may not stop the game.
        Assert.IsType<GameStateGameplay>(flow.Logic.CurrentState);
        Assert.Equal(0, rig.StartCount);
        Assert.Equal(0.9f, loop.Volume);
        // The whole list is compared, so a second warning from a later player would fail the test
        // as surely as none.
        Assert.Equal(new[] { AudioManager.MissingWarning }, f.Warnings);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The null-forgiving mark only quiets the compiler; if the scene lacks the component, the
    /// caller's next member access throws.
    /// </summary>
    private static T FindFirst<T>() where T : class => EngineObject.FindObjectOfType<T>()!;

    // ---------------------------------------------------------------- event bridge

    public enum LifeScene { None, KeepAll, LoseOne }

    [Theory]
    [InlineData(LifeScene.KeepAll, "start,perfect")]
    [InlineData(LifeScene.LoseOne, "start,life,won")]
    [InlineData(LifeScene.None, "start,won")]
    public void A_win_with_every_life_kept_plays_the_perfect_win(LifeScene lives, string expected)
    {
        using var f = new HeadlessFixture();
        FlowRig flow = null!;
        var rig = AudioRig.Build(f, _ =>
        {
            flow = FlowRig.Add(lives != LifeScene.None);
            Bridge();
        });
        f.Step();
        flow.Play();
        f.Step();
        // Lives is used only in the LoseOne case, where FlowRig.Add was asked for lives. With no
        // lives in the scene, nothing can be lost, yet the expected sound is still the plain win.
        if (lives == LifeScene.LoseOne) flow.Lives!.LoseALife();
        flow.Manager.GameWon();
        Assert.Equal(expected, string.Join(",", rig.Started()));
    }

    [Fact]
    public void Losing_a_life_with_two_left_plays_its_sound_and_the_last_life_plays_only_the_loss()
    {
        using var f = new HeadlessFixture();
        FlowRig flow = null!;
        var rig = AudioRig.Build(f, _ =>
        {
            flow = FlowRig.Add(lives: true);
            Bridge();
        });
        f.Step();
        flow.Play();
        f.Step();
        flow.Lives!.LoseALife(); // 2 left
        flow.Lives.LoseALife();  // 1 left
        flow.Lives.LoseALife();  // none: the level is lost
        // Three losses give only two life sounds, because the one that ends the level plays the
        // game-over clip instead.
        Assert.Equal("start,life,life,over", string.Join(",", rig.Started()));
        Assert.IsType<GameStateGameOver>(flow.Logic.CurrentState);
    }

    [Fact]
    public void A_passed_progress_point_plays_the_progress_sound()
    {
        using var f = new HeadlessFixture();
        ProgressController progress = null!;
        var rig = AudioRig.Build(f, _ =>
        {
            FlowRig.Add(lives: false);
            progress = new SceneObject("Progress").AddComponent<ProgressController>();
            progress.ProgressPointValues.Add(0.5f);
            Bridge();
        });
        f.Step();
        // 0.4 stays below the point at 0.5 and is silent, while 0.6 passes it. The flow is never
        // started, so no start clip comes before the progress one.
        progress.SetProgress(0.4f);
        progress.SetProgress(0.6f);
        Assert.Equal("progress", string.Join(",", rig.Started()));
    }

    /// <summary>
    /// Gives every sound a clip named after its event, which lets the tests compare Started() with
    /// a plain list of words. Call it inside the scene build, as the tests do.
    /// </summary>
    private static AudioBridge Bridge()
    {
        var b = new SceneObject("Bridge").AddComponent<AudioBridge>();
        b.SFXGameStart.Clip = AudioRig.Clip("start");
        b.SFXGameOver.Clip = AudioRig.Clip("over");
        b.SFXGameWon.Clip = AudioRig.Clip("won");
        b.SFXGameWonPerfect.Clip = AudioRig.Clip("perfect");
        b.SFXDifferenceProgress.Clip = AudioRig.Clip("progress");
        b.SFXOnLifeLost.Clip = AudioRig.Clip("life");
        return b;
    }

    // ---------------------------------------------------------------- volume fades

    [Fact]
    public void A_fade_runs_from_the_current_scale_to_its_end_along_the_curve_and_lands_on_the_end()
    {
        using var f = new HeadlessFixture();
        AudioSourceScaleVolumeBySettings scale = null!;
        AudioSourceScaleVolumeEffect fade = null!;
        AudioSource source = null!;
        var rig = AudioRig.Build(f, _ =>
        {
            var o = new SceneObject("Ambience");
            source = o.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            scale = o.AddComponent<AudioSourceScaleVolumeBySettings>();
            scale.EditorReset();
            fade = o.AddComponent<AudioSourceScaleVolumeEffect>();
            fade._audioSourceScale = scale;
            fade._endVolumeScale = 0f;
        });
        Assert.Equal(0.5f, source.Volume); // local scale 1 × effective 0.5
        fade.Execute();
        var seen = new List<float>();
        // Thirteen steps of 0.1 s make 1.3 s, which must outlast the fade's own duration, as the
        // last reading has to be exactly 0.
        for (int i = 0; i < 13; i++)
        {
            f.Step(1, 0.1f);
            seen.Add(scale.LocalVolumeScale);
        }
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] <= seen[i - 1]);
        // A value in the middle range rules out a jump straight from 1 to 0, which the
        // falling-order check alone would accept.
        Assert.Contains(seen, v => v is > 0.3f and < 0.7f);
        Assert.Equal(0f, seen[^1]);
        Assert.Equal(0f, source.Volume);
        // The source follows local scale × effective volume: raising the manager to 1 and setting
        // the local scale to 0.5 gives 0.5.
        rig.Manager.ChangeVolume(1f);
        scale.SetLocalVolumeScale(0.5f);
        Assert.Equal(0.5f, source.Volume);
    }

    [Fact]
    public void The_stoppable_fade_turns_back_from_wherever_it_is()
    {
        using var f = new HeadlessFixture();
        AudioSourceScaleVolumeBySettings scale = null!;
        AudioSourceScaleVolumeStoppableController fade = null!;
        AudioRig.Build(f, _ =>
        {
            var o = new SceneObject("Music");
            o.AddComponent<AudioSource>().PlayOnAwake = false;
            scale = o.AddComponent<AudioSourceScaleVolumeBySettings>();
            scale.EditorReset();
            fade = o.AddComponent<AudioSourceScaleVolumeStoppableController>();
            fade._audioSourceScale = scale;
            // A straight curve makes the scale change evenly with time, so the range checked after
            // five steps can be narrow.
            fade._scaleVolumeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        });
        fade.ScaleDown();
        f.Step(5, 0.1f); // 1 → about 0.6
        float turned = scale.LocalVolumeScale;
        Assert.InRange(turned, 0.55f, 0.65f);
        fade.ScaleUp();
        // Turning back starts from the present scale, not from 0, which keeps the volume from
        // jumping when the direction changes.
        Assert.Equal(turned, fade._start);
        Assert.Equal(1f, fade._end);
        f.Step(1, 0.1f);
        Assert.True(scale.LocalVolumeScale > turned);
        // The climb begins at about 0.6, and a further 1.2 s is enough for it to land on exactly
        // 1.
        f.StepSeconds(1.2f, 0.1f);
        Assert.Equal(1f, scale.LocalVolumeScale);
    }
}
