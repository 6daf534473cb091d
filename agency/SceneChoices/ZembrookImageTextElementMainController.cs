using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using RequirementData = ZembrookRequirementController.RequirementData;

/// <summary>
/// An option list of picture tiles (the background choice): one tile per option of its option-ID list, a click
/// picks a tile and outlines it, the tiles may pulse until the first pick, and the list reports the first pick and
/// the first pick of the option the client asked for. Page dots follow it through <see cref="IIndexProvider"/>.
/// </summary>
public class ZembrookImageTextElementMainController : Behaviour, IIndexProvider
{
    internal const string ScalingRoutine = "ScalingCRT";

    /// <summary>One tile, carrying a <see cref="ZembrookImageTextElementController"/>.</summary>
    public SceneObject? ElementTemplate;
    public RectTransform? ElementTransformRoot;
    /// <summary>The tiles in option order.</summary>
    public List<ZembrookImageTextElementController> ElementList = new();
    /// <summary>Pick <see cref="SelectedIndex"/> before the first frame.</summary>
    public bool ApplyInitialIndex = true;
    [ContentField] internal bool _useScaling;
    [ContentField] internal float _scalingTimeOffsetBetweenElements = 0.5f;
    [ContentField] internal AnimationCurve _scalingAnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [ContentField] internal Vector2 _scalingRange = new(1f, 1.1f);
    [ContentField] internal float _scalingTimeScale = 1f;
    [ContentField] internal float _scalingDelayInitial;
    [ContentField] internal float _scalingDelayAfterClick = 2f;
    [ContentField] internal bool _scaleOnlyUntilFirstClick = true;
    /// <summary>The picked tile; -1 means none.</summary>
    public int SelectedIndex;
    internal bool _didSelectCorrectIndex;
    internal int _correctIndex;
    internal float _scalingTime;
    internal bool _isScalingFirstTime = true;
    public EngineEvent OnFirstTimeSelectedIndex = new();
    /// <summary>The option the client asked for was picked for the first time (or there is no such option).</summary>
    public EngineEvent OnFirstTimeSelectedCorrectIndex = new();
    public EngineEventInt OnSelectedIndexChanged = new();
    internal bool _didSetup;
    public EngineEvent OnSetup = new();

    public int CorrectIndex => _correctIndex;

    /// <summary>Instantiates one tile under <see cref="ElementTransformRoot"/> for each option of the option-ID list on
    /// this object or its nearest ancestor that has one.</summary>
    public void InitializeElements()
    {
        var ids = GetComponentInParent<ZembrookIndexedDataIDController>(true);
        if (ids == null)
        {
            Log.Error("ZembrookImageTextElementMainController - no ZembrookIndexedDataIDController on \"" + SceneObject.Name + "\" or above it; no tile is made", this);
            return;
        }
        if (ElementTemplate == null || !ElementTemplate.IsAlive)
        {
            Log.Error("ZembrookImageTextElementMainController - no ElementTemplate set on \"" + SceneObject.Name + "\"; no tile is made", this);
            return;
        }
        for (int i = 0; i < ids.DataList.Count; i++)
        {
            var o = Instantiate(ElementTemplate, ElementTransformRoot);
            var tile = o.GetComponent<ZembrookImageTextElementController>();
            if (tile == null)
            {
                Log.Error("ZembrookImageTextElementMainController - the ElementTemplate of \"" + SceneObject.Name + "\" has no ZembrookImageTextElementController", this);
                Destroy(o);
                return;
            }
            ElementList.Add(tile);
        }
    }

    protected override void Start()
    {
        for (int i = 0; i < ElementList.Count; i++)
        {
            var tile = ElementList[i];
            if (tile == null || !tile.IsAlive) continue;
            tile.OnClickEvent.Bind(OnElementSelected, i);
            tile.SetSelected(false);
        }

        _correctIndex = FindCorrectIndex(out bool hasAnswer);
        if (!hasAnswer) OnFirstTimeSelectedCorrectIndex.Invoke();

        // -1 means no tile is picked yet: there is nothing to apply.
        if (ApplyInitialIndex && SelectedIndex >= 0) OnElementSelected(SelectedIndex);
        if (_useScaling) RestartScaling();
        _didSetup = true;
        OnSetup.Invoke();
    }

