using Platform;

/// <summary>A package of the draw route minigame: the airplane flying over its 2D trigger picks it up (it vanishes).</summary>
public class ZembrookMinigameCustomDrawRoutePackageController : Behaviour
{
    public EngineEvent OnPickup = new();
    internal bool _isPickedUp;

    public bool IsPickedUp => _isPickedUp;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_isPickedUp || other == null || !other.IsAlive) return;
        if (other.GetComponentInParent<ZembrookMinigameCustomDrawRouteAirplaneController>() == null) return;
        _isPickedUp = true;
        OnPickup.Invoke();
        SceneObject.SetActive(false);
    }

    /// <summary>Puts a picked-up package back, to be picked up again (a new play).</summary>
    public void ResetPickup()
    {
        _isPickedUp = false;
        SceneObject.SetActive(true);
    }
}
