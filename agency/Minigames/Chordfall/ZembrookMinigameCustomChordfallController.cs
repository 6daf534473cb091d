/*
 * Runs the falling-notes play from setup to win. CustomSetup zeroes the count, checks the content
 * and starts the spawn coroutine, which adds notes to _noteInstanceList. Update first turns the
 * pointer into the pressed state of the lane buttons, then moves the notes and tests them against
 * that state. A lane is an index into _buttonViewList, and a note's NoteID must be that index.
 * CustomStop halts spawning and movement but leaves the notes where they are, for CustomUnsetup to
 * destroy.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// The rhythm notes minigame: notes are spawned at random on a few lanes and travel toward a row of lane buttons;
/// a note that reaches the button line while its lane's button is held is completed. Reaching the goal wins; a
/// missed note costs nothing.
/// </summary>
public class ZembrookMinigameCustomChordfallController : ZembrookMinigameCustomControllerBase
{
    internal const string SpawnRoutine = "CRT";

    /// <summary>One kind of note: its template and the lane root it is created under.</summary>
    [Serializable]
    public class NoteData
    {
        public Transform? RootTransform;
        public SceneObject? Template;
    }

    [ContentField] internal float _delayBetweenNotes = 0.5f;
    [ContentField] internal List<NoteData> _noteDataList = new();
    [ContentField] internal int _goalCount = 10;
    [ContentField] internal Vector3 _noteSpeed = new(0f, 0f, -2f);
    /// <summary>
    /// World z below which an uncaught note is removed. With the defaults a held lane catches notes
    /// from just under 1 down to about -0.5, which is 1.5 units or 0.75 seconds of travel.
    /// </summary>
    [ContentField] internal float _noteZPositionToDestroy = -0.5f;
    [ContentField] internal float _noteCompleteZThreshold = 1f;
    [ContentField] internal List<ZembrookMinigameCustomChordfallButtonView> _buttonViewList = new();
    [ContentField] internal LayerMask _buttonLayerMask = Physics.AllLayers;
    internal bool _isInGameplay;
    internal int _currentCount;
    internal List<ZembrookMinigameCustomChordfallNoteController> _noteInstanceList = new();
    /// <summary>Raised after every change of the count.</summary>
    public EngineEvent OnCurrentCountChanged = new();

    private WaitForSeconds? _wait;
    private bool _reportedNoCamera;

    public int GoalCount => _goalCount;
    public int CurrentCount => _currentCount;
    /// <summary>The live notes in spawn order.</summary>
    public IReadOnlyList<ZembrookMinigameCustomChordfallNoteController> NoteInstanceList => _noteInstanceList;

    public override void CustomStop()
    {
        StopCoroutine(SpawnRoutine);
        _isInGameplay = false;
    }

    public override void CustomSetup()
    {
        base.CustomSetup();
        _currentCount = 0;
        OnCurrentCountChanged.Invoke();
        // Checked after the count has been reset and announced, so a faulty setup still shows 0,
        // and it returns before spawning or input begins.
        string? fault = ContentFault();
        if (fault != null)
        {
            LoseForContentFault("ZembrookMinigameCustomChordfallController - " + fault + " on \"" + SceneObject.Name
                + "\"; no note is played and the minigame is lost");
            return;
        }
        StartCoroutine(SpawnRoutine, CRT());
        _isInGameplay = true;
    }

    public override void CustomUnsetup()
    {
        base.CustomUnsetup();
        DestroyNotes();
    }

    /// <summary>Wins, removes the notes left and lets go of every held button.</summary>
    public override void Win()
    {
        base.Win();
        DestroyNotes();
        for (int i = 0; i < _buttonViewList.Count; i++)
            if (Alive(_buttonViewList[i]) && _buttonViewList[i].IsPressed) _buttonViewList[i].Release();
    }

    private void DestroyNotes()
    {
        for (int i = _noteInstanceList.Count - 1; i >= 0; i--)
            if (Alive(_noteInstanceList[i])) _noteInstanceList[i].CustomDestroy();
        // A note does not take itself off this list when it is destroyed, so the list is emptied
        // here.
        _noteInstanceList.Clear();
    }

    // Every note kind needs a lane root and a note template whose lane has a button.
    private string? ContentFault()
    {
        if (_goalCount < 1) return "the goal count " + _goalCount.ToString(CultureInfo.InvariantCulture) + " is below 1";
        if (_noteDataList.Count == 0) return "the note list is empty";
        for (int i = 0; i < _noteDataList.Count; i++)
        {
            var data = _noteDataList[i];
            string entry = "note kind " + i.ToString(CultureInfo.InvariantCulture);
            if (data == null || !Alive(data.RootTransform) || !Alive(data.Template)) return entry + " has no lane root or no template";
            // The lane is read from the template, so a lane nobody could press is found before the
            // first note is created.
            var note = data.Template!.GetComponent<ZembrookMinigameCustomChordfallNoteController>();
            if (note == null) return entry + " has no ZembrookMinigameCustomChordfallNoteController on its template";
            if (!HasButton(note.NoteID))
                return entry + " is for lane " + note.NoteID.ToString(CultureInfo.InvariantCulture) + ", which has no button";
        }
        return null;
    }

    /// <summary>
    /// Goes by position in the list and not by the button's own NoteID, so the order of
    /// _buttonViewList decides the lanes. With three buttons the valid IDs are 0 to 2.
    /// </summary>
    private bool HasButton(int noteID) => noteID >= 0 && noteID < _buttonViewList.Count && Alive(_buttonViewList[noteID]);

    private IEnumerator CRT()
    {
        // One wait object serves all plays, and its seconds are set again so that a changed delay
        // takes effect at the next setup. The loop spawns before it waits, so the first note comes
        // without delay.
        _wait ??= new WaitForSeconds(_delayBetweenNotes);
        _wait.Seconds = _delayBetweenNotes;
        while (true)
        {
            var data = _noteDataList.GetAtRandomIndex();
            if (data != null && Alive(data.Template) && Alive(data.RootTransform))
            {
                var instance = Instantiate(data.Template!, data.RootTransform);
                var note = instance.GetComponent<ZembrookMinigameCustomChordfallNoteController>();
                if (note != null) _noteInstanceList.Add(note);
            }
            yield return _wait;
        }
    }

    protected override void Update()
    {
        if (!_isInGameplay) return;
        ReadInput();
        MoveNotes();
    }

    private void ReadInput()
    {
        if (Input.GetMouseButtonDown(0))
        {
            var button = ButtonUnderPointer(out _);
            if (button != null) button.Press();
        }
        else if (Input.GetMouseButton(0))
        {
            // Sliding while held presses further lanes without letting go of earlier ones. A hit
            // on something that is no button keeps the held lanes; only a ray that hits nothing
            // releases them.
            var button = ButtonUnderPointer(out bool hit);
            if (button != null) button.Press();
            else if (!hit) ReleaseAll();
        }
        else if (Input.GetMouseButtonUp(0))
        {
            ReleaseAll();
        }
    }

    private ZembrookMinigameCustomChordfallButtonView? ButtonUnderPointer(out bool hit)
    {
        hit = false;
        var camera = CameraManager.Instance?.Camera;
        if (camera == null || !camera.IsAlive)
        {
            // The error is logged once per controller, since a held pointer would otherwise repeat
            // it every frame.
            if (!_reportedNoCamera)
                Log.Error("ZembrookMinigameCustomChordfallController - no camera from the camera service: the lane buttons cannot be touched", this);
            _reportedNoCamera = true;
            return null;
        }
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var info, float.PositiveInfinity, _buttonLayerMask, QueryTriggerInteraction.Collide))
            return null;
        hit = true;
        var collider = info.Collider;
        return collider != null && collider.IsAlive ? collider.GetComponentInParent<ZembrookMinigameCustomChordfallButtonView>() : null;
    }

    private void ReleaseAll()
    {
        for (int i = 0; i < _buttonViewList.Count; i++)
            if (Alive(_buttonViewList[i]) && _buttonViewList[i].IsPressed) _buttonViewList[i].Release();
    }

    private void MoveNotes()
    {
        var step = _noteSpeed * Time.DeltaTime;
        // Walks backward so that RemoveAt does not shift the notes still to be visited.
        for (int i = _noteInstanceList.Count - 1; i >= 0; i--)
        {
            // Completing or destroying a note calls listeners, which may shorten the list, so the
            // index is checked again.
            if (i >= _noteInstanceList.Count) continue;
            var note = _noteInstanceList[i];
            if (!Alive(note))
            {
                _noteInstanceList.RemoveAt(i);
                continue;
            }
            var t = note.Transform;
            t.Position += step;
            float z = t.Position.Z;
            // Completion is tested before removal: with the defaults a held lane still catches a
            // note that one step carried to -0.7, while one carried to -1.2 is lost.
            if (MathF.Abs(z) < _noteCompleteZThreshold && HasButton(note.NoteID) && _buttonViewList[note.NoteID].IsPressed)
            {
                _noteInstanceList.RemoveAt(i);
                note.Complete();
                _currentCount++;
                OnCurrentCountChanged.Invoke();
                if (_currentCount >= _goalCount)
                {
                    Win();
                    // Win has emptied the list, so the walk ends here.
                    return;
                }
            }
            else if (z < _noteZPositionToDestroy)
            {
                _noteInstanceList.RemoveAt(i);
                note.CustomDestroy();
            }
        }
    }
}
