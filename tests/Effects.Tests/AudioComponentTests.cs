/*
 * Checks the components that decide when, at what pitch and how loudly sounds play. Each test has
 * AudioRig.Build set up a scene, with the components created inside its callback and kept in
 * locals for later use, then triggers them and reads the recorded starts from the rig: their
 * count, clip names, pitch and volume. Nothing is judged by ear or by output samples. The rig's
 * effective volume is 0.5 at first, which the expected volumes build on.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Effects.Tests;

public class AudioComponentTests
{
    /// <summary>
    /// Each row sets up the filter and names the calls, counted from 1, that should be heard. In
    /// the first row call 1 is ignored, then every third of the rest plays: calls 2, 3 and 4 make
    /// the first group, so 4 plays, and 7 after it. Where a flag is false, the number beside it has
    /// no effect.
    /// </summary>
    public static IEnumerable<object[]> Filters => new[]
    {
        // ignore?, ignore count, count?, each, percentage?, percentage, calls, calls that play
        new object[] { true, 1, true, 3, false, 0.5f, 7, "4,7" },
        new object[] { false, 1, true, 1, false, 0.5f, 4, "1,2,3,4" },
        new object[] { false, 1, true, 0, false, 0.5f, 3, "1,2,3" },   // below 1 counts as 1
        new object[] { false, 1, true, -4, false, 0.5f, 3, "1,2,3" },
        new object[] { true, 2, false, 1, false, 0.5f, 5, "3,4,5" },
        new object[] { false, 1, false, 1, true, 0f, 50, "" },
        new object[] { false, 1, false, 1, true, 1f, 5, "1,2,3,4,5" },
        new object[] { false, 1, true, 2, true, 0f, 4, "2,4" },       // the share is not asked while counting
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Pitched_plays_pass_the_ignore_count_then_the_play_count_or_the_share(bool useIgnore, int ignore, bool useCount, int each,
        bool usePercentage, float percentage, int calls, string expected)
    {
        using var f = new HeadlessFixture();
        PlayAudioPitched filter = null!;
        var rig = AudioRig.Build(f, r =>
        {
            r.Pitched("PitchID");
            // The filter is given no ID, so its default one has to reach the sound registered as
            // "PitchID".
            filter = new SceneObject("Filter").AddComponent<PlayAudioPitched>();
            filter.UsePlayIgnoreCount = useIgnore;
            filter.PlayIgnoreCount = ignore;
            filter.UsePlayCount = useCount;
            filter.EachPlayCount = each;
            filter.UsePlayPercentage = usePercentage;
            filter.PlayPercentage = percentage;
        });
        var played = new List<int>();
        for (int call = 1; call <= calls; call++)
        {
            // Play reports nothing back, so a call counts as heard when the number of recorded
            // starts rises across it.
            int before = rig.StartCount;
            filter.Play();
            if (rig.StartCount > before) played.Add(call);
        }
        Assert.Equal(expected, string.Join(",", played));
    }

    /// <summary>
    /// Only the flag is set, so the share is the component's default.
    /// </summary>
    [Fact]
    public void A_share_of_one_half_plays_about_half_of_the_calls()
    {
        using var f = new HeadlessFixture();
        PlayAudioPitched filter = null!;
        var rig = AudioRig.Build(f, r =>
        {
            r.Pitched("PitchID");
            filter = new SceneObject("Filter").AddComponent<PlayAudioPitched>();
            filter.UsePlayPercentage = true;
        });
        for (int i = 0; i < 400; i++) filter.Play();
        // Of 400 independent draws at one half, 200 are expected with a standard deviation of 10.
        // The bounds lie four deviations away on either side, so a chance failure is very rare.
        Assert.InRange(rig.StartCount, 160, 240);
    }

    /// <summary>
    /// One component goes through all its ways of playing in a row, so the counts add up: four
    /// ordered plays, three from PlayAll and one random play make 8.
    /// </summary>
    [Fact]
    public void Indexed_pitched_plays_go_in_order_from_the_second_and_a_bad_index_is_an_error()
    {
        using var f = new HeadlessFixture();
        PlayAudioPitchedIndexed indexed = null!;
        var rig = AudioRig.Build(f, r =>
        {
            r.Pitched("p0");
            r.Pitched("p1");
            r.Pitched("p2");
            indexed = new SceneObject("Indexed").AddComponent<PlayAudioPitchedIndexed>();
            indexed.PitchBridgeIDList.AddRange(new[] { "p0", "p1", "p2" });
        });
        // The position moves on before the sound plays, so the first call gives p1 and not p0. The
        // third wraps round to p0 and the fourth is back at p1.
        for (int i = 0; i < 4; i++) indexed.PlayOrdered();
        Assert.Equal("p1,p2,p0,p1", string.Join(",", rig.Started()));
        indexed.PlayAll();
        Assert.Equal("p1,p2,p0,p1,p0,p1,p2", string.Join(",", rig.Started()));
        // 3 is the first index past the list and -1 the last one before it. Each logs its own
        // message, and the count of 8 further down shows that neither started a sound.
        indexed.Play(3);
        indexed.Play(-1);
        Assert.Equal(new[] { "Invalid index 3 with list count 3", "Invalid index -1 with list count 3" }, f.Errors);
        indexed.PlayRandom();
        Assert.Equal(8, rig.StartCount);
        // With an empty list both calls must return quietly: wrapping by a count of 0 would fail,
        // and the number of errors has to remain at the two from above.
        indexed.PitchBridgeIDList.Clear();
        indexed.PlayOrdered();
        indexed.PlayRandom();
        Assert.Equal(8, rig.StartCount);
        Assert.Equal(2, f.Errors.Length);
    }

    [Theory]
    [InlineData(true, 7, 2f)]      // offset 12: an octave up
    [InlineData(true, 0, 1f)]
    [InlineData(true, 4, 1.4983f)] // a fifth
    [InlineData(false, -12, 0.5f)]
    [InlineData(false, 12, 2f)]
    [InlineData(false, 0, 1f)]
    public void Musical_offsets_set_the_pitch_and_ignore_the_master_volume(bool scaleIndex, int n, float pitch)
    {
        using var f = new HeadlessFixture();
        PlayAudioCustomPitchEffect effect = null!;
        var rig = AudioRig.Build(f, _ =>
        {
            var o = new SceneObject("Scale");
            effect = o.AddComponent<PlayAudioCustomPitchEffect>();
            effect.AudioSource = o.AddComponent<AudioSource>();
            effect.AudioSource.PlayOnAwake = false;
            effect.AudioClip = AudioRig.Clip("note");
        });
        // The first kind of offset is a step of the scale, translated to semitones before the
        // pitch is set, while the second is taken as semitones directly.
        if (scaleIndex) effect.PlayScaleOffset(n); else effect.PlaySemitoneOffset(n);
        var start = rig.LastStart();
        // The pitch is 2 to the power of semitones / 12. Step 4 is 7 semitones, which gives
        // 1.4983, and -12 semitones give 0.5.
        Assert.Equal(pitch, start.Pitch, 3);
        // The rig's effective volume is 0.5, so a start at 1 shows that it was not applied.
        Assert.Equal(1f, start.Volume);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(-1)]
    public void An_index_outside_the_lists_plays_nothing_and_logs_an_error(int index)
    {
        using var f = new HeadlessFixture();
        PlayAudioCustomPitchEffect pitch = null!;
        PlayAudioClipVolumeIndexed clips = null!;
        var rig = AudioRig.Build(f, _ =>
        {
            var o = new SceneObject("Players");
            var source = o.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            pitch = o.AddComponent<PlayAudioCustomPitchEffect>();
            pitch.AudioSource = source;
            pitch.AudioClip = AudioRig.Clip("note");
            clips = o.AddComponent<PlayAudioClipVolumeIndexed>();
            clips.Source = source;
            // Eleven clips have the indices 0 to 10, so the 11 of the first row is just past the
            // end.
            for (int i = 0; i < 11; i++) clips.DataList.Add(new PlayAudioClipVolumeIndexed.Data { Clip = AudioRig.Clip("c" + i) });
        });
        pitch.PlayScaleOffset(index);
        clips.Execute(index);
        Assert.Equal(0, rig.StartCount);
        Assert.Equal(2, f.Errors.Length);
        // The messages come in the order of the two calls, and each begins with the name of its
        // component, so the reader of a log can tell which one refused.
        Assert.StartsWith("PlayAudioCustomPitchEffect - index " + index, f.Errors[0]);
        Assert.StartsWith("PlayAudioClipVolumeIndexed - index " + index, f.Errors[1]);
    }

    [Fact]
    public void Indexed_clips_play_at_their_scale_of_the_effective_volume()
    {
        using var f = new HeadlessFixture();
        PlayAudioClipVolumeIndexed clips = null!;
        AudioSource source = null!;
        var rig = AudioRig.Build(f, _ =>
        {
            var o = new SceneObject("Clips");
            source = o.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            clips = o.AddComponent<PlayAudioClipVolumeIndexed>();
            clips.Source = source;
            // The index used by Execute without an argument. It points at the second entry so that
            // the result differs from an unset index of 0.
            clips.Index = 1;
            clips.DataList.Add(new PlayAudioClipVolumeIndexed.Data { Clip = AudioRig.Clip("soft"), VolumeScale = 0.2f });
            clips.DataList.Add(new PlayAudioClipVolumeIndexed.Data { Clip = AudioRig.Clip("loud"), VolumeScale = 1f });
        });
        clips.Execute();
        clips.Execute(0);
        Assert.Equal("loud,soft", string.Join(",", rig.Started()));
        // The last start is the soft clip: its scale of 0.2 times the effective volume of 0.5
        // gives 0.1.
        Assert.Equal(0.1f, rig.LastStart().Volume, 5);
    }

    [Fact]
    public void A_looped_source_follows_the_effective_volume_at_its_scale()
    {
        using var f = new HeadlessFixture();
        AudioSource music = null!;
        AudioLoopedStandaloneVolume loop = null!;
        var rig = AudioRig.Build(f, _ =>
        {
            var o = new SceneObject("Music");
            music = o.AddComponent<AudioSource>();
            music.PlayOnAwake = false;
            music.Loop = true;
            loop = o.AddComponent<AudioLoopedStandaloneVolume>();
            loop.EditorReset();
            loop.VolumeScale = 0.5f;
        });
        // The scale of 0.5 times the effective volume of 0.5 gives 0.25, already set when the
        // scene has been built. After the change to 0.8 it becomes 0.4, so the source follows
        // later changes as well.
        Assert.Equal(0.25f, music.Volume);
        rig.Manager.ChangeVolume(0.8f);
        Assert.Equal(0.4f, music.Volume, 5);
        rig.Manager.SetIsUnmuted(false);
        Assert.Equal(0f, music.Volume);
        // Once disabled, the component no longer follows the manager. The source keeps the 0 from
        // muting even though sound is switched on again.
        loop.Enabled = false;
        rig.Manager.SetIsUnmuted(true);
        Assert.Equal(0f, music.Volume);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_contact_plays_only_with_objects_on_a_layer_of_the_mask(bool floorInMask, int plays)
    {
        using var f = new HeadlessFixture();
        var rig = AudioRig.Build(f, r =>
        {
            r.Pitched("clack");
            var floor = Primitives.CreatePrimitive(PrimitiveType.Cube);
            floor.Layer = 8;
            floor.Transform.LocalScale = new Vector3(10f, 1f, 10f);
            var ball = Primitives.CreatePrimitive(PrimitiveType.Sphere);
            ball.Transform.Position = new Vector3(0f, 1.5f, 0f);
            ball.AddComponent<Rigidbody>();
            var sound = ball.AddComponent<AudioOnCollision>();
            sound.PitchBridgeID = "clack";
            // The mask holds one bit per layer. The floor is on layer 8, so 1 << 8 includes it and
            // 1 << 9 leaves it out; the ball falls on it in both cases.
            sound.CollisionLayerMask = floorInMask ? 1 << 8 : 1 << 9;
        });
        // One second is enough for the ball to fall and touch the floor. One play is expected, so
        // lying there afterwards must not start the sound again.
        f.StepSeconds(1f);
        Assert.Equal(plays, rig.StartCount);
    }

    [Fact]
    public void Button_sounds_play_on_click_and_on_pointer_down()
    {
        using var f = new HeadlessFixture();
        Button button = null!;
        PlayAudioOnButtonDown down = null!;
        var rig = AudioRig.Build(f, _ =>
        {
            var o = new SceneObject("Button", true);
            button = o.AddComponent<Button>();
            var click = o.AddComponent<PlayAudioOnButtonClick>();
            click.EditorReset();
            click.Data.Clip = AudioRig.Clip("click");
            down = o.AddComponent<PlayAudioOnButtonDown>();
            down.Data.Clip = AudioRig.Clip("down");
            var effect = o.AddComponent<PlayAudioEffect>();
            effect.Clip = AudioRig.Clip("effect");
            button.OnClick.Bind(effect.Play);
        });
        // The handler is called directly, so no pointer has to be moved over the button, and the
        // click is raised separately. That fixes the order: down comes first.
        down.OnPointerDown(new PointerEventData(EventSystem.Current));
        button.OnClick.Invoke();
        Assert.Equal("down,effect,click", string.Join(",", rig.Started())); // bound calls come before code listeners
    }

    [Fact]
    public void The_loop_invoker_plays_after_each_random_delay_until_disabled()
    {
        using var f = new HeadlessFixture();
        PlayAudioPitchedLoopInvoker loop = null!;
        var rig = AudioRig.Build(f, r =>
        {
            // The clip lasts a hundredth of a second, far less than the shortest delay, so one
            // drip is over before the next is due.
            r.Pitched("drip", clip: AudioRig.Clip("drip", 0.01f));
            loop = new SceneObject("Loop").AddComponent<PlayAudioPitchedLoopInvoker>();
            loop.PitchBridgeID = "drip";
            loop.TimeDelayRange = new Vector2(0.1f, 0.2f);
        });
        f.StepSeconds(2f, 0.01f);
        // With delays between 0.1 and 0.2 s, two seconds hold from 2 / 0.2 = 10 to 2 / 0.1 = 20
        // plays. The frames of 0.01 s are short against the delays, so waiting for the next frame
        // adds little.
        Assert.InRange(rig.StartCount, 10, 20);
        loop.Enabled = false;
        int stopped = rig.StartCount;
        // A loop still running would play about five times or more in this second, so an unchanged
        // count shows that disabling ended it.
        f.StepSeconds(1f, 0.01f);
        Assert.Equal(stopped, rig.StartCount);
    }
}
