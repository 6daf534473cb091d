using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// Jumps a texture's offset to random places while enabled, waiting a random time between jumps (a frame
/// when the factor is 0 or less), and writes back the offset it found on its first enable when disabled
/// or destroyed.
/// </summary>
public class MaterialRandomUVOffset : Behaviour
{
    internal const string RoutineName = "CRT";

    public string IDOfTextureToOffset = "_MainTex";
    public Material? Material;
    public Vector2 TimeBetweenOffsetsRange = new(0.1f, 0.1f);
    public float TimeBetweenOffsetsFactor = 1f;
    public Vector2 OffsetXRange = new(0f, 1f);
    public Vector2 OffsetYRange = new(0f, 1f);
    internal int _parameterID;
    internal Vector2 _initialOffset;
    internal bool _isInitialized;

    protected override void OnEnable()
    {
        if (Material == null) return;
        if (!_isInitialized)
        {
            _parameterID = Shader.PropertyToID(IDOfTextureToOffset);
            _initialOffset = Material.GetTextureOffset(_parameterID);
            _isInitialized = true;
        }
        StartCoroutine(RoutineName, CRT());
    }

    protected override void OnDisable()
    {
        StopCoroutine(RoutineName);
        WriteBack();
    }

    protected override void OnDestroy() => WriteBack();

    private void WriteBack()
    {
        if (_isInitialized && Material != null) Material.SetTextureOffset(_parameterID, _initialOffset);
    }

    private IEnumerator CRT()
    {
        var wait = new WaitForSeconds(0f);
        while (true)
        {
            if (Material != null)
                Material.SetTextureOffset(_parameterID, new Vector2(Rng.Range(OffsetXRange.X, OffsetXRange.Y), Rng.Range(OffsetYRange.X, OffsetYRange.Y)));
            if (TimeBetweenOffsetsFactor > 0f)
            {
                wait.Seconds = TimeBetweenOffsetsFactor * Rng.Range(TimeBetweenOffsetsRange.X, TimeBetweenOffsetsRange.Y);
                yield return wait;
            }
            else yield return null;
        }
    }
}
