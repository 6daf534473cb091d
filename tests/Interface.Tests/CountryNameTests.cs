/*
 * Checks how a CountryNameManager turns a text of country lines into name lists, draws random
 * names with their country index, and finds a flag by index. The tests share one path: open a
 * HeadlessFixture, let Build create a scene with one manager and a number of countries, call the
 * manager, then compare its lists or outputs, in some tests with the warnings and errors the
 * fixture gathered. Names flattens the lists into one string, with commas inside a country and
 * bars between countries, so one comparison covers contents and order.
 */
using Platform;
using Testing;

namespace Interface.Tests;

public class CountryNameTests
{
    /// <summary>
    /// The manager is made inside the scene callback and handed out through a captured local, so it
    /// is set only once BuildScene has run the callback. A null text leaves TextAsset untouched.
    /// </summary>
    private static CountryNameManager Build(HeadlessFixture f, int countries, string? text = null)
    {
        CountryNameManager manager = null!;
        f.BuildScene(_ =>
        {
            manager = new SceneObject("Country Names").AddComponent<CountryNameManager>();
            for (int i = 0; i < countries; i++)
                manager.CountryNameDataList.Add(new CountryNameData { CountrySprite = Sprite.Create(new Texture2D(2, 2) { Name = "Flag " + i }) });
            if (text != null) manager.TextAsset = new TextAsset("names", text);
        });
        return manager;
    }

    private static string Names(CountryNameManager m)
    {
        var parts = new List<string>();
        foreach (var c in m.CountryNameDataList) parts.Add(string.Join(",", c.CountryNames));
        return string.Join(" | ", parts);
    }

    [Theory]
    [InlineData("Italy; Rossi; Bianchi\nSpain;Garcia", 2, "Rossi,Bianchi | Garcia")]
    [InlineData("A;a1\n\nB;b1\n", 3, "a1 | b1 | old")]           // a blank line counts as no country; entry 2 keeps its names
    [InlineData("A;a1\r\n   \r\nB; b1 ;;\r\n", 2, "a1 | b1,,")]  // line ends with a return, a line of spaces, empty names kept
    [InlineData("A", 1, "")]                                      // a label and no names
    public void Parsing_fills_each_country_from_its_line(string text, int countries, string expected)
    {
        using var f = new HeadlessFixture();
        var m = Build(f, countries, text);
        // The seeded name tells a replaced list from an untouched one: "old" must vanish where a
        // line exists and stay where none does, as for the third country of the second row.
        foreach (var c in m.CountryNameDataList) c.CountryNames.Add("old");
        m.ParseTextAsset();
        Assert.Equal(expected, Names(m));
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void Lines_beyond_the_countries_are_ignored_with_a_warning_and_no_text_changes_nothing()
    {
        using var f = new HeadlessFixture();
        var m = Build(f, 1, "A;a1\nB;b1\nC;c1");
        m.ParseTextAsset();
        Assert.Equal("a1", Names(m));
        // Three lines for one country leave two over, and they share a single warning.
        Assert.Single(f.Warnings);
        Assert.Contains("2 more country line(s)", f.Warnings[0]);

        m.TextAsset = null;
        m.CountryNameDataList[0].CountryNames.Add("kept");
        m.ParseTextAsset();
        Assert.Equal("a1,kept", Names(m));
    }

    [Fact]
    public void Every_pair_is_drawn_once_before_the_bag_restarts()
    {
        using var f = new HeadlessFixture();
        var m = Build(f, 2);
        m.CountryNameDataList[0].CountryNames.AddRange(new[] { "A1", "A2" });
        m.CountryNameDataList[1].CountryNames.Add("B1");
        var bag = new List<int>();
        Assert.Equal(5, m.FillCodeBag(bag));
        // The codes fit country index times the returned 5 plus name index: 0*5+0, 0*5+1 and
        // 1*5+0.
        Assert.Equal(new[] { 0, 1, 5 }, bag);

        for (int seed = 1; seed <= 20; seed++)
        {
            Rng.InitState(seed);
            m.GenerateData(4, out var names, out var countries);
            // Three pairs fill four slots, so the first three draws are sorted and must be the
            // whole set, while the fourth comes from a restarted bag and may be any of the names.
            Assert.Equal(new[] { "A1", "A2", "B1" }, names.Take(3).OrderBy(n => n, StringComparer.Ordinal));
            for (int i = 0; i < 4; i++) Assert.Equal(names[i][0] == 'A' ? 0 : 1, countries[i]);
            Assert.Contains(names[3], new[] { "A1", "A2", "B1" });
        }

        // The same seed draws the same names.
        Rng.InitState(7);
        m.GenerateData(4, out var first, out _);
        Rng.InitState(7);
        m.GenerateData(4, out var again, out _);
        Assert.Equal(first, again);
    }

    [Fact]
    public void Without_any_names_the_slots_are_empty_with_country_minus_one()
    {
        using var f = new HeadlessFixture();
        var m = Build(f, 2);
        m.GenerateData(3, out var names, out var countries);
        Assert.Equal(new[] { "", "", "" }, names);
        Assert.Equal(new[] { -1, -1, -1 }, countries);
        Assert.Single(f.Errors);
        m.GenerateData(0, out names, out countries);
        Assert.Empty(names);
        // Still the one error from before: asking for zero slots reports nothing.
        Assert.Single(f.Errors);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_flag_for_each_country_and_none_outside_the_list(int index, bool found)
    {
        using var f = new HeadlessFixture();
        var m = Build(f, 2);
        var flag = m.GetImageForCountryIndex(index);
        Assert.Equal(found, flag != null);
        if (found) Assert.Equal("Flag " + index, flag!.Texture!.Name);
        Assert.Same(m, CountryNameManager.Instance);
    }
}
