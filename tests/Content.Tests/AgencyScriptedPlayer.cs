using System.Globalization;
using System.Numerics;
using Content.Agency;
using Platform;
using Testing;
using ModelSolutionDataType = ZembrookRequirementController.ModelSolutionDataType;
using RequirementData = ZembrookRequirementController.RequirementData;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Content.Tests;

/// <summary>What the scripted player saw of one level: the job it opened on and played, the stages in the order they
/// ran, the requirements with the outcome the player aimed for and the one the checklist showed, and the money.</summary>
public sealed class AgencyLevelRun
{
    public int LevelIndex;
    public string Job = "";
    public readonly List<string> Stages = new();
    public readonly List<RequirementData> Requirements = new();
    public readonly List<bool> Aimed = new();
    public readonly List<bool> Ticked = new();
    public string ScoringMoney = "";
    /// <summary>Whether a checklist row ever reached down into the money line below the list.</summary>
    public bool ChecklistOverMoney;
    public string ResultMoney = "";
    public int Goal;
}

/// <summary>
/// Plays the agency game like a player, with the pointer only: each frame it looks at what the screen shows and
/// queues clicks and drags on the fixture's scripted input source. From the menu it accepts the offer each level
/// opens on, lets the brief run, casts, plays the minigames (through the minigame demo driver's scripted pointer),
/// makes the photoshoot's choices, waits for the scoring and presses NEXT. With <c>right</c> it answers every
/// requirement as asked; otherwise it answers each one wrong where the game lets it (see <see cref="AgencyMinigameDemoDriver.CannotBeLost"/>).
/// </summary>
public sealed class AgencyScriptedPlayer
{
    private const float Pause = 0.25f;
    private const int DragFrames = 8;

    private readonly HeadlessFixture _f;
    private readonly bool _right;
    private float _wait;
    private AgencyLevelRun? _run;
    private AgencyMinigameDemoDriver? _minigame;
    private ZembrookMinigameGenericController? _playedAdapter;
    private int _posed;
    // Feet and hands first, the hips last (moving the hips carries the limbs' dots along).
    private static readonly PosekitCustomBodyPartType[] PoseOrder =
    {
        PosekitCustomBodyPartType.L_Leg, PosekitCustomBodyPartType.R_Leg, PosekitCustomBodyPartType.L_Hand,
        PosekitCustomBodyPartType.R_Hand, PosekitCustomBodyPartType.Body,
    };
    private readonly List<ZembrookMinigameBaseController> _stages = new();

    public readonly List<AgencyLevelRun> Runs = new();
    /// <summary>The job each level's selection opened on, in order (one more than the runs once the next level shows).</summary>
    public readonly List<string> Openings = new();

    public AgencyScriptedPlayer(HeadlessFixture f, bool right)
    {
        _f = f;
        _right = right;
        _input = f.Input();
    }

    /// <summary>Plays until <paramref name="levels"/> levels are done and the next one shows its offers.</summary>
    public void Play(int levels, int maxFrames)
    {
        ExpectedLevels = levels;
        for (int i = 0; i < maxFrames && Openings.Count <= levels; i++)
        {
            Tick();
            _f.Step();
        }
    }

    // Kept: while the minigame player's pointer wraps it, the runtime's source is that pointer.
    private readonly ScriptedInputSource _input;
    private ScriptedInputSource Input => _input;

    /// <summary>Where the player is: the level being played and its stages so far.</summary>
    public string Status => _run == null ? "between levels, state " + GameLogic.Instance?.CurrentState?.GetType().Name
        : "level " + LevelManager.LevelNumberText(_run.LevelIndex) + " " + _run.Job + ": " + string.Join(" > ", _run.Stages)
          + (_minigame != null ? " (minigame player " + (_minigame.IsDone ? "done" : "playing") + ")" : "");

