/*
 * Turns the current level's lane text into placed objects in Setup and removes them in Unsetup.
 * Setup indexes the pieces by ID, reads the optional heights line, places the cells lane by lane,
 * and ends with the parts that depend on the longest lane and the last height. Objects are created
 * through Spawn, which records them in InstanceList for Unsetup. Setup does not empty that list,
 * so a level has to be torn down before the next is built. CheckIDLevelData stands apart: it
 * compares an asset's tokens with the pieces and builds nothing.
 */
using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// Builds a straight-runner level along +z from the current level's lane text: lane L of K has its centre at
/// x = (L + 0.5 - K / 2) x <see cref="LaneSize"/>, token i of a lane stands in row i at z = i x
/// <see cref="QuantSize"/>, optionally on a floor tile and lifted to its row's height from a first line of
/// heights. After the last row come the finish line, the run-out floor and two rows of side objects. Everything
/// it makes lives under <see cref="LevelRootTransform"/> until the level is torn down.
/// </summary>
public class GenericStraightRunnerLevelController : GameplayBehaviourBase
{
    /// <summary>
    /// Moved by Setup, not created, so a teardown leaves it in place. The endless lane generator
    /// reads its z only when it is enabled, so that has to happen after Setup to start from this
    /// level's finish.
    /// </summary>
    public Transform? FinishLineTransform;
    public Transform? LevelRootTransform;
    public bool ShouldSpawnFloor;
    public SceneObject? FloorTemplate;
    public Transform? LongFloorRootTransform;
    public SceneObject? SideObjectTemplate;
    public float SideObjectSpacing = 8f;
    public float SideX = 4f;
    public List<GenericStraightRunnerLevelSerializableData> LevelPieceList = new();
    /// <summary>
    /// While set, it replaces LevelPieceList completely; the two lists are not merged.
    /// </summary>
    public GenericStraightRunnerLevelContainerDataSO? LevelContainerDataSO;
    public float QuantSize = 4f;
    public float LaneSize = 1f;
    public float FinishLineUnitOffsetAfterLastContent = 20f;
    /// <summary>
    /// Affects only the warnings during the build; CheckIDLevelData reports whatever its value.
    /// </summary>
    public bool UseCheckIDSettings;
    public List<string> CheckIDIgnoreList = new() { "_" };
    public LevelDataSO_GenericRunnerLanes? CheckIDLevelDataSOGenericRunnerLanes;
    public bool UseFirstLaneDataAsHeight;
    public float HeightPerQuant = 4f;
    public bool SpawnHeightFloors;
    /// <summary>
    /// Lifts the height floors only; the cells follow the heights line either way.
    /// </summary>
    public bool UseHeightInHeightFloors;
    public bool UseGenericHeightFloorTemplate;
    public SceneObject? GenericHeightFloorTemplate;
    public List<SceneObject> InstanceList = new();

    /// <summary>
    /// Rebuilt by each Setup that finds a lane record, so changes to the piece lists show from the
    /// next build.
    /// </summary>
    private readonly Dictionary<string, GenericStraightRunnerLevelSerializableData> _pieces = new(StringComparer.Ordinal);
    private readonly List<LevelDataSerializable_GenericRunnerLanes.LaneData> _lanes = new();
    /// <summary>
    /// Indexed by row; empty without a heights line, which puts each cell at height 0.
    /// </summary>
    private readonly List<float> _heights = new();

