using Platform;

/// <summary>
/// One after-image: on setup it freezes its animator in the pose the character shows at that moment and
/// paints every material slot of its skinned mesh with one private copy of the after-image material, whose
/// alpha then fades as its life runs out. The copy of the material goes with the after-image.
/// </summary>
public class SkinnedMeshRendererAfterImageInstanceController : Behaviour
{
    [ContentField] internal SkinnedMeshRenderer? _skinnedMeshRenderer;
    [ContentField] internal Animator? _animator;
    [ContentField] internal Color _startColor;
    [ContentField] internal float _startAlpha;
    private Material? _material;

    /// <summary>This after-image's own material (made by <see cref="Setup"/>).</summary>
    public Material? Material => _material;

    /// <summary>Prepares the copy: its own copy of <paramref name="material"/> in every slot, and its animator
    /// stopped at the state and time <paramref name="animator"/> plays on layer 0.</summary>
    public void Setup(Material? material, Animator? animator)
    {
        if (!Alive(material))
        {
            Log.Error("SkinnedMeshRendererAfterImageInstanceController - no after-image material; the copy keeps its own and does not fade", this);
        }
        else
        {
            _material = new Material(material!) { Name = material!.Name + " (After-image)" };
            if (Alive(_skinnedMeshRenderer))
            {
                var slots = new Material?[_skinnedMeshRenderer!.MaterialCount];
                for (int i = 0; i < slots.Length; i++) slots[i] = _material;
                _skinnedMeshRenderer.SharedMaterials = slots;
            }
            _startColor = _material.Color;
            _startAlpha = _startColor.A;
        }

        if (Alive(animator) && Alive(_animator) && animator!.LayerCount > 0)
        {
            var state = animator.GetCurrentAnimatorStateInfo(0);
            _animator!.Speed = 0f;
            if (state.IsValid) _animator.Play(state.FullPathHash, 0, state.NormalizedTime);
        }
    }

    /// <summary>Shows <paramref name="t"/> of the life used: alpha (1 − t) of the starting alpha.</summary>
    public void UpdateMaterial(float t)
    {
        _startColor.A = (1f - t) * _startAlpha;
        if (_material != null) _material.Color = _startColor;
    }

    protected override void OnDestroy()
    {
        if (_material != null && _material.IsAlive) Destroy(_material);
        _material = null;
    }
}
