/*
 * Checks the localization runtime by running the service and its listening components in small
 * built scenes, then comparing shown text, fonts, sprites, saved preferences and logged errors.
 * Each test makes its own LocalizationRig and disposes it at the end. The usual path is to prepare
 * language data, tables and preferences first, then start the service with a callback that builds
 * the labels, because the service picks a language and loads its table while starting. Labels then
 * get their text from the service and refresh through OnLanguageChanged. Many tests clear the log
 * after setup, so that the exact comparison with rig.Errors covers only the calls under test.
 */
using Platform;

namespace Interface.Tests;

/// <summary>The localization service: the first language by detection mode, language changes with their saving
/// and table loading, the key lookups, and the assign components that follow the language.</summary>
public class LocalizationRuntimeTests
{
    /// <summary>
    /// The tests plant, delete and read the saved language under the same preference key the
    /// service uses, so they see exactly what it stores.
    /// </summary>
    private const string Language = SaveLoadManager.LANGUAGE_KEY;

    /// <summary>
    /// Puts the assign component on the label's own scene object and points it at that label. Call
    /// it inside the scene-building callback: the fields are filled after AddComponent, and the
    /// tests rely on them being set before the component first shows its text.
    /// </summary>
    private static LocalizationUITextAssign TextAssign(string key, params string[] parameters)
    {
        var label = LocalizationRig.RichLabel(key);
        var assign = label.SceneObject.AddComponent<LocalizationUITextAssign>();
        assign.ContentKey = key;
        assign.Params = parameters;
        // Has to be turned off for a rich label. The component otherwise writes to EngineText, as
        // the "plain" label further down shows by working without setting this flag.
        assign.UseEngineText = false;
        assign.RichText = label;
        return assign;
    }

    /// <summary>
    /// Reads the rich label only, so it suits components made by TextAssign; a component that
    /// writes to EngineText has to be read through that field.
    /// </summary>
    private static string TextOf(LocalizationUITextAssign assign) => assign.RichText!.Text;

    // ---------------------------------------------------------------- the first language

    public static IEnumerable<object?[]> StartCases() => new[]
    {
        // mode, device locale, saved language (null: none), current index, saved after, a message logged on the way
        new object?[] { LanguageDetectionMode.LanguageID, "pt-BR", null, 2, "pt", null },
        new object?[] { LanguageDetectionMode.LanguageID, "pt-BR", "en", 2, "pt", null },
        new object?[] { LanguageDetectionMode.LanguageID, "fr-FR", "de", 0, "en", null },
        new object?[] { LanguageDetectionMode.SystemLanguage, "de-CH", null, 1, "de", null },
        new object?[] { LanguageDetectionMode.ChosenAndSave, "pt-BR", null, 0, "en", "SaveLoadManager - no value for key \"language\"" },
        new object?[] { LanguageDetectionMode.ChosenAndSave, "en-US", "de", 1, "de", "Localization: Loaded language id \"de\"" },
        new object?[] { LanguageDetectionMode.ChosenAndSave, "de-DE", "xx", 0, "en", "Error - LocalizationDataManager - unknown language id \"xx\"" },
    };

    /// <summary>
    /// The rows show which source wins. LanguageID goes by the locale even when another language is
    /// saved: "pt-BR" with "en" saved gives index 2 and overwrites the save with "pt".
    /// ChosenAndSave ignores the locale: "en-US" with "de" saved gives index 1. No match, such as
    /// "fr-FR", or an unknown saved id, such as "xx", ends at index 0, and that choice is saved
    /// too.
    /// </summary>
    [Theory]
    [MemberData(nameof(StartCases))]
    public void The_first_language_follows_the_detection_mode_and_is_saved(LanguageDetectionMode mode, string locale, string? saved,
        int expected, string savedAfter, string? message)
    {
        using var rig = new LocalizationRig();
        var data = rig.ThreeLanguages(mode);
        // SystemLanguage mode matches on this field and not on the language id, so "de-CH" can
        // only reach index 1 once German is assigned here.
        data.LanguageDataList[1].SystemLanguage = SystemLanguage.German;
        data.LanguageDataList[2].SystemLanguage = SystemLanguage.Portuguese;
        Device.LocaleOverride = locale;
        // Both the locale and the saved value must be in place before the service is made, because
        // it reads them while starting. A null row leaves the key absent, which is a different
        // case from an unknown id.
        if (saved != null) rig.Prefs.SetString(Language, saved);
        LocalizationUITextAssign? title = null;
        var service = rig.Service(data, _ => title = TextAssign("title"));
        Assert.Equal(expected, service.CurrentLanugageIndex);
        Assert.Equal(savedAfter, rig.Prefs.GetString(Language, ""));
        // The label was built in the same scene as the service, so its text proves that the chosen
        // table was loaded and shown, not just that the index was set.
        Assert.Equal(new[] { "Hello", "Hallo", "Olá" }[expected], TextOf(title!));
        if (message != null) Assert.True(rig.F.Log.Entries.Any(e => e.Message == message), message);
        // LoadedLanguageIndex reports what came from the preferences, so it stays -1 in the other
        // modes and when nothing was saved. For a saved "xx" it is 0, the fallback, and not -1.
        Assert.Equal(mode == LanguageDetectionMode.ChosenAndSave && saved != null ? expected : -1, service.LoadedLanguageIndex);
    }

