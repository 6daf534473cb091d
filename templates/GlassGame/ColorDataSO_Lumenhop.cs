/// <summary>A glass-game colour theme.</summary>
public class ColorDataSO_Lumenhop : ColorDataBaseSO
{
    public ColorData_Lumenhop ColorData = new();
}
