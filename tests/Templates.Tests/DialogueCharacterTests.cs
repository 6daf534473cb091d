/*
 * Checks what a dialogue character shows: its default animation and expression, blend shape
 * weights, the easing between expressions, slides and turns, and what is logged when a part is
 * missing. Each test builds its character in a fresh headless scene, gives it orders, steps
 * simulated time and reads weights, position or log back. In the easing and movement tests a frame
 * lasts 0.05 seconds, and the waits for a finished change run past its duration so that the last
 * frame can land.
 */
using System.Numerics;
using System.Reflection;
using Platform;
using Testing;
using static Templates.Tests.TemplateRig;

namespace Templates.Tests;

public class DialogueCharacterTests
{
    /// <summary>
    /// Returns once the scene build is over, by which time the character has applied its defaults;
    /// the first test reads the weights before it steps a frame.
    /// </summary>
    private static SimulationCharacter Build(HeadlessFixture f, SimulationAnimationDataSO? idle, SimulationFacialExpressionDataSO? face)
    {
        SimulationCharacter c = null!;
        f.BuildScene(_ => c = DialogueRig.Character("Ann", null, Color.Red, idle, face));
        return c;
    }

    // The character sets its default expression with a transition of 0 when it is made; at time scale 0 that was
    // 0 / 0, and the weights were lost.
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_new_character_plays_its_default_animation_and_wears_its_default_expression_at_once(float timeScale)
    {
        using var f = new HeadlessFixture();
        // Has to be set before Build, because the character applies its default expression while
        // it is made.
        Time.TimeScale = timeScale;
        var smile = DialogueRig.Expression(0.5f, e => { e.Happy = 60f; e.EyeClosedR = 20f; });
        var c = Build(f, DialogueRig.Animation("Wave"), smile);
        var weights = DialogueRig.Weights(c);
        // Index 0 is EyeClosedR and index 5 is Happy.
        Assert.Equal(20f, weights[0]);
        Assert.Equal(60f, weights[5]);
        Assert.All(weights, w => Assert.False(float.IsNaN(w)));
        f.Step(3);
        Assert.Equal(60f, DialogueRig.Weights(c)[5]);
        var animator = c.AnimatorHandler!.Animator!;
        Assert.Equal(1f, animator.GetFloat("AnimationSpeed"));
        Assert.False(animator.ApplyRootMotion);
        // The animator's state is checked just while time runs; at time scale 0 the weights and
        // settings above are what counts.
        if (timeScale > 0f) Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Wave"));
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void An_expression_drives_the_faces_first_fourteen_blend_shapes_in_its_field_order()
    {
        using var f = new HeadlessFixture();
        var c = Build(f, null, null);
        // Drops whatever the build logged, so the final check covers the expression alone.
        f.Log.Clear();
        var expression = DialogueRig.Expression(0f);
        // Each field gets its own weight, 5, 10, 15 and so on up to 70, so two swapped shapes
        // cannot pass. Fields are looked up by the face shape's name, so a rename on one side
        // alone fails here too.
        for (int i = 0; i < SimulationFacialExpressionDataSO.BlendShapeCount; i++)
        {
            var field = typeof(SimulationFacialExpressionDataSO).GetField(Mannequin.FaceShapes[i], BindingFlags.Public | BindingFlags.Instance)!;
            field.SetValue(expression, 5f * (i + 1));
        }
        var face = c.AnimatorHandler!.MeshWithBlendShapes!;
        face.SetBlendShapeWeight(14, 33f);
        c.SetFacialExpression(expression);
        for (int i = 0; i < SimulationFacialExpressionDataSO.BlendShapeCount; i++)
            Assert.Equal(5f * (i + 1), face.GetBlendShapeWeight(face.GetBlendShapeIndex(Mannequin.FaceShapes[i])));
        // The face's own extra shapes are left alone.
        Assert.Equal(33f, face.GetBlendShapeWeight(14));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void An_expression_eases_in_over_its_transition_and_a_newer_one_takes_over()
    {
        using var f = new HeadlessFixture { FrameDelta = 0.05f };
        var c = Build(f, null, DialogueRig.Expression(0f));
        var happy = DialogueRig.Expression(0.5f, e => e.Happy = 100f);
        var sad = DialogueRig.Expression(0.2f, e => e.SadMouthClosed = 100f);
        c.SetFacialExpression(happy);
        f.StepSeconds(0.25f);
        float mid = DialogueRig.Weights(c)[5];
        // Half of the transition has passed, but the wide range leaves room for an easing curve
        // that is not linear.
        Assert.InRange(mid, 40f, 99f);
        f.StepSeconds(0.3f);
        Assert.Equal(100f, DialogueRig.Weights(c)[5]);

        // The second argument overrides the expression's own transition. The two changes with 0
        // bring Happy to 100 and back to 0 at once, so the next ease starts from a known weight.
        c.SetFacialExpression(happy, 0f);
        c.SetFacialExpression(DialogueRig.Expression(0f), 0f);
        c.SetFacialExpression(happy, 1f);
        f.StepSeconds(0.2f);
        c.SetFacialExpression(sad);
        // Outlasts the 1-second ease that the sad expression interrupted; had that gone on
        // running, it would have driven Happy up to 100.
        f.StepSeconds(1.2f);
        var weights = DialogueRig.Weights(c);
        Assert.Equal(100f, weights[8]);
        // The happy ease was stopped part way and then eased back to 0 by the sad expression.
        Assert.Equal(0f, weights[5]);
        // No expression changes nothing.
        c.SetFacialExpression(null);
        f.Step(3);
        Assert.Equal(100f, DialogueRig.Weights(c)[8]);
    }

    [Fact]
    public void Slides_and_turns_end_exactly_on_their_target_and_a_newer_one_replaces_the_running_one()
    {
        using var f = new HeadlessFixture { FrameDelta = 0.05f };
        var c = Build(f, null, null);
        c.SlideTo(new Vector3(4f, 0f, 0f), 1f);
        f.StepSeconds(0.5f);
        // Half of 4 units. A frame moves the character by 0.2, so the tolerance of 0.11 allows
        // about half a frame.
        Near(new Vector3(2f, 0f, 0f), c.Transform.Position, 0.11f);
        c.SlideTo(new Vector3(2f, 0f, 2f), 0.5f);
        f.StepSeconds(0.6f);
        Near(new Vector3(2f, 0f, 2f), c.Transform.Position, 1e-5f);
        // Waits beyond the first slide's planned end, as a leftover of it would pull the character
        // towards x = 4.
        f.StepSeconds(1f);
        Near(new Vector3(2f, 0f, 2f), c.Transform.Position, 1e-5f);

        c.TurnTo(Vector3.UnitX, 0.4f);
        f.StepSeconds(0.5f);
        Near(Vector3.UnitX, c.Transform.Forward, 1e-4f);
        // Animations never move the character.
        c.PlayAnimation(DialogueRig.Animation("Talk"));
        f.StepSeconds(0.5f);
        Near(new Vector3(2f, 0f, 2f), c.Transform.Position, 1e-5f);
    }

    [Fact]
    public void A_character_without_its_handler_or_defaults_is_reported()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ =>
        {
            // Ghost is given neither a handler nor defaults, yet just the missing handler is
            // reported for it: without one, the defaults are not complained about as well.
            new SceneObject("Ghost").AddComponent<SimulationCharacter>();
            var bare = DialogueRig.Character("Bare", null, Color.Blue);
            // Cleared inside the scene build, before the character looks for its defaults.
            bare._defaultAnimation = null;
            bare._defaultFacialExpression = null;
        });
        Assert.Equal(new[] { "SimulationCharacter - no SimulationCharacterAnimatorHandler below \"Ghost\": the character neither animates nor changes expression" }, f.Errors);
        Assert.Equal(new[] { "SimulationCharacter - \"Bare\" has no default animation", "SimulationCharacter - \"Bare\" has no default facial expression" }, f.Warnings);
    }
}
