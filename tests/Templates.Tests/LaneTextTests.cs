/*
 * Checks how level text is cut into lanes of tokens, for the runner record (cut at semicolons) and
 * the curve record (cut at commas). A test puts text into LevelDataAreaString, converts it and
 * compares the IDList of each lane, mostly through the compact form that Shape returns. The last
 * test goes through the assets that hold these records.
 */
using static Templates.Tests.TemplateRig;

namespace Templates.Tests;

public class LaneTextTests
{
    // Lanes as "A B|C D": lanes split by "|", tokens by spaces; an empty lane shows as nothing between bars.
    [Theory]
    [InlineData("A;;B", "A B")]
    [InlineData(";A;B;", "A B")]
    [InlineData("A;B\n\n\nC", "A B|C")]
    [InlineData("A;B\n;;;\nC", "A B||C")]
    [InlineData("A;B\r\nC;D\r\n", "A B|C D")]
    [InlineData("\uFEFFA;B\nC", "A B|C")]
    [InlineData("\uFEFFA;B\r\n\r\nC;D", "A B|C D")]
    [InlineData("A\t;B\t\nC", "A B|C")]
    [InlineData("a;A;_", "a A _")]
    public void Runner_lane_text_cuts_into_lanes_of_non_empty_tokens(string text, string lanes)
    {
        // Line breaks in a row make no lane, but a line holding only separators makes an empty
        // one: "A;B\n;;;\nC" gives three lanes, the middle one empty. A leading byte order mark,
        // carriage returns and tabs around tokens must not end up in the tokens, while case and
        // underscores are kept.
        var record = RunnerLanes(text);
        Assert.Equal(lanes, Shape(record.Data.Select(l => l.IDList)));
    }

    /// <summary>
    /// Here only the comma cuts, so "A;B,C" gives the two tokens "A;B" and "C".
    /// </summary>
    [Theory]
    [InlineData("A,,B", "A B")]
    [InlineData(",A,B,", "A B")]
    [InlineData("A,B\n\nC", "A B|C")]
    [InlineData("A\n,,,\nB", "A||B")]
    [InlineData("A_r,B_y\r\nC,D\r\n", "A_r B_y|C D")]
    [InlineData("\uFEFFA,B\nC", "A B|C")]
    [InlineData("A;B,C", "A;B C")]
    public void Curve_lane_text_cuts_into_lanes_of_non_empty_tokens(string text, string lanes)
    {
        var record = new LevelDataSerializable_GenericCurve { LevelDataAreaString = text };
        record.ConvertStringsToData();
        Assert.Equal(lanes, Shape(record.Data.Select(l => l.IDList)));
    }

    [Fact]
    public void Every_character_of_the_separator_cuts_and_an_empty_separator_keeps_the_line_whole()
    {
        // SeparatorToken is a set of characters, not one string: ";," cuts at either. The space
        // isn't in the set, so "C D" stays whole.
        var record = new LevelDataSerializable_GenericRunnerLanes { LevelDataAreaString = "A;B,C D\nE F", SeparatorToken = ";," };
        record.ConvertStringsToData();
        Assert.Equal(new[] { "A", "B", "C D" }, record.Data[0].IDList);

        // The space in the line matters here: .NET's Split falls back to white space when it gets
        // no separators, which would break "C D" apart.
        record.SeparatorToken = "";
        record.ConvertStringsToData();
        Assert.Equal(new[] { "A;B,C D" }, record.Data[0].IDList);
        Assert.Equal(new[] { "E F" }, record.Data[1].IDList);
    }

    [Fact]
    public void An_empty_text_is_reported_and_the_previous_lanes_stay()
    {
        // The fixture is needed only to collect the logged error.
        using var f = new Testing.HeadlessFixture();
        var record = RunnerLanes("A;B\nC");
        record.LevelDataAreaString = "";
        record.ConvertStringsToData();
        Assert.Contains("The LevelDataArea string is empty, please assign the string!", f.Errors);
        Assert.Equal("A B|C", Shape(record.Data.Select(l => l.IDList)));
    }

    [Fact]
    public void The_assets_hand_out_their_record_and_parse_it_at_every_fetch()
    {
        var runner = Platform.DataAsset.Create<LevelDataSO_GenericRunnerLanes>();
        runner.LevelDataSerializable.LevelDataAreaString = "A;B";
        Assert.Same(runner.LevelDataSerializable, runner.GetSerializableLevelData());
        Assert.Same(runner.LevelDataSerializable, runner.GetSerializableLevelDataFromText());
        // The text has been parsed more than once by now, yet there is a single lane, so each
        // parse replaces the data and does not add to it.
        runner.Initialize();
        Assert.Equal("A B", Shape(runner.LevelDataSerializable.Data.Select(l => l.IDList)));

        var curve = Platform.DataAsset.Create<LevelDataSO_GenericCurve>();
        curve.LevelDataSerializable.LevelDataAreaString = "A,B\nC";
        Assert.Same(curve.LevelDataSerializable, curve.GetSerializableLevelData());
        curve.Initialize();
        // Changed text takes effect at the next Initialize, and nothing of the two earlier lanes
        // remains.
        curve.LevelDataSerializable.LevelDataAreaString = "D";
        curve.Initialize();
        Assert.Equal("D", Shape(curve.LevelDataSerializable.Data.Select(l => l.IDList)));
    }
}