    private void Tick()
    {
        if (_minigame != null && _minigame.IsDone)
        {
            EngineObject.Destroy(_minigame.SceneObject);
            _minigame = null;
            _wait = Pause;
        }
        if (Input.PendingFrames > 0) return;
        if (_wait > 0f)
        {
            _wait -= _f.FrameDelta;
            return;
        }
        if (!CoverClear()) return;
        var state = GameLogic.Instance?.CurrentState;
        if (state is GameStateMenu)
        {
            Click("PlayButton");
            return;
        }
        if (state is GameStateLevelWon)
        {
            Result();
            return;
        }
        if (state is not GameStateGameplay) return;

        var selection = EngineObject.FindObjectOfType<ZembrookJobSelectionController>();
        if (selection == null) return;
        if (selection.JobInstance == null)
        {
            if (!selection.IsInSelection || selection.IsInSwiping || _run != null) return;
            if (Openings.Count == Runs.Count) Openings.Add(selection.CurrentJobData!.Name);
            if (Runs.Count >= ExpectedLevels) return;
            _posed = 0;
            if (Click("AcceptButton"))
                _run = new AgencyLevelRun { LevelIndex = LevelManager.Instance!.CurrentLevelIndex, Job = selection.CurrentJobData!.Name };
            return;
        }
        if (_run != null && _run.Requirements.Count == 0) ReadRequirements(selection.JobInstance);
        Stage(selection.JobInstance);
    }

    /// <summary>Stops once this many levels are done (the next level's offers are only looked at).</summary>
    public int ExpectedLevels = int.MaxValue;

    private void ReadRequirements(SceneObject? job)
    {
        var requirements = job?.GetComponentInChildren<ZembrookRequirementController>(true);
        if (requirements == null || _run == null) return;
        _run.Requirements.AddRange(requirements.RequirementDataList);
        foreach (var r in requirements.RequirementDataList) _run.Aimed.Add(_right || r.RequirementStageType == RequirementStageType.EndScoring);
    }

    // ---------------------------------------------------------------- the stages

    private void Stage(SceneObject job)
    {
        job.GetComponentsInChildren(_stages);
        ZembrookMinigameBaseController? active = null;
        foreach (var s in _stages)
            if (s.IsActive) active = s;
        if (active == null) return;
        Seen(StageName(active));
        switch (active)
        {
            case ZembrookProductIntroductionMainController:
                Click("GoButton");
                break;
            case ZembrookModelSelectionMainController casting:
                Cast(casting);
                break;
            case ZembrookMinigameGenericController adapter:
                Minigame(adapter);
                break;
            case ZembrookModelPosingMainController posing:
                Pose(posing);
                break;
            case ZembrookPhotoshootMainController shoot:
                Photoshoot(shoot);
                break;
            case ZembrookLevelEndScoringMainController scoring:
                ReadChecklist(scoring);
                break;
        }
    }

    private static string StageName(ZembrookMinigameBaseController stage) => stage switch
    {
        ZembrookProductIntroductionMainController => "intro",
        ZembrookModelSelectionMainController => "casting",
        ZembrookModelPosingMainController => "posing",
        ZembrookPhotoshootMainController => "photoshoot",
        ZembrookLevelEndScoringMainController => "scoring",
        ZembrookMinigameGenericController => EngineObject.FindObjectOfType<ZembrookMinigameCustomControllerBase>()?.GetType().Name ?? "minigame",
        _ => stage.GetType().Name,
    };

    private void Seen(string stage)
    {
        if (_run != null && (_run.Stages.Count == 0 || _run.Stages[^1] != stage)) _run.Stages.Add(stage);
    }

    // The wishes of one kind: aimed at as the run goes (right, or wrong where the game lets it).
    private void Aim(RequirementStageType kind, bool met)
    {
        if (_run == null) return;
        for (int i = 0; i < _run.Requirements.Count; i++)
            if (_run.Requirements[i].RequirementStageType == kind) _run.Aimed[i] = met;
    }

