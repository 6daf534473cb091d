using Platform;

/// <summary>
/// The theme service: keeps the current theme, hands each new one to the scene holder and then announces the
/// change so that every colour follower re-reads its colours. It applies nothing by itself: a bridge, a game or an
/// editor button hands it a theme. The theme list is read by the level bridge whenever it picks a theme, so a game
/// may replace <see cref="ColorDataManager"/> while its scene is being created.
/// </summary>
public class ColorRuntimeManager : Behaviour
{
    private static ColorRuntimeManager? s_instance;

    static ColorRuntimeManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    /// <summary>The theme list the level bridge picks from.</summary>
    public ColorDataManager? ColorDataManager;
    /// <summary>The scene holder that applies themes (required).</summary>
    public SceneColorInfoBaseMono? SceneColorInfoBaseMono;
    /// <summary>The theme last applied.</summary>
    public ColorDataBaseSO? CurrentColorData;
    public readonly SafeEvent OnColorDataChanged = new();

    /// <summary>The cached instance, or the scene's single ColorRuntimeManager while none is cached; never created.</summary>
    public static ColorRuntimeManager? Instance
    {
        get
        {
            if (EngineObject.Alive(s_instance)) return s_instance;
            s_instance = FindObjectOfType<ColorRuntimeManager>();
            return s_instance;
        }
    }

    /// <summary>Applies <paramref name="colorData"/> when it differs from the current theme, or always with
    /// <paramref name="forceOverrideNewData"/>.</summary>
    public void SetColorDataInstant(ColorDataBaseSO? colorData, bool forceOverrideNewData)
    {
        if (!forceOverrideNewData && ReferenceEquals(colorData, CurrentColorData)) return;
        CurrentColorData = colorData;
        SetCurrentColorDataToScene(false);
    }

    /// <summary>Hands the current theme to the holder, then (unless called from a destruction) raises
    /// <see cref="OnColorDataChanged"/>.</summary>
    public void SetCurrentColorDataToScene(bool isFromDestroy)
    {
        if (Alive(SceneColorInfoBaseMono)) SceneColorInfoBaseMono!.SetCurrentColorDataToScene(CurrentColorData, isFromDestroy);
        else Log.Error("ColorRuntimeManager - no scene holder (SceneColorInfoBaseMono) set; the theme was not written to the scene", this);
        if (!isFromDestroy) OnColorDataChanged.Invoke();
    }

    public void CacheColorsToColorDataSO(ColorDataBaseSO colorData)
    {
        if (Alive(SceneColorInfoBaseMono)) SceneColorInfoBaseMono!.CacheColorsToColorDataSO(colorData);
        else Log.Error("ColorRuntimeManager - no scene holder (SceneColorInfoBaseMono) set; no colours were read", this);
    }
}