    [Fact]
    public void The_chosen_language_is_back_after_a_restart()
    {
        // The index is not handed over between the two runs: the second service gets fresh
        // language data and can learn of index 2 only through the preference that SetLanguage
        // saved.
        using var rig = new LocalizationRig();
        rig.Service(rig.ThreeLanguages()).SetLanguage(2);
        rig.Restart();
        LocalizationUITextAssign? title = null;
        var service = rig.Service(rig.ThreeLanguages(), _ => title = TextAssign("title"));
        Assert.Equal(2, service.CurrentLanugageIndex);
        Assert.Equal("Olá", TextOf(title!));
    }

    // ---------------------------------------------------------------- changing the language

    [Fact]
    public void The_current_index_loads_saves_and_raises_nothing()
    {
        // Selecting the current language again, by index or by id, must return early. Three
        // effects are watched for: an event, a write to the preferences and a reload of the table.
        using var rig = new LocalizationRig();
        var service = rig.Service(rig.ThreeLanguages());
        var table = service.Data[0];
        var journal = new List<string>();
        service.OnLanguageChanged.AddListener((a, b) => journal.Add(a + ">" + b));
        // Starting the service already saved "en". Removing the key makes a write by the next two
        // calls visible, since a second save of the same value could not be told from the first.
        rig.Prefs.DeleteKey(Language);
        service.SetLanguage(0);
        service.SetLanguage("en");
        Assert.Empty(journal);
        Assert.False(rig.Prefs.HasKey(Language));
        // Reference equality is the point: a reload would put another table with equal contents in
        // this slot.
        Assert.Same(table, service.Data[0]);
        // A real change through the same listener shows that the empty journal above was not
        // caused by a listener that is not connected. The event passes the old index first, hence
        // "0>2".
        service.SetLanguage("pt");
        Assert.Equal(new[] { "0>2" }, journal);
        Assert.Equal("pt", rig.Prefs.GetString(Language, ""));
    }

    /// <summary>
    /// With three languages, next from 2 wraps to 0 and previous from 0 wraps to 2. The two rows
    /// starting at 1 cover the plain steps either way.
    /// </summary>
    [Theory]
    [InlineData(2, true, 0)]
    [InlineData(0, false, 2)]
    [InlineData(1, true, 2)]
    [InlineData(1, false, 0)]
    public void Next_and_previous_wrap_over_the_languages(int start, bool next, int expected)
    {
        using var rig = new LocalizationRig();
        var service = rig.Service(rig.ThreeLanguages());
        service.SetLanguage(start);
        if (next) service.SetNextLanguage();
        else service.SetPrevLanguage();
        Assert.Equal(expected, service.CurrentLanugageIndex);
    }

    [Fact]
    public void Each_table_loads_once_and_switching_back_logs_nothing()
    {
        // Tables are loaded when first needed: after the start only the English flag is true, and
        // visiting German sets the second. Portuguese is not visited, so its flag is still false
        // at the end.
        using var rig = new LocalizationRig();
        var service = rig.Service(rig.ThreeLanguages());
        Assert.Equal(new[] { true, false, false }, service.IsDataLoadedList);
        service.SetLanguage(1);
        var english = service.Data[0];
        var german = service.Data[1];
        // The first visit to German may log what it likes; from here on both tables are in memory,
        // and switching between them may log nothing above Info.
        rig.F.Log.Clear();
        service.SetLanguage(0);
        service.SetLanguage(1);
        service.SetLanguage(0);
        Assert.Same(english, service.Data[0]);
        Assert.Same(german, service.Data[1]);
        Assert.Equal(new[] { true, true, false }, service.IsDataLoadedList);
        Assert.DoesNotContain(rig.F.Log.Entries, e => e.Level != LogLevel.Info);
        // Loading a loaded index directly is an error, whereas SetLanguage switched to loaded
        // languages without one. A caller of this method therefore has to check IsDataLoadedList
        // first.
        service.LoadEntireLanguageData(1);
        Assert.Equal(new[] { "Language at index 1 already loaded, returning" }, rig.Errors);
    }

    /// <summary>
    /// The rows cover the value below the range, the first one past the end (3 of 3 languages) and
    /// one far outside.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(99)]
    public void An_index_that_is_not_a_language_is_reported_and_changes_nothing(int index)
    {
        using var rig = new LocalizationRig();
        var service = rig.Service(rig.ThreeLanguages());
        // Moves off index 0 first, so that an unchanged 1 and a saved "de" cannot be confused with
        // a fall back to the first language.
        service.SetLanguage(1);
        var raised = 0;
        service.OnLanguageChanged.AddListener((_, _) => raised++);
        rig.F.Log.Clear();
        service.SetLanguage(index);
        Assert.Equal(1, service.CurrentLanugageIndex);
        Assert.Equal(0, raised);
        Assert.Equal("de", rig.Prefs.GetString(Language, ""));
        Assert.Equal(new[] { "LocalizationRuntimeManager - language index " + index + " is not one of the 3 languages; the language stays 1" }, rig.Errors);
    }

