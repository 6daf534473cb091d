using Platform;

/// <summary>A key and the time scale it stands for (settings only).</summary>
[Serializable]
public class TimeScaleKeyData
{
    public KeyCode Key = KeyCode.Alpha1;
    public float TimeScale = 1f;
}
