/*
 * Checks the registries that map an ID to a text, image, light, transform, animator or button
 * part, and two helpers: object activation by animation name and template lookup by ID. Scenes are
 * made inside BuildScene, where a registry object is created before the parts that register with
 * it; the registries are then reached through their static Instance or a captured lookup. Errors
 * gathered by the fixture show which misses and duplicates are reported and which stay silent.
 */
using Platform;
using Testing;

namespace Effects.Tests;

public class RegistryTests
{
    /// <summary>
    /// Makes an object with one ID part on it. The ID is set after AddComponent, so call this
    /// inside BuildScene: registration has to wait until the callback has finished, or the part
    /// would register without its ID. A part type that the switch does not list comes back with no
    /// ID set, so add a case for a new type.
    /// </summary>
    private static T Part<T>(string name, string id) where T : Behaviour, new()
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<T>();
        switch (c)
        {
            case TextID t: t._id = id; break;
            case LightID l: l._id = id; break;
            case TransformID tr: tr._id = id; break;
            case AnimatorID a: a._id = id; break;
            case ButtonID b: b._id = id; break;
            case UIImageID u: u._id = id; break;
        }
        return c;
    }

    // The three registries that name both objects of a duplicate; their misses are silent.
    [Theory]
    [InlineData("text", "TextIDMainController - duplicate TextID ID ")]
    [InlineData("image", "UIImageIDMainController - duplicate UIImageID ID ")]
    [InlineData("light", "LightIDController - duplicate LightID ID ")]
    public void DuplicatesNameBothObjectsAndDisablingTheSecondKeepsTheFirst(string kind, string prefix)
    {
        using var f = new HeadlessFixture();
        Behaviour first = null!, second = null!;
        // Typed to the common base Behaviour so that one variable can hold the lookup of any of
        // the three registries, whose return types differ.
        Func<string, Behaviour?> lookup = null!;
        f.BuildScene(_ =>
        {
            var registries = new SceneObject("Registries");
            switch (kind)
            {
                case "text":
                    var texts = registries.AddComponent<TextIDMainController>();
                    lookup = texts.GetTextID;
                    first = Part<TextID>("First", "title");
                    second = Part<TextID>("Second", "title");
                    break;
                case "image":
                    var images = registries.AddComponent<UIImageIDMainController>();
                    lookup = images.GetTextID;
                    first = Part<UIImageID>("First", "title");
                    second = Part<UIImageID>("Second", "title");
                    break;
                default:
                    var lights = registries.AddComponent<LightIDController>();
                    lookup = lights.GetLightID;
                    first = Part<LightID>("First", "title");
                    second = Part<LightID>("Second", "title");
                    break;
            }
        });
        // The newcomer is named first and the holder of the ID second, which shows that the second
        // part was the one refused.
        Assert.Equal(new[] { prefix + "\"title\" on game object \"Second\" and \"First\"" }, f.Errors);
        second.Enabled = false;
        Assert.Same(first, lookup("title"));
        Assert.Null(lookup("missing"));
        // Still the one error from the duplicate: neither the disabling nor the miss has logged
        // anything.
        Assert.Single(f.Errors);
    }

    // A 2 s state B: with fixed time the offset is in seconds, otherwise a fraction of the state.
    [Theory]
    [InlineData(true, 0.5f, 0.25f)]
    [InlineData(false, 0.5f, 0.5f)]
    public void CrossfadeByCharacterTakesFixedOrNormalisedTimes(bool fixedTime, float offset, float startsAt)
    {
        using var f = new HeadlessFixture();
        Animator animator = null!;
        f.BuildScene(_ =>
        {
            new SceneObject("Animators").AddComponent<AnimatorIDMainController>();
            var id = Part<AnimatorID>("Character", "hero");
            animator = id.SceneObject.AddComponent<Animator>();
            var controller = new AnimatorController("Test");
            var layer = controller.AddLayer("Base");
            layer.AddState("A", Hold("a", 2f));
            layer.AddState("B", Hold("b", 2f));
            animator.Controller = controller;
            id._animator = animator;
        });
        // Gets state A playing first, so that the cross-fade has a state to leave.
        f.Step();
        int plays = 0;
        AnimatorIDMainController.Instance!.GetAnimatorID("hero")!.OnPlay.AddListener(_ => plays++);
        AnimatorIDMainController.Instance.Crossfade("hero", "B", fixedTime, 0.2f, 0, offset);
        Assert.True(animator.IsInTransition(0));
        // Fixed: 0.5 s into a 2 s state is 0.25. Otherwise the 0.5 is already the fraction.
        Assert.Equal(startsAt, animator.GetNextAnimatorStateInfo(0).NormalizedTime, 4);
        // The 0.2 follows the same rule: 0.2 s when fixed, otherwise 0.2 of a 2 s state, which is
        // 0.4 s.
        Assert.Equal(fixedTime ? 0.2f : 0.4f, animator.GetAnimatorTransitionInfo(0).Duration, 3);
        Assert.Equal(0, plays); // a cross-fade raises no event
        AnimatorIDMainController.Instance.Crossfade("nobody", "B", fixedTime, 0.2f, 0, offset);
        Assert.Equal(new[] { "CharacterID \"nobody\" not found!" }, f.Errors);
    }

    /// <summary>
    /// Builds a clip in which nothing moves: both keys hold the same position, and the second one
    /// is there to give the clip its length.
    /// </summary>
    private static AnimationClip Hold(string name, float length)
    {
        var c = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        c.AddPositionKey("", 0f, System.Numerics.Vector3.Zero);
        c.AddPositionKey("", length, System.Numerics.Vector3.Zero);
        return c;
    }

    /// <summary>
    /// Pairs a registry with the error its miss must log; a blank message means that the miss is
    /// silent.
    /// </summary>
    public static IEnumerable<object[]> Misses => new[]
    {
        new object[] { "transform", "TransformID \"nope\" not found!" },
        new object[] { "animator", "CharacterID \"nope\" not found!" },
        new object[] { "button", "ButtonID \"nope\" not found!" },
        new object[] { "light", "" },
        new object[] { "text", "" },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void UnknownIdsLogOnlyWhereTheRegistrySaysSo(string kind, string expected)
    {
        using var f = new HeadlessFixture();
        object? hit = null;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Registries");
            o.AddComponent<TransformIDMainController>();
            o.AddComponent<AnimatorIDMainController>();
            o.AddComponent<ButtonIDController>();
            o.AddComponent<LightIDController>();
            o.AddComponent<TextIDMainController>();
        });
        hit = kind switch
        {
            "transform" => TransformIDMainController.Instance!.GetTransformID("nope"),
            "animator" => AnimatorIDMainController.Instance!.GetAnimatorID("nope"),
            "button" => ButtonIDController.Instance!.GetButtonID("nope"),
            "light" => LightIDController.Instance!.GetLightID("nope"),
            _ => TextIDMainController.Instance!.GetTextID("nope"),
        };
        Assert.Null(hit);
        // Compares the whole error list, so a stray message from any of the five registries in the
        // scene fails the case too.
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : new[] { expected }, f.Errors);
    }

    [Fact]
    public void ASecondTransformIdIsRefusedAndTheFirstStillAnswers()
    {
        using var f = new HeadlessFixture();
        TransformID first = null!, second = null!;
        f.BuildScene(_ =>
        {
            new SceneObject("Transforms").AddComponent<TransformIDMainController>();
            first = Part<TransformID>("First", "spot");
            second = Part<TransformID>("Second", "spot");
        });
        // Checks the number of errors and not their wording, unlike the duplicate test for texts,
        // images and lights.
        Assert.Single(f.Errors);
        Assert.Same(first, TransformIDMainController.Instance!.GetTransformID("spot"));
        second.Enabled = false;
        Assert.Same(first, TransformIDMainController.Instance!.GetTransformID("spot"));
        Assert.Same(first.SceneObject.Transform, first.Transform);
    }

    [Fact]
    public void PartsStayUnregisteredWithoutAController()
    {
        using var f = new HeadlessFixture();
        TextID t = null!;
        f.BuildScene(_ => t = Part<TextID>("Lonely", "x"));
        // Takes the part through disabling as well as enabling with no registry present; neither
        // may log or throw. The null Instance below also requires that no registry is left over
        // from an earlier test's runtime.
        t.Enabled = false;
        Assert.Empty(f.Errors);
        Assert.Null(TextIDMainController.Instance);
    }

    [Fact]
    public void TextSetupPrefersTheRichLabel()
    {
        using var f = new HeadlessFixture();
        TextID id = null!;
        RichText rich = null!;
        Text plain = null!;
        f.BuildScene(_ =>
        {
            new SceneObject("Texts").AddComponent<TextIDMainController>();
            var o = new SceneObject("Label", true);
            rich = o.AddComponent<RichText>();
            plain = o.AddComponent<Text>();
            id = o.AddComponent<TextID>();
            id._id = "label";
            // Comes after both labels are on the object, so that both are there to be found when
            // the part sets itself up. Called earlier, it could miss the rich label that this test
            // expects to win.
            id.EditorReset();
        });
        TextIDMainController.Instance!.Setup("label", "Hello");
        Assert.Equal("Hello", rich.Text);
        Assert.Equal("", plain.Text);
        // A setup for an unknown ID is dropped without an error, in line with the silent miss of
        // GetTextID.
        TextIDMainController.Instance!.Setup("unknown", "x");
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void ObjectActivationFollowsTheContainedTextOfEveryEntry()
    {
        using var f = new HeadlessFixture();
        AnimatorIDStringObjectActivation act = null!;
        AnimatorID animator = null!;
        SceneObject danceOn = null!, danceOff = null!, always = null!;
        f.BuildScene(_ =>
        {
            new SceneObject("Animators").AddComponent<AnimatorIDMainController>();
            animator = Part<AnimatorID>("Character", "hero");
            act = animator.SceneObject.AddComponent<AnimatorIDStringObjectActivation>();
            danceOn = new SceneObject("DanceOn");
            danceOff = new SceneObject("DanceOff");
            always = new SceneObject("Always");
            // The braces add to lists that Data has already created; they do not assign new ones,
            // so Data must never leave these lists null.
            act._animationDataList.Add(new AnimatorIDStringObjectActivation.Data
            {
                ContainedString = "Dance",
                ObjectsToActivateList = { danceOn },
                ObjectsToDeactivateList = { danceOff },
            });
            act._animationDataList.Add(new AnimatorIDStringObjectActivation.Data { ContainedString = "", ObjectsToActivateList = { always } });
            act.EditorReset();
        });
        // "Dance_2" contains "Dance", so a part of the state name is enough for a match.
        animator.Play("Dance_2", 0);
        Assert.Equal((true, false, true), (danceOn.ActiveSelf, danceOff.ActiveSelf, always.ActiveSelf));
        // "Idle" does not match, and the first entry's objects are switched the other way round,
        // not left as they were. This play goes through the registry by ID while the one above
        // goes straight to the part; both must reach the activation.
        AnimatorIDMainController.Instance!.Play("hero", "Idle", true, 0);
        Assert.Equal((false, true, true), (danceOn.ActiveSelf, danceOff.ActiveSelf, always.ActiveSelf));
    }

    [Fact]
    public void TemplateLookupFallsBackToTheFirstRecord()
    {
        using var f = new HeadlessFixture();
        var asset = DataAsset.Create<IDToTemplateDataSO>();
        // The fallback needs a first record, so an empty list gives null.
        Assert.Null(asset.GetTemplateForID("x"));
        SceneObject a, b;
        using (f.Runtime.BeginTemplateBuild())
        {
            a = new SceneObject("A");
            b = new SceneObject("B");
        }
        asset.List.Add(new IDToTemplateDataSO.IDTemplate { ID = "a", Template = a });
        asset.List.Add(new IDToTemplateDataSO.IDTemplate { ID = "b", Template = b });
        // "b" is deliberately the second record: a lookup that always fell back to the first would
        // return a and fail here.
        Assert.Same(b, asset.GetTemplateForID("b"));
        Assert.Same(a, asset.GetTemplateForID("zzz"));
    }
}
