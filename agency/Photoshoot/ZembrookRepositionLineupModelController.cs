using Platform;

/// <summary>Puts the picked model into another set of the job (its own place in a line-up or on a stage), when
/// enabled or when asked.</summary>
public class ZembrookRepositionLineupModelController : Behaviour
{
    public bool ExecuteOnEnable = true;
    public Transform? ParentTransform;
    public bool SetRotationTo180IfNoPosing = true;
    public bool PlayAnimation;
    public string AnimationName = "Idle_Happy";

    private readonly List<ZembrookMinigameBaseController> _scratch = new();

    protected override void OnEnable()
    {
        if (ExecuteOnEnable) Execute();
    }

    /// <summary>Makes the first picked model's body a child of <see cref="ParentTransform"/> at its origin.</summary>
    public void Execute()
    {
        var selection = FindObjectOfType<ZembrookModelSelectionMainController>();
        if (selection == null)
        {
            Log.Error("ZembrookRepositionLineupModelController - no ZembrookModelSelectionMainController in the scene for \"" + SceneObject.Name + "\"", this);
            return;
        }
        var model = selection.GetFirstSelectedModel(this);
        if (model == null) return;
        if (model.ModelObject == null || !model.ModelObject.IsAlive || ParentTransform == null || !ParentTransform.IsAlive)
        {
            Log.Error("ZembrookRepositionLineupModelController - " + (ParentTransform == null || !ParentTransform.IsAlive ? "no ParentTransform set on \""
                + SceneObject.Name + "\"" : "the picked model \"" + model.SceneObject.Name + "\" has no ModelObject") + "; the model stays where it is", this);
            return;
        }
        bool turn = SetRotationTo180IfNoPosing && !PosingStageLookup.SceneHasActivePosingStage(_scratch);
        PosingStageLookup.PlaceModel(model.ModelObject, ParentTransform, turn, PlayAnimation ? AnimationName : null);
    }
}
