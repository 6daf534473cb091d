using System.Collections;
using System.Globalization;
using Platform;

/// <summary>
/// The memory pattern minigame: a row of buttons, each tied to an object in the set, lights up in a sequence and
/// the player repeats it on releases. A wrong release shows the same sequence again, a right repetition moves on
/// to the next one; repeating every sequence wins, and the lights then chase along the objects. The score is the
/// share of the sequences done.
/// </summary>
public class ZembrookMinigameCustomPatternController : ZembrookMinigameCustomControllerBase
{
    internal const string SequenceRoutine = "SequenceCRT";
    internal const string EndRoutine = "EndCRT";

    /// <summary>One sequence: button indices in the order they light.</summary>
    [Serializable]
    public class SequenceData
    {
        public List<int> IndexList = new();
    }

    [ContentField] internal float _initialDelay = 0.5f;
    [ContentField] internal float _delayAfterRings = 0.5f;
    [ContentField] internal float _overDelay = 0.5f;
    [ContentField] internal float _delayBetweenColors = 1f;
    [ContentField] internal float _onTime = 1f;
    [ContentField] internal bool _activateObjectsOnSequenceDisplay;
    [ContentField] internal List<SequenceData> _sequenceDataList = new();
    [ContentField] internal bool _useEndLights = true;
    [ContentField] internal bool _callIndexEventsOnEnd = true;
    [ContentField] internal float _endDelayBetweenColors = 0.25f;
    [ContentField] internal float _endOnTime = 0.25f;
    internal int _currentSequenceIndex;
    internal int _goalSequenceCount = 10;
    internal SequenceData _currentSequenceInputPressedData = new();
    [ContentField] internal List<ZembrookMinigameCustomPatternObjectController> _patternObjectList = new();
    /// <summary>The new sequence index.</summary>
    public readonly SafeEvent<int> OnCurrentCountChanged = new();
    /// <summary>Opens (true) or closes the buttons for input.</summary>
    public readonly SafeEvent<bool> OnSetButtonsInteractable = new();
    /// <summary>Shows or hides the buttons' outline rings, the cue that input is open.</summary>
    public readonly SafeEvent<bool> OnSetOutlineRingsActive = new();
    /// <summary>Lights (true) or darkens the button of an index.</summary>
    public readonly SafeEvent<int, bool> OnIndexActiveChanged = new();

    private readonly List<ZembrookMinigameCustomPatternView> _views = new();

    public int CurrentSequenceIndex => _currentSequenceIndex;
    public int GoalCount => _goalSequenceCount;
    /// <summary>The button indices released so far in this attempt.</summary>
    public IReadOnlyList<int> PressedIndices => _currentSequenceInputPressedData.IndexList;

    protected override bool WritesOwnScore => true;

    protected override void Awake()
    {
        OnSetButtonsInteractable.Invoke(false);
        OnSetOutlineRingsActive.Invoke(false);
    }

    public override void CustomSetup()
    {
        Score = 0f;
        _currentSequenceIndex = 0;
        _currentSequenceInputPressedData.IndexList.Clear();
        _goalSequenceCount = _sequenceDataList.Count;
        OnCurrentCountChanged.Invoke(0);
        OnSetButtonsInteractable.Invoke(false);
        OnSetOutlineRingsActive.Invoke(false);
        base.CustomSetup();
        string? fault = ContentFault();
        if (fault != null)
        {
            LoseForContentFault("ZembrookMinigameCustomPatternController - " + fault + " on \"" + SceneObject.Name
                + "\"; no sequence is shown and the minigame is lost");
            return;
        }
        RestartShowing();
    }

    public override void CustomUnsetup()
    {
        StopCoroutine(SequenceRoutine);
        StopCoroutine(EndRoutine);
        base.CustomUnsetup();
    }

    /// <summary>A button was pressed (true) or released (false): its object is lit while held, and each release
    /// is judged against the sequence shown.</summary>
    public void SetActiveFromButton(int index, bool value)
    {
        if (!HasObjectIndex(index))
        {
            Log.Error("ZembrookMinigameCustomPatternController - button " + index.ToString(CultureInfo.InvariantCulture)
                + " has no pattern object on \"" + SceneObject.Name + "\"; ignored", this);
            return;
        }
        SetObjectActive(index, value);
        if (value) return;
        // Releases count only while a sequence is being played.
        if (CurrentState != StateType.Playing || _currentSequenceIndex >= _sequenceDataList.Count) return;

        var pressed = _currentSequenceInputPressedData.IndexList;
        pressed.Add(index);
        var expected = _sequenceDataList[_currentSequenceIndex].IndexList;
        for (int i = 0; i < pressed.Count; i++)
        {
            if (i < expected.Count && pressed[i] == expected[i]) continue;
            RestartShowing();
            return;
        }
        if (pressed.Count == expected.Count) CompleteSequence();
    }

