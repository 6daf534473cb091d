using Platform;

/// <summary>Switches every collider on its object and below it (active objects) on or off at once, from editor
/// events (a prop that stops blocking once it has been knocked down).</summary>
public class ChangeColliderActiveInChildren : Behaviour
{
    private readonly List<Collider> _colliders = new();

    public void SetAllCollidersEnabled(bool value)
    {
        GetComponentsInChildren(_colliders);
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Enabled = value;
        _colliders.Clear();
    }

    public void EnableAllColliders() => SetAllCollidersEnabled(true);

    public void DisableAllColliders() => SetAllCollidersEnabled(false);
}
