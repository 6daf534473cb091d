using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using ModelSolutionData = ZembrookRequirementController.ModelSolutionData;
using ModelSolutionDataType = ZembrookRequirementController.ModelSolutionDataType;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

/// <summary>
/// The casting stage: the job's candidate models stand in a row along x, the camera frames one at a time and the
/// player browses them (drag the view, tap a model, or let them present themselves one by one) and picks the model
/// for the shoot. The first picked model is the one the later stages use; its attributes answer the job's model
/// requirements. Page dots and similar views follow the browsing through <see cref="IIndexProvider"/>.
/// </summary>
public class ZembrookModelSelectionMainController : ZembrookMinigameBaseController, IIndexProvider
{
    internal const string PresentationRoutine = "TweenCRT";
    internal const string ReturnRoutine = "ReturnToCurrentIndexCRT";
    internal const string TweenToIndexRoutine = "TweenToCurrentIndexCRT";

    /// <summary>x of the first model; model i stands at <see cref="CameraOffset"/>.x × i plus this.</summary>
    public const float FirstModelX = -2f;

    public enum SubStateType
    {
        Initial = 0,
        Idle = 1,
        BeingDragged = 2,
        Tweening = 3,
        Finished = 4,
    }

    /// <summary>Enabled when the selection starts in drag mode.</summary>
    public DragSingleAxisController? DragSingleAxisController;
    /// <summary>Gets the camera as its target transform at the stage start.</summary>
    public LerpTransformEffect? LerpTransformEffect;
    /// <summary>Framing point moved to the picked model's x.</summary>
    public Transform? CameraTweenTransform;
    /// <summary>The candidates in hierarchy order (filled at the stage start).</summary>
    public List<ZembrookModelSelectionController> ModelList = new();
    public EngineEvent OnSelectionDone = new();
    public int RequiredModelCount = 1;
    /// <summary>Drag mode (true) or one-by-one presentation (false).</summary>
    public bool UseDrag;
    public bool CanSetModelUIEnabled;
    /// <summary>Spacing of the models along x; the camera step of the one-by-one mode.</summary>
    public Vector3 CameraOffset = new(1f, 0f, 0f);
    public float CameraAnimationTime = 0.5f;
    public AnimationCurve CameraAnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>Not read by the stage.</summary>
    public float DelayAfterCharacterTime = 0.5f;
    [ContentField] internal Transform? _cameraBackTransform;
    [ContentField] internal Transform? _cameraForwardTransform;
    [ContentField] internal Transform? _cameraBack2Transform;
    /// <summary>Selections are counted.</summary>
    public bool CanReceiveEvents = true;
    public int CurrentlySelectedModelCount;
    /// <summary>Not used.</summary>
    public int CurrentlyEliminatedModelCount;
    public int TotalModelCount;
    /// <summary>Not used.</summary>
    public bool CanSelectModels;
    /// <summary>The picked models; the first one is the selected model of the later stages.</summary>
    public List<ZembrookModelSelectionController> SelectedModelList = new();
    /// <summary>The model in view.</summary>
    public int CurrentModelIndex;
    internal bool _didSetup;
    public EngineEvent OnSetup = new();
    public EngineEventInt OnCurrentIndexChanged = new();
    // Browsing waits for the selection to start: the stage's camera may still be on its way in.
    internal SubStateType _currentSubState = SubStateType.Initial;
    [ContentField] internal LayerMask _modelLayerMask = Physics.AllLayers;
    /// <summary>Camera units per screen pixel of drag.</summary>
    [ContentField] internal float _inputXScale = 0.0025f;
    /// <summary>Fraction of the model spacing the camera must be dragged to move on to the neighbour.</summary>
    [ContentField] internal float _dragPercentageOffsetToTween = 0.5f;
    internal Vector3 _pressCameraPosition;
    internal Vector3 _lastDragZ0Position;
    internal Vector3 _dragZ0Position;

    private readonly Action _onModelSelected;
    private bool _pickComplete;
    private bool _reportedNoCamera;

    public ZembrookModelSelectionMainController() => _onModelSelected = OnModelSelected;

    public SubStateType CurrentSubState => _currentSubState;
    public Transform? CameraBackTransform => _cameraBackTransform;
    public Transform? CameraForwardTransform => _cameraForwardTransform;
    public Transform? CameraBack2Transform => _cameraBack2Transform;

    // ---------------------------------------------------------------- stage

