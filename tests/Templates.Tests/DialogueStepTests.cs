/*
 * Tests single steps of a dialogue script: spoken lines, camera moves, and steps that lead
 * nowhere. Scene builds a rig without the game flow, holding one character and a script that the
 * test's callback fills; the test then starts a step itself and moves time on by stepping the
 * fixture. Steps are created inside that callback, so each test catches the ones it needs in outer
 * locals. Results are read from the script's journal, the bubble, the animator, the camera's
 * transform and the fixture's error list.
 */
using System.Numerics;
using Platform;
using Testing;
using static Templates.Tests.TemplateRig;

namespace Templates.Tests;

public class DialogueStepTests
{
    /// <summary>
    /// Simulated seconds per frame in the timed tests. Waits are written as multiples of it, so
    /// that one check falls just before a step ends and the next just after.
    /// </summary>
    private const float Frame = 0.05f;

    // A script in the scene (no game flow) with one character; the steps are executed directly.
    private static (DialogueRig Rig, TestScript Script, SimulationCharacter Ann) Scene(HeadlessFixture f, Action<TestScript, SimulationCharacter> fill)
    {
        // Both are assigned in the scene callback, which has run by the time Build returns.
        TestScript script = null!;
        SimulationCharacter ann = null!;
        var rig = DialogueRig.Build(f, _ =>
        {
            ann = DialogueRig.Character("Ann", null, Color.Red);
            script = new TestScript();
            fill(script, ann);
        });
        // Attached after Build, when the composite has already set itself up on being enabled. Its
        // own listeners therefore come before the journal's, which fixes the order of entries when
        // one step starts the next.
        script.Attach();
        return (rig, script, ann);
    }

    /// <summary>
    /// The expected time is delay + length / 8: 18 characters give 2 + 2.25 = 4.25 s, 16 give 4 s
    /// and 40 give 7 s. An empty text leaves just the delay.
    /// </summary>
    [Theory]
    [InlineData("Would you like tea", 2f, 4.25f)] // 18 characters
    [InlineData("Is it sixteen ch", 2f, 4f)]
    [InlineData("This line holds exactly forty characters", 2f, 7f)]
    [InlineData("", 2f, 2f)]
    [InlineData("", 0.5f, 0.5f)]
    public void A_line_stays_its_delay_plus_an_eighth_of_a_second_per_character(string text, float delay, float expected)
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        SimulationSequenceSpeakEffect speak = null!;
        var (rig, script, _) = Scene(f, (s, ann) => speak = s.Speak("Line", ann, text, delay));
        Assert.Equal(expected, speak.SpeechDuration, 4);

        speak.Execute();
        f.Step();
        // An empty line leaves the bubble hidden, though its step still waits out the delay.
        Assert.Equal(text.Length > 0, rig.Bubble.CanvasGroup!.Alpha > 0f);
        // Together with the frame above this stops one frame before the end, such as at 4.2 s of
        // 4.25 s, so the line must still be running.
        f.StepSeconds(expected - 2 * Frame);
        Assert.Equal(new[] { "run Line" }, script.Journal);
        if (text.Length > 0)
        {
            Assert.Equal(1f, rig.Bubble.CanvasGroup.Alpha);
            Assert.EndsWith(">" + text + "</color>", rig.Bubble.Text!.Text);
        }
        // Ends two frames past the expected time, so a completion that rounding moves by a frame
        // still passes.
        f.StepSeconds(3 * Frame);
        Assert.Equal(new[] { "run Line", "done Line" }, script.Journal);
        // The bubble closes with the line, in 0.25 s.
        f.StepSeconds(0.25f);
        Assert.Equal(0f, rig.Bubble.CanvasGroup.Alpha);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_line_plays_its_animation_and_expression_on_the_speaker()
    {
        using var f = new HeadlessFixture();
        var talk = DialogueRig.Animation("Talk");
        // With no cross-fade, Talk does not have to wait for a blend from Idle before it counts as
        // the current state.
        talk.NormalizedTransitionDuration = 0f;
        var happy = DialogueRig.Expression(0.5f, e => e.Happy = 80f);
        SimulationSequenceSpeakEffect speak = null!;
        var (_, _, ann) = Scene(f, (s, a) => speak = s.Speak("Line", a, "Hi", 2f, talk, happy));
        speak.Execute();
        // Longer than the expression's 0.5 s transition; checked sooner, the weight could still be
        // on its way to 80.
        f.StepSeconds(0.6f);
        var animator = ann.AnimatorHandler!.Animator!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Talk"));
        Assert.Equal(1f, animator.GetFloat("AnimationSpeed"));
        // Blend shape 5 is the one the Happy weight ends up in.
        Assert.Equal(80f, DialogueRig.Weights(ann)[5]);
    }

