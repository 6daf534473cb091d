/// <summary>Whether two layers collide, as one entry of a layer-collision matrix.</summary>
[Serializable]
public class PhysicsMatrixData
{
    public int Layer1;
    public int Layer2;
    public bool IsColliding;
}