    public override void CustomStart()
    {
        var camera = CameraTransform();
        if (LerpTransformEffect != null && LerpTransformEffect.IsAlive) LerpTransformEffect.TargetTransform = camera;

        ModelList.Clear();
        GetComponentsInChildren(ModelList, true);
        for (int i = 0; i < ModelList.Count; i++)
        {
            // A second start must not count each pick twice.
            ModelList[i].OnSelected.RemoveListener(_onModelSelected);
            ModelList[i].OnSelected.AddListener(_onModelSelected);
        }
        TotalModelCount = ModelList.Count;
        if (TotalModelCount == 0)
            Log.Error("ZembrookModelSelectionMainController - no model under \"" + SceneObject.Name + "\"; nothing can be picked", this);

        float middle = (TotalModelCount - 1) * 0.5f * CameraOffset.X + FirstModelX;
        SetX(_cameraBackTransform, middle);
        SetX(_cameraBack2Transform, middle);
        SetX(_cameraForwardTransform, FirstModelX);

        _pickComplete = false;
        _didSetup = true;
        OnSetup.Invoke();
        base.CustomStart();
    }

    public override RequirementStageType GetRequirementStageType() => RequirementStageType.ModelElimination;

    /// <summary>Judges a model requirement on the first picked model: a whole number within the range, or a value
    /// among the accepted ones. Without a picked model, or with a value that is not a whole number, it is not met.</summary>
    public override float GetScore(ModelSolutionData solutionData)
    {
        var model = GetFirstSelectedModel(this);
        if (model == null) return 0f;
        if (model.ModelDataController == null || !model.ModelDataController.IsAlive)
        {
            Log.Error("ZembrookModelSelectionMainController - the picked model \"" + model.SceneObject.Name
                + "\" has no ModelDataController; the requirement counts as not met", this);
            return 0f;
        }
        string value = model.ModelDataController.GetModelDataValueForID(solutionData.ID);
        switch (solutionData.DataType)
        {
            case ModelSolutionDataType.IntRange:
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
                {
                    Log.Error("ZembrookModelSelectionMainController - the value \"" + value + "\" of \"" + solutionData.ID + "\" on \""
                        + model.SceneObject.Name + "\" is not a whole number; the requirement counts as not met", this);
                    return 0f;
                }
                return number >= solutionData.ValueRange.X && number <= solutionData.ValueRange.Y ? 1f : 0f;
            case ModelSolutionDataType.ID:
                var accepted = solutionData.ValueList;
                if (accepted == null) return 0f;
                for (int i = 0; i < accepted.Count; i++)
                    if (string.Equals(accepted[i], value, StringComparison.Ordinal)) return 1f;
                return 0f;
            default:
                Log.Error("Invalid query", this);
                return base.GetScore(solutionData);
        }
    }

    /// <summary>The model the later stages use (the first of <see cref="SelectedModelList"/>), or null with an error
    /// naming <paramref name="reader"/> when nothing has been picked.</summary>
    public ZembrookModelSelectionController? GetFirstSelectedModel(Component reader)
    {
        var model = SelectedModelList.Count > 0 ? SelectedModelList[0] : null;
        if (model != null && model.IsAlive) return model;
        Log.Error("ZembrookModelSelectionMainController - no model has been picked on \"" + SceneObject.Name + "\"; \""
            + reader.SceneObject.Name + "\" (" + reader.GetType().Name + ") gets no model", reader);
        return null;
    }

    // ---------------------------------------------------------------- selection

    /// <summary>Opens the pick: in drag mode the drag controller comes on; otherwise the first model shows its
    /// controls and presents itself. Only while the stage runs.</summary>
    public void StartSelection()
    {
        if (!IsActive)
        {
            Log.Warning("ZembrookModelSelectionMainController - StartSelection on \"" + SceneObject.Name + "\", which is not running; ignored", this);
            return;
        }
        if (UseDrag)
        {
            if (DragSingleAxisController != null && DragSingleAxisController.IsAlive) DragSingleAxisController.Enabled = true;
            else Log.Error("ZembrookModelSelectionMainController - drag mode without a DragSingleAxisController on \"" + SceneObject.Name + "\"", this);
        }
        else if (ModelList.Count > 0)
        {
            ModelList[0].SetUIEnabled(true);
            ModelList[0].PlayIntroduction();
        }
        _currentSubState = SubStateType.Idle;
    }

    public void SetModelUIEnabled(bool value)
    {
        if (!CanSetModelUIEnabled) return;
        for (int i = 0; i < ModelList.Count; i++) ModelList[i].SetUIEnabled(value);
    }

    /// <summary>Counts a pick (while the stage runs and takes picks) and checks whether the pick is complete.</summary>
    public void OnModelSelected()
    {
        if (!IsActive || !CanReceiveEvents) return;
        CurrentlySelectedModelCount += 1;
        CheckFinishSelection();
    }