    // The position of the first accepted ID of the first requirement of this choice's kind; hasAnswer is false
    // when the client asked for nothing (no requirement, or one without an ID or accepted values).
    private int FindCorrectIndex(out bool hasAnswer)
    {
        hasAnswer = false;
        var ids = GetComponentInParent<ZembrookIndexedDataIDController>(true);
        var requirements = FindObjectOfType<ZembrookRequirementController>();
        if (ids == null || requirements == null) return -1;
        RequirementData? first = null;
        var list = requirements.RequirementDataList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] != null && list[i].RequirementStageType == ids.RequirementType)
            {
                first = list[i];
                break;
            }
        }
        var solution = first?.SolutionData;
        if (solution == null || string.IsNullOrEmpty(solution.ID) || solution.ValueList == null || solution.ValueList.Count == 0) return -1;
        hasAnswer = true;
        return ids.DataList.IndexOf(solution.ValueList[0]);
    }

    /// <summary>Picks the tile at <paramref name="index"/>: outlines it, reports the first pick and the first pick of
    /// the client's option, then raises <see cref="OnSelectedIndexChanged"/>. An index without a tile is refused.</summary>
    public void OnElementSelected(int index)
    {
        if ((uint)index >= (uint)ElementList.Count)
        {
            Log.Error("ZembrookImageTextElementMainController - no tile at index " + index.ToString(CultureInfo.InvariantCulture) + " on \""
                + SceneObject.Name + "\" (" + ElementList.Count.ToString(CultureInfo.InvariantCulture) + " tiles); nothing is picked", this);
            return;
        }
        if (_useScaling) StopAndResetScaling();
        if (SelectedIndex == -1) OnFirstTimeSelectedIndex.Invoke();
        if (index == _correctIndex && !_didSelectCorrectIndex)
        {
            _didSelectCorrectIndex = true;
            OnFirstTimeSelectedCorrectIndex.Invoke();
        }
        SelectedIndex = index;
        for (int i = 0; i < ElementList.Count; i++)
        {
            var tile = ElementList[i];
            if (tile != null && tile.IsAlive) tile.SetSelected(i == index);
        }
        OnSelectedIndexChanged.Invoke(SelectedIndex);
    }

    /// <summary>Stops the pulse and puts every tile back to its size; the pulse starts again unless it is meant to
    /// stop at the first pick.</summary>
    public void StopAndResetScaling()
    {
        StopCoroutine(ScalingRoutine);
        for (int i = 0; i < ElementList.Count; i++)
        {
            var tile = ElementList[i];
            if (tile != null && tile.IsAlive) tile.Transform.LocalScale = Vector3.One;
        }
        if (!_scaleOnlyUntilFirstClick) RestartScaling();
    }

    // One pulse at a time: a start while one runs starts it over.
    private void RestartScaling()
    {
        StopCoroutine(ScalingRoutine);
        StartCoroutine(ScalingRoutine, ScalingCRT());
    }

    private IEnumerator ScalingCRT()
    {
        float delay = _isScalingFirstTime ? _scalingDelayInitial : _scalingDelayAfterClick;
        _isScalingFirstTime = false;
        if (delay > 0f) yield return new WaitForSeconds(delay);
        while (true)
        {
            _scalingTime += Time.DeltaTime;
            for (int i = 0; i < ElementList.Count; i++)
            {
                var tile = ElementList[i];
                if (tile == null || !tile.IsAlive) continue;
                float phase = _scalingTimeScale * _scalingTime + _scalingTimeOffsetBetweenElements * i;
                float s = _scalingRange.X + (_scalingRange.Y - _scalingRange.X) * _scalingAnimationCurve.Evaluate(phase - MathF.Floor(phase));
                tile.Transform.LocalScale = new Vector3(s, s, s);
            }
            yield return null;
        }
    }

    public bool DidSetup() => _didSetup;

    public EngineEvent GetSetupEvent() => OnSetup;

    public int GetOptionCount() => ElementList.Count;

    public int GetCurrentIndex() => SelectedIndex;

    public EngineEventInt GetIndexChangedEvent() => OnSelectedIndexChanged;

    public void SetCurrentIndex(int index) => OnElementSelected(index);
}
