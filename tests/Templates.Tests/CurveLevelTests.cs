/*
 * Checks that a level text is turned into pieces placed along a curve track, and that the
 * pregenerator turns its own short text into such a level text. A scene test starts with Build,
 * which makes a headless scene with a level manager, a straight 100-unit track and the builder.
 * Play then makes a record current and calls Setup, and the asserts read InstanceList, the calls
 * each PieceRecorder noted and the fixture's log. The pregenerator tests build no scene and work
 * on the record alone. Each test creates its own fixture, so scenes and logs are not shared
 * between tests.
 */
using System.Numerics;
using Platform;
using Testing;
using static Templates.Tests.TemplateRig;

namespace Templates.Tests;

public class CurveLevelTests
{
    private sealed class Rig
    {
        public LevelManager Levels = null!;
        public GenericCurveLevelController Builder = null!;
        public BezierSegment3DMeshGenerator Own = null!;

        /// <summary>
        /// The record has to be current before Setup runs, because Setup takes it from the level
        /// manager and not as an argument. Play does not tear down an earlier level; tests that
        /// play twice call Unsetup in between.
        /// </summary>
        public LevelDataSerializable_GenericCurve Play(string text, SceneObject? template = null)
        {
            var record = new LevelDataSerializable_GenericCurve { LevelDataAreaString = text, Template = template };
            Levels.CurrentLevelData = record;
            Builder.Setup();
            return record;
        }

        /// <summary>
        /// Follows InstanceList, so index i is the i-th piece placed and not the i-th token: a
        /// token that places nothing leaves no entry.
        /// </summary>
        public PieceRecorder[] Recorders() => Builder.InstanceList.Select(o => o.GetComponent<PieceRecorder>()!).ToArray();
    }

    /// <summary>
    /// Each string in pieces becomes both the ID of a record and the name of its piece. The setup
    /// callback runs last inside the scene build, so it can override the defaults or append to the
    /// lists; records it adds come after those made from pieces.
    /// </summary>
    private static Rig Build(HeadlessFixture f, Action<GenericCurveLevelController>? setup = null, params string[] pieces)
    {
        var rig = new Rig();
        var records = pieces.Select(p => Record(p, Piece(f, p))).ToList();
        f.BuildScene(_ =>
        {
            rig.Levels = new SceneObject("Levels").AddComponent<LevelManager>();
            rig.Own = StraightTrack("Own Track", 100f);
            rig.Builder = new SceneObject("Builder").AddComponent<GenericCurveLevelController>();
            rig.Builder.MeshGenerator = rig.Own;
            rig.Builder.LevelPieceList.AddRange(records);
            rig.Builder.ColorDataList.Add(new GenericCurveColorData { ID = "r", Color = Color.Red });
            rig.Builder.ColorDataList.Add(new GenericCurveColorData { ID = "y", Color = Color.Yellow });
            setup?.Invoke(rig.Builder);
        });
        return rig;
    }

