/*
 * Checks how the straight runner builder turns lane text into placed pieces. A line of the text is
 * a lane across the track, the cells between semicolons are rows along it, and an underscore is a
 * place without a piece. The private Build makes the templates and wires a level manager to a
 * builder, Rig.Play hands over a record and runs Setup, and the tests then compare InstanceList,
 * whose order matters, and the logged messages. In the expected positions a row is 4 long and a
 * lane 1 wide. Tests that rebuild a placed level call Unsetup(false) first.
 */
using System.Numerics;
using Platform;
using Testing;
using static Templates.Tests.TemplateRig;

namespace Templates.Tests;

public class RunnerLevelTests
{
    private sealed class Rig
    {
        public LevelManager Levels = null!;
        public GenericStraightRunnerLevelController Builder = null!;
        public Transform Finish = null!;
        public Transform LongFloor = null!;

        /// <summary>
        /// Sets the record before Setup, which reads it from the level manager. It does not remove
        /// an earlier level, so a second build needs Unsetup first.
        /// </summary>
        public void Play(string text)
        {
            Levels.CurrentLevelData = RunnerLanes(text);
            Builder.Setup();
        }

        public string[] Placed() => TemplateRig.Placed(Builder.InstanceList);

        /// <summary>
        /// Keeps the order of InstanceList but drops pieces without a recorder, so an index here
        /// matches the list only when every placed piece has one.
        /// </summary>
        public PieceRecorder[] Recorders() => Builder.InstanceList.Select(o => o.GetComponent<PieceRecorder>()).Where(r => r != null).ToArray()!;
    }

    private static Rig Build(HeadlessFixture f, Action<GenericStraightRunnerLevelController>? setup = null, params string[] pieces)
    {
        var rig = new Rig();
        // Each name serves as both the ID in the text and the name of the template. ToList makes
        // the pieces now; left lazy, the query would create them inside the scene callback, when
        // the list is filled.
        var templates = pieces.Select(p => Record(p, Piece(f, p))).ToList();
        f.BuildScene(_ =>
        {
            rig.Levels = new SceneObject("Levels").AddComponent<LevelManager>();
            rig.Builder = new SceneObject("Builder").AddComponent<GenericStraightRunnerLevelController>();
            rig.Builder.LevelRootTransform = new SceneObject("Level Root").Transform;
            rig.Finish = new SceneObject("Finish").Transform;
            rig.LongFloor = new SceneObject("Long Floor").Transform;
            rig.Builder.FinishLineTransform = rig.Finish;
            rig.Builder.LevelPieceList.AddRange(templates);
            // Runs after the builder is wired and its pieces are listed, so a test can override
            // any setting made above.
            setup?.Invoke(rig.Builder);
        });
        return rig;
    }

    /// <summary>
    /// The centre of a lane is its index less half of the lane count minus one: with four lanes,
    /// lane 0 stands at 0 - 1.5 = -1.5 and lane 3 at 3 - 1.5 = 1.5.
    /// </summary>
    public static IEnumerable<object[]> LaneCentres() => new[]
    {
        new object[] { 1, new[] { 0f } },
        new object[] { 2, new[] { -0.5f, 0.5f } },
        new object[] { 3, new[] { -1f, 0f, 1f } },
        new object[] { 4, new[] { -1.5f, -0.5f, 0.5f, 1.5f } },
    };

