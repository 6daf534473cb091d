/// <summary>A glass-game level asset: the par number of balls and the rings of glasses of one level.</summary>
public class LevelDataSO_Lumenhop : LevelDataBaseSO
{
    public LevelDataSerializable_Lumenhop LevelDataSerializable = new();

    public override LevelDataBaseSerializable? GetSerializableLevelData() => LevelDataSerializable;
}
