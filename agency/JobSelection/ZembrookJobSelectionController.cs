using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// The job offers a level opens on: two cards, the current offer in front and the next one behind. A left
/// swipe passes on the current offer (the next one slides in and a new one is drawn behind it); accepting puts
/// the job's template under the level and, once the content has played its transition, starts the job's stages.
/// The offers come from the job sets, interleaved or concatenated into one endless list; the level index
/// chooses where in that list the level begins.
/// </summary>
public class ZembrookJobSelectionController : Behaviour
{
    internal const string SwipeRoutine = "SwipeCRT";

    [ContentField] internal List<ZembrookJobSetDataSO> _jobSetDataList = new();
    [ContentField] internal bool _addJobsInAlternatingOrder = true;
    [ContentField] internal Transform? _jobParentTransform;
    [ContentField] internal SwipeGestureRecognizer? _swipeGestureRecognizer;
    [ContentField] internal float _swipeDuration = 0.5f;
    [ContentField] internal AnimationCurve _swipeCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [ContentField] internal Vector3 _swipeOffset = new(-5f, 0f, 0f);
    [ContentField] internal Transform? _currentJobTransform;
    [ContentField] internal Transform? _nextJobTransform;
    [ContentField] internal List<SequenceEffectBase> _sequenceEffectListToSkipSigning = new();
    public EngineEvent OnPreSetup = new();
    public EngineEvent OnSetup = new();
    public EngineEvent OnJobAccepted = new();
    public EngineEvent OnFinishTransition = new();
    public EngineEvent OnJobsChanged = new();
    public EngineEvent OnProductIntroductionEnd = new();
    internal bool _isInSelection;
    internal bool _isInSwiping;
    /// <summary>Position in <see cref="_jobDataList"/> of the job drawn last (kept inside the list).</summary>
    internal int _currentJobDataIndex;
    internal List<ZembrookJobData> _jobDataList = new();
    internal ZembrookJobData? _currentJobData;
    internal ZembrookJobData? _nextJobData;
    internal ZembrookJobData? _selectedJobData;
    internal SceneObject? _jobInstance;

    private SwipeGestureRecognizer? _listenedRecognizer;

    public ZembrookJobData? CurrentJobData => _currentJobData;
    public ZembrookJobData? NextJobData => _nextJobData;
    public ZembrookJobData? SelectedJobData => _selectedJobData;
    public Transform? CurrentJobTransform => _currentJobTransform;
    public Transform? NextJobTransform => _nextJobTransform;
    public IReadOnlyList<ZembrookJobData> JobDataList => _jobDataList;
    public bool IsInSelection => _isInSelection;
    public bool IsInSwiping => _isInSwiping;
    /// <summary>The accepted job's instance, or null before a job is accepted.</summary>
    public SceneObject? JobInstance => Alive(_jobInstance) ? _jobInstance : null;

    protected override void Start()
    {
        if (Alive(_swipeGestureRecognizer))
        {
            _listenedRecognizer = _swipeGestureRecognizer;
            _listenedRecognizer!.OnSwipeCompleted.AddListener(OnSwipeCompleted);
        }
        else
        {
            Log.Error("ZembrookJobSelectionController - no SwipeGestureRecognizer set on \"" + SceneObject.Name + "\"; offers cannot be swiped", this);
        }
        Setup();
    }

    // The recogniser usually belongs to the scene and outlives the level that holds this selection.
    protected override void OnDestroy()
    {
        if (Alive(_listenedRecognizer)) _listenedRecognizer!.OnSwipeCompleted.RemoveListener(OnSwipeCompleted);
        _listenedRecognizer = null;
    }

    /// <summary>Builds the offers once, draws the front and the back offer for the current level and opens the selection.</summary>
    public void Setup()
    {
        var levels = LevelManager.Instance;
        int levelIndex = 0;
        if (levels == null) Log.Error("ZembrookJobSelectionController - no LevelManager in the scene; the offers start as for the first level", this);
        else levelIndex = levels.CurrentLevelIndex;

        if (_jobDataList.Count == 0) BuildJobDataList();
        if (_jobDataList.Count == 0)
        {
            Log.Error("ZembrookJobSelectionController - no job to offer on \"" + SceneObject.Name + "\"; no card is shown", this);
            _currentJobData = null;
            _nextJobData = null;
        }
        else
        {
            // Level n opens on job n of the endless list; the index wraps into the list, also for a negative level index.
            _currentJobDataIndex = Wrap((long)levelIndex - 1L, _jobDataList.Count);
            _currentJobData = GetNextJob();
            _nextJobData = GetNextJob();
        }
        OnPreSetup.Invoke();
        OnSetup.Invoke();
        _isInSelection = _currentJobData != null;
    }

    /// <summary>Interleaves the sets (one job of each set in turn, skipping the sets that are used up) or
    /// concatenates them in set order.</summary>
    internal void BuildJobDataList()
    {
        _jobDataList.Clear();
        var sets = new List<List<ZembrookJobData>>(_jobSetDataList.Count);
        for (int s = 0; s < _jobSetDataList.Count; s++)
        {
            var set = _jobSetDataList[s];
            var jobs = new List<ZembrookJobData>();
            if (set == null || !set.IsAlive)
            {
                Log.Error("ZembrookJobSelectionController - job set " + s.ToString(CultureInfo.InvariantCulture) + " on \"" + SceneObject.Name
                    + "\" is missing", this);
            }
            else
            {
                for (int j = 0; j < set.JobDataList.Count; j++)
                {
                    if (set.JobDataList[j] != null) jobs.Add(set.JobDataList[j]);
                    else Log.Error("ZembrookJobSelectionController - job " + j.ToString(CultureInfo.InvariantCulture) + " of job set \"" + set.Name
                        + "\" is empty and left out", this);
                }
                if (set.JobDataList.Count == 0)
                    Log.Error("ZembrookJobSelectionController - job set \"" + set.Name + "\" has no jobs", this);
            }
            sets.Add(jobs);
        }

        if (!_addJobsInAlternatingOrder)
        {
            for (int s = 0; s < sets.Count; s++) _jobDataList.AddRange(sets[s]);
            return;
        }
        int remaining = 0;
        for (int s = 0; s < sets.Count; s++) remaining += sets[s].Count;
        var cursors = new int[sets.Count];
        for (int p = 0; remaining > 0; p = (p + 1) % sets.Count)
        {
            if (cursors[p] >= sets[p].Count) continue;
            _jobDataList.Add(sets[p][cursors[p]++]);
            remaining--;
        }
    }

