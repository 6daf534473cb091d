/*
 * Tests where a named setting comes from, how a faulty settings file is reported, and how secret
 * values are kept out of logs and recorded service calls. The environment is replaced by a
 * dictionary and the user folder by a temporary one, so results do not depend on the machine.
 * Asking for a secret has a lasting effect: from then on its value is masked and a plain read of
 * its name is refused, so the order of calls in those tests matters. The last test uses the same
 * fixture to check the local social network's hide and show requests.
 */
using Platform;
using Testing;

namespace Platform.Tests.IO;

/// <summary>Named settings from the environment and the user's settings file; secret settings stay out of the
/// log and the service record.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Fields are initialised in written order, so the temporary user folder exists before the
    /// fixture starts the runtime; Dispose undoes them in reverse.
    /// </summary>
    private readonly TempUserData _userData = new();
    private readonly HeadlessFixture _f = new();
    private readonly Dictionary<string, string> _environment = new();
    private readonly SettingsModule _settings;

    public SettingsTests()
    {
        _settings = _f.Runtime.GetModule<SettingsModule>();
        // The dictionary is consulted at each call, so a test can add entries after construction.
        // Null stands for a variable that is not set, as opposed to one set to an empty string.
        _settings.Environment = name => _environment.TryGetValue(name, out var v) ? v : null;
    }

    public void Dispose()
    {
        _f.Dispose();
        _userData.Dispose();
    }

    /// <summary>
    /// Replaces the whole file but does not make the module read it: once a setting has been read
    /// from the file, a test must call Reload to see new text.
    /// </summary>
    private static void WriteFile(string text)
    {
        UserData.EnsureFolder();
        File.WriteAllText(UserData.Path(SettingsModule.FileName), text);
    }

    /// <summary>
    /// The last row shows that an empty environment variable counts as absent: "" with "from-file"
    /// gives "from-file". An empty value therefore cannot be used to hide the file's entry.
    /// </summary>
    [Theory]
    [InlineData(null, null, "")]
    [InlineData("from-env", null, "from-env")]
    [InlineData(null, "from-file", "from-file")]
    [InlineData("from-env", "from-file", "from-env")]
    [InlineData("", "from-file", "from-file")]
    public void A_setting_comes_from_the_environment_else_the_file_else_is_empty(string? environment, string? file, string expected)
    {
        if (environment != null) _environment["GAME_TOKEN"] = environment;
        if (file != null) WriteFile("{\"GAME_TOKEN\": \"" + file + "\", \"OTHER\": \"x\"}");
        Assert.Equal(expected, Settings.Get("GAME_TOKEN"));
        Assert.Equal(file == null ? "" : "x", Settings.Get("OTHER"));
        Assert.Empty(_f.Errors);
    }

    /// <summary>
    /// The flag tells how far the damage reaches. Text that is not a JSON object loses every entry,
    /// while one bad entry is skipped and its neighbour "x" is still read. For a name given twice,
    /// the first value wins: "x" and not "y".
    /// </summary>
    [Theory]
    [InlineData("not json at all", "is not valid JSON", false)]
    [InlineData("[\"GAME_TOKEN\"]", "is not a JSON object of strings", false)]
    [InlineData("{\"GAME_TOKEN\": 12, \"OTHER\": \"x\"}", "entry \"GAME_TOKEN\" in \"settings.json\" is not a string", true)]
    [InlineData("{\"game token\\n\": \"v\", \"OTHER\": \"x\"}", "entry \"game token\\n\" in \"settings.json\" is not a setting name", true)]
    [InlineData("{\"OTHER\": \"x\", \"OTHER\": \"y\"}", "appears more than once", true)]
    public void A_bad_settings_file_is_reported_without_its_values_and_read_as_far_as_it_can_be(string text, string report, bool otherRead)
    {
        WriteFile(text);
        Assert.Equal("", Settings.Get("GAME_TOKEN"));
        Assert.Equal(otherRead ? "x" : "", Settings.Get("OTHER"));
        // Warnings and errors are both gathered, so the test does not depend on which of the two
        // levels a fault is reported at.
        var messages = _f.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToArray();
        Assert.Contains(messages, m => m.Contains(report, StringComparison.Ordinal));
        // "y" and 12 are values from the test files; a report may name an entry but must not quote
        // what it holds.
        Assert.DoesNotContain(messages, m => m.Contains("\"y\"", StringComparison.Ordinal) || m.Contains("12", StringComparison.Ordinal));
        // The user's file is left where it is.
        Assert.True(File.Exists(UserData.Path(SettingsModule.FileName)));
    }

    [Fact]
    public void A_folder_or_an_oversized_file_in_place_of_the_settings_is_ignored()
    {
        Directory.CreateDirectory(UserData.Path(SettingsModule.FileName));
        Assert.Equal("", Settings.Get("GAME_TOKEN"));
        Assert.Contains(_f.Errors, e => e.Contains("is not a regular file", StringComparison.Ordinal));
        Directory.Delete(UserData.Path(SettingsModule.FileName));
        // The value alone is MaxFileBytes long, so the JSON around it pushes the file over the
        // limit.
        WriteFile("{\"GAME_TOKEN\": \"" + new string('a', SettingsModule.MaxFileBytes) + "\"}");
        // The first Get has already settled on the folder's result, so without a reload the new
        // file would not be looked at.
        _settings.Reload();
        Assert.Equal("", Settings.Get("GAME_TOKEN"));
        Assert.Contains(_f.Errors, e => e.Contains("is larger than 64 KiB", StringComparison.Ordinal));
    }

    [Fact]
    public void The_file_is_read_once_until_reloaded()
    {
        WriteFile("{\"GAME_TOKEN\": \"one\"}");
        Assert.Equal("one", Settings.Get("GAME_TOKEN"));
        WriteFile("{\"GAME_TOKEN\": \"two\"}");
        Assert.Equal("one", Settings.Get("GAME_TOKEN"));
        _settings.Reload();
        Assert.Equal("two", Settings.Get("GAME_TOKEN"));
    }

    [Theory]
    [InlineData("lower_case")]
    [InlineData("1STARTS_WITH_DIGIT")]
    [InlineData("HAS SPACE")]
    [InlineData("")]
    [InlineData("PATH/../X")]
    public void Names_other_than_capitals_digits_and_underscores_read_as_empty_with_an_error(string name)
    {
        // The name does have a value in the environment, so an empty result proves that the name
        // was refused and not merely missing.
        _environment[name] = "value";
        Assert.Equal("", Settings.Get(name));
        Assert.False(Settings.GetSecret(name).IsSet);
        // Each of the two reads reports the bad name, hence two errors.
        Assert.Equal(2, _f.Errors.Length);
    }

    [Fact]
    public void A_secret_setting_shows_only_its_length_and_a_plain_read_of_it_is_refused()
    {
        _environment["GAME_KEY"] = "s3cr3t-value";
        var secret = Settings.GetSecret("GAME_KEY");
        // "s3cr3t-value" has 12 characters. ToString gives the length alone, so a secret formatted
        // into text by accident does not show its value; Reveal is the one call here that returns
        // it.
        Assert.Equal(("set, 12 chars", 12, true, "s3cr3t-value"), (secret.ToString(), secret.Length, secret.IsSet, secret.Reveal()));
        Assert.Equal("not set", Settings.GetSecret("ABSENT_KEY").ToString());
        // The earlier GetSecret marked this name as secret, so a plain Get returns empty and logs
        // an error even though the variable is set.
        Assert.Equal("", Settings.Get("GAME_KEY"));
        Assert.Single(_f.Errors, e => e.StartsWith("Settings: \"GAME_KEY\" is a secret setting", StringComparison.Ordinal));
        // A SecretSetting holds the name, which may be shown, and fetches the value when Read is
        // called.
        var reference = new SecretSetting("GAME_KEY");
        Assert.Equal(("GAME_KEY (secret setting)", "s3cr3t-value"), (reference.ToString(), reference.Read().Reveal()));
    }

    [Fact]
    public void Secret_values_are_masked_in_every_log_entry_and_every_recorded_service_call()
    {
        const string Value = "k3y-0f-th3-publisher";
        WriteFile("{\"GAME_KEY\": \"" + Value + "\", \"SHORT_KEY\": \"ab\"}");
        var services = _f.Runtime.GetModule<ServicesModule>();
        string path = Path.Combine(UserData.Root, "secret-services.jsonl");
        services.FilePath = path;
        // This call must come before the logging below, because it is what makes the value known
        // to the masking.
        string key = Settings.GetSecret("GAME_KEY").Reveal();

        Log.Warning("about to send " + key + "!");
        Log.Exception(new InvalidOperationException("rejected key " + key));
        Services.PublisherAnalytics.Event("key=" + key);
        // The key appears both as a parameter's value and as a parameter's name, so masking has to
        // cover both sides of the dictionary.
        Services.SocialNetwork.LogAppEvent("evt", null, new Dictionary<string, object> { ["k"] = key, [key] = 1 });

        // The exception's own text is appended, so a masked message with the raw exception still
        // attached to the entry would be caught.
        var messages = _f.Log.Entries.Select(e => e.Message + (e.Exception?.ToString() ?? "")).ToArray();
        Assert.Equal("about to send [secret]!", messages[0]);
        Assert.Equal("InvalidOperationException: rejected key [secret] (exception details withheld: they hold a secret value)", messages[1]);
        string recorded = File.ReadAllText(path) + string.Join("\n", services.Calls.Select(c => c.ToString()));
        Assert.DoesNotContain(Value, recorded);
        Assert.DoesNotContain(Value, string.Join("\n", messages));
        Assert.Contains("key=[secret]", recorded);
        // Values too short to mask safely are left alone (they would blank ordinary text).
        Settings.GetSecret("SHORT_KEY");
        Log.Info("a tab");
        // "a tab" contains the secret "ab"; masking it would have turned the entry into "a
        // t[secret]".
        Assert.Equal("a tab", _f.Log.Entries[^1].Message);
    }

    [Fact]
    public void The_masks_are_forgotten_with_the_runtime()
    {
        _environment["GAME_KEY"] = "s3cr3t-value";
        Settings.GetSecret("GAME_KEY");
        // Starting a second fixture replaces the runtime, and the masks learned by the first must
        // not carry over: the same text is now logged unchanged.
        using var next = new HeadlessFixture();
        Log.Info("s3cr3t-value");
        Assert.Equal("s3cr3t-value", next.Log.Entries[^1].Message);
    }

    // ---------------------------------------------------------------- the social network's hide request

    [Fact]
    public void The_local_social_network_hides_and_shows_the_game_only_once_initialised_with_a_callback()
    {
        var heard = new List<bool>();
        // Refused because nothing has been initialised yet. The second attempt is refused because
        // Initialise was given no callback, and each refusal adds one warning.
        Assert.False(Services.SimulateSocialNetworkHide(true));
        Services.SocialNetwork.Initialise();
        _f.Step();
        Assert.False(Services.SimulateSocialNetworkHide(true));
        Assert.Equal(2, _f.Warnings.Length);
        Services.SocialNetwork.Initialise(null, heard.Add);
        _f.Step();
        Assert.True(Services.SimulateSocialNetworkHide(true));
        // An accepted request is not delivered inside the call; the callback hears of it during
        // the next step.
        Assert.Empty(heard);
        _f.Step();
        Assert.True(Services.SimulateSocialNetworkHide(false));
        _f.Step();
        // The callback's argument tells whether the game is shown, the reverse of the hide flag:
        // hiding with true reports false, and showing again reports true.
        Assert.Equal(new[] { false, true }, heard);
        // The refused requests must leave no record, so exactly one hide and one show are
        // expected, in that order.
        Assert.Equal(new[] { "HideGame", "ShowGame" }, Services.Calls.Where(c => c.Call.EndsWith("Game", StringComparison.Ordinal)).Select(c => c.Call));
    }
}
