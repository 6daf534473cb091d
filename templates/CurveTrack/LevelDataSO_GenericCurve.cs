/// <summary>A curve-track level asset: one lane-text record, parsed again every time the level list hands it out.</summary>
public class LevelDataSO_GenericCurve : LevelDataFromTextBaseSO
{
    public LevelDataSerializable_GenericCurve LevelDataSerializable = new();

    public override LevelDataBaseSerializable? GetSerializableLevelData() => LevelDataSerializable;

    public override LevelDataFromTextBaseSerializable? GetSerializableLevelDataFromText() => LevelDataSerializable;
}
