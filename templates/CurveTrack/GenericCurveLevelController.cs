using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// Builds a curve-track level from the current level's lane text: it instantiates the level's track template (or
/// keeps its own track), builds and measures the track, and lays one piece per known token along it. Lane i of L
/// sits at the sideways offset i / (L - 1) x <see cref="SpawnWidth"/> - <see cref="SpawnWidth"/> / 2; token j of a
/// lane of n at the fraction j / (n - 1) of the track's length. With <see cref="UseColors"/> a token is a piece ID
/// and a colour ID joined by "_". Everything it made is destroyed when the level is torn down.
/// </summary>
public class GenericCurveLevelController : GameplayBehaviourBase
{
    public BezierSegment3DMeshGenerator? MeshGenerator;
    public List<GenericCurveColorData> ColorDataList = new();
    public bool UseFixedWantedLevelDuration = true;
    public float LevelSpeedUnitsPerSecond = 10f;
    /// <summary>Distance between the outermost lanes.</summary>
    public float SpawnWidth = 4f;
    public bool UseColors = true;
    public bool AlwaysGenerateMesh = true;
    public bool DebugLogInvalidCharacters;
    public List<string> IgnoredCharactersList = new() { "_" };
    public List<GenericStraightRunnerLevelSerializableData> LevelPieceList = new();
    internal readonly Dictionary<string, GenericStraightRunnerLevelSerializableData> _idToTemplate = new(StringComparer.Ordinal);
    public SceneObject? LevelInstance;
    public List<SceneObject> InstanceList = new();
    internal readonly Dictionary<string, GenericCurveColorData> _idToColorData = new(StringComparer.Ordinal);
    internal readonly HashSet<string> _ignoredCharactersSet = new(StringComparer.Ordinal);
    public string InitialColorID = "0";
    public float TotalWantedLevelDuration = 1f;
    [ContentField] internal int _sampleCount = 100;
    internal readonly List<(float T, float Length)> _tLengthList = new();

    // The builder's own track, kept apart from the one found in a level's track instance: a level without a
    // template goes back to it instead of the generator of the previous level's destroyed instance.
    private BezierSegment3DMeshGenerator? _ownMeshGenerator;
    private BezierSegment3DMeshGenerator? _instanceMeshGenerator;
    private bool _tablesBuilt;

    protected override void Awake() => BuildTables();

    public override void Setup()
    {
        if (!_tablesBuilt) BuildTables();
        var data = LevelManager.Instance?.CurrentLevelData;
        if (data is not LevelDataSerializable_GenericCurve record)
        {
            Log.Error("GenericCurveLevelController - the current level record is " +
                      (data == null ? "missing" : "a " + data.GetType().Name) + ", not a curve-track record: nothing is built", this);
            return;
        }
        record.ConvertStringsToData();

        if (!ReferenceEquals(MeshGenerator, _instanceMeshGenerator)) _ownMeshGenerator = MeshGenerator;
        if (record.Template != null)
        {
            LevelInstance = Instantiate(record.Template);
            _instanceMeshGenerator = LevelInstance.GetComponentInChildren<BezierSegment3DMeshGenerator>(true);
            if (_instanceMeshGenerator == null)
                Log.Error("GenericCurveLevelController - the track template " + record.Template.Name + " has no BezierSegment3DMeshGenerator: the builder's own track is used", this);
            MeshGenerator = _instanceMeshGenerator ?? _ownMeshGenerator;
        }
        else MeshGenerator = _ownMeshGenerator;

        var track = MeshGenerator;
        if (!Alive(track))
        {
            Log.Error("GenericCurveLevelController - no track to build the level on: no pieces are placed", this);
            return;
        }
        if (!track!.HasGeneratedMesh || AlwaysGenerateMesh) track.GenerateMesh();
        SampleDistanceTable(track);

        var lanes = record.Data;
        int laneCount = lanes.Count;
        for (int i = 0; i < laneCount; i++)
        {
            // A single lane has no spread: it sits in the middle.
            float x = laneCount > 1 ? (float)i / (laneCount - 1) * SpawnWidth - SpawnWidth / 2f : 0f;
            var ids = lanes[i].IDList;
            int n = ids.Count;
            for (int j = 0; j < n; j++) PlaceToken(track, ids[j], n > 1 ? (float)j / (n - 1) : 0f, x);
        }

        if (!UseFixedWantedLevelDuration) TotalWantedLevelDuration = track.TotalLength / LevelSpeedUnitsPerSecond;
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
        if (Alive(LevelInstance))
        {
            // The instance's track mesh is made at run time and belongs to no asset: it goes with its track.
            if (Alive(_instanceMeshGenerator) && _instanceMeshGenerator!.SceneObject.Transform.IsChildOf(LevelInstance!.Transform))
                _instanceMeshGenerator.DestroyMesh();
            Destroy(LevelInstance!);
        }
        InstanceList.DestroyObjects();
    }

    /// <summary>The colour record of <paramref name="id"/>, or none (with a warning) when no record has that ID.</summary>
    public GenericCurveColorData? GetColorDataByID(string id)
    {
        if (_idToColorData.TryGetValue(id, out var colorData)) return colorData;
        Log.Warning("GenericCurveLevelController - no colour record with ID \"" + LogText.Escape(id) + "\": the piece gets no colour", this);
        return null;
    }

