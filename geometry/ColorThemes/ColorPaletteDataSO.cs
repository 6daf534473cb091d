using Platform;

/// <summary>A plain palette of colours for content.</summary>
public class ColorPaletteDataSO : DataAsset
{
    public Color[] Colors = { Color.White };
}
