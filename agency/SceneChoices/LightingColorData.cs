using Platform;

/// <summary>One lighting option of the scene choice: its ID and the colour of the light.</summary>
[Serializable]
public class LightingColorData
{
    public string ID = "";
    public Color Color = Color.White;
}
