/*
 * Tests two scoring components: a track of chunks laid along z and a texture of repeating value
 * bands. Track and Texture build a scene in a headless fixture and hand back the live component,
 * which the tests then query by position. Positions that no chunk or band covers are tested too,
 * with their fallback values. The line-distance helpers are static and are checked with plain
 * vectors, without a scene.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Core.Tests;

public class ScoreTrackTests
{
    /// <summary>
    /// Lays the chunks end to end from startZ: a chunk takes size * scaleZ along z and the next
    /// begins where it stops. With startZ 10, chunks (1, 5, 2) and (2, 6, 1) span 10 to 12 and 12
    /// to 14. Without chunks the track's list stays empty.
    /// </summary>
    private static ManualScoreTrackController Track(HeadlessFixture f, float startZ, params (float size, float value, float scaleZ)[] chunks)
    {
        ManualScoreTrackController t = null!;
        f.BuildScene(_ =>
        {
            t = new SceneObject("Track").AddComponent<ManualScoreTrackController>();
            float z = startZ;
            foreach (var (size, value, scaleZ) in chunks)
            {
                var o = new SceneObject("Chunk");
                o.Transform.Position = new Vector3(0, 0, z);
                o.Transform.LocalScale = new Vector3(1, 1, scaleZ);
                var chunk = o.AddComponent<ManualScoreTrackChunk>();
                chunk.StartTransform = o.Transform;
                chunk.Size = size;
                chunk.Value = value;
                t.TrackChunkTransformList.Add(chunk);
                z += size * scaleZ;
            }
        });
        return t;
    }

    /// <summary>
    /// A border belongs to the chunk that ends there: 1.0 still scores 10 and 3.0 still scores 30,
    /// while 3.5 lies past the end and gives -1. The x of 7 and y of 3 in the query must not
    /// matter.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10f)]
    [InlineData(1.0f, 10f)]
    [InlineData(1.2f, 20f)]
    [InlineData(3.0f, 30f)]
    [InlineData(3.5f, -1f)]
    [InlineData(-4f, 10f)] // before the start: the first chunk
    public void A_position_scores_the_value_of_its_chunk(float z, float expected)
    {
        using var f = new HeadlessFixture();
        var t = Track(f, 0f, (1f, 10f, 1f), (1f, 20f, 1f), (1f, 30f, 1f));
        Assert.Equal(expected, t.GetScoreForPosition(new Vector3(7f, 3f, z)));
    }

    [Fact]
    public void Chunks_stretch_with_their_world_scale_and_the_track_starts_at_the_first_chunk()
    {
        using var f = new HeadlessFixture();
        var t = Track(f, 10f, (1f, 5f, 2f), (2f, 6f, 1f));
        // FinalSize is size times z scale, 1 * 2. The queries below stay 0.1 away from the borders
        // at 12 and 14, so rounding cannot pick the chunk.
        Assert.Equal(2f, t.TrackChunkTransformList[0].FinalSize);
        Assert.Equal(5f, t.GetScoreForPosition(new Vector3(0, 0, 11.9f)));
        Assert.Equal(6f, t.GetScoreForPosition(new Vector3(0, 0, 12.1f)));
        Assert.Equal(-1f, t.GetScoreForPosition(new Vector3(0, 0, 14.1f)));
    }

    [Fact]
    public void An_empty_track_logs_and_scores_minus_one()
    {
        using var f = new HeadlessFixture();
        var t = Track(f, 0f);
        Assert.Equal(-1f, t.GetScoreForPosition(Vector3.Zero));
        Assert.Single(f.Errors);
    }

    /// <summary>
    /// The line runs from the origin along x, so y is the distance to it and x the run along it.
    /// The second row has x -2 and expects 2: the run is unsigned.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 4f, 3f)]
    [InlineData(-2f, 1f, 0f, 1f, 2f)]
    [InlineData(5f, 0f, 0f, 0f, 5f)]  // on the line
    public void Distances_to_a_line_and_along_it(float ax, float ay, float az, float toLine, float alongLine)
    {
        var a = new Vector3(ax, ay, az);
        var b = Vector3.Zero;
        var c = new Vector3(10f, 0f, 0f);
        Assert.Equal(toLine, ManualScoreTrackController.DistanceOfPointToLine(a, b, c), 4);
        Assert.Equal(alongLine, ManualScoreTrackController.DistanceOfPointToLineStart(a, b, c), 4);
    }

    /// <summary>
    /// Equal line ends give no direction to project on, so the distance is taken to the point
    /// itself, sqrt(9 + 16) = 5, and the run along the line is 0.
    /// </summary>
    [Fact]
    public void A_degenerate_line_measures_from_its_point()
    {
        var a = new Vector3(3f, 4f, 0f);
        Assert.Equal(5f, ManualScoreTrackController.DistanceOfPointToLine(a, Vector3.Zero, Vector3.Zero), 4);
        Assert.Equal(0f, ManualScoreTrackController.DistanceOfPointToLineStart(a, Vector3.Zero, Vector3.Zero));
    }

    /// <summary>
    /// The two value bands share 0 to 20 by their Quants, 1 to 3, which gives 0 to 5 and 5 to 20.
    /// The single empty band fills 20 to 40, and then the pattern repeats.
    /// </summary>
    private static ScoringTextureController Texture(HeadlessFixture f)
    {
        ScoringTextureController s = null!;
        f.BuildScene(_ =>
        {
            s = new SceneObject("Scoring").AddComponent<ScoringTextureController>();
            s.ScoringTextureDataList.Add(new ScoringTextureController.ScoringTextureData { Quants = 1, Value = 5f, DisplayText = "x5", Color = Color.Red });
            s.ScoringTextureDataList.Add(new ScoringTextureController.ScoringTextureData { Quants = 3, Value = 50f, DisplayText = "x50", Color = Color.Blue });
            s.EmptyDataList.Add(new ScoringTextureController.ScoringTextureData { Quants = 1, Value = 0f, DisplayText = "", Color = Color.Gray });
        });
        return s;
    }

    /// <summary>
    /// Limits are given in the period of the queried position, not folded back: 44 is 4 within its
    /// period and reports 40 to 45, and -36 is also 4 within its own and reports -40 to -35.
    /// </summary>
    [Theory]
    [InlineData(4f, 5f, 0f, 5f)]
    [InlineData(5f, 5f, 0f, 5f)]      // a band's end belongs to it
    [InlineData(6f, 50f, 5f, 20f)]
    [InlineData(20f, 50f, 5f, 20f)]   // the end of the value section is still in it
    [InlineData(25f, 0f, 20f, 40f)]   // the empty section
    [InlineData(44f, 5f, 40f, 45f)]   // the next period
    [InlineData(-36f, 5f, -40f, -35f)] // before zero the pattern repeats too
    public void The_scoring_texture_finds_the_band_and_its_limits(float position, float value, float start, float end)
    {
        using var f = new HeadlessFixture();
        var s = Texture(f);
        Assert.Same(s, ScoringTextureController.Instance);
        Assert.Equal(value, s.GetValueForPosition(position));
        s.GetScoringSectionDataForPosition(position, out var color, out float factor, out string text, out var limits);
        Assert.Equal(value, factor);
        Assert.Equal(start, limits.X, 3);
        Assert.Equal(end, limits.Y, 3);
        Assert.Equal(value == 5f ? "x5" : value == 50f ? "x50" : "", text);
        Assert.Equal(value == 5f ? Color.Red : value == 50f ? Color.Blue : Color.Gray, color);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_position_without_a_band_logs_and_reports_the_first_band()
    {
        using var f = new HeadlessFixture();
        var s = Texture(f);
        // Position 30 lies in the empty section, 20 to 40, which now has no band to match.
        s.EmptyDataList.Clear();
        Assert.Equal(0f, s.GetValueForPosition(30f));
        Assert.Equal(new[] { "Error - Value is outside limit - returning 0" }, f.Errors);
        s.GetScoringSectionDataForPosition(30f, out _, out float factor, out _, out var limits);
        Assert.Equal(0f, factor);
        Assert.Equal(Vector2.Zero, limits);

        // Zero Quants leave the value bands without width, so position 4 matches none. The first
        // entry then supplies value and colour, and zero limits mark the miss.
        s.ScoringTextureDataList[0].Quants = 0;
        s.ScoringTextureDataList[1].Quants = 0;
        s.GetScoringSectionDataForPosition(4f, out var color, out factor, out _, out limits);
        Assert.Equal(5f, factor);
        Assert.Equal(Color.Red, color);
        Assert.Equal(Vector2.Zero, limits);
    }
}
