using System.Collections;
using Platform;

/// <summary>Removes its object one frame after a collision begins (a bottle that shatters on the floor), raising
/// <see cref="OnBeforeDestroy"/> first so content can leave debris or a sound behind.</summary>
public class OnCollisionDestroy : Behaviour
{
    internal const string DestroyRoutine = "CRT";

    public bool UseLayerMaskFilter;
    public LayerMask LayerMask = Physics.AllLayers;
    public EngineEvent OnBeforeDestroy = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!ContactFilter.Passes(UseLayerMaskFilter, LayerMask, collision.SceneObject)) return;
        OnBeforeDestroy.Invoke();
        StartCoroutine(DestroyRoutine);
    }

    private IEnumerator CRT()
    {
        yield return null;
        Destroy(SceneObject);
    }
}
