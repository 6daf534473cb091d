/*
 * Checks how a level's rings become glasses and how those glasses are counted, scored and tested
 * for a win. Each test makes a HeadlessFixture, builds a GlassRig in it, and reads the state of
 * rig.Glasses. Apart from the volume test, they call rig.Play first, because the glasses are
 * placed on entry to gameplay. Time moves only through the fixture's step calls, so listeners
 * added after Play see only later counts.
 */
using System.Numerics;
using Platform;
using Testing;
using static Templates.Tests.TemplateRig;

namespace Templates.Tests;

public class GlassLevelTests
{
    [Fact]
    public void A_ring_of_four_at_an_offset_of_45_stands_at_45_135_225_and_315_each_turned_by_its_angle()
    {
        using var f = new HeadlessFixture();
        // The spawn arguments are the radius, the height above the ring centre, the number of
        // glasses and the angle offset in degrees.
        var rig = GlassRig.Build(f, levels: GlassRig.Level(1, new GlassSpawnData(2f, 0.5f, 4, 45f)));
        rig.Play(f);
        var glasses = rig.Glasses.GlassInstances;
        Assert.Equal(4, glasses.Count);
        float[] angles = { 45f, 135f, 225f, 315f };
        for (int i = 0; i < 4; i++)
        {
            float a = angles[i] * Rotations.Deg2Rad;
            // The height is the centre's 0.1 plus the ring's 0.5. The first glass, at 45 degrees
            // and radius 2, stands at about (1.41, 0.6, 1.41).
            Near(new Vector3(0f, 0.6f, 0f) + 2f * new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)), glasses[i].Transform.Position);
            Assert.Equal(angles[i], glasses[i].Transform.EulerAngles.Y, 2);
            Assert.Same(rig.RingCenter, glasses[i].Transform.Parent);
            Assert.True(glasses[i].HasParent);
        }
    }

    /// <summary>
    /// A tenth is rounded up to a whole glass: 10 gives 1, 11 gives 1.1 and so 2, and a single
    /// glass gives 0.1 and so 1.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(1, 1)]
    public void A_tenth_of_the_glasses_rounded_up_are_drawn_to_watch_the_camera(int glassCount, int watchers)
    {
        using var f = new HeadlessFixture();
        var rig = GlassRig.Build(f, levels: GlassRig.Level(1, new GlassSpawnData(1.5f, 0f, glassCount, 0f)));
        rig.Play(f);
        Assert.Equal(watchers, rig.Glasses.GlassInstances.Count(g => g.RotateScript!.IsChanceRollToWatchInCamera));
    }

    /// <summary>
    /// Points on a boundary are outside: y = 0 and y = 10, and 2.5 from the axis. (1.8, 5, 1.8)
    /// tells the shapes apart: it is about 2.55 from the axis, outside the cylinder, while each
    /// coordinate is under the box's 2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true, false)]
    [InlineData(0f, 0.1f, 0f, true, true)]
    [InlineData(0f, 9.99f, 0f, true, true)]
    [InlineData(0f, 10f, 0f, true, false)]
    [InlineData(2.49f, 5f, 0f, true, true)]
    [InlineData(2.5f, 5f, 0f, true, false)]
    [InlineData(1.8f, 5f, 1.8f, true, false)]
    [InlineData(0f, 0f, 0f, false, false)]
    [InlineData(1.8f, 5f, 1.8f, false, true)]
    [InlineData(2.49f, 0.01f, -2.49f, false, true)]
    [InlineData(2.5f, 5f, 0f, false, false)]
    [InlineData(0f, 5f, -2.5f, false, false)]
    public void The_volume_test_is_strict_for_the_cylinder_and_the_box(float x, float y, float z, bool cylinder, bool inside)
    {
        using var f = new HeadlessFixture();
        var rig = GlassRig.Build(f);
        rig.Glasses.UseCylinderCheckVolume = cylinder;
        Assert.Equal(inside, rig.Glasses.IsPositionInCheckVolume(new Vector3(x, y, z)));
    }

    [Fact]
    public void Three_glasses_leaving_between_two_counts_give_one_event_of_three_and_three_points()
    {
        using var f = new HeadlessFixture();
        var rig = GlassRig.Build(f, levels: GlassRig.Level(1, new GlassSpawnData(1.5f, 0f, 4, 0f)));
        rig.Play(f);
        var deltas = new List<int>();
        rig.Glasses.OnGlassCountInsideChanged.AddListener(deltas.Add);
        f.StepSeconds(0.5f);
        // The first count finds four glasses but raises no event, since none has left.
        Assert.Empty(deltas);
        Assert.Equal(4, rig.Glasses.DebugCountInside);

        var glasses = rig.Glasses.GlassInstances;
        // The glasses go to x = 6, 7 and 8, well past the 2.5 limit, and Put keeps them from
        // falling.
        for (int i = 0; i < 3; i++) GlassRig.Put(glasses[i], new Vector3(6f + i, 3f, 0f));
        f.Step();
        rig.Glasses.CheckWin();
        Assert.Equal(new[] { 3 }, deltas);
        Assert.Equal(1, rig.Glasses.DebugCountInside);
        Assert.Equal(3, rig.Score.CurrentScore);
        // The count detached the three glasses from the ring and kept the fourth.
        Assert.Equal(new[] { false, false, false, true }, glasses.Select(g => g.HasParent));
        Assert.Null(glasses[0].Transform.Parent);
        // Further counts must not report the same three glasses again, and the one still standing
        // keeps the level unwon.
        f.StepSeconds(0.3f);
        Assert.Equal(new[] { 3 }, deltas);
        Assert.IsType<GameStateGameplay>(rig.Current);
    }

    [Fact]
    public void The_first_count_of_the_next_level_pays_nothing_for_the_glasses_of_the_last()
    {
        using var f = new HeadlessFixture();
        // The levels differ in size, so a count carried over from 8 to 4 would look like four
        // glasses leaving and would pay four points.
        var rig = GlassRig.Build(f, levels: new[]
        {
            GlassRig.Level(1, new GlassSpawnData(1.5f, 0f, 8, 0f)),
            GlassRig.Level(1, new GlassSpawnData(1.5f, 0f, 4, 0f)),
        });
        rig.Play(f);
        f.StepSeconds(0.5f);
        Assert.Equal(8, rig.Glasses.DebugCountInside);
        var deltas = new List<int>();
        rig.Glasses.OnGlassCountInsideChanged.AddListener(deltas.Add);

        // The level is skipped with all eight glasses standing; the next one has four.
        rig.Flow.Manager.DoNextLevelKeepScore();
        // The loop is bounded, so a flow that never returns to gameplay ends in a failed assertion
        // and not in a hang.
        for (int i = 0; i < 5 && rig.Current is not GameStateGameplay; i++) f.Step();
        Assert.Equal(1, LevelManager.Instance!.CurrentLevelIndex);
        Assert.Equal(4, rig.Glasses.GlassInstances.Count);
        f.StepSeconds(0.5f);
        Assert.Empty(deltas);
        Assert.Equal(0, rig.Score.CurrentScore);
        Assert.Equal(4, rig.Glasses.DebugCountInside);
    }

    [Fact]
    public void A_level_record_of_another_kind_places_nothing_and_is_never_won()
    {
        using var f = new HeadlessFixture();
        var other = DataAsset.Create<LevelDataTemplateSO>("Other");
        // The extra callback runs after Build has filled the level list and before Play reads it,
        // so entry 0 can still be swapped.
        var rig = GlassRig.Build(f, extra: r => r.Flow.Levels.LevelDataManager!.LevelData[0] = other);
        rig.Play(f);
        Assert.Contains(f.Errors, e => e.Contains("not a LevelDataSerializable_Lumenhop", StringComparison.Ordinal));
        Assert.Empty(rig.Glasses.GlassInstances);
        Assert.False(rig.Glasses.IsCheckingWin);
        // Leaving and re-entering gameplay must not start the win check either, as zero glasses
        // inside could then pass for a win.
        rig.Flow.Logic.ChangeState<GameStatePaused>();
        rig.Flow.Logic.ChangeState<GameStateGameplay>();
        f.StepSeconds(0.5f);
        Assert.IsType<GameStateGameplay>(rig.Current);
    }
}
