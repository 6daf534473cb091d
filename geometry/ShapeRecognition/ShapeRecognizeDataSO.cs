using Platform;

/// <summary>One recorded shape template: its name and its bitmap, one byte per pixel (1 ink, 0 empty) in the
/// order and size of the recogniser's bitmap.</summary>
public class ShapeRecognizeDataSO : DataAsset
{
    /// <summary>The shape's name, reported when it is recognised (the asset keeps its own name as well).</summary>
    public new string Name = "";
    public byte[]? Pixels;
    public int PixelCount;

    /// <summary>The asset's own name (the file it came from), apart from the shape's <see cref="Name"/>.</summary>
    public string AssetName
    {
        get => base.Name;
        set => base.Name = value;
    }

    /// <summary>Sets <see cref="PixelCount"/> to the number of nonzero bytes of <see cref="Pixels"/>.</summary>
    public void CalculateCount()
    {
        int count = 0;
        if (Pixels != null)
            foreach (byte b in Pixels)
                if (b != 0) count++;
        PixelCount = count;
    }
}