    [Fact]
    public void Three_lanes_of_five_spread_over_the_whole_track_and_across_its_width()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, b =>
        {
            b.UseColors = false;
            b.ColorDataList.Add(new GenericCurveColorData { ID = "" });
        }, "A");
        rig.Play("A,A,A,A,A\nA,A,A,A,A\nA,A,A,A,A");
        var recorders = rig.Recorders();
        Assert.Equal(15, recorders.Length);
        float[] xs = { -2f, 0f, 2f };
        float[] fs = { 0f, 0.25f, 0.5f, 0.75f, 1f };
        for (int lane = 0; lane < 3; lane++)
            for (int j = 0; j < 5; j++)
            {
                // Pieces are listed lane by lane: lane 2, token 3 is index 5 * 2 + 3 = 13,
                // expected at x = 2 and z = 75.
                var piece = recorders[5 * lane + j];
                Near(new Vector3(xs[lane], 0f, 100f * fs[j]), piece.Transform.Position, 0.02f);
                // Quarters have an exact float form, so T can be compared without a tolerance.
                Assert.Equal(fs[j], piece.T);
                // A dot product near 1 means that both rotations are the same; the track runs
                // along +Z, so the expected one is the identity.
                Assert.True(Quaternion.Dot(Quaternion.Identity, piece.Transform.Rotation) > 0.9999f, "pieces look along the track");
            }
        // The last token of a lane is at the very end of the track.
        Near(rig.Own.GetPositionForT(1f) + new Vector3(2f, 0f, 0f), recorders[^1].Transform.Position, 1e-4f);
        Assert.Null(recorders[0].Transform.Parent);
        Assert.Equal(1f, rig.Builder.TotalWantedLevelDuration);
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    /// <summary>
    /// A call reads as piece ID, T and sideways offset. Lanes spread evenly from -2 to 2, so two
    /// lanes take the edges and a lone lane takes 0. In the last row the lane ",," holds no IDs and
    /// is dropped before the spread: the remaining two sit at -2 and 2, and "A,A" gets T 0 and 1.
    /// </summary>
    [Theory]
    [InlineData("A", "curve A 0 0")]
    [InlineData("A,A", "curve A 0 0|curve A 1 0")]
    [InlineData("A\nA", "curve A 0 -2|curve A 0 2")]
    [InlineData("A\n,,\nA,A", "curve A 0 -2|curve A 0 2|curve A 1 2")]
    public void A_single_lane_sits_in_the_middle_and_a_single_token_at_the_start(string text, string calls)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, b => b.UseColors = false, "A");
        rig.Play(text);
        Assert.Equal(calls, string.Join("|", rig.Recorders().SelectMany(r => r.Calls)));
        // With one lane or one token, dividing by the count minus one would be 0 / 0; a NaN from
        // that would show up here as a position that is not finite.
        Assert.All(rig.Builder.InstanceList, o => Assert.True(float.IsFinite(o.Transform.Position.X) && float.IsFinite(o.Transform.Position.Z)));
    }

    /// <summary>
    /// A token is split at the underscores into piece ID and colour ID, and a third part such as
    /// "extra" is ignored. Tokens that place nothing still take up their share of the track: with
    /// seven tokens T is i / 6, so the second lies at 0.167 and the fourth at 0.5.
    /// </summary>
    [Fact]
    public void Colour_tokens_hand_their_record_to_the_piece_and_an_unknown_colour_only_warns()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, b => b.DebugLogInvalidCharacters = true, "A");
        rig.Play("A_r,A_y_extra,A_q,A,B_r,___,_");
        var recorders = rig.Recorders();
        // The colour call comes before the curve call, so a piece has its colour when it is
        // placed. A_q and A are placed without a colour call.
        Assert.Equal(new[] { "color r|curve A 0 0", "color y|curve A 0.167 0", "curve A 0.333 0", "curve A 0.5 0" },
            recorders.Select(r => string.Join("|", r.Calls)));
        Assert.Equal(Color.Red, recorders[0].ColorData!.Color);
        // Warnings come in token order: the third and fourth tokens find no colour record, the
        // last three find no piece record.
        Assert.Equal(new[]
        {
            "GenericCurveLevelController - no colour record with ID \"q\": the piece gets no colour",
            "GenericCurveLevelController - no colour record with ID \"\": the piece gets no colour",
            "Invalid ID \"B\"",
            "Invalid ID \"\"",
            "Invalid ID \"\"",
        }, f.Warnings);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The callback appends to a list that already holds "A", giving A, A_1, A_1, N. The two A_1
    /// records carry differently named pieces, so the instance name tells which one was used. N has
    /// a record but no piece: it places nothing and, unlike the unknown Z, logs no warning.
    /// </summary>
    [Fact]
    public void Without_colours_the_whole_token_is_the_piece_ID_and_the_first_record_of_an_ID_wins()
    {
        using var f = new HeadlessFixture();
        var first = Piece(f, "First");
        var second = Piece(f, "Second");
        var rig = Build(f, b =>
        {
            b.UseColors = false;
            b.DebugLogInvalidCharacters = true;
            b.LevelPieceList.Add(Record("A_1", first));
            b.LevelPieceList.Add(Record("A_1", second));
            b.LevelPieceList.Add(Record("N", null));
            b.ColorDataList.Add(new GenericCurveColorData { ID = "", Color = Color.Blue });
        }, "A");
        rig.Play("A_1,A,N,_,Z");
        Assert.Equal(new[] { "First(Clone)", "A(Clone)" }, rig.Builder.InstanceList.Select(o => o.Name));
        // With colours off every piece asks for the empty colour ID.
        Assert.Equal(Color.Blue, rig.Recorders()[0].ColorData!.Color);
        Assert.Equal(new[] { "Invalid ID \"Z\"" }, f.Warnings);
    }

    /// <summary>
    /// The two tracks differ in length, 60 against 100, so the position of the second and last
    /// piece shows which of them the level was built on.
    /// </summary>
    [Fact]
    public void A_track_template_level_builds_on_its_own_track_and_the_next_level_without_one_on_the_builders()
    {
        using var f = new HeadlessFixture();
        SceneObject template;
        using (f.Runtime.BeginTemplateBuild()) template = StraightTrack("Level Track", 60f).SceneObject;
        var rig = Build(f, b => b.UseColors = false, "A");

        rig.Play("A,A", template);
        var instance = rig.Builder.LevelInstance!;
        var levelTrack = instance.GetComponent<BezierSegment3DMeshGenerator>()!;
        Assert.Same(levelTrack, rig.Builder.MeshGenerator);
        Assert.True(levelTrack.HasGeneratedMesh);
        Assert.Equal(60f, levelTrack.TotalLength, 2);
        Near(new Vector3(0f, 0f, 60f), rig.Builder.InstanceList[1].Transform.Position);
        // Taken before Unsetup, because the mesh cannot be reached through the instance once that
        // is destroyed.
        var levelMesh = levelTrack.MeshFilter!.SharedMesh!;

        rig.Builder.Unsetup(false);
        // A frame is run first, so the checks below hold even if destruction waits for the end of
        // the frame.
        f.Step();
        Assert.False(instance.IsAlive);
        Assert.False(levelMesh.IsAlive);
        Assert.Empty(rig.Builder.InstanceList);

        rig.Play("A,A");
        // Setup had pointed MeshGenerator at the level's track, which is gone by now, so the
        // builder must have gone back to its own.
        Assert.Same(rig.Own, rig.Builder.MeshGenerator);
        Near(new Vector3(0f, 0f, 100f), rig.Builder.InstanceList[1].Transform.Position);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Comparing mesh references shows whether the track was generated again, since a rebuild gives
    /// a new mesh object. The first Play builds although AlwaysGenerateMesh is off, as there is no
    /// mesh yet; the second reuses that mesh; once the flag is on, the third replaces it.
    /// </summary>
    [Fact]
    public void The_builders_track_is_rebuilt_only_when_asked_or_never_built()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, b => b.AlwaysGenerateMesh = false, "A");
        rig.Play("A");
        var mesh = rig.Own.MeshFilter!.SharedMesh;
        Assert.NotNull(mesh);
        rig.Builder.Unsetup(false);
        rig.Play("A");
        Assert.Same(mesh, rig.Own.MeshFilter.SharedMesh);

        rig.Builder.Unsetup(false);
        rig.Builder.AlwaysGenerateMesh = true;
        rig.Builder.UseFixedWantedLevelDuration = false;
        rig.Play("A");
        Assert.NotSame(mesh, rig.Own.MeshFilter.SharedMesh);
        // With the fixed duration off, the wanted duration comes out as 10 for the 100-unit track,
        // where the defaults give 1.
        Assert.Equal(10f, rig.Builder.TotalWantedLevelDuration, 2);
    }

    [Fact]
    public void A_record_of_another_kind_builds_nothing()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, null, "A");
        // Set by hand, as Play can make nothing but a curve record.
        rig.Levels.CurrentLevelData = RunnerLanes("A;A");
        rig.Builder.Setup();
        Assert.Empty(rig.Builder.InstanceList);
        // The kind of record is checked before the track is generated, so a refused record leaves
        // nothing half built.
        Assert.False(rig.Own.HasGeneratedMesh);
        Assert.Equal(new[] { "GenericCurveLevelController - the current level record is a LevelDataSerializable_GenericRunnerLanes, not a curve-track record: nothing is built" }, f.Errors);
    }

    [Fact]
    public void Segments_that_do_not_join_still_put_the_last_token_at_the_end()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, b => b.UseColors = false, "A");
        rig.Builder.MeshGenerator = StraightTrack("Gapped", 30f, gap: 10f);
        rig.Play("A,A");
        // The expected point is asked of the track and not written as a number, so the test holds
        // wherever the gaps put the end.
        Near(rig.Builder.MeshGenerator.GetPositionForT(1f), rig.Builder.InstanceList[1].Transform.Position, 1e-4f);
    }

    /// <summary>
    /// The text is made of ID and value pairs, here (G, 2) and (C, 0). G is an all-lanes ID: its
    /// value goes once into the middle lane, 3 / 2 = 1, and the other lanes get the empty element.
    /// C is a per-lane ID: each lane gets one suffix, and the value 0 does not appear in the
    /// output.
    /// </summary>
    [Fact]
    public void The_pregenerator_writes_the_middle_lane_for_all_lanes_IDs_and_deals_a_shuffled_suffix_to_every_lane()
    {
        using var f = new HeadlessFixture(seed: 7);
        var record = new LevelDataSerializable_GenericCurve { PregeneratorDataString = "G,2,C,0" };
        record.AllLanesElementIDList.Add("G");
        record.PerLaneElementIDList.AddRange(new[] { "r", "g", "b" });
        record.ParsePregenerator();

        var lines = record.LevelDataAreaString.Split('\n');
        Assert.Equal(4, lines.Length);
        // Each lane ends in a line break, so the split leaves a blank fourth entry.
        Assert.Equal("", lines[3]);
        Assert.Equal(new[] { "___", "G_2", "___" }, lines.Take(3).Select(l => l.Split(',')[0]));
        // ParsePregenerator shuffles PerLaneElementIDList in place. Read after the call, the list
        // gives the dealt order, and the sorted comparison below shows that no suffix was lost or
        // doubled.
        Assert.Equal(record.PerLaneElementIDList.Select(s => "C_" + s), lines.Take(3).Select(l => l.Split(',')[1]));
        Assert.Equal(new[] { "b", "g", "r" }, record.PerLaneElementIDList.OrderBy(s => s, StringComparer.Ordinal));
        // Data is filled by the same call and holds the same tokens as the text.
        Assert.Equal(lines.Take(3).Select(l => l.Split(',')), record.Data.Select(l => l.IDList.ToArray()));

        // The same seed deals the same suffixes.
        using var g = new HeadlessFixture(seed: 7);
        var again = new LevelDataSerializable_GenericCurve { PregeneratorDataString = "G,2,C,0" };
        again.AllLanesElementIDList.Add("G");
        again.PerLaneElementIDList.AddRange(new[] { "r", "g", "b" });
        again.ParsePregenerator();
        Assert.Equal(record.LevelDataAreaString, again.LevelDataAreaString);
    }

    /// <summary>
    /// Row 1 has three parts once its colons become commas, so C is left without a value and G
    /// alone is written. Row 2 deals two equal suffixes, which makes the text independent of the
    /// shuffle. Row 3 shows the middle of an even count: 4 / 2 = 2, the third lane.
    /// </summary>
    [Theory]
    [InlineData("G:2:C", 3, "G", "r,g,b", "___\nG_2\n___\n", null, "the pregenerator's last ID \"C\" has no value and is ignored")]
    [InlineData("C,0", 4, "", "r,r", "C_r\nC_r\n___\n___\n", "2 per-lane suffixes for 4 lanes: the lanes left over get the empty element", null)]
    [InlineData("G,1,G,2", 4, "G", "", "___,___\n___,___\nG_1,G_2\n___,___\n", null, null)]
    [InlineData("C,0", 0, "", "r", "", "PregeneratorLaneCount is 0: no lanes are written", null)]
    public void Pregenerator_content_errors_are_reported_and_filled_safely(string input, int lanes, string all, string perLane, string text, string? error, string? warning)
    {
        using var f = new HeadlessFixture();
        var record = new LevelDataSerializable_GenericCurve { PregeneratorDataString = input, PregeneratorLaneCount = lanes, SeparatorToken = ",;" };
        if (all.Length > 0) record.AllLanesElementIDList.Add(all);
        // The length check matters: splitting an empty string gives one empty entry, which would
        // count as a suffix.
        if (perLane.Length > 0) record.PerLaneElementIDList.AddRange(perLane.Split(','));
        record.ParsePregenerator();
        // The expected text is written with plain commas and converted, because the record joins
        // its tokens with its own two-character separator. The pregenerator's input is split at
        // commas regardless of that separator.
        Assert.Equal(text.Replace(",", ",;", StringComparison.Ordinal), record.LevelDataAreaString);
        Assert.Equal(error == null ? Array.Empty<string>() : new[] { "LevelDataSerializable_GenericCurve - " + error }, f.Errors);
        Assert.Equal(warning == null ? Array.Empty<string>() : new[] { "LevelDataSerializable_GenericCurve - " + warning }, f.Warnings);
        // The colons are replaced in the field itself, not in a local copy.
        Assert.DoesNotContain(":", record.PregeneratorDataString, StringComparison.Ordinal);
    }
}
