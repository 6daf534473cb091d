using Platform;

/// <summary>A colour a curve-track token can name; the piece decides what the colour and material mean.</summary>
[Serializable]
public class GenericCurveColorData
{
    public string ID = "";
    public Color Color = Color.White;
    public Material? Material;
}