    // Casts the model that meets the most model wishes (right) or the fewest (wrong): browses to it and presses its
    // cast button.
    private void Cast(ZembrookModelSelectionMainController casting)
    {
        if (casting.CurrentSubState != ZembrookModelSelectionMainController.SubStateType.Idle || _run == null) return;
        int best = 0, bestMet = _right ? -1 : int.MaxValue;
        for (int i = 0; i < casting.ModelList.Count; i++)
        {
            int met = 0;
            foreach (var r in _run.Requirements)
                if (r.RequirementStageType == RequirementStageType.ModelElimination && Meets(casting.ModelList[i], r)) met++;
            if (_right ? met > bestMet : met < bestMet)
            {
                best = i;
                bestMet = met;
            }
        }
        if (casting.CurrentModelIndex < best)
        {
            var screen = new Vector2(Screen.Width, Screen.Height);
            Input.Drag(new Vector2(0.75f, 0.5f) * screen, new Vector2(0.4f, 0.5f) * screen, DragFrames);
            _wait = Pause;
            return;
        }
        var model = casting.ModelList[best];
        string name = model.ModelDataController!.GetModelDataValueForID("Name");
        if (!Click("Pick " + name)) return;
        for (int i = 0; i < _run.Requirements.Count; i++)
            if (_run.Requirements[i].RequirementStageType == RequirementStageType.ModelElimination) _run.Aimed[i] = Meets(model, _run.Requirements[i]);
    }

    private static bool Meets(ZembrookModelSelectionController model, RequirementData r)
    {
        var data = model.ModelDataController!;
        string v = "";
        foreach (var d in data.ModelDataList)
            if (d.ID == r.SolutionData.ID) v = d.Value;
        if (r.SolutionData.DataType == ModelSolutionDataType.IntRange)
            return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
                   && n >= r.SolutionData.ValueRange.X && n <= r.SolutionData.ValueRange.Y;
        return r.SolutionData.ValueList.Contains(v);
    }

    // The minigames are played by the demo driver's scripted pointer, to win or to lose; a minigame that cannot be
    // lost counts as met in both runs.
    private void Minigame(ZembrookMinigameGenericController adapter)
    {
        var game = EngineObject.FindObjectOfType<ZembrookMinigameCustomControllerBase>();
        if (game == null) return;
        if (_minigame == null && _playedAdapter != adapter)
        {
            _playedAdapter = adapter;
            _minigame = new SceneObject("Scripted Minigame Player").AddComponent<AgencyMinigameDemoDriver>();
            _minigame.OnlyTheMinigame = true;
            _minigame.ToLose = !_right;
            Aim(adapter.GetRequirementStageType(), _right || AgencyMinigameDemoDriver.CannotBeLost(game));
        }
    }

