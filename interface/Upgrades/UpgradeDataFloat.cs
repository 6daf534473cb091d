/// <summary>One level of a float upgrade: what reaching it costs and the factor gameplay reads at it.</summary>
[Serializable]
public class UpgradeDataFloat
{
    public int Price;
    public float Factor;
}