    [Fact]
    public void Without_languages_next_and_previous_are_reported_and_lookups_answer_the_key()
    {
        // With an empty language list the start still tries index 0, has it refused and stays at
        // -1. Everything after that has to cope with -1 and a count of 0, where a wrap by the
        // number of languages would have nothing to divide by.
        using var rig = new LocalizationRig();
        var service = rig.Service(LocalizationRig.Data(LanguageDetectionMode.ChosenAndSave));
        Assert.Equal(-1, service.CurrentLanugageIndex);
        Assert.Contains("LocalizationRuntimeManager - language index 0 is not one of the 0 languages; the language stays -1", rig.Errors);
        // Drops the refusal logged by the start, so the list below holds exactly one error for
        // each of the three calls, in call order.
        rig.F.Log.Clear();
        service.SetNextLanguage();
        service.SetPrevLanguage();
        Assert.Equal(-1, service.CurrentLanugageIndex);
        Assert.Equal("title", service.GetCurrentLanguageValueForKey("title"));
        Assert.Equal(new[]
        {
            "LocalizationRuntimeManager - SetNextLanguage with no languages; nothing changes",
            "LocalizationRuntimeManager - SetPrevLanguage with no languages; nothing changes",
            "Invalid current language index = -1 Data.Count = 0, returning key, click for source",
        }, rig.Errors);
    }

    // ---------------------------------------------------------------- lookups

    public static IEnumerable<object?[]> LookupCases() => new[]
    {
        // key, parameters (null: the overload without), the text, the error ("" none)
        new object?[] { "title", null, "Hello", "" },
        new object?[] { "level", new[] { "3" }, "Level 3", "" },
        new object?[] { "level", Array.Empty<string>(), "Level {0}", "" },
        new object?[] { "nope", null, "nope", "Value not found for language index 0 and key \"nope\", returning key, click for source" },
        new object?[] { "nope {0}", new[] { "3" }, "nope {0}", "Value not found for language index 0 and key \"nope {0}\", returning key, click for source" },
        new object?[] { "Title", null, "Title", "Value not found for language index 0 and key \"Title\", returning key, click for source" },
        new object?[] { "open", new[] { "3" }, "Level {0",
            "LocalizationRuntimeManager - the value \"Level {0\" of key \"open\" is not a format that 1 parameter(s) can fill; shown unformatted" },
        new object?[] { "two", new[] { "3" }, "{0} of {1}",
            "LocalizationRuntimeManager - the value \"{0} of {1}\" of key \"two\" is not a format that 1 parameter(s) can fill; shown unformatted" },
        new object?[] { "two", new[] { "3", "5" }, "3 of 5", "" },
    };

    /// <summary>
    /// The rows fix the fallbacks. A found value with an empty parameter array comes back
    /// unformatted, so "Level {0}" keeps its braces. A missing key comes back as it is, even with
    /// parameters, and key case matters: "Title" does not find "title". A value that cannot be
    /// formatted, being malformed ("Level {0") or needing more parameters than given ("{0} of {1}"
    /// with one), is shown raw with an error instead of throwing.
    /// </summary>
    [Theory]
    [MemberData(nameof(LookupCases))]
    public void Lookups_answer_the_value_formatted_or_the_key(string key, string[]? parameters, string expected, string error)
    {
        using var rig = new LocalizationRig();
        var data = rig.ThreeLanguages();
        // The English table has to be replaced before the service is made, because the start loads
        // it. Each line is a key and its value, parted by ";;".
        rig.Table("en", "title;;Hello", "level;;Level {0}", "open;;Level {0", "two;;{0} of {1}");
        var service = rig.Service(data);
        rig.F.Log.Clear();
        // A null row takes the overload without parameters, which is a separate path from passing
        // an empty array.
        var text = parameters == null ? service.GetCurrentLanguageValueForKey(key) : service.GetCurrentLanguageValueForKey(key, null, parameters);
        Assert.Equal(expected, text);
        Assert.Equal(error.Length == 0 ? Array.Empty<string>() : new[] { error }, rig.Errors);
    }

    /// <summary>
    /// Covers the two guards in front of the table: an index outside the list, then an index whose
    /// table is not loaded. The overload with parameters words the second message differently, with
    /// "returning key" twice, so the expected strings differ on purpose.
    /// </summary>
    [Theory]
    [InlineData(5, true, false, "Invalid current language index = 5 Data.Count = 3, returning key, click for source")]
    [InlineData(1, false, false, "Language at current index 1 is not loaded, returning key, click for source")]
    [InlineData(1, false, true, "Language at current index 1 is not loaded, returning key, returning key, click for source")]
    public void A_bad_current_index_or_an_unloaded_language_answers_the_key(int index, bool loaded, bool withParameters, string error)
    {
        using var rig = new LocalizationRig();
        var service = rig.Service(rig.ThreeLanguages());
        // Setting the property skips the range check and the loading that SetLanguage does, which
        // is the way to reach these states here.
        service.CurrentLanugageIndex = index;
        // Index 5 has no slot in the three-item list, so the flag is written only when the index
        // fits.
        if (index < service.IsDataLoadedList.Count) service.IsDataLoadedList[index] = loaded;
        rig.F.Log.Clear();
        var text = withParameters ? service.GetCurrentLanguageValueForKey("title", null, new[] { "x" }) : service.GetCurrentLanguageValueForKey("title");
        Assert.Equal("title", text);
        Assert.Equal(new[] { error }, rig.Errors);
    }

