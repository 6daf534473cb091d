using System.Collections;
using System.Numerics;
using Platform;

/// <summary>Spawns templates at a transform at random intervals between a level's setup and its stop;
/// the instances are destroyed at unsetup.</summary>
public class SpawnerGameplayBehaviour : GameplayBehaviourBase
{
    internal const string SpawnRoutine = "SpawnCRT";

    public SceneObject? Template;
    public bool UseTemplateList;
    /// <summary>Any entry at random (with repeats); when off, each entry once before any repeats.</summary>
    public bool UseRandomTemplateListSampling = true;
    [ContentField] internal List<int> _indices = new();
    public List<SceneObject> TemplateList = new();
    public Transform? SpawnTransform;
    /// <summary>Range (min, max) of the first delay in seconds.</summary>
    public Vector2 SpawnInitialDelay = Vector2.Zero;
    /// <summary>Range (min, max) of the delay between spawns in seconds.</summary>
    public Vector2 SpawnPeriod = new(3f, 3f);
    public Transform? SpawnTransformParent;
    public EngineEventSceneObject OnSpawn = new();
    public bool AutoClean;
    public int AutoCleanEach = 10;
    [ContentField] internal int _autoCleanCurrentCount;
    public List<SceneObject> InstanceList = new();

    private readonly WaitForSeconds _wait = new(0f);
    private Action<SceneObject>? _despawn;

    public override void Setup()
    {
        _indices.FillWithIndices(TemplateList.Count);
        if (!EngineObject.Alive(SpawnTransform))
            Log.Error("SpawnerGameplayBehaviour - no SpawnTransform on " + Name + "; spawning at the spawner", this);
        StopCoroutine(SpawnRoutine);
        if (SceneObject.ActiveInHierarchy) StartCoroutine(SpawnRoutine, SpawnCRT());
    }

    public override void Stop() => StopCoroutine(SpawnRoutine);

    public override void Unsetup(bool isQuittingGameplay)
    {
        StopCoroutine(SpawnRoutine);
        InstanceList.DestroyObjects();
    }

    public void Despawn(SceneObject instance)
    {
        InstanceList.Remove(instance);
        Destroy(instance);
    }

    private IEnumerator SpawnCRT()
    {
        float delay = SpawnInitialDelay.Random();
        if (delay > 0f)
        {
            _wait.Seconds = delay;
            yield return _wait;
        }
        while (true)
        {
            var template = ChooseTemplate();
            if (template == null) yield break;
            SpawnOne(template);
            _wait.Seconds = SpawnPeriod.Random();
            yield return _wait;
        }
    }

    /// <summary>The next template, or none (logged) when there is nothing to spawn.</summary>
    private SceneObject? ChooseTemplate()
    {
        SceneObject? template;
        if (!UseTemplateList)
        {
            template = Template;
        }
        else if (TemplateList.Count == 0)
        {
            Log.Error("SpawnerGameplayBehaviour - the template list of " + Name + " is empty; nothing is spawned", this);
            return null;
        }
        else if (UseRandomTemplateListSampling)
        {
            template = TemplateList.GetAtRandomIndex();
        }
        else
        {
            if (_indices.Count == 0) _indices.FillWithIndices(TemplateList.Count);
            int index = _indices.RemoveAtRandomIndexAndReturn();
            if (index >= TemplateList.Count)
            {
                // The list shrank since the draw began: start a new draw.
                _indices.FillWithIndices(TemplateList.Count);
                index = _indices.RemoveAtRandomIndexAndReturn();
            }
            template = TemplateList[index];
        }
        if (!EngineObject.Alive(template))
        {
            Log.Error("SpawnerGameplayBehaviour - no template to spawn on " + Name + "; spawning stopped", this);
            return null;
        }
        return template;
    }

    private void SpawnOne(SceneObject template)
    {
        var at = EngineObject.Alive(SpawnTransform) ? SpawnTransform! : Transform;
        var parent = EngineObject.Alive(SpawnTransformParent) ? SpawnTransformParent : null;
        var instance = Instantiate(template, at.Position, at.Rotation, parent);
        var despawnable = instance.GetComponent<IDespawnable>();
        if (despawnable != null) despawnable.Setup(_despawn ??= Despawn);
        InstanceList.Add(instance);
        OnSpawn.Invoke(instance);

        if (!AutoClean) return;
        _autoCleanCurrentCount++;
        // 0 never cleans; a negative step counts like its absolute value.
        if (AutoCleanEach != 0 && _autoCleanCurrentCount % AutoCleanEach == 0)
        {
            _autoCleanCurrentCount = 0;
            for (int i = InstanceList.Count - 1; i >= 0; i--)
                if (!EngineObject.Alive(InstanceList[i])) InstanceList.RemoveAt(i);
        }
    }
}
