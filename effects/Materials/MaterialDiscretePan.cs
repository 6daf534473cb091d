using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// Moves a material's main texture offset in steps of <see cref="Offset"/> every <see cref="Delay"/> seconds
/// while enabled, and writes back the offset it found on enable once disabled. The steps count from (0, 0)
/// for a new component and go on across enables: the first step ignores the offset the material had.
/// </summary>
public class MaterialDiscretePan : Behaviour
{
    internal const string RoutineName = "CRT";

    public Material? Material;
    public Vector2 Offset = Vector2.Zero;
    public float Delay = 0.25f;
    internal Vector2 _initialOffset;
    internal Vector2 _currentOffset;
    private bool _remembered;

    protected override void OnEnable()
    {
        if (Material == null) return;
        _initialOffset = Material.MainTextureOffset;
        _remembered = true;
        StartCoroutine(RoutineName, CRT());
    }

    protected override void OnDisable()
    {
        StopCoroutine(RoutineName);
        if (!_remembered) return;
        _remembered = false;
        if (Material != null) Material.MainTextureOffset = _initialOffset;
    }

    private IEnumerator CRT()
    {
        var wait = new WaitForSeconds(Delay);
        while (true)
        {
            yield return wait;
            _currentOffset += Offset;
            if (Material != null) Material.MainTextureOffset = _currentOffset;
        }
    }
}
