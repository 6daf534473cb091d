using Platform;

/// <summary>The glass game's theme values: the background gradient, the standard-shader values of the ball, cannon,
/// glass and ring materials, the cannon top's and floor track's colours and the interface colour.</summary>
[Serializable]
public class ColorData_Lumenhop
{
    public Gradient? BackgroundGradient;
    public ColorDataStandardShader CDSS_Ball = new();
    public ColorDataStandardShader CDSS_Cannon = new();
    public Color CannonTopUnlitColor = Color.White;
    public Color FloorTrackColor = Color.White;
    public ColorDataStandardShader CDSS_Glass = new();
    public ColorDataStandardShader CDSS_Ring = new();
    public Color UIColor = Color.White;
    /// <summary>No operation applies it.</summary>
    public Gradient BlinkMultiplyTextureGradient = new();
}