    // ---------------------------------------------------------------- assign components

    public static IEnumerable<object?[]> ParameterCases() => new[]
    {
        // extra English lines, localize the parameters, the text, the error ("" none)
        new object?[] { Array.Empty<string>(), false, "Level 3", "" },
        new object?[] { Array.Empty<string>(), true, "Level 3", "Value not found for language index 0 and key \"3\", returning key, click for source" },
        new object?[] { new[] { "3;;three" }, true, "Level three", "" },
        new object?[] { new[] { "3;;three" }, false, "Level 3", "" },
    };

    /// <summary>
    /// With localizing on, each parameter is itself used as a key: "3" becomes "three" when the
    /// table has that line, giving "Level three". Without the line the lookup answers "3", so the
    /// text is still right but an error is logged. With localizing off the table line is ignored.
    /// </summary>
    [Theory]
    [MemberData(nameof(ParameterCases))]
    public void A_text_assign_fills_its_value_with_its_parameters_looked_up_when_asked(string[] extra, bool localize, string expected, string error)
    {
        using var rig = new LocalizationRig();
        var data = rig.ThreeLanguages();
        rig.Table("en", new[] { "level;;Level {0}" }.Concat(extra).ToArray());
        LocalizationUITextAssign? level = null;
        LocalizationInputKeyUITextAssign? input = null;
        // Two component types get the same key, parameters and flag, the second through NoneKey,
        // so that both are held to one behaviour.
        rig.Service(data, _ =>
        {
            level = TextAssign("level", "3");
            level.LocalizeParameters = localize;
            var label = LocalizationRig.RichLabel("input");
            input = label.SceneObject.AddComponent<LocalizationInputKeyUITextAssign>();
            input.NoneKey = "level";
            input.Params = new[] { "3" };
            input.LocalizeParameters = localize;
            input.Text = label;
        });
        Assert.Equal(expected, TextOf(level!));
        Assert.Equal(expected, input!.Text!.Text);
        // The error is expected twice because each of the two components looks the parameter up
        // once.
        Assert.Equal(error.Length == 0 ? Array.Empty<string>() : new[] { error, error }, rig.Errors);
    }

    [Fact]
    public void SetupKeyAndLocalize_shows_a_new_key_and_an_empty_parameter_array_keeps_the_old_ones()
    {
        using var rig = new LocalizationRig();
        var data = rig.ThreeLanguages();
        rig.Table("en", "level;;Level {0}", "score;;Score {0}", "7;;seven");
        LocalizationUITextAssign? label = null;
        rig.Service(data, _ => label = TextAssign("title"));
        // Parameters stay literal by default, so "7" is shown although the table has an entry for
        // it.
        label!.SetupKeyAndLocalize("level", new[] { "7" });
        Assert.Equal("Level 7", TextOf(label));
        // An empty array does not clear the parameters: the earlier "7" is still filled into the
        // new value. A null array in the next call keeps it as well, and only the flag turns it
        // into "seven".
        label.SetupKeyAndLocalize("score", Array.Empty<string>());
        Assert.Equal("Score 7", TextOf(label));
        label.SetupKeyAndLocalize("score", null, localizeParameters: true);
        Assert.Equal("Score seven", TextOf(label));
        // Still one parameter after the empty and the null array, which confirms that the stored
        // array was kept and not merely the text.
        Assert.Equal(1, label.ParamsLength);
        Assert.Equal(0, label.LastLanguageIndexAssigned);
    }

