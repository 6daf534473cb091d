using System.Numerics;
using Platform;

/// <summary>Makes copies of a template on request.</summary>
public class InstantiateTrigger : Behaviour
{
    public SceneObject? Template;
    public Transform? OptionalParentTransform;

    /// <summary>A copy at this object's position with no rotation, at the scene root.</summary>
    public void Execute()
    {
        if (!CanInstantiate(Template, this)) return;
        Instantiate(Template!, Transform.Position, Quaternion.Identity);
    }

    /// <summary>A copy at the reference's position and rotation, under <see cref="OptionalParentTransform"/> when set.</summary>
    public void Execute(Transform referenceTransform)
    {
        if (!CanInstantiate(Template, this)) return;
        if (!EngineObject.Alive(referenceTransform))
        {
            Log.Error("InstantiateTrigger - the reference transform is missing", this);
            return;
        }
        var parent = EngineObject.Alive(OptionalParentTransform) ? OptionalParentTransform : null;
        Instantiate(Template!, referenceTransform.Position, referenceTransform.Rotation, parent);
    }

    /// <summary>False (with an error for a missing template) when nothing may be made now.</summary>
    internal static bool CanInstantiate(SceneObject? template, EngineObject context)
    {
        if (Platform.Application.IsQuitting) return false;
        if (EngineObject.Alive(template)) return true;
        Log.Error(context.GetType().Name + " - the Template is not set", context);
        return false;
    }
}

/// <summary>Leaves a copy of a template where its object was destroyed (not while the application quits).</summary>
public class OnDestroyInstantiate : Behaviour
{
    public SceneObject? Template;

    protected override void OnDestroy()
    {
        if (!InstantiateTrigger.CanInstantiate(Template, this)) return;
        Instantiate(Template!, Transform.Position, Quaternion.Identity);
    }
}

/// <summary>Places copies of templates at places drawn from a list, without repeating a place or a template
/// until each was used once.</summary>
public class InstantiateAtRandomPositionsEffect : Behaviour
{
    [ContentField] internal int _count;
    [ContentField] internal Transform? _parent;
    [ContentField] internal List<Transform> _transformList = new();
    [ContentField] internal List<SceneObject> _templateList = new();
    [ContentField] internal bool _executeOnEnable;

    private readonly List<Transform> _transformsLeft = new();
    private readonly List<SceneObject> _templatesLeft = new();

    protected override void Reset() => _parent = Transform;

    protected override void OnEnable()
    {
        if (_executeOnEnable) Execute();
    }

    public void Execute()
    {
        if (_count <= 0 || _transformList.Count == 0 || Platform.Application.IsQuitting) return;
        if (_templateList.Count == 0)
        {
            Log.Error("InstantiateAtRandomPositionsEffect - the template list is empty", this);
            return;
        }
        _transformsLeft.Clear();
        _templatesLeft.Clear();
        var parent = EngineObject.Alive(_parent) ? _parent : null;
        for (int i = 0; i < _count; i++)
        {
            var place = Draw(_transformsLeft, _transformList);
            var template = Draw(_templatesLeft, _templateList);
            if (!EngineObject.Alive(place) || !EngineObject.Alive(template))
            {
                Log.Error("InstantiateAtRandomPositionsEffect - a listed transform or template is missing", this);
                continue;
            }
            Instantiate(template!, place!.Position, place.Rotation, parent);
        }
        _transformsLeft.Clear();
        _templatesLeft.Clear();
    }

    // Removes a random entry of the working copy, refilling it from the source when it ran out.
    private static T? Draw<T>(List<T> left, List<T> source) where T : class
    {
        if (left.Count == 0) left.AddRange(source);
        int i = Rng.Range(0, left.Count);
        var item = left[i];
        left.RemoveAt(i);
        return item;
    }
}
