using Platform;

/// <summary>A spawned object that can hand itself back to its spawner.</summary>
public interface IDespawnable
{
    /// <summary>Receives the callback that takes the object's own scene object back.</summary>
    void Setup(Action<SceneObject> callback);

    /// <summary>Asks the object to despawn itself.</summary>
    void ExecuteDespawn();
}

/// <summary>A trigger zone that asks despawnable objects entering it to despawn.</summary>
public class OnTriggerEnterDespawnDespawnable : Behaviour
{
    protected override void OnTriggerEnter(Collider other) =>
        other.SceneObject.GetComponentInParent<IDespawnable>()?.ExecuteDespawn();
}
