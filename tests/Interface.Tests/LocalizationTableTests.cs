/*
 * Checks the localization data against real files: a LocalizationRig holds a folder and collects
 * the reports in Errors, and its static Data call builds a LocalizationDataManager for the
 * language ids given. A parsing test writes a language's files, loads the table by language index
 * and compares both the table, flattened by Dump, and the exact text of the reports. The detection
 * tests set Device.LocaleOverride and ask for an index; the lookup tests fill in fonts or sprites
 * by hand and check which object comes back. Files have to be written before LoadLanguage, and the
 * rig has to live until the last look at its Errors.
 */
using System.Text;
using Platform;

namespace Interface.Tests;

/// <summary>The localization data: parsing a language's text files, detecting the device's language, and the
/// font, sprite and language lookups with their fallbacks.</summary>
public class LocalizationTableTests
{
    /// <summary>
    /// Sorts the keys by ordinal value first, so the result does not hang on the dictionary's order
    /// or the machine's culture. A table with b=2 and a=1 gives "a=1|b=2", and an empty table gives
    /// an empty string.
    /// </summary>
    private static string Dump(Dictionary<string, string> table)
    {
        var keys = new List<string>(table.Keys);
        keys.Sort(StringComparer.Ordinal);
        return string.Join("|", keys.ConvertAll(k => k + "=" + table[k]));
    }

    /// <summary>
    /// Writes the text as one file of the language "en" and loads index 0, which is that language
    /// since it is the sole one given. Reports land in the caller's rig, so a test reads them from
    /// there afterwards.
    /// </summary>
    private static Dictionary<string, string> Load(LocalizationRig rig, string text, string file = "main.txt")
    {
        rig.Write(LocalizationRig.Prefix + "en/" + file, text);
        return LocalizationRig.Data(LanguageDetectionMode.ChosenAndSave, "en").LoadLanguage(0);
    }

    // ---------------------------------------------------------------- parsing

    [Fact]
    public void Comments_blanks_duplicates_and_malformed_lines_leave_one_entry_and_four_exact_reports()
    {
        using var rig = new LocalizationRig();
        var table = Load(rig, "# header\n\ntitle;;Hello\ntitle;;Hi\nbroken\na;;b;;c\nempty;;");
        Assert.Equal("title=Hello", Dump(table));
        Assert.Equal(new[]
        {
            "Warning line in file main\" line 4 \"title;;Hi\"\nKey = \"title\" already present with value = \"Hello\" new value = \"Hi\"",
            "Invalid line in file main\" line 5 \"broken\"\nnot a comment (#) nor a delimited line (;;)",
            "Invalid line in file main\" line 6 \"a;;b;;c\"\nwrong amount of delimited (by \";;\"content = 3",
            "Invalid line in file main\" line 7 \"empty;;\"\nwrong amount of delimited (by \";;\"content = 1",
        }, rig.Errors);
    }

    /// <summary>
    /// A line is cut at ";;", empty pieces are dropped and the rest are trimmed, so "a;;;;b" still
    /// makes the pair a and b. A value of "$" stands for the key itself, and "_newline_" becomes a
    /// line break. The "#" of a comment must be the line's very first character: " #not;;comment"
    /// is an entry. A line of spaces is reported, unlike a wholly empty one.
    /// </summary>
    [Theory]
    // one line of a file; the table it gives; the start of the one report it makes ("" for none)
    [InlineData("greeting ;;  Line one_newline_Line two ", "greeting=Line one\nLine two", "")]
    [InlineData("ok;;$", "ok=ok", "")]
    [InlineData("ok;; $ ", "ok=ok", "")]
    [InlineData("a;;;;b", "a=b", "")]
    [InlineData("Key;;v", "Key=v", "")]
    [InlineData(" #not;;comment", "#not=comment", "")]
    [InlineData("#comment;;skipped", "", "")]
    [InlineData("   ", "", "Invalid line in file main\" line 1 \"   \"\nnot a comment (#) nor a delimited line (;;)")]
    [InlineData("k;;", "", "Invalid line in file main\" line 1 \"k;;\"\nwrong amount of delimited (by \";;\"content = 1")]
    [InlineData(";;v", "", "Invalid line in file main\" line 1 \";;v\"\nwrong amount of delimited (by \";;\"content = 1")]
    [InlineData("say;;\"hi\"\tthere", "say=\"hi\"\tthere", "")]
    public void One_line_parses_or_is_reported(string line, string expected, string report)
    {
        using var rig = new LocalizationRig();
        var table = Load(rig, line);
        // The parser puts in the platform's own line break for "_newline_", so the expected text
        // is converted before comparing; without this the first row would fail where that break is
        // not "\n".
        Assert.Equal(expected.Replace("\n", Environment.NewLine), Dump(table));
        // An empty report means the list must be empty too, so a valid line that logs anything
        // fails here.
        Assert.Equal(report.Length == 0 ? Array.Empty<string>() : new[] { report }, rig.Errors);
    }

