using Platform;

/// <summary>Drives a float property of a material along a sine of game time (or of a time set from
/// outside) while <see cref="CanUpdate"/> is on.</summary>
public class MaterialFloatSine : Behaviour
{
    public Material? Material;
    public string ParamName = "";
    public float Offset;
    public float Amplitude = 1f;
    public float TimeScale = 1f;
    public float TimeOffset;
    public bool UseEngineTime = true;
    public float CustomTime;
    public bool CanUpdate;
    public bool ExecuteInEditMode = true;

    private string? _idName;
    private int _id;

    protected override void Update()
    {
        if (!(Application.IsPlaying || ExecuteInEditMode) || !CanUpdate || Material == null) return;
        if (!ReferenceEquals(_idName, ParamName))
        {
            _idName = ParamName;
            _id = Shader.PropertyToID(ParamName);
        }
        float t = UseEngineTime ? Time.TimeSinceStart : CustomTime;
        Material.SetFloat(_id, Offset + Amplitude * MathF.Sin(t * TimeScale + TimeOffset));
    }
}