    [Fact]
    public void Executing_a_line_again_restarts_its_wait()
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        SimulationSequenceSpeakEffect speak = null!;
        var (_, script, _) = Scene(f, (s, ann) => speak = s.Speak("Line", ann, "", 1f));
        speak.Execute();
        f.StepSeconds(0.6f);
        speak.Execute();
        // Now 1.2 s after the first call but 0.6 s after the second. Had the first wait gone on,
        // it would have ended at 1 s and left a "done Line" here.
        f.StepSeconds(0.6f);
        Assert.DoesNotContain("done Line", script.Journal);
        // At 1.1 s after the second call its wait is over. Two runs give one completion, since the
        // replaced wait reports nothing.
        f.StepSeconds(0.5f);
        Assert.Equal(new[] { "run Line", "run Line", "done Line" }, script.Journal);
    }

    // Completion against motion: a camera step finishes after its delay, wherever the camera is then.
    [Theory]
    // Without a previous viewpoint the camera jumps to the step's own and holds still; done after 2 s.
    [InlineData(false, 2f, 2f, 2f, false)]
    // With a duration of 3 and a delay of 2 the step is done while the camera still moves.
    [InlineData(true, 3f, 2f, 2f, true)]
    // A motion shorter than the delay has ended by then.
    [InlineData(true, 1f, 2f, 2f, false)]
    // A duration of 0 puts the camera there at once.
    [InlineData(true, 0f, 0.5f, 0.5f, false)]
    public void A_camera_step_finishes_after_its_delay_whether_or_not_the_camera_still_moves(bool previous, float duration, float delay,
        float doneAt, bool movingWhenDone)
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        var from = new Vector3(-3f, 2f, -4f);
        var to = new Vector3(2f, 1.5f, -3f);
        SimulationSequenceCameraEffect step = null!;
        var (rig, script, _) = Scene(f, (s, _) =>
        {
            // Serves as a viewpoint alone: it is not executed, and the tested step takes its place
            // as the start of the motion.
            var first = s.Camera("From", from, Vector3.Zero, null, 0f, 0f);
            step = s.Camera("To", to, Vector3.Zero, previous ? first : null, duration, delay);
        });
        var camera = rig.Camera.Transform;
        step.Execute();
        // The camera starts from the previous viewpoint, or at once at the step's own.
        Near(duration == 0f || !previous ? to : from, camera.Position, duration == 0f || !previous ? 1e-4f : 0.05f);
        // Two frames before the delay ends; the next wait goes one frame past it. For a delay of 2
        // s the checks fall at 1.9 s and 2.05 s.
        f.StepSeconds(doneAt - 2 * Frame);
        Assert.DoesNotContain("done To", script.Journal);
        f.StepSeconds(3 * Frame);
        Assert.Contains("done To", script.Journal);
        var atDone = camera.Position;
        // With a duration of 3 s the camera has had 2.05 s and is still on its way; in the other
        // rows it already stands at the target.
        Assert.Equal(movingWhenDone, Vector3.Distance(atDone, to) > 1e-3f);
        // Waits a whole further duration, because finishing the step must not cut short a motion
        // that is still running.
        f.StepSeconds(duration + 0.1f);
        Near(to, camera.Position, 1e-4f);
        Assert.True(Mathx.Approximately(step.Transform.Rotation, camera.Rotation));
    }

    [Fact]
    public void The_next_camera_step_replaces_the_running_transition()
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        var a = new Vector3(-4f, 2f, -4f);
        var b = new Vector3(4f, 2f, -4f);
        var c = new Vector3(0f, 3f, -6f);
        SimulationSequenceCameraEffect first = null!;
        var (rig, script, _) = Scene(f, (s, _) =>
        {
            var start = s.Camera("A", a, Vector3.Zero, null, 0f, 0f);
            first = s.Camera("B", b, Vector3.Zero, start, 3f, 2f);
            s.Camera("C", c, Vector3.Zero, first, 1f, 1f);
        });
        var camera = rig.Camera.Transform;
        // A transition of zero length puts the camera on A, the viewpoint from which B starts.
        rig.Camera.Transition(camera.Position, camera.Rotation, a, Quaternion.Identity, 0f);
        // Starts the composite at B, so A is passed over and leaves no entry in the journal. The
        // composite itself goes on to C when B is done.
        script.Composite.PlayEffect(first);
        f.StepSeconds(2.05f);
        // B is done at 2 s, mid-way; C starts from B's viewpoint and its 1 s glide is all that moves the camera.
        Assert.Contains("done B", script.Journal);
        Assert.Contains("run C", script.Journal);
        f.StepSeconds(1.1f);
        Near(c, camera.Position, 1e-4f);
        // A second look after C has come to rest: a leftover of B's 3 s glide must not pull the
        // camera away.
        f.StepSeconds(1f);
        Near(c, camera.Position, 1e-4f);
        // The composite hears B's completion first and runs C before the journal hears it.
        Assert.Equal(new[] { "run B", "run C", "done B", "done C" }, script.Journal);
    }

    [Fact]
    public void A_camera_on_a_viewpoint_is_only_a_preview_and_goes_at_setup()
    {
        using var f = new HeadlessFixture();
        SimulationSequenceCameraEffect step = null!;
        Scene(f, (s, _) =>
        {
            step = s.Camera("View", Vector3.One, Vector3.Zero, null, 0f, 1f);
            step.SceneObject.AddComponent<Camera>();
        });
        f.Step();
        Assert.Null(step.GetComponent<Camera>());
        // The step keeps its own transform as the viewpoint, so losing the camera component does
        // not cost it its position.
        Assert.Same(step.Transform, step._myTransform);
    }

    [Fact]
    public void Broken_steps_say_what_is_missing_and_leave_the_script_waiting()
    {
        using var f = new HeadlessFixture();
        SimulationSequenceNextEffect next = null!;
        SimulationSequenceChoiceEffect choice = null!;
        var (rig, script, _) = Scene(f, (s, _) =>
        {
            next = s.Next("Dead End");
            choice = s.Choice("Tea?", TestScript.Answer("Yes", SimulationChoiceData.ResponseType.Correct, null));
        });
        next.Execute();
        choice.Execute();
        // The click has to wait until the answers are fully faded in, as they take no touches
        // before that.
        Assert.True(rig.StepUntil(() => rig.AnswersShown, 120));
        rig.Click(0);
        f.Step(3);
        // Neither step has a "done" entry: without a next step it reports an error and does not
        // complete.
        Assert.Equal(new[] { "run Dead End", "run Tea?" }, script.Journal);
        Assert.Equal(new[]
        {
            "SimulationSequenceNextEffect - no next step on \"Dead End\": the script waits",
            "SimulationSequenceChoiceEffect - answer 0 (\"Yes\") of step \"Tea?\" has no NextEffect: the script waits",
        }, f.Errors);
    }
}
