using System.Numerics;
using Platform;

/// <summary>
/// The capture switch for recording videos of the glass game: when it is created (before any first frame, so before
/// the level bridge picks a theme) its <see cref="FeatureMode"/> picks one of four theme lists, shows or hides the
/// firing and knock effects, switches the ball template's bobbing and puts the camera on the default or the
/// shifted mount. Modes other than 1 to 5 change nothing.
/// </summary>
public class LumenhopTestVideoFeaturesManager : Behaviour
{
    public int FeatureMode = 1;
    public ColorDataManager? CDMDefault;
    public ColorDataManager? CDMDark;
    public ColorDataManager? CDMNonTransparent;
    public ColorDataManager? CDMDarkNonTransparent;
    /// <summary>The firing effect.</summary>
    public SceneObject? VFXBallFire;
    /// <summary>The knock effect.</summary>
    public SceneObject? VFXGlassKnock;
    /// <summary>The ball template, whose bobbing component is switched.</summary>
    public SceneObject? BallTemplate;
    public Transform? CameraTransformRootDefault;
    public Transform? CameraTransformRootShifted;

    /// <summary>What a mode switches: the theme list (0 default, 1 dark, 2 non-transparent, 3 dark non-transparent),
    /// the effects, the ball's bobbing and the shifted camera mount.</summary>
    public readonly record struct ModeSettings(int ThemeList, bool Effects, bool BallBobbing, bool ShiftedCamera);

    /// <summary>The settings of <paramref name="mode"/>; false for a mode that changes nothing.</summary>
    public static bool TryGetModeSettings(int mode, out ModeSettings settings)
    {
        settings = mode switch
        {
            1 => new ModeSettings(0, false, true, false),
            2 => new ModeSettings(1, false, false, false),
            3 => new ModeSettings(0, false, false, true),
            4 => new ModeSettings(2, true, false, false),
            5 => new ModeSettings(3, true, true, false),
            _ => default,
        };
        return mode is >= 1 and <= 5;
    }

    protected override void Awake()
    {
        if (!TryGetModeSettings(FeatureMode, out var settings))
        {
            Log.Warning("LumenhopTestVideoFeaturesManager - FeatureMode " + FeatureMode.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                        " is not one of 1 to 5: nothing is switched", this);
            return;
        }
        var colors = ColorRuntimeManager.Instance;
        if (colors == null) Log.Error("LumenhopTestVideoFeaturesManager - no ColorRuntimeManager in the scene: the theme list stays", this);
        else colors.ColorDataManager = settings.ThemeList switch { 0 => CDMDefault, 1 => CDMDark, 2 => CDMNonTransparent, _ => CDMDarkNonTransparent };

        if (Alive(VFXBallFire)) VFXBallFire!.SetActive(settings.Effects);
        if (Alive(VFXGlassKnock)) VFXGlassKnock!.SetActive(settings.Effects);

        if (Alive(BallTemplate))
        {
            var bobbing = BallTemplate!.GetComponentInChildren<ChangeYByTime>(true);
            if (bobbing != null) bobbing.Enabled = settings.BallBobbing;
        }

        var camera = CameraManager.Instance?.CameraTransform;
        var mount = settings.ShiftedCamera ? CameraTransformRootShifted : CameraTransformRootDefault;
        if (!Alive(camera) || !Alive(mount)) return;
        camera!.SetParent(mount, false);
        camera.LocalPosition = Vector3.Zero;
        camera.LocalRotation = Quaternion.Identity;
    }
}