    /// <summary>Completes the pick once enough models are picked: the others are sent away, the picked ones are
    /// listed and <see cref="OnSelectionDone"/> is raised. Otherwise, in the one-by-one mode, the next model
    /// presents itself.</summary>
    public void CheckFinishSelection()
    {
        if (_pickComplete) return;
        bool complete = CurrentlySelectedModelCount == RequiredModelCount
            || TotalModelCount - CurrentlySelectedModelCount == RequiredModelCount;
        if (!complete)
        {
            if (!UseDrag) StartCoroutine(PresentationRoutine, TweenCRT());
            return;
        }

        _pickComplete = true;
        CanReceiveEvents = false;
        for (int i = 0; i < ModelList.Count; i++)
        {
            var model = ModelList[i];
            // A model picked earlier stays picked, even when the camera has moved on to another one.
            if (i != CurrentModelIndex && model.SelectionState != ZembrookModelSelectionController.ModelSelectionStateType.Selected)
                model.Eliminate();
            model.FinishSelection();
        }
        for (int i = 0; i < ModelList.Count; i++)
        {
            var model = ModelList[i];
            if (model.SelectionState == ZembrookModelSelectionController.ModelSelectionStateType.Selected) SelectedModelList.Add(model);
            model.FinishSelection();
        }
        for (int i = 0; i < ModelList.Count; i++)
        {
            var model = ModelList[i];
            if (SelectedModelList.Count < RequiredModelCount)
            {
                if (model.SelectionState != ZembrookModelSelectionController.ModelSelectionStateType.Eliminated) SelectedModelList.Add(model);
            }
            else if (model.SelectionState != ZembrookModelSelectionController.ModelSelectionStateType.Selected)
            {
                model.Eliminate();
            }
        }
        if (SelectedModelList.Count > 0 && CameraTweenTransform != null && CameraTweenTransform.IsAlive)
            SetX(CameraTweenTransform, SelectedModelList[0].Transform.Position.X);
        _currentSubState = SubStateType.Finished;
        OnSelectionDone.Invoke();
    }

    /// <summary>Brings the model at <paramref name="index"/> into view and, once the camera is there, shows its
    /// controls and its presentation. Only while the pick is open.</summary>
    public void SelectElementAtIndex(int index)
    {
        if (index == CurrentModelIndex) return;
        if (!IsBrowsing)
        {
            Log.Warning("ZembrookModelSelectionMainController - model " + index.ToString(CultureInfo.InvariantCulture) + " asked for on \""
                + SceneObject.Name + "\" while the pick is not open; ignored", this);
            return;
        }
        if ((uint)index >= (uint)ModelList.Count)
        {
            Log.Error("ZembrookModelSelectionMainController - no model at index " + index.ToString(CultureInfo.InvariantCulture) + " on \""
                + SceneObject.Name + "\" (" + ModelList.Count.ToString(CultureInfo.InvariantCulture) + " models)", this);
            return;
        }
        StopCoroutine(PresentationRoutine);
        StopCoroutine(ReturnRoutine);
        StopCoroutine(TweenToIndexRoutine);
        if ((uint)CurrentModelIndex < (uint)ModelList.Count) ModelList[CurrentModelIndex].SetUIEnabled(false);
        CurrentModelIndex = index;
        OnCurrentIndexChanged.Invoke(index);
        _currentSubState = SubStateType.Tweening;
        StartCoroutine(TweenToIndexRoutine, TweenToCurrentIndexCRT());
    }

    public float GetXPositionForModelIndex(int index) => CameraOffset.X * index + FirstModelX;

    // ---------------------------------------------------------------- browsing

    private bool IsBrowsing => IsActive && _currentSubState is SubStateType.Idle or SubStateType.BeingDragged or SubStateType.Tweening;

