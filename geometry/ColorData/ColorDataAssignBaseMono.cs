using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>
/// Base of the assigners: a component carrying one palette ID that copies the matching entry of the current theme
/// to its target whenever the theme changes, while it is enabled. Run in reverse (<see cref="Cache"/>) it reads its
/// target's present value into a palette. Without a holder it does nothing and says so.
/// </summary>
public abstract class ColorDataAssignBaseMono : Behaviour
{
    public string ID = "";
    [ContentField] internal SceneColorInfoGenericMono? sceneColorInfo;
    internal bool _isQuitting;

    // The theme service subscribed to, so the assigner leaves the very event it joined.
    private ColorRuntimeManager? _subscribed;

    public void SetSceneColorInfo(SceneColorInfoGenericMono holder) => sceneColorInfo = holder;

    /// <summary>The palette of the holder's current theme; null before the first theme or without a holder.</summary>
    protected ColorDataGenericSerializable? CurrentPalette => Alive(sceneColorInfo) ? sceneColorInfo!.ColorDataGenericSerializable : null;

    protected override void OnEnable()
    {
        var manager = ColorRuntimeManager.Instance;
        if (!Alive(sceneColorInfo)) sceneColorInfo = manager?.SceneColorInfoBaseMono as SceneColorInfoGenericMono;
        if (!Alive(sceneColorInfo))
        {
            Log.Warning("ColorDataAssignBaseMono - " + SceneObject.Name + " has no SceneColorInfoGenericMono to read ID \"" + ID
                + "\" from; it follows no theme", this);
            return;
        }
        if (manager != null)
        {
            manager.OnColorDataChanged.AddListener(RefreshColors);
            _subscribed = manager;
        }
        if (sceneColorInfo!.IsReady) RefreshColors();
    }

    protected override void OnApplicationQuit() => _isQuitting = true;

    protected override void OnDisable()
    {
        if (_isQuitting) return;
        _subscribed?.OnColorDataChanged.RemoveListener(RefreshColors);
        _subscribed = null;
    }

    /// <summary>Copies the current palette's entry of <see cref="ID"/> to the target; a missing ID changes nothing.</summary>
    public abstract void RefreshColors();

    /// <summary>Reads the target's present value into <paramref name="palette"/> under <see cref="ID"/>, adding an
    /// entry when the ID is new.</summary>
    public abstract void Cache(ColorDataGenericSerializable palette);
}
