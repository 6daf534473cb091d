using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Agency;

/// <summary>Turns the product slowly and lets it bob, like on a shop turntable.</summary>
public sealed class AgencyTurntable : Behaviour
{
    public float DegreesPerSecond = 35f;
    public float BobHeight = 0.06f;
    private Vector3 _rest;

    protected override void Start() => _rest = Transform.LocalPosition;

    protected override void Update()
    {
        Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
        Transform.LocalPosition = _rest + new Vector3(0f, BobHeight * MathF.Sin(Time.TimeSinceStart * 2.2f), 0f);
    }
}

/// <summary>Shows "LEVEL n" for the level manager's current index.</summary>
public sealed class AgencyLevelLabel : Behaviour
{
    public RichText? Text;
    private LevelManager? _levels;

    protected override void Start()
    {
        _levels = LevelManager.Instance;
        if (_levels == null) return;
        _levels.OnCurrentLevelIndexChanged.AddListener(Show);
        Show(_levels.CurrentLevelIndex);
    }

    protected override void OnDestroy()
    {
        if (_levels != null && _levels.IsAlive) _levels.OnCurrentLevelIndexChanged.RemoveListener(Show);
    }

    private void Show(int index)
    {
        if (Text != null) Text.Text = "<b>LEVEL " + LevelManager.LevelNumberText(index) + "</b>";
    }
}

/// <summary>The win screen: how much the job earned against its goal, as stars and money.</summary>
public sealed class AgencyResultView : Behaviour
{
    public SceneObject? Panel;
    public RichText? Stars;
    public RichText? Money;
    public RichText? Verdict;

    public void Show()
    {
        var scoring = FindObjectOfType<ZembrookLevelEndScoringMainController>();
        int earned = 0, goal = 0;
        if (scoring != null)
        {
            earned = (int)MathF.Round(scoring._currentPercentage);
            goal = scoring.MoneyGoalAmount;
        }
        float share = goal > 0 ? earned / (float)goal : 1f;
        int stars = share >= 0.999f ? 3 : share >= 0.6f ? 2 : 1;
        if (Stars != null)
            Stars.Text = "<color=#FFD23F>" + new string('\u2605', stars) + "</color><color=#D9D6EA>" + new string('\u2605', 3 - stars) + "</color>";
        if (Money != null) Money.Text = "<b>+" + earned.ToString(CultureInfo.InvariantCulture) + "$</b>";
        if (Verdict != null) Verdict.Text = stars == 3 ? "The client loves it!" : stars == 2 ? "The client is happy." : "The client expected more...";
        if (Panel != null) Panel.SetActive(true);
    }

    public void Hide()
    {
        if (Panel != null) Panel.SetActive(false);
    }
}

/// <summary>Shows one scene effect of a list at a time (bound to the effect choice's index).</summary>
public sealed class AgencyEffectSwitch : Behaviour
{
    public List<SceneObject> Effects = new();

    public void ShowIndex(int index)
    {
        for (int i = 0; i < Effects.Count; i++)
            if (Effects[i] != null && Effects[i].IsAlive) Effects[i].SetActive(i == index);
    }
}

/// <summary>Back in the menu (from the pause): the goal, the client's wishes and the result are put away.</summary>
public sealed class AgencyMenuReturn : Behaviour
{
    public ZembrookGoalView? GoalView;
    public SceneObject? Wishes;
    public AgencyResultView? Result;

    private GameplayManager? _manager;

    protected override void Start()
    {
        _manager = GameplayManager.Instance;
        _manager?.OnMenuEntered.AddListener(OnMenuEntered);
    }

    protected override void OnDestroy()
    {
        if (Alive(_manager)) _manager!.OnMenuEntered.RemoveListener(OnMenuEntered);
    }

    private void OnMenuEntered(bool gameplayWasSetUp)
    {
        if (Alive(GoalView)) GoalView!.SetVisible(false);
        if (Alive(Wishes)) Wishes!.SetActive(false);
        if (Alive(Result)) Result!.Hide();
    }
}

/// <summary>A quick squash-and-stretch of its object, for feedback on taps and score steps.</summary>
public sealed class AgencyPunch : Behaviour
{
    public float Strength = 0.18f;
    public float Duration = 0.3f;

    public void Punch()
    {
        Tween.Kill(Transform, complete: true);
        Transform.LocalScale = Vector3.One;
        Transform.DoPunchScale(new Vector3(Strength, Strength, 0f), Duration, 6, 0.6f);
    }
}

/// <summary>The two sides of the front job card: at the page-flip moment the face (the offer) and its stamp
/// give way to the back (the accepted job's picture).</summary>
public sealed class AgencyCardSides : Behaviour
{
    public ZembrookJobSelectionView? View;
    public SceneObject? Back;
    public SceneObject? Stamp;

    public void ShowBack()
    {
        var face = View != null && View.IsAlive ? View.CurrentJobView : null;
        if (face != null) face.SceneObject.SetActive(false);
        if (Stamp != null && Stamp.IsAlive) Stamp.SetActive(false);
        if (Back != null && Back.IsAlive) Back.SetActive(true);
    }

    /// <summary>Keeps the stamp above the face, which the view adds when the offers are set up.</summary>
    public void RaiseStamp()
    {
        if (Stamp != null && Stamp.IsAlive) Stamp.Transform.SetAsLastSibling();
    }
}