    [Fact]
    public void Pieces_concatenate_raw_texts_and_looked_up_keys()
    {
        using var rig = new LocalizationRig();
        var data = rig.ThreeLanguages();
        rig.Table("en", "coins;;{0} coins");
        var service = rig.Service(data);
        // The file parser trims values: a value with blanks of its own is put in the table directly.
        service.Data[0]["x"] = " / ";
        var label = LocalizationRig.RichLabel("multi");
        // This label is made after the scene is running, so an active object could enable the
        // component before its pieces exist. Keeping it inactive until the pieces are added makes
        // the first text complete.
        label.SceneObject.SetActive(false);
        var multi = label.SceneObject.AddComponent<LocalizationUITextAssignMultipleKey>();
        multi.Text = label;
        multi.Pieces.Add(new LocalizationPiece { KeyOrRawValue = "1" });
        // With IsKey the piece is looked up, so "x" gives " / "; the pieces around it are used as
        // written.
        multi.Pieces.Add(new LocalizationPiece { KeyOrRawValue = "x", IsKey = true });
        multi.Pieces.Add(new LocalizationPiece { KeyOrRawValue = "3" });
        label.SceneObject.SetActive(true);
        Assert.Equal("1 / 3", multi.Text!.Text);
        multi.Pieces.Add(new LocalizationPiece { KeyOrRawValue = ", " });
        multi.Pieces.Add(new LocalizationPiece { KeyOrRawValue = "coins", IsKey = true, Params = new[] { "x" } });
        // The pieces were added while the component was already enabled, so it has to be told to
        // build its text again.
        multi.ExternalSetup();
        Assert.Equal("1 / 3, x coins", multi.Text.Text); // parameters of pieces are never looked up
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Every_assign_follows_a_language_change_with_its_text_font_and_sprite()
    {
        using var rig = new LocalizationRig();
        var data = rig.ThreeLanguages();
        var regular = new LanguageFontData { FontAsset = Font.Load("fonts/DejaVuSans") };
        var bold = new LanguageFontData { FontAsset = Font.Load("fonts/DejaVuSans-Bold"), Material = new Material(Shader.Find("UI/Default")) { Name = "BoldInk" } };
        // Labels choose from this list by font index, and the order is reversed between English
        // and German. The title at index 0 therefore goes from regular to bold while the font-only
        // label at index 1 goes the other way. Portuguese gets no list, to reach the default font.
        data.LanguageDataList[0].FontDataAssetList = new List<LanguageFontData> { regular, bold };
        data.LanguageDataList[1].FontDataAssetList = new List<LanguageFontData> { bold, regular };
        var flags = new[] { "en", "de", "pt" }.Select(id => Sprite.Create(new Texture2D(2, 2) { Name = id })).ToArray();
        var flag = DataAsset.Create<LocalizationSpriteData>("Flag");
        flag.Key = "flag";
        // Sprites are tied to a language by its id, not by their place in the list, so the ids are
        // taken from the language data itself.
        for (int i = 0; i < 3; i++) flag.LanguageSpriteDataList.Add(new LanguageSpriteData { LanguageID = data.LanguageDataList[i].LanguageID, Sprite = flags[i] });
        data.LanguageSpriteData.Add(flag);

        LocalizationUITextAssign? title = null, plain = null;
        LocalizationUITextAssignMultipleKey? multi = null;
        LocalizationSpriteUIImageAssign? image = null;
        LocalizationUIFontOnlyAssign? fontOnly = null;
        var service = rig.Service(data, _ =>
        {
            title = TextAssign("title");
            var text = new SceneObject("plain", rectTransform: true).AddComponent<Text>();
            plain = text.SceneObject.AddComponent<LocalizationUITextAssign>();
            plain.ContentKey = "level";
            plain.Params = new[] { "2" };
            // UseEngineText is left at its default here, so this label covers the path that writes
            // to EngineText.
            plain.EngineText = text;
            var label = LocalizationRig.RichLabel("multi");
            multi = label.SceneObject.AddComponent<LocalizationUITextAssignMultipleKey>();
            multi.Text = label;
            multi.Pieces.Add(new LocalizationPiece { KeyOrRawValue = "title", IsKey = true });
            multi.Pieces.Add(new LocalizationPiece { KeyOrRawValue = "!" });
            var img = new SceneObject("flag", rectTransform: true).AddComponent<Image>();
            image = img.SceneObject.AddComponent<LocalizationSpriteUIImageAssign>();
            image.ContentKey = "flag";
            image.Image = img;
            var sample = LocalizationRig.RichLabel("sample");
            // The font-only component has no key. This sample text has to come through every
            // change untouched while its font is swapped.
            sample.Text = "Aa";
            fontOnly = sample.SceneObject.AddComponent<LocalizationUIFontOnlyAssign>();
            fontOnly.FontIndex = 1;
            fontOnly.Text = sample;
        });

        // Joins all that is watched into one line, so a single comparison shows a component that
        // lagged behind. It reads the components when called, so it can be used again after each
        // change.
        string State() => string.Join(" | ", TextOf(title!), title!.RichText!.Font.Name, plain!.EngineText!.Text, multi!.Text!.Text,
            image!.Image!.Sprite!.Name, fontOnly!.Text!.Font.Name, fontOnly.Text.Text);
        Assert.Equal("Hello | DejaVuSans | Level 2 | Hello! | en | DejaVuSans-Bold | Aa", State());
        // The material belongs to the font entry and comes along with the font: first on the
        // font-only label, then on the title once German makes bold its first font.
        Assert.Same(bold.Material, fontOnly!.Text!.FontSharedMaterial);
        service.SetLanguage(1);
        Assert.Equal("Hallo | DejaVuSans-Bold | Stufe 2 | Hallo! | de | DejaVuSans | Aa", State());
        Assert.Same(bold.Material, title!.RichText!.FontSharedMaterial);
        service.SetLanguage(2);
        Assert.Equal("Olá | " + Font.Default.Name + " | Nível 2 | Olá! | pt | " + Font.Default.Name + " | Aa", State());
        // Both rich labels fell back to the default font in Portuguese, but only the one with font
        // index 1 reports it; index 0 without a font list is accepted silently.
        Assert.Equal(new[] { "Invalid font index 1 for language index 2, returning default" }, rig.Errors);
    }

    [Fact]
    public void A_font_already_in_place_keeps_the_labels_material()
    {
        using var rig = new LocalizationRig();
        var data = rig.ThreeLanguages();
        var font = Font.Load("fonts/DejaVuSans-Bold");
        var own = new Material(Shader.Find("UI/Default")) { Name = "Own" };
        // The entry has a material of its own that differs from the label's, so the label would
        // visibly lose "Own" if the material were applied without first comparing fonts.
        data.LanguageDataList[0].FontDataAssetList = new List<LanguageFontData> { new() { FontAsset = font, Material = new Material(Shader.Find("UI/Default")) } };
        LocalizationUITextAssign? title = null;
        rig.Service(data, _ =>
        {
            title = TextAssign("title");
            // The label already has the language's font before the service starts, which is the
            // condition for leaving its material alone.
            title.RichText!.Font = font;
            title.RichText.FontSharedMaterial = own;
        });
        Assert.Same(own, title!.RichText!.FontSharedMaterial);
    }

    [Fact]
    public void A_bad_format_in_one_label_does_not_keep_the_labels_after_it_in_the_old_language()
    {
        using var rig = new LocalizationRig();
        var data = rig.ThreeLanguages();
        // German is not loaded until SetLanguage(1), so its table may still be replaced here. The
        // level value lacks its closing brace and cannot be formatted.
        rig.Table("de", "title;;Hallo", "level;;Stufe {0");
        LocalizationUITextAssign? level = null, title = null;
        var service = rig.Service(data, _ =>
        {
            // The faulty label is made before the good one, so an exception escaping from its
            // refresh could keep the title from being reached.
            level = TextAssign("level", "3");
            title = TextAssign("title");
        });
        service.SetLanguage(1);
        Assert.Equal("Stufe {0", TextOf(level!));
        Assert.Equal("Hallo", TextOf(title!));
        Assert.Single(rig.Errors);
    }

    [Fact]
    public void A_label_disabled_during_a_change_keeps_its_text_until_it_is_enabled_again()
    {
        using var rig = new LocalizationRig();
        LocalizationUITextAssign? title = null;
        var service = rig.Service(rig.ThreeLanguages(), _ => title = TextAssign("title"));
        // A disabled label does not react to the change: both its text and its
        // LastLanguageIndexAssigned stay at English. Enabling it compares or refreshes against the
        // current language, so it catches up without another change event.
        title!.Enabled = false;
        service.SetLanguage(1);
        Assert.Equal("Hello", TextOf(title));
        Assert.Equal(0, title.LastLanguageIndexAssigned);
        title.Enabled = true;
        Assert.Equal("Hallo", TextOf(title));
        Assert.Equal(1, title.LastLanguageIndexAssigned);
    }

    [Fact]
    public void A_label_enabled_before_the_service_chose_shows_its_key_then_the_first_languages_text()
    {
        using var rig = new LocalizationRig();
        var data = rig.ThreeLanguages();
        LocalizationUITextAssign? title = null;
        // Builds the scene directly instead of through rig.Service, so that the label can be made
        // ahead of the service's object and ask while the current index is still -1.
        rig.F.BuildScene(_ =>
        {
            title = TextAssign("title");
            new SceneObject("Localization").AddComponent<LocalizationRuntimeManager>().LocalizationDataManager = data;
        });
        // The key shown at first has been replaced by the time the scene is built, with no further
        // call. The two errors below are what remains of the early request: font first, then text.
        Assert.Equal("Hello", TextOf(title!));
        // Its font was asked for before any language was chosen as well.
        Assert.Equal(new[]
        {
            "Error - LocalizationDataManager - Invalid index -1 language count = 3",
            "Invalid current language index = -1 Data.Count = 0, returning key, click for source",
        }, rig.Errors);
    }

    [Fact]
    public void A_destroyed_label_stops_listening()
    {
        using var rig = new LocalizationRig();
        LocalizationUITextAssign? title = null;
        var service = rig.Service(rig.ThreeLanguages(), _ => title = TextAssign("title"));
        // One label means one listener, so the later 0 shows that this label removed itself. A
        // listener left behind would be called for a destroyed object on the next change.
        Assert.Equal(1, service.OnLanguageChanged.GetListenerCount());
        EngineObject.Destroy(title!.SceneObject);
        rig.F.Step();
        Assert.Equal(0, service.OnLanguageChanged.GetListenerCount());
    }

    /// <summary>
    /// In the second row the object does have an EngineText, yet it is not used as a substitute:
    /// the flag alone picks the target, and a null target is reported.
    /// </summary>
    [Theory]
    [InlineData(true, false, "EngineText is null, but UseEngineText set to true!")]
    [InlineData(false, true, "RichText is null, but UseEngineText set to false!")]
    public void A_missing_text_target_is_reported_and_the_text_dropped(bool useEngineText, bool hasEngineText, string error)
    {
        using var rig = new LocalizationRig();
        Text? text = null;
        LocalizationUITextAssign? assign = null;
        rig.Service(rig.ThreeLanguages(), _ =>
        {
            var o = new SceneObject("label", rectTransform: true);
            text = o.AddComponent<Text>();
            assign = o.AddComponent<LocalizationUITextAssign>();
            assign.ContentKey = "title";
            assign.UseEngineText = useEngineText;
            if (hasEngineText) assign.EngineText = text;
        });
        Assert.Equal("", text!.Text);
        Assert.Equal(new[] { error }, rig.Errors);
        // Raw text goes through the same choice of target, so it is dropped too and must not
        // throw.
        assign!.SetRawValueExplicit("raw");
        Assert.Equal("", text.Text);
    }

    [Fact]
    public void Raw_values_show_as_given_in_the_language_or_the_default_font()
    {
        using var rig = new LocalizationRig();
        var data = rig.ThreeLanguages();
        var bold = Font.Load("fonts/DejaVuSans-Bold");
        var oblique = Font.Load("fonts/DejaVuSans-Oblique");
        data.LanguageDataList[0].FontDataAssetList = new List<LanguageFontData> { new() { FontAsset = bold } };
        // The language's font and the default font differ, which lets the check below tell which
        // of the two each component applied.
        data.DefaultFontAsset = new LanguageFontData { FontAsset = oblique };
        LocalizationUITextAssign? title = null;
        LocalizationInputKeyUITextAssign? input = null;
        rig.Service(data, _ =>
        {
            title = TextAssign("title");
            var label = LocalizationRig.RichLabel("input");
            input = label.SceneObject.AddComponent<LocalizationInputKeyUITextAssign>();
            input.NoneKey = "title";
            input.Text = label;
        });
        // Moves the title off the language's font, so that finding bold afterwards shows the raw
        // call set it again. The input label ends with the default font instead, although the
        // language has one. Neither treats "{0}" as a placeholder.
        title!.RichText!.Font = oblique;
        title.SetRawValueExplicit("{0} raw");
        input!.SetRawValueExplicit("{0} raw");
        Assert.Equal(("{0} raw", bold), (TextOf(title), title.RichText.Font));
        Assert.Equal(("{0} raw", oblique), (input.Text!.Text, input.Text.Font));
        title.ClearText();
        input.ClearText();
        Assert.Equal(("", ""), (TextOf(title), input.Text.Text));
    }

    // ---------------------------------------------------------------- one service per run

    [Fact]
    public void A_service_made_on_demand_without_data_reports_once_and_answers_every_key_with_itself()
    {
        // No service is placed in the scene; the components' need for one brings it into being
        // under ForcedObjectName, with no language data.
        using var rig = new LocalizationRig();
        LocalizationUITextAssign? title = null;
        LocalizationSpriteUIImageAssign? image = null;
        rig.F.BuildScene(_ =>
        {
            title = TextAssign("title");
            var img = new SceneObject("flag", rectTransform: true).AddComponent<Image>();
            image = img.SceneObject.AddComponent<LocalizationSpriteUIImageAssign>();
            image.ContentKey = "flag";
            image.Image = img;
        });
        var service = LocalizationRuntimeManager.Instance!;
        Assert.Equal(LocalizationRuntimeManager.ForcedObjectName, service.SceneObject.Name);
        Assert.Equal("title", TextOf(title!));
        Assert.Null(image!.Image!.Sprite);
        // These calls would each have a reason to complain without data, yet the final check
        // expects a single error for the whole run. Lookups return the key with its placeholder
        // unfilled, and the font request returns an entry whose FontAsset is null, so callers can
        // read it without a null check on the entry.
        service.SetNextLanguage();
        service.SetLanguage(0);
        service.SetLanguage("en");
        Assert.Equal("level {0}", service.GetCurrentLanguageValueForKey("level {0}", null, new[] { "3" }));
        Assert.Equal("", service.GetCurrentLanguageID());
        Assert.Null(service.GetCurrentLanguageFontAsset().FontAsset);
        Assert.Equal(new[] { "LocalizationRuntimeManager - no LocalizationDataManager set; no language is loaded and every key shows itself" }, rig.Errors);
    }

    [Fact]
    public void The_first_service_survives_scene_loads_and_a_later_one_gives_way()
    {
        using var rig = new LocalizationRig();
        var first = rig.Service(rig.ThreeLanguages());
        first.SetLanguage(1);
        LocalizationUITextAssign? title = null;
        LocalizationRuntimeManager? second = null;
        rig.F.BuildScene(_ =>
        {
            second = new SceneObject("Localization 2").AddComponent<LocalizationRuntimeManager>();
            // The later service gets a mode that picks by locale and saves its pick. If it went
            // through its start it could change the saved language, which is why "de" is checked
            // at the end.
            second.LocalizationDataManager = rig.ThreeLanguages(LanguageDetectionMode.LanguageID);
            title = TextAssign("title");
        }, "Second");
        rig.F.Step();
        Assert.True(first.IsAlive);
        Assert.False(second!.IsAlive);
        Assert.Same(first, LocalizationRuntimeManager.Instance);
        Assert.True(LocalizationRuntimeManager.HasRawInstance);
        // The new scene's label shows German, so it was served by the first service with the
        // language chosen before the scene load.
        Assert.Equal("Hallo", TextOf(title!));
        Assert.Equal("de", rig.Prefs.GetString(Language, ""));
    }

    [Fact]
    public void Service_lookups_of_ids_names_and_fonts()
    {
        using var rig = new LocalizationRig();
        var data = rig.ThreeLanguages();
        var bold = new LanguageFontData { FontAsset = Font.Load("fonts/DejaVuSans-Bold") };
        // The first entry is blank and NativeFontIndex is 1, so getting bold proves that the index
        // is used and not simply the first font.
        data.LanguageDataList[1].FontDataAssetList = new List<LanguageFontData> { new(), bold };
        data.LanguageDataList[1].NativeFontIndex = 1;
        var service = rig.Service(data);
        // Portuguese is current while the native name and font are asked for German: those lookups
        // go by the index passed in. Portuguese has no fonts of its own, so its current font is
        // the default entry itself.
        service.SetLanguage("pt");
        Assert.Equal("pt", service.GetCurrentLanguageID());
        Assert.Equal("DE", service.GetNativeLanguageNameForIndex(1));
        Assert.Same(bold, service.GetNativeLanguageFontAssetForIndex(1));
        Assert.Same(data.DefaultFontAsset, service.GetDefaultFontAsset());
        Assert.Same(data.DefaultFontAsset, service.GetCurrentLanguageFontAsset());
        Assert.Equal(-1, service.SteamLanguageIndex);
    }

    // ---------------------------------------------------------------- debug helpers

    [Theory]
    [InlineData(new[] { KeyCode.RightArrow }, 1)]
    [InlineData(new[] { KeyCode.LeftArrow }, 2)]
    [InlineData(new[] { KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.RightArrow }, 0)]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.LeftArrow, KeyCode.RightArrow }, 2)]
    public void The_arrow_keys_cycle_the_sample_labels_font(KeyCode[] keys, int expected)
    {
        // The cycle starts at 0 and wraps over three fonts. Left, left, right goes 0, 2, 1, 2, so
        // the last row ends at 2.
        using var rig = new LocalizationRig();
        var fonts = new List<Font> { Font.Load("fonts/DejaVuSans"), Font.Load("fonts/DejaVuSans-Bold"), Font.Load("fonts/DejaVuSans-Oblique") };
        TestChangeRichUIFont? cycler = null;
        rig.F.BuildScene(_ =>
        {
            var label = LocalizationRig.RichLabel("sample");
            cycler = label.SceneObject.AddComponent<TestChangeRichUIFont>();
            cycler.FontAssetList = fonts;
            cycler.Text = label;
        });
        foreach (var key in keys)
        {
            Testing.ScriptedInput.Press(rig.F, key);
            // The steps between presses let the component take in one press before the next comes;
            // the rows that repeat a key need each press to count once.
            rig.F.Step(2);
        }
        Assert.Equal(expected, cycler!.CurrentFontIndex);
        Assert.Same(fonts[expected], cycler.Text!.Font);
    }

    [Fact]
    public void Without_fonts_the_font_cycler_reports_and_keeps_the_font()
    {
        using var rig = new LocalizationRig();
        // The component has neither fonts nor a label, so cycling must stop at the empty list
        // before it computes an index or touches the text.
        var cycler = rig.F.BuildScene(_ => new SceneObject("sample").AddComponent<TestChangeRichUIFont>()).GetRootObjects()[0].GetComponent<TestChangeRichUIFont>()!;
        Testing.ScriptedInput.Press(rig.F, KeyCode.RightArrow);
        rig.F.Step(2);
        cycler.PrevFont();
        Assert.Equal(0, cycler.CurrentFontIndex);
        // One report comes from the arrow key and one from the direct PrevFont call, so both ways
        // in are guarded.
        Assert.Equal(2, rig.Errors.Count(e => e == "TestChangeRichUIFont - no fonts in FontAssetList; the font stays"));
    }

    /// <summary>
    /// With the combo turned off the check passes with nothing held; with it on, the result follows
    /// the key.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_switchers_combo_key_is_valid_when_off_or_held(bool useCombo, bool held, bool expected)
    {
        using var rig = new LocalizationRig();
        var bridge = rig.F.BuildScene(_ => new SceneObject("bridge").AddComponent<LocalizationRuntimeManagerEditorTestBridge>())
            .GetRootObjects()[0].GetComponent<LocalizationRuntimeManagerEditorTestBridge>()!;
        bridge.UseComboKeyForActivation = useCombo;
        // Left shift is held before the step, so that the frame in which the bridge is checked
        // already has the key down.
        if (held) Testing.ScriptedInput.Hold(rig.F, KeyCode.LeftShift);
        rig.F.Step();
        Assert.Equal(expected, bridge.IsComboKeyValid);
    }
}