    // Right: drags the five dots onto their rings one by one, once the posed model's rig has blended in (the pose
    // then completes itself). Wrong: leaves the model standing and presses DONE.
    private void Pose(ZembrookModelPosingMainController posing)
    {
        var rig = posing.IsInPosing ? posing.IKController : null;
        if (rig == null || !rig.IsIKEnabled || !rig.CanMoveLimbs || rig.IK_component == null) return;
        var dot = rig.Body_IK != null ? rig.Body_IK.SceneObject.GetComponent<Image>() : null;
        if (rig.IK_component.Solver.IKPositionWeight < rig.TargetIKPositionWeight - 1e-4f || dot == null || !dot.Enabled) return;
        if (!_right)
        {
            if (Click("Pose Done")) Aim(RequirementStageType.ModelPosing, false);
            return;
        }
        if (_posed >= 5) return;
        var part = PoseOrder[_posed];
        var from = rig.Handle(part)!.Position;
        var to = rig.Ring(part)!.Position;
        Input.Drag(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), 14);
        _posed++;
        // The limbs settle on their new targets before the next dot is picked up.
        _wait = 0.7f;
        Aim(RequirementStageType.ModelPosing, true);
    }

    // One choice panel at a time: a tile or the arrows until the wanted option is current, then DONE.
    private void Photoshoot(ZembrookPhotoshootMainController shoot)
    {
        _ = shoot;
        var views = new List<ZembrookPhotoshootSelectionView>();
        EngineObject.FindObjectsOfType(views);
        foreach (var view in views)
        {
            if (!view.SceneObject.ActiveInHierarchy || view.Button == null || !Clickable(view.Button)) continue;
            var ids = view.Transform.Parent!.SceneObject.GetComponent<ZembrookIndexedDataIDController>()!;
            var wish = _run?.Requirements.Find(r => r.RequirementStageType == ids.RequirementType);
            string target = ids.CurrentData;
            if (wish != null)
            {
                var pick = ids.DataList.Find(id => wish.SolutionData.ValueList.Contains(id) == _right);
                if (pick != null) target = pick;
            }
            if (ids.CurrentData != target)
            {
                var tiles = view.SceneObject.GetComponentInChildren<ZembrookImageTextElementMainController>();
                var arrows = view.SceneObject.GetComponent<ArrowChoiceController>();
                if (tiles != null) ClickButton(tiles.ElementList[ids.DataList.IndexOf(target)].Button!);
                else if (arrows != null) ClickButton(arrows.RightButton!);
                return;
            }
            if (ClickButton(view.Button) && wish != null) Aim(ids.RequirementType, wish.SolutionData.ValueList.Contains(target));
            return;
        }
    }

    private void ReadChecklist(ZembrookLevelEndScoringMainController scoring)
    {
        if (_run == null || scoring.RequirementChecklistViewRoot == null) return;
        var rows = new List<ZembrookRequirementChecklistItemView>();
        scoring.RequirementChecklistViewRoot.SceneObject.GetComponentsInChildren(rows, true);
        if (rows.Count < _run.Requirements.Count) return;
        _run.Ticked.Clear();
        foreach (var row in rows) _run.Ticked.Add(row.Image!.Sprite == row.CorrectSprite);
        _run.ScoringMoney = scoring.PercentageText!.Text;
        scoring.PercentageText.RectTransform.GetWorldCorners(out _, out var moneyTop, out _, out _);
        foreach (var row in rows)
        {
            ((RectTransform)row.Transform).GetWorldCorners(out var bottom, out _, out _, out _);
            if (bottom.Y < moneyTop.Y - 0.5f) _run.ChecklistOverMoney = true;
        }
        _run.Goal = scoring.MoneyGoalAmount;
    }

    private void Result()
    {
        var result = EngineObject.FindObjectOfType<AgencyResultView>();
        if (_run == null || result == null || !Click("NextButton")) return;
        _run.ResultMoney = result.Money!.Text;
        Runs.Add(_run);
        _run = null;
    }

    // ---------------------------------------------------------------- pointer

    private static bool CoverClear()
    {
        var cover = SceneObject.Find("Black Cover");
        return cover == null || !cover.ActiveInHierarchy || cover.GetComponent<CanvasGroup>()!.Alpha < 0.01f;
    }

    private bool Click(string name) => ClickButton(SceneObject.Find(name)?.GetComponent<Button>());

    private static bool Clickable(Button? button)
    {
        if (button == null || !button.IsActiveAndEnabled || !button.IsInteractable()) return false;
        for (var t = button.Transform; t != null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas != null && !canvas.Enabled) return false;
        }
        return true;
    }

    private bool ClickButton(Button? button)
    {
        if (!Clickable(button)) return false;
        ((RectTransform)button!.Transform).GetWorldCorners(out var bl, out _, out var tr, out _);
        var middle = (bl + tr) * 0.5f;
        var canvas = button.GetComponentInParent<Canvas>();
        var point = new Vector2(middle.X, middle.Y);
        if (canvas != null && canvas.RenderMode == RenderMode.WorldSpace && Camera.Main != null)
        {
            var p = Camera.Main.WorldToScreenPoint(middle);
            point = new Vector2(p.X, p.Y);
        }
        Input.Click(point);
        _wait = Pause;
        return true;
    }
}