    /// <summary>The step after a right repetition: the next sequence, or the win after the last one.</summary>
    public void CompleteSequence()
    {
        _currentSequenceInputPressedData.IndexList.Clear();
        _currentSequenceIndex += 1;
        OnCurrentCountChanged.Invoke(_currentSequenceIndex);
        Score = _currentSequenceIndex / (float)_goalSequenceCount;
        if (_currentSequenceIndex < _sequenceDataList.Count)
        {
            RestartShowing();
            return;
        }
        OnSetButtonsInteractable.Invoke(false);
        OnSetOutlineRingsActive.Invoke(false);
        Win();
        if (_useEndLights)
        {
            StopCoroutine(EndRoutine);
            StartCoroutine(EndRoutine, EndCRT());
        }
    }

    // A showing that starts while one runs replaces it, so two showings never overlap.
    private void RestartShowing()
    {
        StopCoroutine(SequenceRoutine);
        StartCoroutine(SequenceRoutine, SequenceCRT());
    }

    private IEnumerator SequenceCRT()
    {
        yield return null;
        _currentSequenceInputPressedData.IndexList.Clear();
        OnSetButtonsInteractable.Invoke(false);
        yield return new WaitForSeconds(_initialDelay);
        OnSetOutlineRingsActive.Invoke(false);
        yield return new WaitForSeconds(_delayAfterRings);
        var sequence = _sequenceDataList[_currentSequenceIndex].IndexList;
        var on = new WaitForSeconds(_onTime);
        var between = new WaitForSeconds(_delayBetweenColors);
        for (int i = 0; i < sequence.Count; i++)
        {
            Light(sequence[i], true);
            yield return on;
            Light(sequence[i], false);
            if (i < sequence.Count - 1) yield return between;
        }
        yield return new WaitForSeconds(_overDelay);
        OnSetButtonsInteractable.Invoke(true);
        OnSetOutlineRingsActive.Invoke(true);
    }

    private IEnumerator EndCRT()
    {
        if (_patternObjectList.Count == 0) yield break;
        var on = new WaitForSeconds(_endOnTime);
        var off = new WaitForSeconds(_endDelayBetweenColors);
        int index = 0;
        while (true)
        {
            SetObjectActive(index, true);
            if (_callIndexEventsOnEnd) OnIndexActiveChanged.Invoke(index, true);
            yield return on;
            SetObjectActive(index, false);
            if (_callIndexEventsOnEnd) OnIndexActiveChanged.Invoke(index, false);
            yield return off;
            index = (index + 1) % _patternObjectList.Count;
        }
    }

    private void Light(int index, bool value)
    {
        OnIndexActiveChanged.Invoke(index, value);
        if (_activateObjectsOnSequenceDisplay) SetObjectActive(index, value);
    }

    private void SetObjectActive(int index, bool value)
    {
        var o = _patternObjectList[index];
        if (Alive(o)) o.SetObjectActive(value);
    }

    private bool HasObjectIndex(int index) => index >= 0 && index < _patternObjectList.Count;

    // Every sequence needs at least one entry, and every entry a pattern object and a button on each view that
    // shows this minigame.
    private string? ContentFault()
    {
        if (_sequenceDataList.Count == 0) return "there is no sequence";
        int buttons = int.MaxValue;
        FindObjectsOfType(_views, true);
        for (int i = 0; i < _views.Count; i++)
            if (ReferenceEquals(_views[i].PatternController, this)) buttons = Math.Min(buttons, _views[i].ButtonCount);
        _views.Clear();
        for (int s = 0; s < _sequenceDataList.Count; s++)
        {
            var sequence = _sequenceDataList[s];
            string name = "sequence " + s.ToString(CultureInfo.InvariantCulture);
            if (sequence == null || sequence.IndexList.Count == 0) return name + " is empty";
            for (int i = 0; i < sequence.IndexList.Count; i++)
            {
                int index = sequence.IndexList[i];
                if (!HasObjectIndex(index) || index >= buttons)
                    return name + " holds index " + index.ToString(CultureInfo.InvariantCulture) + ", which has no button"
                        + (HasObjectIndex(index) ? "" : " or no pattern object");
            }
        }
        return null;
    }
}