    [Theory]
    [MemberData(nameof(LaneCentres))]
    public void Lanes_are_centred_across_the_track(int lanes, float[] centres)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, null, "A");
        rig.Play(string.Join("\n", Enumerable.Repeat("A;A", lanes)));
        var recorders = rig.Recorders();
        Assert.Equal(2 * lanes, recorders.Length);
        for (int lane = 0; lane < lanes; lane++)
            for (int row = 0; row < 2; row++)
            {
                // Pieces are listed lane by lane with two rows each. With two lanes, lane 1 and
                // row 0 give index 2, a piece at (0.5, 0, 0) whose only recorded call is "lane 0.5
                // 1/2".
                var piece = rig.Builder.InstanceList[2 * lane + row];
                Near(new Vector3(centres[lane], 0f, 4f * row), piece.Transform.Position);
                Assert.Same(rig.Builder.LevelRootTransform, piece.Transform.Parent);
                Assert.Equal(new[] { "lane " + centres[lane].ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + lane + "/" + lanes }, recorders[2 * lane + row].Calls);
            }
    }

    [Fact]
    public void Rows_of_lanes_of_different_lengths_end_in_the_finish_the_run_out_and_the_side_objects()
    {
        using var f = new HeadlessFixture();
        var floor = Piece(f, "Floor", recorder: false);
        var side = Piece(f, "Side", recorder: false);
        var rig = Build(f, b =>
        {
            b.ShouldSpawnFloor = true;
            b.FloorTemplate = floor;
            b.SideObjectTemplate = side;
            b.LongFloorRootTransform = new SceneObject("Long Floor").Transform;
        }, "A", "W");
        rig.Play("A;_;A;A\nW;_;_;_;_;A\n_;A;_;_;W");

        // The longest lane has 6 cells, so its content ends at z 24. Five more units of run-out
        // bring the finish to (6 + 5) * 4 = 44, and the floors from 24 to 40 fill that stretch in
        // the middle only. Shorter lanes are not filled up to the longest.
        Near(new Vector3(0f, 0f, 44f), rig.Finish.Position);
        Near(new Vector3(0f, 0f, 44f), rig.Builder.LongFloorRootTransform!.Position);
        // Placeholders leave floor; pieces that do not require one get none.
        var expected = new List<string>
        {
            "A (-1, 0, 0)", "Floor (-1, 0, 4)", "A (-1, 0, 8)", "A (-1, 0, 12)",
            "W (0, 0, 0)", "Floor (0, 0, 4)", "Floor (0, 0, 8)", "Floor (0, 0, 12)", "Floor (0, 0, 16)", "A (0, 0, 20)",
            "Floor (1, 0, 0)", "A (1, 0, 4)", "Floor (1, 0, 8)", "Floor (1, 0, 12)", "W (1, 0, 16)",
            "Floor (0, 0, 24)", "Floor (0, 0, 28)", "Floor (0, 0, 32)", "Floor (0, 0, 36)", "Floor (0, 0, 40)",
        };
        // Side objects come last, in pairs at x -4 and 4, every 8 units from 0 to 40, which covers
        // the run-out as well as the content.
        for (int k = 0; k < 6; k++) expected.AddRange(new[] { "Side (-4, 0, " + 8 * k + ")", "Side (4, 0, " + 8 * k + ")" });
        Assert.Equal(expected, rig.Placed());
        Assert.Empty(f.Errors);

        rig.Builder.Unsetup(false);
        Assert.Empty(rig.Builder.InstanceList);
        // The instance list is empty right after Unsetup, but the children are counted only after
        // a frame has passed, since removal from the scene may wait for it.
        f.Step();
        Assert.Equal(0, rig.Builder.LevelRootTransform!.ChildCount);
    }

    [Fact]
    public void The_heights_line_lifts_each_row_and_places_its_height_floor()
    {
        using var f = new HeadlessFixture();
        var generic = Piece(f, "HeightFloor");
        var two = Piece(f, "2");
        var rig = Build(f, b =>
        {
            b.UseFirstLaneDataAsHeight = true;
            b.SpawnHeightFloors = true;
            b.UseHeightInHeightFloors = true;
            b.GenericHeightFloorTemplate = generic;
        }, "A", "B", "C");
        rig.Builder.LevelPieceList.Add(Record("2", two));
        // The first line holds heights and is no lane, so the other two lines stand at -0.5 and
        // 0.5. A height counts 4 units: rows 0 and 1 are lifted to 4 and row 2 to 8.
        rig.Play("1;1;2\nA;_;B\n_;C;_");

        // Height floors come before the lanes, at x 0. Height 2 finds a piece with the ID "2" and
        // uses it; height 1 has none and falls back to the generic template.
        Assert.Equal(new[]
        {
            "HeightFloor (0, 4, 0)", "HeightFloor (0, 4, 4)", "2 (0, 8, 8)",
            "A (-0.5, 4, 0)", "B (-0.5, 8, 8)", "C (0.5, 4, 4)",
        }, rig.Placed());
        Assert.Equal(new[] { "lane 0 0/2" }, rig.Builder.InstanceList[0].GetComponent<PieceRecorder>()!.Calls);
        // For a height floor the recorded index is its row, while the count is still that of the
        // lanes without the heights line. Row 2 over two lanes therefore reads 2/2.
        Assert.Equal(new[] { "lane 0 2/2" }, rig.Builder.InstanceList[2].GetComponent<PieceRecorder>()!.Calls);
        // The finish takes the height of the last row, 2 * 4 = 8, and lies at (3 + 5) * 4 = 32.
        Near(new Vector3(0f, 8f, 32f), rig.Finish.Position);
        // The record keeps its heights line.
        Assert.Equal(3, ((LevelDataSerializable_GenericRunnerLanes)rig.Levels.CurrentLevelData!).Data.Count);

        // The same record is built again, which works only because the first build left its
        // heights line in place. Now the generic template replaces the piece "2", and the height
        // floors stay at 0.
        rig.Builder.Unsetup(false);
        rig.Builder.UseGenericHeightFloorTemplate = true;
        rig.Builder.UseHeightInHeightFloors = false;
        rig.Builder.Setup();
        Assert.Equal(new[] { "HeightFloor (0, 0, 0)", "HeightFloor (0, 0, 4)", "HeightFloor (0, 0, 8)" }, rig.Placed().Take(3));
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The cases cover a word, a fraction, signed numbers and a heights line that is too short.
    /// Signs are accepted, so -1 stands at -4 and +2 at 8. The short line gives one message for the
    /// lane, not one for each uncovered cell.
    /// </summary>
    [Theory]
    [InlineData("1;x;2\nA;A;A", "A (0, 4, 0)|A (0, 0, 4)|A (0, 8, 8)", "the height \"x\" of row 1 is not an integer: the row stands at height 0")]
    [InlineData("1;1.5;2\nA;A;A", "A (0, 4, 0)|A (0, 0, 4)|A (0, 8, 8)", "the height \"1.5\" of row 1 is not an integer: the row stands at height 0")]
    [InlineData("-1;+2\nA;A", "A (0, -4, 0)|A (0, 8, 4)", null)]
    [InlineData("1\nA;A;A", "A (0, 4, 0)|A (0, 0, 4)|A (0, 0, 8)", "lane 0 has 3 cells but the heights line only 1: the cells past it stand at height 0")]
    public void Bad_heights_are_reported_and_stand_at_zero(string text, string placed, string? error)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, b => b.UseFirstLaneDataAsHeight = true, "A");
        rig.Play(text);
        Assert.Equal(placed, string.Join("|", rig.Placed()));
        if (error == null) Assert.Empty(f.Errors);
        else Assert.Equal(new[] { "GenericStraightRunnerLevelController - " + error }, f.Errors);
    }

    [Fact]
    public void A_record_of_another_kind_builds_nothing()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, null, "A");
        // Moving the finish off the origin first makes the later check meaningful: a builder that
        // wrongly placed it at zero would be noticed. A null record must be reported just like one
        // of the wrong type.
        rig.Finish.Position = new Vector3(0f, 0f, 7f);
        rig.Levels.CurrentLevelData = new LevelDataSerializable_GenericCurve { LevelDataAreaString = "A" };
        rig.Builder.Setup();
        rig.Levels.CurrentLevelData = null;
        rig.Builder.Setup();
        Assert.Empty(rig.Builder.InstanceList);
        Assert.Equal(new Vector3(0f, 0f, 7f), rig.Finish.Position);
        Assert.Equal(new[]
        {
            "GenericStraightRunnerLevelController - the current level record is a LevelDataSerializable_GenericCurve, not a runner lane record: nothing is built",
            "GenericStraightRunnerLevelController - the current level record is missing, not a runner lane record: nothing is built",
        }, f.Errors);
    }

    [Fact]
    public void The_container_wins_over_the_builders_list_and_the_first_record_of_an_ID_wins()
    {
        using var f = new HeadlessFixture();
        var own = Piece(f, "Own");
        var shared = Piece(f, "Shared");
        var second = Piece(f, "Second");
        var floor = Piece(f, "Floor", recorder: false);
        var container = DataAsset.Create<GenericStraightRunnerLevelContainerDataSO>();
        container.DataList.Add(Record("A", shared));
        container.DataList.Add(Record("A", second));
        container.DataList.Add(Record("F", null, requiresFloor: true));
        var rig = Build(f, b =>
        {
            b.LevelPieceList.Add(Record("A", own));
            b.LevelPieceList.Add(Record("B", own));
            b.ShouldSpawnFloor = true;
            b.FloorTemplate = floor;
            // Without a run-out no floors follow the content, so the expected lists hold just the
            // three cells.
            b.FinishLineUnitOffsetAfterLastContent = 0f;
        });
        Assert.Same(shared, container.GetObjectForID("A"));
        // IDs are matched with regard to case, so "a" does not find the record "A".
        Assert.Null(container.GetObjectForID("a"));

        // No container is set yet, so the builder's own list answers. It has A and B but not F,
        // and the unknown cell is given a floor.
        rig.Play("A;B;F");
        Assert.Equal(new[] { "Own (0, 0, 0)", "Own (0, 0, 4)", "Floor (0, 0, 8)" }, rig.Placed());

        rig.Builder.Unsetup(false);
        rig.Builder.LevelContainerDataSO = container;
        rig.Builder.Setup();
        // B is only in the builder's list, so it is unknown now; F has no template but still gets its floor.
        Assert.Equal(new[] { "Shared (0, 0, 0)", "Floor (0, 0, 4)", "Floor (0, 0, 8)" }, rig.Placed());
    }

    [Fact]
    public void Unknown_tokens_are_reported_but_the_placeholder_never()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, b => b.UseCheckIDSettings = true, "A");
        rig.Play("A;_;Q;_\n_;a;A");
        // One warning comes for each unknown token, in reading order, and "a" counts as unknown
        // although "A" is listed.
        Assert.Equal(new[] { "Level Controller - ID \"Q\" not found in data list", "Level Controller - ID \"a\" not found in data list" }, f.Warnings);

        var asset = DataAsset.Create<LevelDataSO_GenericRunnerLanes>("Lanes");
        asset.LevelDataSerializable.LevelDataAreaString = "1;_\nA;_;Q;_\n_;a;Q";
        asset.Initialize();
        rig.Builder.CheckIDLevelDataSOGenericRunnerLanes = asset;
        rig.Builder.CheckIDLevelDataLocal();
        // The check counts occurrences, not distinct IDs, so "Q" appears twice among the four. The
        // "1" is missing too, because the first line is not set to hold heights here.
        Assert.Equal(new[] { "IDs missing for levelDataSO Lanes:4 IDs: \"1\", \"Q\", \"a\", \"Q\"" }, f.Errors);

        // Drops the error just checked, so that the empty list below speaks only for the two calls
        // that follow. The null asset must pass without an error.
        f.Log.Clear();
        asset.LevelDataSerializable.LevelDataAreaString = "A;_\n_;A";
        asset.Initialize();
        rig.Builder.CheckIDLevelData(asset);
        rig.Builder.CheckIDLevelData(null);
        Assert.Empty(f.Errors);
        Assert.Contains("Check IDs - All IDs from levelDataSO Lanes were found in the list.", f.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_offset_effect_shifts_left_of_the_middle_to_the_left_and_the_rest_to_the_right()
    {
        using var f = new HeadlessFixture();
        SceneObject template;
        using (f.Runtime.BeginTemplateBuild())
        {
            template = new SceneObject("Shifted");
            var child = new SceneObject("Body").Transform;
            child.SetParent(template.Transform, false);
            var effect = template.AddComponent<GenericStraightRunnerOffsetEffect>();
            effect._transform = child;
        }
        var rig = Build(f);
        rig.Builder.LevelPieceList.Add(Record("S", template));
        rig.Play("S\nS\nS");
        var shifted = rig.Builder.InstanceList.Select(o => o.Transform.Find("Body")!.Position.X).ToArray();
        // The lanes stand at -1, 0 and 1, and the child is shifted by 0.2 away from the middle.
        // The middle lane itself counts as right, giving 0.2. Rounding removes float noise before
        // the exact comparison.
        Assert.Equal(new[] { -1.2f, 0.2f, 1.2f }, shifted.Select(x => MathF.Round(x, 3)));
    }

    [Fact]
    public void Choosing_a_gate_deactivates_the_other_gates_of_its_row_only()
    {
        using var f = new HeadlessFixture();
        SceneObject gate;
        using (f.Runtime.BeginTemplateBuild())
        {
            gate = new SceneObject("Gate");
            gate.AddComponent<GenericStraightRunnerObjectPositionSetController>()._transform = gate.Transform;
        }
        GenericStraightRunnerObjectPositionSetMainController main = null!;
        var rig = Build(f, b => main = b.SceneObject.AddComponent<GenericStraightRunnerObjectPositionSetMainController>());
        rig.Builder.LevelPieceList.Add(Record("G", gate));
        rig.Play("G;G\nG;_");
        // Called after Play, when the gates to be grouped have been placed.
        main.Setup();

        var gates = rig.Builder.InstanceList.Select(o => o.GetComponent<GenericStraightRunnerObjectPositionSetController>()!).ToArray();
        var journal = new List<string>();
        string[] names = { "row0-lane0", "row1-lane0", "row0-lane1" };
        for (int i = 0; i < gates.Length; i++)
        {
            // The listener needs its own copy of the index. The loop variable is shared by all the
            // lambdas and would be 3 when they run, past the end of the names.
            int index = i;
            gates[i].OnDeactivate.AddListener(() => journal.Add("off " + names[index]));
        }
        // Gates are grouped by this distance: the first and third share 0, while the second stands
        // alone at 4. Activating the first therefore switches off only the third, and activating
        // the second switches off none.
        Assert.Equal(new[] { 0f, 4f, 0f }, gates.Select(g => g.Z));

        gates[0].Activate();
        Assert.Equal(new[] { "off row0-lane1" }, journal);
        journal.Clear();
        gates[1].Activate();
        Assert.Empty(journal);

        // After Unsetup the gates no longer affect each other, so activating one of the pair
        // leaves the journal empty.
        main.Unsetup(false);
        gates[2].Activate();
        Assert.Empty(journal);
    }
}
