using Platform;

/// <summary>Puts skins on: looks a skin's description up by ID and hands it to the scene's
/// <see cref="SkinInfoBaseMono"/>; puts the default skin back when it goes.</summary>
public class SkinRuntimeManager : Behaviour
{
    private static SkinRuntimeManager? s_instance;

    static SkinRuntimeManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public SkinInfoBaseMono? SkinInfo;
    public SkinDataManagerSO? SkinDataManager;
    public SkinDataBaseSO? DefaultSkinData;

    /// <summary>The cached runtime, else the scene's single one (cached); never created.</summary>
    public static SkinRuntimeManager? Instance
    {
        get
        {
            if (Alive(s_instance)) return s_instance;
            s_instance = Runtime.Current == null ? null : FindObjectOfType<SkinRuntimeManager>();
            return s_instance;
        }
    }

    /// <summary>Wears the skin with this ID; an unknown ID leaves the scene as it is (the lookup logs it).</summary>
    public void SetSkinID(string id)
    {
        if (SkinDataManager == null)
        {
            Log.Error("SkinRuntimeManager - no SkinDataManager set; the skin \"" + id + "\" is not put on", this);
            return;
        }
        var skin = SkinDataManager.GetSkinDataForID(id);
        if (skin != null) SetSkinDataInstant(skin);
    }

    public void SetSkinDataInstant(SkinDataBaseSO skin)
    {
        var info = RequireSkinInfo();
        if (info != null && skin != null) info.SetCurrentSkinDataToScene(skin, false);
    }

    public void CacheSkinToSkinDataSO(SkinDataBaseSO skin)
    {
        var info = RequireSkinInfo();
        if (info != null && skin != null) info.CacheSkinToSkinDataSO(skin);
    }

    protected override void OnDestroy()
    {
        // The hook may go first when the whole scene is torn down; then there is nothing left to restore.
        if (DefaultSkinData != null && Alive(SkinInfo)) SkinInfo!.SetCurrentSkinDataToScene(DefaultSkinData, true);
        if (s_instance == this) s_instance = null;
    }

    private SkinInfoBaseMono? RequireSkinInfo()
    {
        if (Alive(SkinInfo)) return SkinInfo;
        Log.Error("SkinRuntimeManager - no SkinInfo set", this);
        return null;
    }
}
