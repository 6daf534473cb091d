/*
 * Runs a state machine in which a held pointer signs the front paper and a button call brings in
 * the next one. CustomSetup checks the content, lays the papers in a row and enables the painting
 * input. Update then waits for a raycast hit, HitTargetArea counts the paper and wins at the goal,
 * and MoveToNextPaper starts TransitionCRT, which slides the row, advances _currentRootIndex and
 * rearms signing. _customStateType gates these steps, so one paper is counted once and a slide
 * starts only from a signed paper. The signing test does not look at the paint.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// The signing minigame: the player signs a stack of papers with a finger. The finger paints on the front paper,
/// a pencil follows it, and the paper counts as signed as soon as the finger touches its signing area; the
/// continue button then slides the next paper in. Signing the goal count of papers wins.
/// </summary>
public class ZembrookMinigameCustomSigningController : ZembrookMinigameCustomControllerBase
{
    internal const string TransitionRoutine = "TransitionCRT";

    /// <summary>
    /// A paper runs through 0, 1, 3 and back to 0, with a stop at 2 when the finger is still down
    /// as the slide ends.
    /// </summary>
    public enum CustomStateType
    {
        WaitingToHitTargetArea = 0,
        WaitingForSwitchToNextPaper = 1,
        WaitingForUp = 2,
        WaitingForTransition = 3,
    }

    [ContentField] internal UVPaintingSimpleInputController? _uvPaintingSimpleInputController;
    [ContentField] internal UVPaintingController? _uvPaintingController;
    /// <summary>
    /// Signing is decided by layer alone: a hit on a collider in this mask signs the paper.
    /// </summary>
    [ContentField] internal LayerMask _layerMask = Physics.AllLayers;
    /// <summary>
    /// May exceed the number of papers, since the front index wraps: a goal of 3 with two papers
    /// signs 0, 1, 0.
    /// </summary>
    [ContentField] internal int _goalCount = 3;
    [ContentField] internal Transform? _pencilTransform;
    [ContentField] internal LayerMask _pencilLayerMask = Physics.AllLayers;
    [ContentField] internal Vector3 _sharedOffset = Vector3.Zero;
    /// <summary>
    /// How far the row moves in one slide; the waiting papers are laid out in the opposite
    /// direction.
    /// </summary>
    [ContentField] internal Vector3 _transitionOffset = new(-1f, 0f, 0f);
    [ContentField] internal float _transitionDuration = 0.5f;
    [ContentField] internal AnimationCurve _transitionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [ContentField] internal List<Transform> _rootTransformList = new();
    [ContentField] internal List<SceneObject> _paintTextureObjectList = new();
    [ContentField] internal bool _enableInputControllerInSetup = true;
    internal CustomStateType _customStateType = CustomStateType.WaitingToHitTargetArea;
    internal int _currentCount;
    internal int _currentRootIndex;
    /// <summary>The new count, at setup and after every signed paper.</summary>
    public readonly SafeEvent<int> OnCurrentCountChanged = new();
    /// <summary>A paper was signed.</summary>
    public readonly SafeEvent OnHitTargetArea = new();
    /// <summary>
    /// Set when the pointer is seen up in any frame of the slide; TransitionCRT uses it to pick the
    /// next state and clears it.
    /// </summary>
    internal bool _didHitUpDuringTransition;

    private readonly List<Vector3> _transitionStarts = new();

    public int GoalCount => _goalCount;
    public int CurrentCount => _currentCount;
    public CustomStateType CurrentCustomState => _customStateType;
    /// <summary>The paper in front.</summary>
    public int CurrentRootIndex => _currentRootIndex;

    /// <summary>Stops a slide under way, so a restart lays the papers out undisturbed.</summary>
    public override void CustomStop() => StopCoroutine(TransitionRoutine);

    public override void CustomSetup()
    {
        base.CustomSetup();
        _currentCount = 0;
        OnCurrentCountChanged.Invoke(0);
        _customStateType = CustomStateType.WaitingToHitTargetArea;
        // Must come before the loop below, which indexes both lists by one i and uses their
        // entries unchecked. On a fault the papers stay where they are and the input is not
        // enabled here.
        string? fault = ContentFault();
        if (fault != null)
        {
            LoseForContentFault("ZembrookMinigameCustomSigningController - " + fault + " on \"" + SceneObject.Name
                + "\"; nothing can be signed and the minigame is lost");
            return;
        }
        for (int i = 0; i < _rootTransformList.Count; i++)
        {
            // With the default offsets paper 0 lies at x 0, paper 1 at 1 and paper 2 at 2, so a
            // slide of -1 brings paper 1 to 0.
            _rootTransformList[i].LocalPosition = _sharedOffset - i * _transitionOffset;
            // A new play paints on the front paper from a clean sheet (an earlier play may have moved the paint on).
            _paintTextureObjectList[i].SetActive(i == 0);
        }
        _uvPaintingController!.ClearTexture();
        _currentRootIndex = 0;
        _didHitUpDuringTransition = false;
        if (_enableInputControllerInSetup) _uvPaintingSimpleInputController!.Enabled = true;
    }

    public override void CustomUnsetup()
    {
        base.CustomUnsetup();
        if (Alive(_uvPaintingSimpleInputController)) _uvPaintingSimpleInputController!.Enabled = false;
    }

    // Papers and their paint-texture objects go together: the transition cycles through both by one index.
    private string? ContentFault()
    {
        if (_goalCount < 1) return "the goal count " + _goalCount.ToString(CultureInfo.InvariantCulture) + " is below 1";
        if (!Alive(_uvPaintingController) || !Alive(_uvPaintingSimpleInputController)) return "the painter or its input is missing";
        if (_rootTransformList.Count == 0) return "there is no paper";
        if (_paintTextureObjectList.Count != _rootTransformList.Count)
            return "there are " + _rootTransformList.Count.ToString(CultureInfo.InvariantCulture) + " papers but "
                + _paintTextureObjectList.Count.ToString(CultureInfo.InvariantCulture) + " paint-texture objects";
        for (int i = 0; i < _rootTransformList.Count; i++)
            if (!Alive(_rootTransformList[i]) || !Alive(_paintTextureObjectList[i]))
                return "paper " + i.ToString(CultureInfo.InvariantCulture) + " or its paint-texture object is missing";
        return null;
    }

    protected override void Update()
    {
        var state = CurrentState;
        bool held = Input.GetMouseButton(0);
        if (state == StateType.Playing)
        {
            switch (_customStateType)
            {
                case CustomStateType.WaitingToHitTargetArea:
                    if (held && RaycastUnderPointer(_layerMask, out _)) HitTargetArea();
                    break;
                case CustomStateType.WaitingForUp:
                    // A finger held since before the slide must lift first, otherwise it would
                    // sign the new paper without a new touch.
                    if (!held) _customStateType = CustomStateType.WaitingToHitTargetArea;
                    break;
                case CustomStateType.WaitingForTransition:
                    if (!held) _didHitUpDuringTransition = true;
                    break;
            }
        }
        // CurrentState is read again because HitTargetArea may just have won; the pencil keeps
        // following the finger after a win.
        if ((CurrentState == StateType.Playing || CurrentState == StateType.Won) && held && Alive(_pencilTransform)
            && RaycastUnderPointer(_pencilLayerMask, out var hit))
            _pencilTransform!.Position = hit.Point;
    }

    private void HitTargetArea()
    {
        // The state changes before the events, so listeners already find the paper signed.
        // OnHitTargetArea is raised before the count goes up, so its listeners still read the old
        // count.
        _customStateType = CustomStateType.WaitingForSwitchToNextPaper;
        OnHitTargetArea.Invoke();
        _currentCount += 1;
        OnCurrentCountChanged.Invoke(_currentCount);
        if (_currentCount >= _goalCount) Win();
    }

    /// <summary>
    /// Casts from the main camera through the pointer with no distance limit; without a live camera
    /// it reports no hit.
    /// </summary>
    private static bool RaycastUnderPointer(LayerMask mask, out RaycastHit hit)
    {
        hit = default;
        var camera = Camera.Main;
        if (camera == null || !camera.IsAlive) return false;
        // The papers slide by their transforms: the cast sees them where they are drawn.
        Physics.SyncTransforms();
        return Physics.Raycast(camera.ScreenPointToRay(Input.MousePosition), out hit, float.PositiveInfinity, mask);
    }

    /// <summary>The continue button: completes the won (or lost) minigame, or slides the next paper in once the front
    /// one is signed.</summary>
    public void MoveToNextPaper()
    {
        // The goal test comes first because a win leaves the state at WaitingForSwitchToNextPaper,
        // which would otherwise look like a signed paper waiting for its slide.
        if (_currentCount >= _goalCount || CurrentState == StateType.Lost)
        {
            Continue();
            return;
        }
        // A press before the paper is signed, or while a slide runs, does nothing.
        if (CurrentState != StateType.Playing || _customStateType != CustomStateType.WaitingForSwitchToNextPaper) return;
        _customStateType = CustomStateType.WaitingForTransition;
        StopCoroutine(TransitionRoutine);
        StartCoroutine(TransitionRoutine, TransitionCRT());
    }

    private IEnumerator TransitionCRT()
    {
        _transitionStarts.Clear();
        // Each frame is computed from these starting positions rather than from the last frame, so
        // rounding does not add up.
        for (int i = 0; i < _rootTransformList.Count; i++) _transitionStarts.Add(_rootTransformList[i].LocalPosition);
        float t = 0f;
        // A duration of zero skips the loop, and with it the division, and the papers jump
        // straight to their end positions.
        while (t < _transitionDuration)
        {
            t += Time.DeltaTime;
            float k = _transitionCurve.Evaluate(t / _transitionDuration);
            for (int i = 0; i < _rootTransformList.Count; i++)
                if (Alive(_rootTransformList[i]))
                    _rootTransformList[i].LocalPosition = Vector3.Lerp(_transitionStarts[i], _transitionStarts[i] + _transitionOffset, k);
            yield return null;
        }
        // Lands each paper exactly one offset on, whatever value the curve gave in the last frame.
        for (int i = 0; i < _rootTransformList.Count; i++)
            if (Alive(_rootTransformList[i])) _rootTransformList[i].LocalPosition = _transitionStarts[i] + _transitionOffset;
        // Cleared only after the slide, so the signature stays on the outgoing paper while it
        // moves.
        if (Alive(_uvPaintingController)) _uvPaintingController!.ClearTexture();
        int count = _paintTextureObjectList.Count;
        if (count == 0) yield break;
        if (Alive(_paintTextureObjectList[_currentRootIndex])) _paintTextureObjectList[_currentRootIndex].SetActive(false);
        // The signed paper jumps to the incoming side to be used again: with two papers and the
        // default offsets it goes from x -1 to 1, while the other now lies at 0. This needs the
        // old index, so it comes before the advance.
        if (Alive(_rootTransformList[_currentRootIndex])) _rootTransformList[_currentRootIndex].LocalPosition = _sharedOffset - _transitionOffset;
        _currentRootIndex = (_currentRootIndex + 1) % count;
        if (Alive(_paintTextureObjectList[_currentRootIndex])) _paintTextureObjectList[_currentRootIndex].SetActive(true);
        // If the finger was lifted during the slide, the next touch may sign at once; if it was
        // down throughout, Update waits for the release.
        if (_didHitUpDuringTransition)
        {
            _didHitUpDuringTransition = false;
            _customStateType = CustomStateType.WaitingToHitTargetArea;
        }
        else
        {
            _customStateType = CustomStateType.WaitingForUp;
        }
    }
}
