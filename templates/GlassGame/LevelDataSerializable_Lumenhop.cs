/// <summary>One glass-game level: the rings of glasses on the platform and the number of balls that earns the
/// full bonus.</summary>
[Serializable]
public class LevelDataSerializable_Lumenhop : LevelDataBaseSerializable
{
    /// <summary>The par number of balls.</summary>
    public int IdealBallCount = 1;
    public List<GlassSpawnData> GlassSpawnDataList = new();
}