    protected override void Update()
    {
        if (!IsActive) return;
        if (_currentSubState == SubStateType.Idle && Input.GetMouseButtonDown(0)) Press();
        if (_currentSubState != SubStateType.BeingDragged) return;
        var camera = CameraTransform();
        if (camera == null) return;
        if (Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0))
        {
            _dragZ0Position = Input.MousePosition;
            var p = camera.Position;
            float maxX = CameraOffset.X * (ModelList.Count - 1) + FirstModelX;
            p.X = Mathx.Clamp(p.X - (_dragZ0Position.X - _lastDragZ0Position.X) * _inputXScale, FirstModelX, maxX);
            camera.Position = p;
            _lastDragZ0Position = _dragZ0Position;
            float moved = p.X - _pressCameraPosition.X;
            if (MathF.Abs(moved) >= _dragPercentageOffsetToTween * CameraOffset.X && moved != 0f)
                SelectElementAtIndex(CurrentModelIndex + MathF.Sign(moved));
            return;
        }
        _currentSubState = SubStateType.Tweening;
        StartCoroutine(ReturnRoutine, ReturnToCurrentIndexCRT());
    }

    // A tap on another model brings it into view; anywhere else it starts a drag of the camera.
    private void Press()
    {
        var manager = CameraManager.Instance;
        var camera = manager != null ? manager.Camera : null;
        var cameraTransform = CameraTransform();
        if (camera == null || cameraTransform == null) return;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        if (Physics.Raycast(ray, out var hit, float.PositiveInfinity, _modelLayerMask, QueryTriggerInteraction.Collide) && hit.Collider != null)
        {
            var model = hit.Collider.GetComponentInParent<ZembrookModelSelectionController>();
            int index = model != null ? ModelList.IndexOf(model) : -1;
            if (index >= 0 && index != CurrentModelIndex)
            {
                SelectElementAtIndex(index);
                return;
            }
        }
        _pressCameraPosition = cameraTransform.Position;
        _lastDragZ0Position = Input.MousePosition;
        _dragZ0Position = _lastDragZ0Position;
        _currentSubState = SubStateType.BeingDragged;
    }

    // ---------------------------------------------------------------- camera moves

    // The one-by-one presentation moves on to the next model.
    private IEnumerator TweenCRT()
    {
        if (CurrentModelIndex + 1 >= ModelList.Count) yield break;
        var camera = CameraTransform();
        if (camera == null) yield break;
        // Browsing waits while the camera is on its way, so two moves never pull at it together.
        _currentSubState = SubStateType.Tweening;
        var start = camera.Position;
        yield return MoveCamera(camera, start, start + CameraOffset);
        CurrentModelIndex += 1;
        ShowCurrentModel();
        _currentSubState = SubStateType.Idle;
    }

    private IEnumerator ReturnToCurrentIndexCRT()
    {
        var camera = CameraTransform();
        if (camera != null)
        {
            var start = camera.Position;
            yield return MoveCamera(camera, start, new Vector3(GetXPositionForModelIndex(CurrentModelIndex), start.Y, start.Z));
        }
        _currentSubState = SubStateType.Idle;
    }

    private IEnumerator TweenToCurrentIndexCRT()
    {
        var camera = CameraTransform();
        if (camera != null)
        {
            var start = camera.Position;
            yield return MoveCamera(camera, start, new Vector3(GetXPositionForModelIndex(CurrentModelIndex), start.Y, start.Z));
        }
        ShowCurrentModel();
        _currentSubState = SubStateType.Idle;
    }

    // Samples the curve at the time elapsed including the current frame: the first frame already moves and the
    // last one reaches the end.
    private IEnumerator MoveCamera(Transform camera, Vector3 start, Vector3 end)
    {
        float elapsed = 0f;
        while (true)
        {
            elapsed += Time.DeltaTime;
            float u = CameraAnimationTime > 0f ? Mathx.Clamp01(elapsed / CameraAnimationTime) : 1f;
            if (!camera.IsAlive) yield break;
            camera.Position = Vector3.Lerp(start, end, CameraAnimationCurve.Evaluate(u));
            if (u >= 1f) yield break;
            yield return null;
        }
    }

    private void ShowCurrentModel()
    {
        if ((uint)CurrentModelIndex >= (uint)ModelList.Count) return;
        var model = ModelList[CurrentModelIndex];
        model.SetUIEnabled(true);
        model.PlayIntroduction();
    }

    private Transform? CameraTransform()
    {
        var manager = CameraManager.Instance;
        var t = manager != null ? manager.CameraTransform : null;
        if (t != null && t.IsAlive) return t;
        if (!_reportedNoCamera)
        {
            _reportedNoCamera = true;
            Log.Error("ZembrookModelSelectionMainController - no camera from the CameraManager; the view cannot move", this);
        }
        return null;
    }

    private static void SetX(Transform? t, float x)
    {
        if (t == null || !t.IsAlive) return;
        var p = t.Position;
        p.X = x;
        t.Position = p;
    }

    // ---------------------------------------------------------------- IIndexProvider

    public bool DidSetup() => _didSetup;

    public EngineEvent GetSetupEvent() => OnSetup;

    public int GetOptionCount() => ModelList.Count;

    public int GetCurrentIndex() => CurrentModelIndex;

    public EngineEventInt GetIndexChangedEvent() => OnCurrentIndexChanged;

    public void SetCurrentIndex(int index) => SelectElementAtIndex(index);
}
