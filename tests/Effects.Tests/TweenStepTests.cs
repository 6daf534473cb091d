/*
 * Runs six kinds of tween step through the same timing checks: transform, canvas group alpha,
 * image fill, slider value, light colour and material offset. Further tests cover clamping,
 * rotation, composites, a moving end and the camera as target. Make builds a step with its target
 * and wraps both in a Rig, whose Progress maps the target's value to a range from 0 to 1, so one
 * test body fits all kinds. Make has to run inside a scene build, and Build provides one for tests
 * with a single rig. Tests step one frame, call Execute and count frames from there.
 */
using System.Numerics;
using Platform;
using Testing;
using static Effects.Tests.SequenceTests;

namespace Effects.Tests;

public class TweenStepTests
{
    // 0.125 s frames add up exactly: 1 s is 8 frames.
    private const float Frame = 0.125f;

    /// <summary>A tween step on a fresh target, with a linear curve; <see cref="Progress"/> reads how far
    /// the target's value has moved from its start (0) to its end (1).</summary>
    private sealed class Rig
    {
        public SequenceEffectBase Step = null!;
        /// <summary>
        /// Reads the target itself and not the step, so it works even when the step was built
        /// without a target.
        /// </summary>
        public Func<float> Progress = null!;
        public int Completions;
    }

    /// <summary>
    /// Each name needs a case in Make. A name without one would leave Rig.Step null, and Make would
    /// fail when it adds its listener.
    /// </summary>
    public static readonly string[] Kinds = { "move", "alpha", "fill", "slider", "light", "uv" };

    /// <summary>A scene with one rig.</summary>
    private static Rig Build(HeadlessFixture f, string kind, float duration, int executionType, bool withTarget = true)
    {
        Rig rig = null!;
        // Set here, so callers of Build may pass a plain fixture. Tests that call Make directly
        // set FrameDelta themselves.
        f.FrameDelta = Frame;
        f.BuildScene(_ => rig = Make(kind, duration, executionType, withTarget));
        return rig;
    }

