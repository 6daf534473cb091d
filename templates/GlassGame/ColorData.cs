using Platform;

/// <summary>An authoring copy of a glass-game theme, with the same values as <see cref="ColorData_Lumenhop"/>.
/// <see cref="DeepCopy"/> turns it into a theme's values.</summary>
[Serializable]
public class ColorData
{
    public Gradient? BackgroundGradient;
    public ColorDataStandardShader CDSS_Ball = new();
    public ColorDataStandardShader CDSS_Cannon = new();
    public Color CannonTopUnlitColor = Color.White;
    public Color FloorTrackColor = Color.White;
    public ColorDataStandardShader CDSS_Glass = new();
    public ColorDataStandardShader CDSS_Ring = new();
    public Color UIColor = Color.White;
    public Gradient BlinkMultiplyTextureGradient = new();

    /// <summary>New theme values: the gradients cloned, the ball and cannon blocks copied, the colours copied, and the
    /// glass and ring blocks the very same as this copy's (shared, not copied).</summary>
    public ColorData_Lumenhop DeepCopy() => new()
    {
        BackgroundGradient = BackgroundGradient == null ? null : GradientUtilityQor.Clone(BackgroundGradient),
        CDSS_Ball = CDSS_Ball.Copy(),
        CDSS_Cannon = CDSS_Cannon.Copy(),
        CannonTopUnlitColor = CannonTopUnlitColor,
        FloorTrackColor = FloorTrackColor,
        CDSS_Glass = CDSS_Glass,
        CDSS_Ring = CDSS_Ring,
        UIColor = UIColor,
        BlinkMultiplyTextureGradient = GradientUtilityQor.Clone(BlinkMultiplyTextureGradient),
    };
}