    /// <summary>The track position at <paramref name="t"/>, with the unit normal and forward there.</summary>
    public Vector3 GetPositionForwardNormalForT(float t, out Vector3 normal, out Vector3 forward)
    {
        if (!Alive(MeshGenerator))
        {
            normal = Vector3.Zero;
            forward = Vector3.Zero;
            return Vector3.Zero;
        }
        return MeshGenerator!.GetPositionForwardNormalForT(t, out normal, out forward);
    }

    /// <summary>Instantiates one piece at the scene root, looking along <paramref name="forward"/> with
    /// <paramref name="up"/>, and hands it its colour record and its place in the lane.</summary>
    public SceneObject CreateTemplate(string id, SceneObject template, Vector3 position, Vector3 forward, Vector3 up, string colorID, float t, float x)
    {
        var instance = Instantiate(template, position, Rotations.LookRotation(forward, up));
        InstanceList.Add(instance);
        var colorSetupable = instance.GetComponent<ICurveColorDataSetupable>();
        if (colorSetupable != null)
        {
            var colorData = GetColorDataByID(colorID);
            if (colorData != null) colorSetupable.Setup(colorData);
        }
        instance.GetComponent<ICurveDataSetupable>()?.Setup(id, t, x);
        return instance;
    }

    /// <summary>The track parameter for an arc length, from the distance table: interpolated in the first entry
    /// longer than the distance, 1 when none is.</summary>
    public float GetTForDistance(float distance) => GetTForDistance(_tLengthList, distance);

    internal static float GetTForDistance(List<(float T, float Length)> table, float distance)
    {
        for (int i = 0; i < table.Count; i++)
        {
            var entry = table[i];
            if (entry.Length <= distance) continue;
            // A distance before the start (the table begins at length 0) is the start.
            if (i == 0) return entry.T;
            var previous = table[i - 1];
            return Mathx.LerpUnclamped(previous.T, entry.T, (distance - previous.Length) / (entry.Length - previous.Length));
        }
        return 1f;
    }

    /// <summary>Fills <paramref name="table"/> with <paramref name="sampleCount"/> pairs (t, summed chord length)
    /// at t = k / (sampleCount - 1).</summary>
    internal static void SampleDistanceTable(BezierSegment3DMeshGenerator track, int sampleCount, List<(float T, float Length)> table)
    {
        table.Clear();
        var previous = track.GetPositionForT(0f);
        float length = 0f;
        table.Add((0f, 0f));
        for (int k = 1; k < sampleCount; k++)
        {
            float t = (float)k / (sampleCount - 1);
            var position = track.GetPositionForT(t);
            length += Vector3.Distance(previous, position);
            previous = position;
            table.Add((t, length));
        }
    }

    private void SampleDistanceTable(BezierSegment3DMeshGenerator track) => SampleDistanceTable(track, _sampleCount, _tLengthList);

    private void BuildTables()
    {
        _tablesBuilt = true;
        _idToColorData.Clear();
        for (int i = 0; i < ColorDataList.Count; i++)
        {
            var colorData = ColorDataList[i];
            if (colorData?.ID == null) continue;
            if (!_idToColorData.TryAdd(colorData.ID, colorData))
                Log.Warning("GenericCurveLevelController - a second colour record with ID \"" + LogText.Escape(colorData.ID) + "\" is ignored", this);
        }
        _idToTemplate.Clear();
        for (int i = 0; i < LevelPieceList.Count; i++)
        {
            var piece = LevelPieceList[i];
            if (piece?.ID != null) _idToTemplate.TryAdd(piece.ID, piece);
        }
        _ignoredCharactersSet.Clear();
        for (int i = 0; i < IgnoredCharactersList.Count; i++)
            if (IgnoredCharactersList[i] != null) _ignoredCharactersSet.Add(IgnoredCharactersList[i]);
    }

    private void PlaceToken(BezierSegment3DMeshGenerator track, string token, float f, float x)
    {
        string id = token, colorID = "";
        if (UseColors)
        {
            var parts = token.Split('_');
            id = parts[0];
            colorID = parts.Length > 1 ? parts[1] : "";
        }
        if (!_idToTemplate.TryGetValue(id, out var piece))
        {
            if (DebugLogInvalidCharacters && !_ignoredCharactersSet.Contains(id))
                Log.Warning("Invalid ID \"" + LogText.Escape(id) + "\"", this);
            return;
        }
        // A record without a template is a piece that places nothing.
        if (piece.Template == null) return;
        // The last token stands at the very end, even where the sampled chords add up to more than the measured length.
        float t = f >= 1f ? 1f : GetTForDistance(track.TotalLength * f);
        var position = track.GetPositionForwardNormalForT(t, out var normal, out var forward);
        position += Mathx.NormalizeSafe(Vector3.Cross(normal, forward)) * x;
        CreateTemplate(piece.ID, piece.Template, position, forward, normal, colorID, f, x);
    }
}
