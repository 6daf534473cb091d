using Platform;

/// <summary>Sets the target frame rate when created.</summary>
public class SetTargetFrameRate : Behaviour
{
    public int TargetFrameRate = 60;

    protected override void Awake() => Platform.Application.TargetFrameRate = TargetFrameRate;
}

/// <summary>Sets the target frame rate and the vertical sync, by default whenever enabled.</summary>
public class LimitTargetFramerate : Behaviour
{
    public bool ApplyOnEnable = true;
    public bool SetTargetFramerate = true;
    public int TargetFrameRate = 60;
    public bool SetVSync = true;
    /// <summary>0 turns vertical sync off, so that the target frame rate applies.</summary>
    public int VSyncValue;

    protected override void OnEnable()
    {
        if (ApplyOnEnable) Apply();
    }

    public void Apply()
    {
        if (SetTargetFramerate) Platform.Application.TargetFrameRate = TargetFrameRate;
        if (SetVSync) QualitySettings.VSyncCount = VSyncValue;
    }
}