    /// <summary>
    /// The invariant culture keeps a decimal point in the logs on devices whose language writes a
    /// comma.
    /// </summary>
    private static string N(float value) => value.ToString(CultureInfo.InvariantCulture);
    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    public override void Setup()
    {
        var record = LevelManager.Instance?.CurrentLevelData;
        if (record is not LevelDataSerializable_GenericRunnerLanes lanes)
        {
            Log.Error("GenericStraightRunnerLevelController - the current level record is " +
                      (record == null ? "missing" : "a " + record.GetType().Name) +
                      ", not a runner lane record: nothing is built", this);
            return;
        }
        // A copy, so taking the heights line out leaves the record with all its lanes.
        _lanes.Clear();
        _lanes.AddRange(lanes.Data);
        // Has to come before the heights line, whose tokens may name pieces too.
        BuildPieceTable();
        // Reported once here because SpawnFloor skips silently, tile by tile, without a template.
        if (ShouldSpawnFloor && FloorTemplate == null)
            Log.Error("GenericStraightRunnerLevelController - floors are on but no FloorTemplate is set: no floor tiles are placed", this);

        _heights.Clear();
        bool hasHeights = UseFirstLaneDataAsHeight && _lanes.Count > 0;
        int laneCount;
        if (hasHeights)
        {
            var heightsLine = _lanes[0].IDList;
            // The heights line must be gone before the lanes are counted, or it would shift the
            // centring by half a lane.
            _lanes.RemoveAt(0);
            laneCount = _lanes.Count;
            for (int r = 0; r < heightsLine.Count; r++) SetupHeightRow(heightsLine[r], r, laneCount);
        }
        laneCount = _lanes.Count;

        int rows = 0;
        for (int lane = 0; lane < laneCount; lane++)
        {
            var ids = _lanes[lane].IDList;
            // The longest lane sets the length of the level; the heights line does not count.
            if (ids.Count > rows) rows = ids.Count;
            if (hasHeights && ids.Count > _heights.Count)
                Log.Error("GenericStraightRunnerLevelController - lane " + N(lane) + " has " + N(ids.Count) + " cells but the heights line only " +
                          N(_heights.Count) + ": the cells past it stand at height 0", this);
            // Three lanes of size 1 stand at -1, 0 and 1, two at -0.5 and 0.5. The 2f matters: an
            // integer division would move odd lane counts off centre.
            float x = (lane + 0.5f - laneCount / 2f) * LaneSize;
            for (int i = 0; i < ids.Count; i++) SetupCell(ids[i], x, lane, laneCount, i < _heights.Count ? _heights[i] : 0f, QuantSize * i);
        }

        // The last entry of the heights line, even if that line is longer or shorter than the
        // lanes.
        float height = _heights.Count > 0 ? _heights[^1] : 0f;
        // One step past the last row: 10 rows of 4 end at 40, and an offset of 20 puts the finish
        // line at 60.
        float end = QuantSize * rows;
        if (Alive(FinishLineTransform)) FinishLineTransform!.Position = new Vector3(0f, height, end + FinishLineUnitOffsetAfterLastContent);
        if (ShouldSpawnFloor) SetupRunOutFloor(height, end);
        if (SideObjectTemplate != null) SetupSideObjects(height, end);
    }

    public override void Unsetup(bool isQuittingGameplay) => InstanceList.DestroyObjects();

    /// <summary>Places a floor tile at <paramref name="position"/> under the level root; none without a
    /// <see cref="FloorTemplate"/>.</summary>
    public SceneObject? SpawnFloor(Vector3 position) => FloorTemplate == null ? null : Spawn(FloorTemplate, position);

    /// <summary>Reports the tokens of the checked asset that name no piece.</summary>
    public void CheckIDLevelDataLocal() => CheckIDLevelData(CheckIDLevelDataSOGenericRunnerLanes);

    /// <summary>Reports every token of the asset's parsed lanes (the heights line too) that is neither ignored
    /// nor the ID of a piece.</summary>
    public void CheckIDLevelData(LevelDataSO_GenericRunnerLanes? levelDataSO)
    {
        if (levelDataSO == null) return;
        // Built from the piece list directly instead of _pieces, so the check works without a
        // Setup.
        var known = new HashSet<string>(StringComparer.Ordinal);
        var source = Alive(LevelContainerDataSO) ? LevelContainerDataSO!.DataList : LevelPieceList;
        foreach (var piece in source)
            if (piece != null) known.Add(piece.ID ?? "");
        var missing = new List<string>();
        foreach (var lane in levelDataSO.LevelDataSerializable.Data)
            foreach (var id in lane.IDList)
                if (!CheckIDIgnoreList.Contains(id) && !known.Contains(id)) missing.Add(id);
        if (missing.Count == 0)
        {
            Log.Info("Check IDs - All IDs from levelDataSO " + levelDataSO.Name + " were found in the list.");
            return;
        }
        var quoted = new string[missing.Count];
        for (int i = 0; i < missing.Count; i++) quoted[i] = "\"" + LogText.Escape(missing[i]) + "\"";
        Log.Error("IDs missing for levelDataSO " + levelDataSO.Name + ":" + N(missing.Count) + " IDs: " + string.Join(", ", quoted), levelDataSO);
    }

    // The container's pieces when it is set, else the builder's own; the first record of an ID wins.
    private void BuildPieceTable()
    {
        _pieces.Clear();
        var source = Alive(LevelContainerDataSO) ? LevelContainerDataSO!.DataList : LevelPieceList;
        for (int i = 0; i < source.Count; i++)
        {
            var piece = source[i];
            // A null ID is skipped because a dictionary throws on a null key.
            if (piece?.ID != null) _pieces.TryAdd(piece.ID, piece);
        }
    }

