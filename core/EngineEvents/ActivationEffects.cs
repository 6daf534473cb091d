using Platform;

/// <summary>Branches a bool into one of two editor events.</summary>
public class EngineEventBoolEffect : Behaviour
{
    public EngineEvent OnTrue = new();
    public EngineEvent OnFalse = new();

    public void Trigger(bool value)
    {
        if (value) OnTrue.Invoke();
        else OnFalse.Invoke();
    }
}

/// <summary>Passes an ID on only when it is one of the accepted ones (exact, case-sensitive).</summary>
public class EngineEventStringConditionEffect : Behaviour
{
    public List<string> AcceptableStringList = new();
    public EngineEvent BypassEvent = new();

    public void Trigger(string id)
    {
        var list = AcceptableStringList;
        for (int i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i], id, StringComparison.Ordinal))
            {
                BypassEvent.Invoke();
                return;
            }
        }
    }
}

/// <summary>Shows, hides or toggles a list of objects.</summary>
public class SceneObjectActivateEffect : Behaviour
{
    public List<SceneObject> SceneObjectList = new();

    public void SetActive() => SetActive(true);

    public void SetInactive() => SetActive(false);

    public void SetActive(bool value)
    {
        var list = SceneObjectList;
        for (int i = 0; i < list.Count; i++)
            if (EngineObject.Alive(list[i])) list[i].SetActive(value);
    }

    public void ToggleActive()
    {
        var list = SceneObjectList;
        for (int i = 0; i < list.Count; i++)
            if (EngineObject.Alive(list[i])) list[i].SetActive(!list[i].ActiveSelf);
    }
}

/// <summary>Enables, disables or toggles a list of components.</summary>
public class BehaviourEnableEffect : Behaviour
{
    public List<Behaviour> BehaviourList = new();

    public void SetEnabled() => SetEnabled(true);

    public void SetDisabled() => SetEnabled(false);

    public void SetEnabled(bool value)
    {
        var list = BehaviourList;
        for (int i = 0; i < list.Count; i++)
            if (EngineObject.Alive(list[i])) list[i].Enabled = value;
    }

    public void ToggleEnabled()
    {
        var list = BehaviourList;
        for (int i = 0; i < list.Count; i++)
            if (EngineObject.Alive(list[i])) list[i].Enabled = !list[i].Enabled;
    }
}

/// <summary>Shows the object at an index and hides the others of its list.</summary>
public class SetObjectActiveIndexedEffect : Behaviour
{
    public List<SceneObject> SceneObjectList = new();

    /// <summary>An index outside the list hides every object.</summary>
    public void SetActiveIndexed(int index)
    {
        var list = SceneObjectList;
        for (int i = 0; i < list.Count; i++)
            if (EngineObject.Alive(list[i])) list[i].SetActive(i == index);
    }
}

/// <summary>Shows one object of its list, chosen at random, and hides the others.</summary>
public class EnableRandomObject : Behaviour
{
    public bool ExecuteOnEnable;
    public List<SceneObject> SceneObjectList = new();
    public SceneObject? EnabledObject;

    protected override void OnEnable()
    {
        if (ExecuteOnEnable) Execute();
    }

    public void Execute()
    {
        var list = SceneObjectList;
        if (list.Count == 0) return;
        int chosen = Rng.Range(0, list.Count);
        EnabledObject = list[chosen];
        for (int i = 0; i < list.Count; i++)
            if (EngineObject.Alive(list[i]) && i != chosen) list[i].SetActive(false);
        if (EngineObject.Alive(EnabledObject)) EnabledObject!.SetActive(true);
    }
}

/// <summary>Each time it is enabled, shows a random number of distinct objects of its list and hides the rest.</summary>
public class EnableRandomObjectCount : Behaviour
{
    public Vector2Int CountToEnable = new(8, 10);
    public List<SceneObject> ObjectList = new();

    private readonly List<int> _remaining = new();

    protected override void OnEnable()
    {
        var list = ObjectList;
        for (int i = 0; i < list.Count; i++)
            if (EngineObject.Alive(list[i])) list[i].SetActive(false);

        int count = CountToEnable.Random(true);
        _remaining.FillWithIndices(list.Count);
        for (int n = 0; n < count && _remaining.Count > 0; n++)
        {
            var o = list[_remaining.RemoveAtRandomIndexAndReturn()];
            if (EngineObject.Alive(o)) o.SetActive(true);
        }
    }
}

/// <summary>Changes the shadow distance and puts a cached value back.</summary>
public class SetShadowDistanceEffect : Behaviour
{
    public float CustomDistance = 15f;
    public float CachedDistance;

    public void CacheDistance() => CachedDistance = ShadowDistanceSetting.Value;

    public void SetCustomDistance(float value) => ShadowDistanceSetting.Value = value;

    public void SetCustomDistance() => ShadowDistanceSetting.Value = CustomDistance;

    public void RestoreCachedDistance() => ShadowDistanceSetting.Value = CachedDistance;

    public void CacheAndSetCustomDistance()
    {
        CacheDistance();
        SetCustomDistance();
    }
}

/// <summary>The shadow distance quality setting of the running game; back to its default with every new runtime.</summary>
public static class ShadowDistanceSetting
{
    public const float Default = 150f;

    static ShadowDistanceSetting()
    {
        Runtime.RegisterStaticReset(static () => Value = Default);
    }

    public static float Value { get; set; } = Default;
}

/// <summary>Told when a renderer's visibility to the cameras changes.</summary>
public interface IVisibleChangeDispatchReceiver
{
    void VisibleChanged(bool isVisible);
}

/// <summary>Passes its object's renderer visibility changes on to a receiver on the object or its nearest parent.</summary>
public class OnVisibleChangeDispatch : Behaviour
{
    public IVisibleChangeDispatchReceiver? Receiver;

    protected override void OnEnable()
    {
        Receiver = GetComponentInParent<IVisibleChangeDispatchReceiver>();
        if (Receiver == null) Enabled = false;
    }

    // Sent by the renderer of this object.
    private void OnBecameVisible() => Dispatch(true);

    private void OnBecameInvisible() => Dispatch(false);

    private void Dispatch(bool isVisible)
    {
        if (!Enabled) return;
        var r = Receiver;
        if (r == null || (r is EngineObject eo && !eo.IsAlive)) return;
        r.VisibleChanged(isVisible);
    }
}