    /// <summary>Builds a rig inside a scene build.</summary>
    private static Rig Make(string kind, float duration, int executionType, bool withTarget = true, float delay = 0.25f)
    {
        // The execution type is a plain number because each step class has its own enum: 0
        // completes at once, 1 at the end, 2 after the delay, by default 0.25 s or 2 frames. With
        // withTarget false the target object still exists but is not handed to the step.
        var rig = new Rig();
        var linear = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        {
            var root = new SceneObject("Root " + kind).Transform;
            switch (kind)
            {
                case "move":
                {
                    var s = Step<TweenPositionRotationScaleEffect>("Move", root, "move");
                    var target = new SceneObject("Target").Transform;
                    var start = new SceneObject("Start").Transform;
                    var end = new SceneObject("End").Transform;
                    // The start stays at the origin, so a tenth of x is the progress.
                    end.Position = new Vector3(10f, 0f, 0f);
                    if (withTarget) s._targetTransform = target;
                    s._startTransform = start;
                    s._endTransform = end;
                    s._duration = duration;
                    s._executionType = (TweenPositionRotationScaleEffect.ExecutionType)executionType;
                    s._customExecuteDelay = delay;
                    s._curve = linear;
                    rig.Step = s;
                    rig.Progress = () => target.Position.X / 10f;
                    break;
                }
                case "alpha":
                {
                    var s = Step<TweenCanvasGroupAlphaEffect>("Fade", root, "fade");
                    var group = new SceneObject("Panel").AddComponent<CanvasGroup>();
                    group.Alpha = 0f;
                    if (withTarget) s._canvasGroup = group;
                    (s._duration, s._executionType, s._customExecuteDelay, s._curve) =
                        (duration, (TweenCanvasGroupAlphaEffect.ExecutionType)executionType, delay, linear);
                    rig.Step = s;
                    rig.Progress = () => group.Alpha;
                    break;
                }
                case "fill":
                {
                    var s = Step<TweenImageFillEffect>("Fill", root, "fill");
                    var image = new SceneObject("Bar", rectTransform: true).AddComponent<Image>();
                    image.FillAmount = 0f;
                    if (withTarget) s._image = image;
                    (s._duration, s._executionType, s._customExecuteDelay, s._curve) =
                        (duration, (TweenImageFillEffect.ExecutionType)executionType, delay, linear);
                    rig.Step = s;
                    rig.Progress = () => image.FillAmount;
                    break;
                }
                case "slider":
                {
                    var s = Step<TweenSliderFillEffect>("Slide", root, "slide");
                    var slider = new SceneObject("Slider", rectTransform: true).AddComponent<Slider>();
                    slider.Value = 0f;
                    if (withTarget) s._slider = slider;
                    (s._duration, s._executionType, s._customExecuteDelay, s._curve) =
                        (duration, (TweenSliderFillEffect.ExecutionType)executionType, delay, linear);
                    rig.Step = s;
                    rig.Progress = () => slider.Value;
                    break;
                }
                case "light":
                {
                    var s = Step<LightColorTweenEffect>("Warm", root, "warm");
                    new SceneObject("Lights").AddComponent<LightIDController>();
                    var lightObject = new SceneObject("Sun");
                    var light = lightObject.AddComponent<Light>();
                    light.Color = Color.Black;
                    if (withTarget)
                    {
                        // The step knows its light only by ID, so leaving the target out means not
                        // registering the light. The registry exists before the LightID, and the
                        // ID is set before EditorReset.
                        var id = lightObject.AddComponent<LightID>();
                        id._id = "sun";
                        id.EditorReset();
                    }
                    s._lightID = "sun";
                    s._useGradient = false;
                    s._startColor = Color.Black;
                    s._endColor = Color.White;
                    (s._duration, s._executionType, s._customExecuteDelay, s._curve) =
                        (duration, (LightColorTweenEffect.ExecutionType)executionType, delay, linear);
                    rig.Step = s;
                    // From black to white the red channel runs from 0 to 1, so it can serve as the
                    // progress.
                    rig.Progress = () => light.Color.R;
                    break;
                }
                case "uv":
                {
                    var s = Step<MaterialUVTweenEffect>("Scroll", root, "scroll");
                    var material = new Material(Shader.Standard);
                    if (withTarget) s._material = material;
                    s._duration = duration;
                    s._curveX = linear;
                    // This step has two flags in place of an enum. Type 2 leaves both false, and
                    // then the custom delay decides.
                    s._executeImmediately = executionType == 0;
                    s._useDurationToExecute = executionType == 1;
                    s._customExecuteDelay = delay;
                    rig.Step = s;
                    rig.Progress = () => material.MainTextureOffset.X;
                    break;
                }
            }
        }
        // Attached while building, so a completion inside Execute counts too, and a second one
        // would show as 2.
        rig.Step.OnExecuted.AddListener(_ => rig.Completions++);
        return rig;
    }

    /// <summary>
    /// Four timings for each of the six kinds make 24 cases. In the third the step completes in
    /// frame 2, after 0.25 s, while its value runs on to frame 8, so completion and the end of the
    /// motion are checked separately.
    /// </summary>
    public static IEnumerable<object[]> Timings()
    {
        // duration, execution type (0 at once, 1 at the end, 2 after the delay), frame of completion
        // (0: inside Execute), frame at which the value reaches its end
        var cases = new (float Duration, int Type, int Done, int AtEnd)[]
        {
            (0f, 1, 0, 0),
            (0.5f, 0, 0, 4),
            (1f, 2, 2, 8),
            (1f, 1, 8, 8),
        };
        foreach (var kind in Kinds)
            foreach (var c in cases)
                yield return new object[] { kind, c.Duration, c.Type, c.Done, c.AtEnd };
    }

