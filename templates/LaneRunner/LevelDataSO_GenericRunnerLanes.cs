/// <summary>A straight-runner level asset: one lane-text record, parsed again every time the level list hands it
/// out.</summary>
public class LevelDataSO_GenericRunnerLanes : LevelDataFromTextBaseSO
{
    public LevelDataSerializable_GenericRunnerLanes LevelDataSerializable = new();

    public override LevelDataBaseSerializable? GetSerializableLevelData() => LevelDataSerializable;

    public override LevelDataFromTextBaseSerializable? GetSerializableLevelDataFromText() => LevelDataSerializable;
}
