using System.Numerics;
using Platform;

/// <summary>
/// The photoshoot stage: puts the picked model on the set and presents the scene choices (background, lighting,
/// camera angle) one panel after another; the content ends the stage once the last choice is made.
/// </summary>
public class ZembrookPhotoshootMainController : ZembrookMinigameBaseController
{
    /// <summary>The casting whose first picked model goes on the set; looked up in the scene on first use when unset.</summary>
    public ZembrookModelSelectionMainController? ModelSelectionMainController;
    public Transform? PosingRootTransform;
    public List<ZembrookPhotoshootSelectionView> ChoiceViewList = new();
    public bool PlayAnimationOnLineupModel;
    public string AnimationName = "";
    public EngineEvent OnStartSelections = new();
    public EngineEvent OnAllSelectionsFinished = new();
    public int CurrentSelectionIndex;

    private readonly Action _onChoiceFinished;
    private readonly List<ZembrookPhotoshootSelectionView> _listened = new();
    private readonly List<ZembrookMinigameBaseController> _scratch = new();

    public ZembrookPhotoshootMainController() => _onChoiceFinished = OnChoiceFinishedEvent;

    protected override void OnEnable()
    {
        GetComponentsInChildren(ChoiceViewList, true);
        for (int i = 0; i < ChoiceViewList.Count; i++)
        {
            var view = ChoiceViewList[i];
            view.Setup();
            view.OnSelectionFinishedEvent.AddListener(_onChoiceFinished);
            _listened.Add(view);
        }
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < _listened.Count; i++)
            if (_listened[i].IsAlive) _listened[i].OnSelectionFinishedEvent.RemoveListener(_onChoiceFinished);
        _listened.Clear();
    }

    public override void CustomStart()
    {
        var cameraManager = CameraManager.Instance;
        if (cameraManager != null) cameraManager.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        base.CustomStart();

        if (ModelSelectionMainController == null || !ModelSelectionMainController.IsAlive)
            ModelSelectionMainController = FindObjectOfType<ZembrookModelSelectionMainController>();
        if (ModelSelectionMainController == null)
        {
            Log.Error("ZembrookPhotoshootMainController - no ZembrookModelSelectionMainController in the scene; no model goes on the set of \""
                + SceneObject.Name + "\"", this);
            return;
        }
        var model = ModelSelectionMainController.GetFirstSelectedModel(this);
        if (model == null) return;
        if (model.ModelObject == null || !model.ModelObject.IsAlive || PosingRootTransform == null || !PosingRootTransform.IsAlive)
        {
            Log.Error("ZembrookPhotoshootMainController - " + (PosingRootTransform == null || !PosingRootTransform.IsAlive ? "no PosingRootTransform set on \""
                + SceneObject.Name + "\"" : "the picked model \"" + model.SceneObject.Name + "\" has no ModelObject") + "; no model goes on the set", this);
            return;
        }
        PosingStageLookup.PlaceModel(model.ModelObject, PosingRootTransform, !PosingStageLookup.SceneHasActivePosingStage(_scratch),
            PlayAnimationOnLineupModel ? AnimationName : null);
    }

    /// <summary>Shows the current choice panel. Without panels the choices are over at once, so the stage can still end.</summary>
    public void StartSelections()
    {
        if ((uint)CurrentSelectionIndex >= (uint)ChoiceViewList.Count)
        {
            Log.Error("ZembrookPhotoshootMainController - no choice panel at " + CurrentSelectionIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " on \"" + SceneObject.Name + "\"; the choices are over", this);
            OnStartSelections.Invoke();
            OnAllSelectionsFinished.Invoke();
            return;
        }
        ChoiceViewList[CurrentSelectionIndex].Show();
        OnStartSelections.Invoke();
    }

    /// <summary>A panel's choice is made: the next panel shows, or after the last one <see cref="OnAllSelectionsFinished"/>.</summary>
    public void OnChoiceFinishedEvent()
    {
        CurrentSelectionIndex += 1;
        if (CurrentSelectionIndex >= ChoiceViewList.Count)
        {
            OnAllSelectionsFinished.Invoke();
            return;
        }
        ChoiceViewList[CurrentSelectionIndex].Show();
    }
}
