using Platform;

/// <summary>An authoring asset for a glass-game theme: <see cref="Apply"/> writes a copy of its values into
/// <see cref="ColorDataLumenhop"/>.</summary>
public class ColorDataSO : ColorDataBaseSO
{
    /// <summary>The theme it writes to.</summary>
    public ColorDataSO_Lumenhop? ColorDataLumenhop;
    public ColorData ColorData = new();

    public void Apply()
    {
        if (!EngineObject.Alive(ColorDataLumenhop))
        {
            Log.Error("ColorDataSO - no ColorDataLumenhop to apply " + Name + " to", this);
            return;
        }
        ColorDataLumenhop!.ColorData = ColorData.DeepCopy();
    }
}
