/*
 * Covers two separate services on a headless runtime. The device tests feed a made-up environment
 * to DeviceModule and read the resulting locale, and they check the pause and focus events. The
 * reflection tests register a type in ReflectionAllowList, then find it by name and write to it,
 * and check that other types, bad members and bad values are turned down. Registrations need a
 * live runtime, so the fixture comes first.
 */
using System.Globalization;
using Platform;
using Testing;

namespace Platform.Tests;

public class DeviceTests
{
    /// <summary>
    /// Cuts the module off from the machine running the tests: names not in the dictionary read as
    /// null, and the culture fallback is invariant. Refresh must come last, as it makes the module
    /// read the replaced sources.
    /// </summary>
    private static DeviceModule Module(HeadlessFixture f, Dictionary<string, string> env)
    {
        var m = f.Runtime.GetModule<DeviceModule>();
        m.Environment = n => env.TryGetValue(n, out var v) ? v : null;
        m.UiCulture = () => CultureInfo.InvariantCulture;
        m.Refresh();
        return m;
    }

    [Theory]
    [InlineData("LANG", "en_US.UTF-8", "en-US", SystemLanguage.English)]
    [InlineData("LANG", "pt_BR", "pt-BR", SystemLanguage.Portuguese)]
    [InlineData("LC_ALL", "sr_RS@latin", "sr-RS", SystemLanguage.SerboCroatian)]
    [InlineData("LANG", "zh_TW.Big5", "zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("LANG", "zh-hans-cn", "zh-Hans-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("LANG", "C", "en-US", SystemLanguage.English)]
    [InlineData("LANGUAGE", "xx:de", "xx", SystemLanguage.Unknown)]
    [InlineData("LANG", "", "en-US", SystemLanguage.English)]
    public void LocaleComesFromTheEnvironment(string variable, string value, string id, SystemLanguage language)
    {
        using var f = new HeadlessFixture();
        // The encoding after "." and the modifier after "@" are cut, "_" becomes "-", and letter
        // case is normalised, so zh-hans-cn gives zh-Hans-CN. "C" and an empty value fall back to
        // en-US. From a LANGUAGE list the first entry counts even when its language is unknown.
        Module(f, new Dictionary<string, string> { [variable] = value });
        Assert.Equal(id, Device.LocaleIdentifier);
        Assert.Equal(language, Device.SystemLanguage);
    }

    [Fact]
    public void OverrideWinsAndBadOverridesAreRefused()
    {
        using var f = new HeadlessFixture();
        Module(f, new Dictionary<string, string> { ["LANG"] = "fr_FR.UTF-8" });
        Assert.Equal(SystemLanguage.French, Device.SystemLanguage);
        Device.LocaleOverride = "ja_JP";
        Assert.Equal("ja-JP", Device.LocaleIdentifier);
        // A malformed override logs one error and leaves the earlier ja-JP in force. Null removes
        // the override and brings the environment's locale back.
        Device.LocaleOverride = "../etc";
        Assert.Equal("ja-JP", Device.LocaleIdentifier);
        Assert.Single(f.Errors);
        Device.LocaleOverride = null;
        Assert.Equal("fr-FR", Device.LocaleIdentifier);
    }

    [Fact]
    public void PauseAndFocusFollowTheHost()
    {
        using var f = new HeadlessFixture();
        var m = f.Runtime.GetModule<DeviceModule>();
        var seen = new List<string>();
        m.PauseChanged += p => seen.Add("pause " + p);
        m.FocusChanged += p => seen.Add("focus " + p);
        f.Runtime.SetApplicationFocused(false);
        f.Runtime.SetApplicationPaused(true);
        // Repeating the current state raises no event, so four calls produce three entries.
        f.Runtime.SetApplicationPaused(true);
        Assert.True(Device.IsPaused);
        Assert.False(Device.IsFocused);
        f.Runtime.SetApplicationPaused(false);
        Assert.Equal(new[] { "focus False", "pause True", "pause False" }, seen);
    }
}

public class ReflectionAllowListTests
{
    public sealed class Target { public int Value; public string Text = ""; public int Prop { get; set; } public int Calls; public void Ping() => Calls++; }
    /// <summary>
    /// Deliberately not registered by any test here.
    /// </summary>
    public sealed class Hidden { public int Value; }

    [Fact]
    public void RegisteredTypesAreFoundAndWritten()
    {
        using var f = new HeadlessFixture();
        ReflectionAllowList.Register<Target>();
        var t = ReflectionAllowList.FindType(typeof(Target).FullName!);
        Assert.Equal(typeof(Target), t);
        var o = new Target();
        ReflectionAllowList.SetField(o, "Value", 7);
        ReflectionAllowList.SetProperty(o, "Prop", 3);
        ReflectionAllowList.Invoke(o, "Ping");
        // One tuple covers the field, the property and the number of calls made by Invoke.
        Assert.Equal((7, 3, 1), (o.Value, o.Prop, o.Calls));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void TypesOutsideTheListAreNotFound()
    {
        using var f = new HeadlessFixture();
        Assert.Null(ReflectionAllowList.FindType(typeof(Hidden).FullName!));
        Assert.Null(ReflectionAllowList.FindType("System.IO.File"));
        // Both failed lookups log an error and return null. Writing to an unregistered type throws
        // instead.
        Assert.Equal(2, f.Errors.Length);
        Assert.False(ReflectionAllowList.IsRegistered("System.IO.File"));
        Assert.Throws<InvalidOperationException>(() => ReflectionAllowList.SetField(new Hidden(), "Value", 1));
    }

    [Fact]
    public void BadMembersAndValuesThrowForTheCallerToLog()
    {
        using var f = new HeadlessFixture();
        ReflectionAllowList.Register<Target>();
        var o = new Target();
        Assert.Throws<MissingFieldException>(() => ReflectionAllowList.SetField(o, "Nope", 1));
        Assert.Throws<ArgumentException>(() => ReflectionAllowList.SetField(o, "Value", "seven"));
        // Null for an int field is rejected rather than stored as 0.
        Assert.Throws<ArgumentException>(() => ReflectionAllowList.SetField(o, "Value", null));
        Assert.Throws<MissingMethodException>(() => ReflectionAllowList.Invoke(o, "Nope"));
        // None of the failed writes may have changed the object.
        Assert.Equal(0, o.Value);
    }

    [Fact]
    public void RegistrationsBelongToOneRuntime()
    {
        // The first runtime is disposed at the end of this statement, before the second one is
        // created.
        using (var f = new HeadlessFixture()) ReflectionAllowList.Register<Target>();
        using var g = new HeadlessFixture();
        Assert.False(ReflectionAllowList.IsRegistered(typeof(Target).FullName!));
    }
}
