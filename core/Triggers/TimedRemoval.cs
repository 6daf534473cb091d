using Platform;

/// <summary>Destroys its object <see cref="TimeToDestoy"/> seconds after each enable, in scaled game time or,
/// with <see cref="UseUnscaledTime"/>, in real time. A pending scaled removal is not cancelled by a disable.</summary>
public class DestroyTimed : Behaviour
{
    internal const string RemovalName = nameof(DestroyCustom);

    public float TimeToDestoy = 1f;
    public bool UseUnscaledTime;
    private double _startTime;

    protected override void OnEnable()
    {
        if (UseUnscaledTime) _startTime = Time.RealtimeSinceStartup;
        else Invoke(RemovalName, TimeToDestoy);
    }

    protected override void Update()
    {
        if (UseUnscaledTime && Time.RealtimeSinceStartup - _startTime >= TimeToDestoy) DestroyCustom();
    }

    /// <summary>Removes the object now.</summary>
    public virtual void DestroyCustom() => Destroy(SceneObject);
}

/// <summary>Destroys its object <see cref="TimeToDestoy"/> seconds of real time after each enable.</summary>
public class DestroyTimedUnscaled : Behaviour
{
    public float TimeToDestoy = 1f;
    private double _startTime;

    protected override void OnEnable() => _startTime = Time.RealtimeSinceStartup;

    protected override void Update()
    {
        if (Time.RealtimeSinceStartup - _startTime >= TimeToDestoy) DestroyCustom();
    }

    public void DestroyCustom() => Destroy(SceneObject);
}

/// <summary>Returns <see cref="MyTransform"/> to the pool <see cref="DestroyTimed.TimeToDestoy"/> seconds after each
/// enable (each spawn), leaving it under its current parent. A despawn disables the object, which drops the
/// pending removal, so a removal scheduled for one spawn never reaches a later one.</summary>
public class DespawnTimed : DestroyTimed
{
    public Transform? MyTransform;

    protected override void Reset() => MyTransform = Transform;

    protected override void OnDisable() => CancelInvoke(RemovalName);

    public override void DestroyCustom()
    {
        if (!EngineObject.Alive(MyTransform))
        {
            Log.Error("DespawnTimed - MyTransform is not set", this);
            return;
        }
        Pool.Instance?.Despawn(MyTransform, false, true);
    }
}

/// <summary>Destroys objects on request.</summary>
public class DestroyEffect : Behaviour
{
    public void DestroyThisSceneObject() => Destroy(SceneObject);

    public void DestroyCustomSceneObject(SceneObject obj) => Destroy(obj);
}
