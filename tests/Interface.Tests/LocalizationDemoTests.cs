/*
 * Drives the "localization-demo" scene through key presses and button clicks, then compares what
 * its labels, flag and fonts show. The preferences store is handed in from outside the runtime, so
 * opening a second fixture on the same store acts as a restart. A first start on an empty store
 * logs one error for the missing language key, and the tests count on exactly that one.
 */
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>Plays the localization demo headless: the three languages from the shipped text files, the picker's
/// buttons and keys, the saved choice after a restart and the sample line's font.</summary>
public class LocalizationDemoTests
{
    /// <summary>
    /// The caller keeps the store, which outlives the fixture; two frames pass so the labels show
    /// their language before anything is read.
    /// </summary>
    private static HeadlessFixture Open(IPrefsStore prefs)
    {
        var f = new HeadlessFixture(GameContent.Create(), prefs);
        f.Runtime.Scenes.LoadSceneNow("localization-demo");
        f.Step(2);
        return f;
    }

    private static RichText Rich(string name) => SceneObject.Find(name)!.GetComponent<RichText>()!;

    /// <summary>What the player sees: the texts, the flag and the font of the font-only label.</summary>
    private static string Screen() => string.Join(" | ",
        Rich("Title").Text, SceneObject.Find("Subtitle")!.GetComponent<Text>()!.Text, Rich("Level").Text, Rich("Counts").Text,
        Rich("Language Name").Text, SceneObject.Find("Flag")!.GetComponent<Image>()!.Sprite!.Name, Rich("Font Sample").Font.Name);

    /// <summary>
    /// Clicks the middle of the button's rectangle, so the press travels through pointer input and
    /// not through a direct call to the picker.
    /// </summary>
    private static void Click(HeadlessFixture f, string name)
    {
        f.Click(SkinShopDemoDriver.Centre((RectTransform)SceneObject.Find(name)!.Transform));
        f.Step(3);
    }

    [Fact]
    public void The_buttons_and_keys_cycle_three_languages_and_the_choice_is_back_after_a_restart()
    {
        var prefs = new MemoryPrefsStore();
        // Fields follow the order in Screen(). The last one differs only in German, whose
        // font-only label turns bold.
        const string english = "Welcome to the studio! | Every text below follows the language | Level 3 | 250 coins   •   3 lives | English | Flag en | DejaVuSans";
        const string german = "Willkommen im Studio! | Jeder Text hier folgt der Sprache | Stufe 3 | 250 Münzen   •   3 Leben | Deutsch | Flag de | DejaVuSans-Bold";
        const string portuguese = "Bem-vindo ao estúdio! | Cada texto aqui segue o idioma | Nível 3 | 250 moedas   •   3 vidas | Português | Flag pt | DejaVuSans";
        using (var f = Open(prefs))
        {
            Assert.Equal(english, Screen());
            Assert.Equal(new[] { "SaveLoadManager - no value for key \"language\"" }, f.Errors);
            Assert.Equal("Q / E or the arrows: language" + Environment.NewLine + "← / →: sample font", Rich("Hint").Text);

            // The order is English, German, Portuguese. Going forward from Portuguese wraps to
            // English, and Q from English wraps back to Portuguese.
            f.Press(KeyCode.E);
            f.Step(2);
            Assert.Equal(german, Screen());
            Click(f, "Next Language");
            Assert.Equal(portuguese, Screen());
            Click(f, "Next Language");
            Assert.Equal(english, Screen());
            f.Press(KeyCode.Q);
            f.Step(2);
            Assert.Equal(portuguese, Screen());
            Click(f, "Previous Language");
            Assert.Equal(german, Screen());
            Assert.Equal("de", prefs.GetString(SaveLoadManager.LANGUAGE_KEY, ""));
            // Still the single error from the start: switching languages adds none.
            Assert.Single(f.Errors);
        }
        using (var f = Open(prefs))
        {
            Assert.Equal(german, Screen());
            // The saved "de" is found this time, so even the missing-key error stays away.
            Assert.Empty(f.Errors);
        }
    }

    [Fact]
    public void Left_and_right_cycle_the_sample_lines_face_and_no_other_label_changes_its_font()
    {
        using var f = Open(new MemoryPrefsStore());
        var sample = Rich("Sample Line");
        var faces = new List<string>();
        // The faces form a ring of regular, bold, oblique, bold oblique. Two steps right reach
        // oblique, two left return to regular, and the third left wraps to bold oblique.
        foreach (var key in new[] { KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.LeftArrow, KeyCode.LeftArrow })
        {
            f.Press(key);
            f.Step(2);
            faces.Add(sample.Font.Name);
        }
        Assert.Equal(new[] { "DejaVuSans-Bold", "DejaVuSans-Oblique", "DejaVuSans-Bold", "DejaVuSans", "DejaVuSans-BoldOblique" }, faces);
        Assert.Equal("DejaVuSans", Rich("Title").Font.Name);
    }

    [Fact]
    public void Loading_the_scene_again_keeps_the_one_service_and_its_language_and_the_picker_still_works()
    {
        using var f = Open(new MemoryPrefsStore());
        var service = LocalizationRuntimeManager.Instance!;
        f.Press(KeyCode.E);
        f.Step(2);
        // The service survives this load, and the scene's own copy must not remain beside it,
        // hence the checks for the same instance and a count of one.
        f.Runtime.Scenes.LoadSceneNow("localization-demo");
        f.Step(2);
        Assert.Same(service, LocalizationRuntimeManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<LocalizationRuntimeManager>());
        Assert.Equal("Willkommen im Studio!", Rich("Title").Text);
        // Shows that the newly loaded picker drives the surviving service, moving on from German
        // to Portuguese.
        Click(f, "Next Language");
        Assert.Equal(("Bem-vindo ao estúdio!", "Português"), (Rich("Title").Text, Rich("Language Name").Text));
        Assert.Equal(new[] { "SaveLoadManager - no value for key \"language\"" }, f.Errors);
    }
}