    [Theory]
    [MemberData(nameof(Timings))]
    public void Execution_types_complete_at_once_at_the_end_or_after_the_delay(string kind, float duration, int type, int done, int atEnd)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, kind, duration, type);
        f.Step();
        rig.Step.Execute();
        // The first value is applied inside Execute: the start, or the end for a run without frames.
        Assert.Equal(duration <= 0f ? 1f : 0f, rig.Progress(), 4);
        // Both hold the frame of their event: 0 for inside Execute, -1 for not yet. Ten frames are
        // stepped although the longest run takes 8, so the final count would catch a late second
        // completion.
        int doneAt = rig.Completions == 1 ? 0 : -1, endAt = rig.Progress() >= 1f ? 0 : -1;
        for (int frame = 1; frame <= 10; frame++)
        {
            f.Step();
            if (doneAt < 0 && rig.Completions == 1) doneAt = frame;
            // The small tolerance accepts a value that rounding leaves just short of 1.
            if (endAt < 0 && rig.Progress() >= 0.9999f) endAt = frame;
            if (frame == 4 && duration == 1f) Assert.Equal(0.5f, rig.Progress(), 4);
        }
        Assert.Equal(done, doneAt);
        Assert.Equal(atEnd, endAt);
        Assert.Equal(1, rig.Completions);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// A missing target costs the step its effect but not its timing, so a chain that waits for it
    /// still goes on. The error is logged inside Execute, and the 0.5 s run completes in frame 4,
    /// not in frame 3.
    /// </summary>
    [Theory]
    [InlineData("move", "the target transform")]
    [InlineData("alpha", "the canvas group")]
    [InlineData("fill", "the image")]
    [InlineData("slider", "the slider")]
    [InlineData("light", "a light registered under light ID \"sun\"")]
    [InlineData("uv", "the material")]
    public void A_missing_target_is_logged_with_the_step_and_the_run_keeps_its_timing(string kind, string missing)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, kind, 0.5f, 1, withTarget: false);
        f.Step();
        rig.Step.Execute();
        var error = Assert.Single(f.Errors);
        Assert.Contains(missing + " is missing on step \"" + rig.Step.SceneObject.Name + "\" (ID \"" + rig.Step.ID + "\")", error);
        f.Step(3);
        Assert.Equal(0, rig.Completions);
        f.Step();
        Assert.Equal(1, rig.Completions);
    }

    /// <summary>
    /// The curve peaks at 1.5 in frame 4. Position and alpha use it as a clamped factor and stop at
    /// 1, while the custom scale curve carries the 1.5 through to the target's scale.
    /// </summary>
    [Fact]
    public void Factors_are_clamped_but_a_custom_scale_curve_scales_past_one()
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        Rig rig = null!, fade = null!;
        f.BuildScene(_ =>
        {
            rig = Make("move", 1f, 1);
            fade = Make("alpha", 1f, 1);
        });
        // Overshoots to 1.5 half way, back to 1 at the end.
        var overshoot = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 1f));
        var move = (TweenPositionRotationScaleEffect)rig.Step;
        move._curve = overshoot;
        move._useCustomScaleCurve = true;
        move._scaleCurve = overshoot;
        ((TweenCanvasGroupAlphaEffect)fade.Step)._curve = overshoot;
        f.Step();
        move.Execute();
        fade.Step.Execute();
        // Peaks are collected over the whole run, since the overshoot is gone again by the last
        // frame.
        float maxX = 0f, maxScale = 0f, maxAlpha = 0f;
        for (int i = 0; i < 9; i++)
        {
            f.Step();
            maxX = MathF.Max(maxX, rig.Progress());
            maxScale = MathF.Max(maxScale, move._targetTransform!.LocalScale.X);
            maxAlpha = MathF.Max(maxAlpha, fade.Progress());
        }
        Assert.Equal(1f, maxX, 4);
        Assert.Equal(1f, maxAlpha, 4);
        Assert.Equal(1.5f, maxScale, 2);
        Assert.Equal(1f, move._targetTransform!.LocalScale.X, 4);
    }

    /// <summary>
    /// From 350 to 10 degrees, plain interpolation of the angles passes (350 + 10) / 2 = 180 half
    /// way, which is 170 from the start. The spherical way crosses 0 after only 10 degrees. Both
    /// arrive at 10.
    /// </summary>
    [Theory]
    [InlineData(true, 180f)]
    [InlineData(false, 0f)]
    public void Euler_interpolation_turns_back_through_180_and_spherical_takes_the_short_way(bool euler, float midway)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, "move", 1f, 1);
        var move = (TweenPositionRotationScaleEffect)rig.Step;
        move._interpolateRotationInEuler = euler;
        move._startTransform!.Rotation = Rotations.Euler(0f, 350f, 0f);
        move._endTransform!.Rotation = Rotations.Euler(0f, 10f, 0f);
        f.Step();
        move.Execute();
        f.Step(4);
        var target = move._targetTransform!;
        // The remainder folds 360 onto 0, as both name the same direction.
        Assert.Equal(midway, target.EulerAngles.Y % 360f, 2);
        Assert.Equal(euler ? 170f : 10f, Rotations.Angle(Rotations.Euler(0f, 350f, 0f), target.Rotation), 1);
        f.Step(4);
        Assert.Equal(0f, Rotations.Angle(Rotations.Euler(0f, 10f, 0f), target.Rotation), 1);
    }

    /// <summary>
    /// The fade has type 0 and completes at once, so the chain starts the move within the same
    /// Execute, and after four frames the move is at 0.5. Stop freezes it there, and neither the
    /// move nor the chain completes. The fade is already done as a step, and its value still runs
    /// on to 1.
    /// </summary>
    [Fact]
    public void Stopping_a_composite_freezes_a_running_move_without_completion_while_a_fade_runs_on()
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        Rig fade = null!, move = null!;
        CompositeEffect chain = null!;
        f.BuildScene(_ =>
        {
            fade = Make("alpha", 1f, 0);
            move = Make("move", 1f, 1);
            chain = new SceneObject("Chain").AddComponent<CompositeEffect>();
            chain._sequenceEffectList.Add(fade.Step);
            chain._sequenceEffectList.Add(move.Step);
            chain._showLog = false;
        });
        f.Step();
        chain.Setup();
        int chainDone = 0;
        chain.OnExecuted.AddListener(_ => chainDone++);
        chain.Execute();
        f.Step(4);
        chain.Stop();
        float frozen = move.Progress();
        Assert.Equal(0.5f, frozen, 4);
        f.Step(6);
        Assert.Equal(frozen, move.Progress());
        Assert.Equal(0, move.Completions);
        Assert.Equal(0, chainDone);
        Assert.Equal(1f, fade.Progress(), 4);
    }

    /// <summary>
    /// The target begins away from the start and with another scale, so the asserts right after
    /// Execute show that it is placed there before the first frame. Its scale then runs from 1 to 3
    /// and is 2 half way.
    /// </summary>
    [Fact]
    public void A_move_follows_a_moving_end_and_places_the_target_on_the_start_first()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, "move", 1f, 1);
        var move = (TweenPositionRotationScaleEffect)rig.Step;
        move._targetTransform!.Position = new Vector3(-5f, 3f, 0f);
        move._targetTransform.LocalScale = new Vector3(4f);
        move._endTransform!.LocalScale = new Vector3(3f);
        f.Step();
        move.Execute();
        Assert.Equal(Vector3.Zero, move._targetTransform.Position);
        Assert.Equal(Vector3.One, move._targetTransform.LocalScale);
        f.Step(4);
        Assert.Equal(2f, move._targetTransform.LocalScale.X, 4);
        // The end moves after frame 4. In frame 5 the target stands at 5/8 of the new distance,
        // 12.5, so the step reads the end while it runs and does not keep the value from Execute.
        move._endTransform.Position = new Vector3(20f, 0f, 0f);
        f.Step();
        Assert.Equal(20f * 5f / 8f, move._targetTransform.Position.X, 3);
        f.Step(3);
        Assert.Equal(20f, move._targetTransform.Position.X, 4);
    }

    /// <summary>
    /// With a duration of 0, Execute applies the end within the call, so no further frame is
    /// needed. The manager's camera replaces the target that Make assigned. Rig.Progress still
    /// reads the old target, so the assert reads the camera's position directly.
    /// </summary>
    [Fact]
    public void The_camera_of_the_camera_manager_can_be_the_target()
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        Rig rig = null!;
        Camera camera = null!;
        f.BuildScene(_ =>
        {
            rig = Make("move", 0f, 1);
            camera = new SceneObject("Main Camera").AddComponent<Camera>();
            camera.SceneObject.Tag = "MainCamera";
            new SceneObject("Managers").AddComponent<CameraManager>().Camera = camera;
        });
        var move = (TweenPositionRotationScaleEffect)rig.Step;
        move._useCameraManagerTransformAsTarget = true;
        f.Step();
        move.Execute();
        Assert.Same(camera.Transform, move._targetTransform);
        Assert.Equal(10f, camera.Transform.Position.X, 4);
    }
}
