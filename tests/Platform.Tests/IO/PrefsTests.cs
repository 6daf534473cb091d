/*
 * Covers the prefs store from plain round trips to damaged files, failed writes and autosaving.
 * The tests change values through a FilePrefsStore or the static Prefs facade, save, and then
 * build a second store on the same path, so what they compare came from disk and not from memory.
 * The static AtomicFile.BeforeRename hook lets a test look at, count or break a write at the
 * moment between writing the temp file and renaming it. Tests that load damaged files or break a
 * write also check that stored values stay out of the log.
 */
using System.Text.RegularExpressions;
using Platform;
using Testing;

namespace Platform.Tests.IO;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// Planted as a value in good and damaged files, so that finding it in a log message proves a
    /// leak. The number 0.1234567 plays the same part where the JSON needs a number.
    /// </summary>
    private const string Secret = "SECRET-VALUE-7731";
    private readonly HeadlessFixture _f = new();
    private readonly TempUserData _dir = new();

    private string PrefsPath => _dir.PathOf("prefs.json");

    public void Dispose()
    {
        _dir.Dispose();
        _f.Dispose();
    }

    /// <summary>
    /// Looks through the messages recorded since the log was last cleared, so call it after the
    /// step that might leak.
    /// </summary>
    private void AssertNoSecretLogged()
    {
        foreach (var e in _f.Log.Entries)
        {
            Assert.DoesNotContain(Secret, e.Message);
            Assert.DoesNotContain("0.1234567", e.Message);
        }
    }

    [Fact]
    public void Values_round_trip_through_the_file_with_their_types()
    {
        var store = new FilePrefsStore();
        // The parameterless constructor resolves to prefs.json in the temp user folder. Other
        // tests rely on this when they write to PrefsPath directly and then build a store without
        // a path.
        Assert.Equal(PrefsPath, store.FilePath);
        store.SetInt("int", int.MinValue);
        store.SetInt("zero", 0);
        store.SetFloat("tenth", 0.1f);
        store.SetFloat("max", float.MaxValue);
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("negzero", -0f);
        store.SetString("text", "quote \" slash \\ newline \n é ✓ " + Secret);
        store.SetString("empty", "");
        store.Save();

        var back = new FilePrefsStore();
        Assert.Equal(int.MinValue, back.GetInt("int", 5));
        Assert.Equal(0, back.GetInt("zero", 5));
        // Comparing bits shows that the float was not rounded on its way through text.
        Assert.Equal(BitConverter.SingleToInt32Bits(0.1f), BitConverter.SingleToInt32Bits(back.GetFloat("tenth", 0)));
        Assert.Equal(float.MaxValue, back.GetFloat("max", 0));
        Assert.Equal(float.Epsilon, back.GetFloat("tiny", 0));
        // -0f == 0f is true, so an ordinary comparison would miss a lost sign; the bit patterns
        // differ.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(back.GetFloat("negzero", 1)));
        Assert.Equal("quote \" slash \\ newline \n é ✓ " + Secret, back.GetString("text", "d"));
        Assert.Equal("", back.GetString("empty", "d"));
        // A normal save and load must be silent: an entry of any level fails here.
        Assert.Empty(_f.Log.Entries);
    }

    [Fact]
    public void Reads_succeed_only_with_the_stored_type()
    {
        var store = new FilePrefsStore();
        store.SetInt("k", 3);
        store.Save();
        var back = new FilePrefsStore();
        Assert.Equal(3, back.GetInt("k", 0));
        // There is no conversion between types: the stored int 3 read as a float gives the
        // caller's default, -1, and not 3.
        Assert.Equal(-1f, back.GetFloat("k", -1f));
        Assert.Equal("d", back.GetString("k", "d"));

        back.SetFloat("k", 2f); // another type replaces the value
        Assert.Equal(0, back.GetInt("k", 0));
        Assert.Equal(2f, back.GetFloat("k", 0));
        back.Save();
        var again = new FilePrefsStore();
        // The replacement must hold on disk too. Had the int entry stayed beside the float one,
        // this would read 3 rather than -7, or the file would be rejected for naming a key twice.
        Assert.Equal(-7, again.GetInt("k", -7));
        Assert.Equal(2f, again.GetFloat("k", 0));
    }

    [Fact]
    public void Delete_and_missing_file()
    {
        var store = new FilePrefsStore();
        Assert.False(store.HasKey("a"));
        // Neither building a store nor asking for a key may create the file.
        Assert.False(File.Exists(PrefsPath));
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.DeleteKey("a");
        store.Save();
        var back = new FilePrefsStore();
        Assert.False(back.HasKey("a"));
        Assert.True(back.HasKey("b"));
        back.DeleteAll();
        back.Save();
        Assert.False(new FilePrefsStore().HasKey("b"));
        Assert.Empty(_f.Log.Entries);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Non_finite_floats_are_refused_with_an_error(float bad)
    {
        // Both stores must follow the same rule, so that code tested against the memory store
        // behaves alike with the file store.
        foreach (IPrefsStore store in new IPrefsStore[] { new FilePrefsStore(), new MemoryPrefsStore() })
        {
            // The log is shared by both passes of the loop; without clearing it, the second store
            // would see two errors.
            _f.Log.Clear();
            store.SetFloat("f", 1.5f);
            store.SetFloat("f", bad);
            // A refused value leaves the earlier one in place, neither deleting the key nor
            // resetting it to zero.
            Assert.Equal(1.5f, store.GetFloat("f", 0));
            Assert.Equal(1, _f.Log.Count(LogLevel.Error));
            Assert.True(_f.Log.Contains(LogLevel.Error, "non-finite"));
        }
    }

    [Fact]
    public void Facade_reaches_the_runtime_store_and_quit_saves()
    {
        _f.Runtime.Prefs = new FilePrefsStore();
        Prefs.SetInt("level", 4);
        Prefs.SetFloat("volume", 0.25f);
        Prefs.SetString("name", Secret);
        Assert.True(Prefs.HasKey("level"));
        Assert.Equal(4, Prefs.GetInt("level"));
        Assert.Equal(0.25f, Prefs.GetFloat("volume"));
        Assert.Equal(Secret, Prefs.GetString("name"));
        Assert.Equal(9, Prefs.GetInt("missing", 9));
        Prefs.DeleteKey("volume");
        Assert.False(Prefs.HasKey("volume"));
        // The facade has changed values in memory alone so far, which shows that the file read
        // below was written by Quit.
        Assert.False(File.Exists(PrefsPath));

        _f.Runtime.Quit();
        var back = new FilePrefsStore();
        Assert.Equal(4, back.GetInt("level", 0));
        Assert.Equal(Secret, back.GetString("name", ""));
        Assert.False(back.HasKey("volume"));
    }

    [Fact]
    public void Save_writes_a_temp_file_in_the_same_folder_then_renames_it()
    {
        var store = new FilePrefsStore();
        store.SetInt("v", 1);
        store.Save();
        string oldText = File.ReadAllText(PrefsPath);

        store.SetInt("v", 2);
        string? seenTemp = null;
        // The hook receives the temp path once the new content is complete and before the rename,
        // the one moment when both versions exist side by side.
        AtomicFile.BeforeRename = temp =>
        {
            seenTemp = temp;
            Assert.Equal(_dir.Root, Path.GetDirectoryName(temp));
            Assert.Equal(oldText, File.ReadAllText(PrefsPath)); // old file untouched until the rename
            Assert.Equal(2, new FilePrefsStoreProbe(temp).Int("v"));
        };
        // The hook is static, so it is cleared even when an assertion inside it throws; left set,
        // it would fire during saves made by other tests.
        try { store.Save(); }
        finally { AtomicFile.BeforeRename = null; }

        Assert.NotNull(seenTemp);
        // The rename consumes the temp file, so nothing is left beside prefs.json.
        Assert.False(File.Exists(seenTemp));
        Assert.Equal(2, new FilePrefsStore().GetInt("v", 0));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_logs_no_values()
    {
        var store = new FilePrefsStore();
        store.SetString("s", "old");
        store.Save();
        byte[] before = File.ReadAllBytes(PrefsPath);

        store.SetString("s", Secret);
        AtomicFile.BeforeRename = _ => throw new IOException("disk full");
        // There is no catch here: Save has to absorb the IOException itself and turn it into a log
        // entry, because an exception that escaped would fail the test.
        try { store.Save(); }
        finally { AtomicFile.BeforeRename = null; }

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        // The temp file of the failed write must be removed as well, leaving prefs.json alone in
        // the folder.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFileSystemEntries(_dir.Root).Select(Path.GetFileName));
        Assert.Equal(1, _f.Log.Count(LogLevel.Error));
        AssertNoSecretLogged();

        // A temp path that cannot be created fails before anything is written; the failure goes on, so it is
        // not reported again (the game saves every second).
        Directory.CreateDirectory(PrefsPath + ".tmp");
        // The temp path is now taken by a folder, so this save fails too. The error count stays at
        // 1 because no save has succeeded since the first failure.
        store.Save();
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Equal(1, _f.Log.Count(LogLevel.Error));
        Directory.Delete(PrefsPath + ".tmp");

        // The change is still pending and lands on the next good save.
        store.Save();
        Assert.Equal(Secret, new FilePrefsStore().GetString("s", ""));
        AssertNoSecretLogged();

        // A new failure after a save that worked is reported again.
        store.SetString("s", "newer");
        AtomicFile.BeforeRename = _ => throw new IOException("disk full");
        try { store.Save(); }
        finally { AtomicFile.BeforeRename = null; }
        // The successful save in between ended the first run of failures, so this one adds a
        // second entry.
        Assert.Equal(2, _f.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Each entry breaks a different rule: empty or cut-off text, a root that is not an object, a
    /// section or value of the wrong type, an int out of range (99999999999 is above 2147483647), a
    /// null string, one key in two sections, and an unknown section.
    /// </summary>
    public static TheoryData<string> CorruptFiles => new()
    {
        "",
        "{\"strings\":{\"a\":\"" + Secret + "\"",
        "not json " + Secret,
        "[\"" + Secret + "\"]",
        "\"" + Secret + "\"",
        "{\"ints\":[1,2]}",
        "{\"ints\":{\"a\":0.1234567}}",
        "{\"ints\":{\"a\":99999999999}}",
        "{\"ints\":{\"a\":\"" + Secret + "\"}}",
        "{\"floats\":{\"a\":\"" + Secret + "\"}}",
        "{\"strings\":{\"a\":0.1234567}}",
        "{\"strings\":{\"a\":null}}",
        "{\"ints\":{\"a\":1},\"strings\":{\"a\":\"" + Secret + "\"}}",
        "{\"other\":{}}",
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_moved_aside_and_the_store_starts_from_defaults(string content)
    {
        File.WriteAllText(PrefsPath, content);

        var store = new FilePrefsStore();

        // The file is rejected as a whole. In the case where "a" is a valid int 1 and also a
        // string, the int is not kept either, and the read below gives the default 7.
        Assert.False(store.HasKey("a"));
        Assert.Equal(7, store.GetInt("a", 7));
        Assert.False(File.Exists(PrefsPath));
        var moved = Directory.GetFiles(_dir.Root);
        Assert.Single(moved);
        Assert.Matches(new Regex(@"^prefs\.json\.corrupt-\d{14}$"), Path.GetFileName(moved[0]));
        Assert.Equal(moved[0], store.MovedAsidePath);
        // Moving aside must keep the damaged content unchanged, so the user's data can still be
        // recovered by hand.
        Assert.Equal(content, File.ReadAllText(moved[0]));
        Assert.Equal(1, _f.Log.Count(LogLevel.Error));
        Assert.True(_f.Log.Contains(LogLevel.Error, "starting from defaults"));
        AssertNoSecretLogged();

        // Saving afterwards writes a fresh file and leaves the moved one alone.
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, new FilePrefsStore().GetInt("a", 0));
        Assert.Equal(content, File.ReadAllText(moved[0]));
    }

    [Fact]
    public void Changed_prefs_reach_the_disk_about_once_a_second_while_the_game_runs()
    {
        // The store is put in place before the module is added, and both before the first step, so
        // the autosave works on this file from the start.
        _f.Runtime.Prefs = new FilePrefsStore();
        _f.Runtime.AddModule(new PrefsAutoSaveModule());
        int writes = 0;
        AtomicFile.BeforeRename = _ => writes++;
        try
        {
            _f.Step();
            Prefs.SetInt("level", 3);
            // Half a second after the change nothing may be on disk. The next step brings the
            // total to 1.05 seconds, just past the interval, and exactly one write is expected.
            _f.StepSeconds(0.5f);
            Assert.False(File.Exists(PrefsPath));
            _f.StepSeconds(0.55f);
            Assert.Equal(3, new FilePrefsStore().GetInt("level", 0));
            Assert.Equal(1, writes);

            // A value changing every frame is written once per second, not once per frame.
            for (int i = 0; i < 180; i++)
            {
                Prefs.SetInt("score", i);
                _f.Step();
            }
            // The count includes the write made earlier, so the 180 changes may cause between two
            // and four writes.
            Assert.InRange(writes, 3, 5);

            // The last change lands within a second; after that nothing changed and nothing is written.
            _f.StepSeconds(1.05f);
            Assert.Equal(179, new FilePrefsStore().GetInt("score", 0));
            // With no change pending, three more seconds must add no write: the autosave depends
            // on something having changed and not on time alone.
            int before = writes;
            _f.StepSeconds(3f);
            Assert.Equal(before, writes);
        }
        finally { AtomicFile.BeforeRename = null; }
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("focus loss")]
    public void Pausing_or_losing_focus_saves_at_once(string what)
    {
        _f.Runtime.Prefs = new FilePrefsStore();
        _f.Runtime.AddModule(new PrefsAutoSaveModule());
        _f.Step();
        Prefs.SetInt("level", 5);

        // No step follows the call, so the save has to happen inside it; a paused or hidden game
        // may get no further frame.
        if (what == "pause") _f.Runtime.SetApplicationPaused(true);
        else _f.Runtime.SetApplicationFocused(false);

        Assert.Equal(5, new FilePrefsStore().GetInt("level", 0));
    }

    // Text that only fails when it is decoded: bad UTF-8 bytes or a lone surrogate escape, in a key or a string.
    public static TheoryData<string, byte[]> UndecodableFiles => new()
    {
        { "bad UTF-8 in a key", Bytes("{\"ints\":{\"a", 0xFF, 0xFE, "\":1}}") },
        { "bad UTF-8 in a string", Bytes("{\"strings\":{\"a\":\"x", 0xC3, 0x28, "\"}}") },
        { "truncated UTF-8 sequence", Bytes("{\"strings\":{\"a\":\"", 0xE2, 0x82, "\"}}") },
        { "lone surrogate in a key", Bytes("{\"ints\":{\"\\uD800\":1}}") },
        { "lone surrogate in a string", Bytes("{\"strings\":{\"a\":\"\\uDC00" + Secret + "\"}}") },
    };

    /// <summary>
    /// Builds file content that no C# string could give once encoded: strings become UTF-8 and
    /// numbers become single raw bytes. For example, "a", 0xFF, 0xFE yields 61 FF FE in hex. A
    /// number above 255 makes Convert.ToByte throw.
    /// </summary>
    private static byte[] Bytes(params object[] parts)
    {
        var list = new List<byte>();
        foreach (var p in parts)
            if (p is string s) list.AddRange(System.Text.Encoding.UTF8.GetBytes(s));
            else list.Add(Convert.ToByte(p));
        return list.ToArray();
    }

    [Theory]
    [MemberData(nameof(UndecodableFiles))]
    public void A_file_whose_text_does_not_decode_is_moved_aside_and_the_game_starts(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        var store = new FilePrefsStore();
        // Installing the store and running one frame of a scene shows that the damaged file stops
        // neither the load nor the game's start.
        _f.Runtime.Prefs = store;
        _f.BuildScene(_ => new SceneObject("Player"));
        _f.Step();

        Assert.False(store.HasKey("a"), what);
        Assert.NotNull(store.MovedAsidePath);
        // Compared as bytes, because reading these files as text would replace the invalid
        // sequences and hide a change.
        Assert.Equal(content, File.ReadAllBytes(store.MovedAsidePath!));
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(1, _f.Log.Count(LogLevel.Error));
        AssertNoSecretLogged();
        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, new FilePrefsStore().GetInt("a", 0));
    }

    [Fact]
    public void Key_names_from_a_corrupt_file_reach_the_log_escaped()
    {
        // JSON decoding turns the \n and \" in this key into a real newline and real quotes. The
        // value "x" is not an int, so the load fails on this entry and names the key in its error.
        File.WriteAllText(PrefsPath, "{\"ints\":{\"a\\nERROR: forged \\\"line\\\"\":\"x\"}}");
        _ = new FilePrefsStore();
        var message = Assert.Single(_f.Errors);
        Assert.DoesNotContain('\n', message);
        // The expected text holds a backslash followed by n, so the key was escaped again after
        // decoding and the message stays on one line.
        Assert.Contains("a\\nERROR: forged \\\"line\\\"", message);
    }

    [Fact]
    public void A_folder_at_the_path_is_reported_once_and_never_saved_over()
    {
        Directory.CreateDirectory(PrefsPath);
        File.WriteAllText(Path.Combine(PrefsPath, "inside.txt"), "kept");

        var store = new FilePrefsStore();
        // Three saves are tried and each is refused, but only the first adds an error, as with
        // other repeated failures.
        for (int i = 1; i <= 3; i++)
        {
            store.SetInt("a", i);
            store.Save();
        }

        Assert.True(Directory.Exists(PrefsPath));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(PrefsPath, "inside.txt")));
        // A folder is left in place and not moved aside as a damaged file would be, so the user's
        // files inside it stay where they were.
        Assert.Null(store.MovedAsidePath);
        Assert.Equal(2, _f.Log.Count(LogLevel.Error)); // the folder at load, the first refused save
        Assert.Equal(3, store.GetInt("a", 0));        // the session goes on in memory
    }

    public static TheoryData<string> SpecialFiles => new() { "pipe", "device link", "too large" };

    // A pipe would block the read until a writer came; a link to an endless device would fill the memory.
    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task A_pipe_a_device_or_a_huge_file_is_moved_aside_without_being_read(string kind)
    {
        // On other systems the test returns at once and passes without checking anything, since
        // mkfifo and /dev/zero are needed below.
        if (!OperatingSystem.IsLinux()) return;
        switch (kind)
        {
            case "pipe":
                using (var p = System.Diagnostics.Process.Start("mkfifo", PrefsPath)) p.WaitForExit();
                break;
            case "device link":
                File.CreateSymbolicLink(PrefsPath, "/dev/zero");
                break;
            default:
                // SetLength makes the file one byte larger than the limit without writing any
                // content, so the case stays quick.
                using (var fs = new FileStream(PrefsPath, FileMode.CreateNew)) fs.SetLength(FilePrefsStore.MaxFileBytes + 1L);
                break;
        }

        // The load runs on another thread so that a blocked read fails the test after 20 seconds
        // with a clear message instead of stalling the whole run.
        var load = Task.Run(() => new FilePrefsStore());
        Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))) == load, "loading the prefs hung on a " + kind);

        var store = await load;
        Assert.NotNull(store.MovedAsidePath);
        // The path must be free again, or the save below could not put a regular file there.
        Assert.False(File.Exists(PrefsPath) || Directory.Exists(PrefsPath));
        Assert.True(_f.Log.Contains(LogLevel.Error, "starting from defaults"));
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, new FilePrefsStore().GetInt("a", 0));
    }

    [Fact]
    public void Corrupt_files_in_the_same_second_do_not_overwrite_each_other()
    {
        // The two loads follow each other without a wait, so their timestamps will usually be
        // equal and the second move has to find another name.
        File.WriteAllText(PrefsPath, "first");
        var a = new FilePrefsStore();
        File.WriteAllText(PrefsPath, "second");
        var b = new FilePrefsStore();
        Assert.NotEqual(a.MovedAsidePath, b.MovedAsidePath);
        Assert.Equal("first", File.ReadAllText(a.MovedAsidePath!));
        Assert.Equal("second", File.ReadAllText(b.MovedAsidePath!));
    }

    // Reads a prefs file without going through the store (no moving aside).
    private sealed class FilePrefsStoreProbe
    {
        private readonly System.Text.Json.JsonDocument _doc;
        public FilePrefsStoreProbe(string path) => _doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        public int Int(string key) => _doc.RootElement.GetProperty("ints").GetProperty(key).GetInt32();
    }
}