    /// <summary>The next job of the endless list, or null (logged) when there is none.</summary>
    public ZembrookJobData? GetNextJob()
    {
        if (_jobDataList.Count == 0)
        {
            Log.Error("ZembrookJobSelectionController - no job to draw on \"" + SceneObject.Name + "\"", this);
            return null;
        }
        _currentJobDataIndex = Wrap((long)_currentJobDataIndex + 1L, _jobDataList.Count);
        return _jobDataList[_currentJobDataIndex];
    }

    private static int Wrap(long index, int count)
    {
        long r = index % count;
        return (int)(r < 0 ? r + count : r);
    }

    /// <summary>A left swipe while offers are shown and no swipe runs moves the offers on by one.</summary>
    public void OnSwipeCompleted(SwipeDirection swipeDirection)
    {
        if (swipeDirection != SwipeDirection.Left || !_isInSelection || _isInSwiping) return;
        _isInSwiping = true;
        StartCoroutine(SwipeRoutine, SwipeCRT());
    }

    private IEnumerator SwipeCRT()
    {
        var front = _currentJobTransform;
        var back = _nextJobTransform;
        if (Alive(front) && Alive(back))
        {
            var s = front!.Position;
            var e = s + _swipeOffset;
            var s2 = back!.Position;
            for (float t = 0f; t < _swipeDuration; t += Time.DeltaTime)
            {
                float a = _swipeCurve.Evaluate(t / _swipeDuration);
                front.Position = Vector3.Lerp(s, e, a);
                back.Position = Vector3.Lerp(s2, s, a);
                yield return null;
            }
            front.Position = s;
            back.Position = s2;
        }
        else
        {
            Log.Error("ZembrookJobSelectionController - a card transform is missing on \"" + SceneObject.Name + "\"; the offers move on without the slide", this);
        }
        _currentJobData = _nextJobData;
        _nextJobData = GetNextJob();
        OnJobsChanged.Invoke();
        _isInSwiping = false;
    }

    /// <summary>Accepts the front offer: its template is put, inactive, under the job parent, the stage runner
    /// is told to wait for <see cref="FinishTransition"/>, and then the job is activated. Refused (false) while a
    /// swipe runs, when there is no offer, and once a job has been accepted.</summary>
    public bool AcceptJob()
    {
        if (_isInSwiping) return false;
        if (Alive(_jobInstance))
        {
            Log.Warning("ZembrookJobSelectionController - a job was already accepted on \"" + SceneObject.Name + "\"; accept refused", this);
            return false;
        }
        var job = _currentJobData;
        if (job == null || !Alive(job.Template))
        {
            Log.Error("ZembrookJobSelectionController - no job with a template to accept on \"" + SceneObject.Name + "\"; accept refused", this);
            return false;
        }
        _isInSelection = false;
        _selectedJobData = job;

        var template = job.Template!;
        template.SetActive(false);
        if (!Alive(_jobParentTransform))
            Log.Error("ZembrookJobSelectionController - no job parent set on \"" + SceneObject.Name + "\"; the job is put at the scene's root", this);
        _jobInstance = Alive(_jobParentTransform) ? Instantiate(template, _jobParentTransform, false) : Instantiate(template);
        template.SetActive(true);

        var runner = _jobInstance.GetComponentInChildren<ZembrookMinigameMainController>(true);
        if (runner != null) runner.StartMinigamesInStart = false;
        else Log.Error("ZembrookJobSelectionController - job \"" + job.Name + "\" has no ZembrookMinigameMainController", this);
        _jobInstance.SetActive(true);

        if (runner != null && !runner.UseInitialSigning)
        {
            for (int i = 0; i < _sequenceEffectListToSkipSigning.Count; i++)
                if (Alive(_sequenceEffectListToSkipSigning[i])) _sequenceEffectListToSkipSigning[i].SetShouldSkip(true);
        }
        OnJobAccepted.Invoke();

        var introduction = _jobInstance.GetComponentInChildren<ZembrookProductIntroductionMainController>(true);
        introduction?.OnEnd.AddListener(OnProductIntroductionEndListener);
        return true;
    }

    public void OnProductIntroductionEndListener() => OnProductIntroductionEnd.Invoke();

    /// <summary>Bound to the end of the content's transition into the job: starts the job's first stage.</summary>
    public void FinishTransition()
    {
        OnFinishTransition.Invoke();
        if (!Alive(_jobInstance))
        {
            Log.Error("ZembrookJobSelectionController - FinishTransition without an accepted job on \"" + SceneObject.Name + "\"", this);
            return;
        }
        var runner = _jobInstance!.GetComponentInChildren<ZembrookMinigameMainController>(true);
        if (runner == null)
        {
            Log.Error("ZembrookJobSelectionController - the accepted job has no ZembrookMinigameMainController; no stage starts", this);
            return;
        }
        runner.StartMinigames();
    }
}
