using Platform;

/// <summary>
/// The glass game's scene holder: writes a glass-game theme to the background line, the interface graphics, the
/// ball, cannon, glass and ring materials, the cannon top and floor track colours and the ball template's trail, and
/// reads the scene's present colours back into a theme. A theme of another kind is refused with an error.
/// </summary>
public class SceneColorInfoMono_Lumenhop : SceneColorInfoBaseMono
{
    /// <summary>The line renderer that draws the background.</summary>
    public LineRenderer? BackgroundLineRenderer;
    /// <summary>The trail colour setter on the ball template's trail.</summary>
    public SetTrailColor? BallTemplateTrailRenderer;
    public Material? BallMaterial;
    public Material? CannonMaterial;
    public Material? CannonTopMaterial;
    public Material? FloorTrackMaterial;
    public Material? GlassMaterial;
    public Material? RingMaterial;
    public List<Graphic> UIGraphicsList = new();

    public override void SetCurrentColorDataToScene(ColorDataBaseSO? cd, bool isFromDestroy = false)
    {
        var v = Values(cd, "applied");
        if (v == null) return;
        if (!isFromDestroy && Alive(BackgroundLineRenderer) && v.BackgroundGradient != null)
            BackgroundLineRenderer!.ColorGradient = GradientUtilityQor.Clone(v.BackgroundGradient);
        for (int i = 0; i < UIGraphicsList.Count; i++)
            if (Alive(UIGraphicsList[i])) UIGraphicsList[i].Color = v.UIColor;
        v.CDSS_Ball.ApplyToMaterial(BallMaterial);
        v.CDSS_Cannon.ApplyToMaterial(CannonMaterial);
        v.CDSS_Glass.ApplyToMaterial(GlassMaterial);
        v.CDSS_Ring.ApplyToMaterial(RingMaterial);
        if (Alive(CannonTopMaterial)) CannonTopMaterial!.Color = v.CannonTopUnlitColor;
        if (Alive(FloorTrackMaterial)) FloorTrackMaterial!.Color = v.FloorTrackColor;
        if (Alive(BallTemplateTrailRenderer)) BallTemplateTrailRenderer!.SetColorFade(v.CDSS_Ball.DiffuseColor);
    }

    public override void CacheColorsToColorDataSO(ColorDataBaseSO? cd)
    {
        if (Values(cd, "filled") == null) return;
        var v = new ColorData_Lumenhop();
        if (Alive(BackgroundLineRenderer)) v.BackgroundGradient = GradientUtilityQor.Clone(BackgroundLineRenderer!.ColorGradient);
        if (UIGraphicsList.Count > 0 && Alive(UIGraphicsList[0])) v.UIColor = UIGraphicsList[0].Color;
        v.CDSS_Ball.CacheFromMaterial(BallMaterial);
        v.CDSS_Cannon.CacheFromMaterial(CannonMaterial);
        v.CDSS_Glass.CacheFromMaterial(GlassMaterial);
        v.CDSS_Ring.CacheFromMaterial(RingMaterial);
        if (Alive(CannonTopMaterial)) v.CannonTopUnlitColor = CannonTopMaterial!.Color;
        if (Alive(FloorTrackMaterial)) v.FloorTrackColor = FloorTrackMaterial!.Color;
        ((ColorDataSO_Lumenhop)cd!).ColorData = v;
    }

    // The theme's values, or null after an error for a missing theme or one of another kind.
    private ColorData_Lumenhop? Values(ColorDataBaseSO? cd, string what)
    {
        if (cd is ColorDataSO_Lumenhop theme && theme.ColorData != null) return theme.ColorData;
        Log.Error("SceneColorInfoMono_Lumenhop - the theme " + (cd == null ? "(none)" : "\"" + LogText.Escape(cd.Name) + "\" (" + cd.GetType().Name + ")") +
                  " is not a glass-game theme: nothing is " + what, this);
        return null;
    }
}