    [Fact]
    public void A_reported_line_cannot_forge_a_log_line()
    {
        using var rig = new LocalizationRig();
        Load(rig, "bad\u001b[31m \"quoted\"");
        Assert.Equal("Invalid line in file main\" line 1 \"bad\\u001b[31m \\\"quoted\\\"\"\nnot a comment (#) nor a delimited line (;;)",
            Assert.Single(rig.Errors));
    }

    [Fact]
    public void Mixed_line_ends_count_as_one_separator_each_and_a_byte_order_mark_is_not_part_of_the_first_key()
    {
        using var rig = new LocalizationRig();
        var text = "a;;1\r\nb;;2\rc;;3\nd;;4\r\n\r\n# c\rbad";
        // Written as raw bytes so that the mark really stands at the start of the file. Left in
        // the text, it would become part of the key "a" and the dump would no longer match.
        rig.WriteBytes(LocalizationRig.Prefix + "en/main.txt", Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(text)).ToArray());
        var table = LocalizationRig.Data(LanguageDetectionMode.ChosenAndSave, "en").LoadLanguage(0);
        Assert.Equal("a=1|b=2|c=3|d=4", Dump(table));
        Assert.StartsWith("Invalid line in file main\" line 7 \"bad\"", Assert.Single(rig.Errors));
    }

    [Fact]
    public void Text_given_with_a_byte_order_mark_drops_it_too()
    {
        using var rig = new LocalizationRig();
        var data = LocalizationRig.Data(LanguageDetectionMode.ChosenAndSave, "en");
        var table = new Dictionary<string, string>();
        // Goes straight to the parser with a string, where no file reading can have taken the mark
        // off first, so the parser has to remove it itself. The entries are added to the table
        // passed in.
        data.ParseText("inline", "\uFEFFa;;1", table);
        Assert.Equal("a=1", Dump(table));
    }

    [Fact]
    public void A_languages_files_merge_in_name_order_and_the_first_of_a_repeated_key_wins()
    {
        using var rig = new LocalizationRig();
        // The "b" file is written before the "a" file, so the result shows that the name decides
        // the order and not the time of writing.
        rig.Write(LocalizationRig.Prefix + "en/b_extra.txt", "shared;;from b\nonly_b;;B");
        rig.Write(LocalizationRig.Prefix + "en/a_main.txt", "shared;;from a\nonly_a;;A");
        rig.Write(LocalizationRig.Prefix + "de/main.txt", "only_de;;D");
        var table = LocalizationRig.Data(LanguageDetectionMode.ChosenAndSave, "en", "de").LoadLanguage(0);
        // Index 0 is "en", so the entry from the "de" folder must not appear. The warning names
        // b_extra because that file is read second and its "shared" is the repeat.
        Assert.Equal("only_a=A|only_b=B|shared=from a", Dump(table));
        Assert.StartsWith("Warning line in file b_extra\" line 1 ", Assert.Single(rig.Errors));
    }

    /// <summary>
    /// Both a folder that exists but is empty and one that is absent give the same outcome as a
    /// path that climbs out with "..". The caller gets an empty table and not null or an exception.
    /// </summary>
    [Theory]
    // the language's folder below "Loc/"; whether it is made (empty)
    [InlineData("empty", true)]
    [InlineData("missing", false)]
    [InlineData("../outside", false)]
    [InlineData("../../etc", false)]
    public void A_folder_without_files_or_one_refused_gives_an_empty_table_and_the_no_files_report(string folder, bool make)
    {
        using var rig = new LocalizationRig();
        if (make) Directory.CreateDirectory(Path.Combine(rig.Root, "Loc", folder));
        // A readable table where "Loc/../outside" would lead.
        rig.Write("outside/t.txt", "stolen;;value");
        // The part after the colon is the language's folder, as the location in the expected
        // message shows.
        var data = LocalizationRig.Data(LanguageDetectionMode.ChosenAndSave, "xx:" + folder);
        Assert.Empty(data.LoadLanguage(0));
        // The location is reported as it was configured, with the ".." still in it. The same
        // single message has to be in the console log and in the manager's own LogProblems.
        var message = "No text files found for language index=0 at location=\"Loc/" + folder + "\"";
        Assert.Equal(new[] { message }, rig.Errors);
        Assert.Equal(new[] { message }, data.LogProblems);
    }

    [Fact]
    public void A_rooted_folder_is_refused_like_a_missing_one()
    {
        using var rig = new LocalizationRig();
        rig.Write("abs/t.txt", "stolen;;value");
        var data = LocalizationRig.Data(LanguageDetectionMode.ChosenAndSave, "xx");
        // The prefix is made an absolute path to a folder that does hold a table. An empty result
        // therefore comes from refusing the path, not from a lack of files.
        data.ResourcesFolderPrefix = Path.Combine(rig.Root, "abs");
        data.LanguageDataList[0].RootFolderLocation = "";
        Assert.Empty(data.LoadLanguage(0));
        Assert.StartsWith("No text files found for language index=0", Assert.Single(rig.Errors));
    }

    [Fact]
    public void Switched_off_reports_stay_silent()
    {
        using var rig = new LocalizationRig();
        // Holds one line for each of the three switches below: a repeated key, a line without a
        // delimiter and a line with three pieces. The switches silence the reports but not the
        // rules, so the first "a" still wins and the bad lines still add nothing.
        rig.Write(LocalizationRig.Prefix + "en/main.txt", "a;;1\na;;2\nbroken\nx;;y;;z");
        var data = LocalizationRig.Data(LanguageDetectionMode.ChosenAndSave, "en", "none");
        data.LogDuplicateKeys = false;
        data.LogInvalidNoDelimiterLine = false;
        data.LogInvalidDelimiterLine = false;
        Assert.Equal("a=1", Dump(data.LoadLanguage(0)));
        // This switch stops the output to the console for the manager as a whole. Loading "none",
        // which has no files, then leaves its message in LogProblems alone; the count of one also
        // shows that the three line reports switched off above were not collected.
        data.DoLogToConsole = false;
        Assert.Empty(data.LoadLanguage(1));
        Assert.Empty(rig.Errors);
        Assert.Single(data.LogProblems); // still collected
    }

    // ---------------------------------------------------------------- detection

    [Theory]
    [InlineData("en-US", 0)]
    [InlineData("EN-gb", 0)]
    [InlineData("pt-BR", 1)]
    [InlineData("pt_BR", 1)]
    [InlineData("pt", 1)]
    [InlineData("zh-Hans-CN", 2)]
    [InlineData("zh-Hant-TW", 3)]
    [InlineData("de-DE", 3)]
    public void The_device_locale_picks_the_first_language_whose_identifier_it_begins_with(string locale, int expected)
    {
        using var rig = new LocalizationRig();
        var data = LocalizationRig.Data(LanguageDetectionMode.LanguageID, "en", "pt", "zh", "fr");
        // Where a list of identifiers is given, it is used in place of the language's own id:
        // "zh-Hant-TW" begins with "zh" and still does not pick index 2.
        data.LanguageDataList[1].LanguageIDsList = new List<string> { "pt", "ptbr" };
        // The empty identifier has to be skipped, since any locale begins with it and index 2
        // would then take "de-DE" as well. "zh_Hans" matches "zh-Hans-CN" because "-" and "_" are
        // treated alike, and "EN-gb" shows that case is ignored.
        data.LanguageDataList[2].LanguageIDsList = new List<string> { "", "zh_Hans" };
        // Locales that match nothing end here, so the rows that expect 3 are checking the fallback
        // and not a match with "fr".
        data.DefaultLanguageIndex = 3;
        Device.LocaleOverride = locale;
        Assert.Equal(expected, data.GetLanguageIndexByLanguageID());
    }

    [Theory]
    [InlineData("de-AT", 1)]
    [InlineData("en-US", 0)]
    [InlineData("ja-JP", 2)]
    public void The_system_language_picks_the_first_language_of_that_system_language(string locale, int expected)
    {
        using var rig = new LocalizationRig();
        var data = LocalizationRig.Data(LanguageDetectionMode.SystemLanguage, "en", "de", "de2");
        data.LanguageDataList[1].SystemLanguage = SystemLanguage.German;
        // Two languages share German, so "de-AT" must give the earlier one, index 1. The default
        // is set to 2 below, which keeps a match and the fallback for "ja-JP" apart.
        data.LanguageDataList[2].SystemLanguage = SystemLanguage.German;
        data.DefaultLanguageIndex = 2;
        Device.LocaleOverride = locale;
        Assert.Equal(expected, data.GetLanguageIndexBySystemLanguage());
    }

    // ---------------------------------------------------------------- languages, fonts, sprites

    [Fact]
    public void Language_lookups_fall_back_to_the_first_language_and_to_none_without_languages()
    {
        using var rig = new LocalizationRig();
        var data = LocalizationRig.Data(LanguageDetectionMode.ChosenAndSave, "en", "de");
        Assert.Equal("de", data.GetLanguageDataForIndex(1)!.LanguageID);
        // An index out of range is reported and answered with the first language. Ids are compared
        // with case, so "DE" does not find "de" and gives index 0; the two valid lookups add
        // nothing to the log.
        Assert.Equal("en", data.GetLanguageDataForIndex(-1)!.LanguageID);
        Assert.Equal(1, data.GetIndexForLanguageID("de"));
        Assert.Equal(0, data.GetIndexForLanguageID("DE"));
        Assert.Equal("en", data.GetLanguageDataForID("fr")!.LanguageID);
        Assert.Equal(new[]
        {
            "Error - LocalizationDataManager - Invalid index -1 language count = 2",
            "Error - LocalizationDataManager - unknown language id \"DE\"",
            "Error - LocalizationDataManager - unknown language id \"fr\"",
        }, rig.Errors);

        // With no languages there is no first one to fall back to, so the language lookups return
        // null, while fonts still give the default asset and loading gives an empty table. Callers
        // of the language lookups have to expect that null.
        var none = LocalizationRig.Data(LanguageDetectionMode.ChosenAndSave);
        Assert.Null(none.GetLanguageDataForIndex(0));
        Assert.Null(none.GetLanguageDataForID("en"));
        Assert.Same(none.DefaultFontAsset, none.GetFontAsset(0, -1));
        Assert.Same(none.DefaultFontAsset, none.GetNativeFontAsset(0));
        Assert.Empty(none.LoadLanguage(0));
    }

    /// <summary>
    /// Index -1 asks for the language's first font and quietly gives the default if it has none. An
    /// index of 0 or more is a definite request, so one past the end also gives the default but is
    /// reported. Language 1 has no fonts, which is why -1 and 0 differ there only in the report.
    /// </summary>
    public static IEnumerable<object[]> FontCases() => new[]
    {
        // language, font index, expected ("A", "B" or "default"), error
        new object[] { 0, -1, "A", "" },
        new object[] { 0, 0, "A", "" },
        new object[] { 0, 1, "B", "" },
        new object[] { 0, 2, "default", "Invalid font index 2 for language index 0, returning default" },
        new object[] { 1, -1, "default", "" },
        new object[] { 1, 0, "default", "Invalid font index 0 for language index 1, returning default" },
    };

    [Theory]
    [MemberData(nameof(FontCases))]
    public void Font_lookups_give_the_languages_font_or_the_default(int language, int fontIndex, string expected, string error)
    {
        using var rig = new LocalizationRig();
        var (data, fonts) = WithFonts();
        Assert.Same(fonts[expected], data.GetFontAsset(language, fontIndex));
        Assert.Equal(error.Length == 0 ? Array.Empty<string>() : new[] { error }, rig.Errors);
    }

    /// <summary>
    /// Unlike in GetFontAsset, -1 has no special meaning as a native index: it is out of range like
    /// 2, and is reported and answered with the default.
    /// </summary>
    [Theory]
    [InlineData(1, "B", "")]
    [InlineData(2, "default", "Invalid font index 2 for language index 0, returning default")]
    [InlineData(-1, "default", "Invalid font index -1 for language index 0, returning default")]
    public void The_native_font_is_the_languages_font_at_its_native_index_or_the_default(int nativeIndex, string expected, string error)
    {
        using var rig = new LocalizationRig();
        var (data, fonts) = WithFonts();
        data.LanguageDataList[0].NativeFontIndex = nativeIndex;
        Assert.Same(fonts[expected], data.GetNativeFontAsset(0));
        Assert.Equal(error.Length == 0 ? Array.Empty<string>() : new[] { error }, rig.Errors);
    }

    /// <summary>
    /// Gives fonts to language 0 alone. The dictionary lets the test rows name a font by a plain
    /// string, and "default" is the manager's own object, so Assert.Same proves which instance was
    /// returned.
    /// </summary>
    private static (LocalizationDataManager, Dictionary<string, LanguageFontData>) WithFonts()
    {
        var data = LocalizationRig.Data(LanguageDetectionMode.ChosenAndSave, "en", "de");
        var fonts = new Dictionary<string, LanguageFontData>
        {
            ["A"] = new() { FontAsset = Font.Load("fonts/DejaVuSans") },
            ["B"] = new() { FontAsset = Font.Load("fonts/DejaVuSans-Bold") },
            ["default"] = data.DefaultFontAsset,
        };
        data.LanguageDataList[0].FontDataAssetList = new List<LanguageFontData> { fonts["A"], fonts["B"] };
        return (data, fonts);
    }

    [Fact]
    public void Sprite_lookups_fall_back_to_the_first_entry_the_default_sprite_or_none()
    {
        using var rig = new LocalizationRig();
        var data = LocalizationRig.Data(LanguageDetectionMode.ChosenAndSave, "en", "de", "pt");
        Sprite Make(string name) => Sprite.Create(new Texture2D(2, 2) { Name = name });
        var en = Make("en");
        var de = Make("de");
        data.DefaultLocalizationSprite = Make("default");
        var flag = DataAsset.Create<LocalizationSpriteData>("Flag");
        flag.Key = "flag";
        flag.LanguageSpriteDataList.Add(new LanguageSpriteData { LanguageID = "en", Sprite = en });
        flag.LanguageSpriteDataList.Add(new LanguageSpriteData { LanguageID = "de", Sprite = de });
        var empty = DataAsset.Create<LocalizationSpriteData>("Empty");
        empty.Key = "empty";
        data.LanguageSpriteData.Add(flag);
        data.LanguageSpriteData.Add(empty);

        // The key picks the asset, then the language's id picks the entry in it. "pt" has no
        // entry, so the first one, "en", is used; an unknown key gives the default sprite; an
        // asset without entries gives null and not the default. Each miss is reported, and the
        // empty asset makes two reports.
        Assert.Same(de, data.GetSpriteForIndex("flag", 1));
        Assert.Same(en, data.GetSpriteForIndex("flag", 2));
        Assert.Same(data.DefaultLocalizationSprite, data.GetSpriteForIndex("banner", 0));
        Assert.Null(data.GetSpriteForIndex("empty", 0));
        Assert.Equal(new[]
        {
            "No sprite found for language \"pt\" in asset Flag",
            "No sprite found for key \"banner\" and language id \"en\", returning default sprite",
            "No sprite found for language \"en\" in asset Empty",
            "LocalizationSpriteData - asset Empty has no sprites; showing none",
        }, rig.Errors);

        // The key "flag" exists here and has sprites, but without languages index 0 yields no id
        // to look up, so the default sprite is returned and not the asset's first entry.
        var none = LocalizationRig.Data(LanguageDetectionMode.ChosenAndSave);
        none.DefaultLocalizationSprite = data.DefaultLocalizationSprite;
        none.LanguageSpriteData.Add(flag);
        Assert.Same(none.DefaultLocalizationSprite, none.GetSpriteForIndex("flag", 0));
    }

    [Fact]
    public void A_repeated_language_id_or_sprite_key_keeps_the_first_and_is_reported()
    {
        using var rig = new LocalizationRig();
        var data = LocalizationRig.Data(LanguageDetectionMode.ChosenAndSave, "en", "de", "en");
        var first = DataAsset.Create<LocalizationSpriteData>("First");
        first.Key = "flag";
        first.LanguageSpriteDataList.Add(new LanguageSpriteData { LanguageID = "de", Sprite = Sprite.Create(new Texture2D(1, 1)) });
        // Left without sprites on purpose: if the second asset replaced the first, the lookup
        // below could not return the first one's sprite.
        var second = DataAsset.Create<LocalizationSpriteData>("Second");
        second.Key = "flag";
        data.LanguageSpriteData.Add(first);
        data.LanguageSpriteData.Add(second);
        data.Initialize();
        // The repeated language stays in the list and keeps its index, so the count is still 3;
        // just the lookup by id settles on the first.
        Assert.Equal(3, data.LanguageCount);
        Assert.Equal(0, data.GetIndexForLanguageID("en"));
        Assert.Same(first.LanguageSpriteDataList[0].Sprite, data.GetSpriteForIndex("flag", 1));
        // Checked after the lookups, so it also shows that they do not report the repeats again.
        Assert.Equal(new[]
        {
            "Error - LocalizationDataManager - language id \"en\" at index 2 repeats the one at index 0; the first is kept",
            "Error - LocalizationDataManager - sprite key \"flag\" at index 1 repeats the one at index 0; the first is kept",
        }, rig.Errors);
    }
}