    private void SetupHeightRow(string token, int row, int laneCount)
    {
        float height = 0f;
        // Accepts a sign but no spaces or decimals: with HeightPerQuant 4, "-2" gives -8, while
        // "1.5" is reported and gives 0.
        if (int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int units)) height = units * HeightPerQuant;
        else
            Log.Error("GenericStraightRunnerLevelController - the height \"" + LogText.Escape(token) + "\" of row " + N(row) +
                      " is not an integer: the row stands at height 0", this);
        // Added even after a failed parse, so that entry r still belongs to row r.
        _heights.Add(height);
        if (!SpawnHeightFloors) return;

        var template = GenericHeightFloorTemplate;
        // The height token doubles as a piece ID; without such a piece, or without a template on
        // it, the generic template stays.
        if (!UseGenericHeightFloorTemplate && _pieces.TryGetValue(token, out var piece) && piece.Template != null) template = piece.Template;
        if (template == null) return;
        var floor = Spawn(template, new Vector3(0f, UseHeightInHeightFloors ? height : 0f, QuantSize * row));
        floor.GetComponentInChildren<IStraightRunnerObjectSetupable>()?.Setup(0f, row, laneCount);
    }

    private void SetupCell(string token, float x, int lane, int laneCount, float y, float z)
    {
        var position = new Vector3(x, y, z);
        if (!_pieces.TryGetValue(token, out var piece))
        {
            if (UseCheckIDSettings && !CheckIDIgnoreList.Contains(token))
                Log.Warning("Level Controller - ID \"" + LogText.Escape(token) + "\" not found in data list", this);
            // A placeholder leaves floor in the gap.
            if (ShouldSpawnFloor) SpawnFloor(position);
            return;
        }
        // A piece without a template places no object but can still ask for floor below.
        if (piece.Template != null)
        {
            var instance = Spawn(piece.Template, position);
            instance.GetComponentInChildren<IStraightRunnerObjectSetupable>()?.Setup(x, lane, laneCount);
        }
        if (ShouldSpawnFloor && piece.RequiresFloor) SpawnFloor(position);
    }

    private void SetupRunOutFloor(float height, float end)
    {
        // Written as a negation so that NaN is refused along with zero and negative sizes, which
        // could not give a usable tile count.
        if (!(QuantSize > 0f))
        {
            Log.Error("GenericStraightRunnerLevelController - QuantSize " + N(QuantSize) + " is not positive: no run-out floor is placed", this);
            return;
        }
        // Rounded up so the tiles reach at least to the finish line: an offset of 20 takes 5 tiles
        // of 4, or 4 tiles of 6. The long floor then starts where the last tile's step ends.
        int tiles = (int)MathF.Ceiling(FinishLineUnitOffsetAfterLastContent / QuantSize);
        for (int k = 0; k < tiles; k++) SpawnFloor(new Vector3(0f, height, end + QuantSize * k));
        if (Alive(LongFloorRootTransform)) LongFloorRootTransform!.Position = new Vector3(0f, height, end + QuantSize * tiles);
    }

    private void SetupSideObjects(float height, float end)
    {
        if (!(SideObjectSpacing > 0f))
        {
            Log.Error("GenericStraightRunnerLevelController - SideObjectSpacing " + N(SideObjectSpacing) + " is not positive: no side objects are placed", this);
            return;
        }
        // The rows run from z = 0 to the last multiple of the spacing not beyond the finish line:
        // a finish at 60 with spacing 8 gives 7, so 8 pairs from 0 to 56.
        int last = (int)MathF.Floor((end + FinishLineUnitOffsetAfterLastContent) / SideObjectSpacing);
        for (int k = 0; k <= last; k++)
        {
            Spawn(SideObjectTemplate!, new Vector3(-SideX, height, SideObjectSpacing * k));
            Spawn(SideObjectTemplate!, new Vector3(SideX, height, SideObjectSpacing * k));
        }
    }

    private SceneObject Spawn(SceneObject template, Vector3 position)
    {
        var instance = Instantiate(template, position, Quaternion.Identity, Alive(LevelRootTransform) ? LevelRootTransform : null);
        // Unsetup destroys only what is listed here, so an object instantiated without this method
        // would outlive the level.
        InstanceList.Add(instance);
        return instance;
    }
}
