using System.Numerics;
using Platform;

/// <summary>
/// The glass game's score: a point for every glass that leaves the platform, shown as a pop-up from
/// <see cref="ScreenCenterPositionReferenceTransform"/>, and at a won level a bonus for few balls:
/// <see cref="ScoreForParBall"/> at or under the level's par, <see cref="ScoreReductionPerBallBeyondParBall"/> less
/// for every ball beyond it, never below 0.
/// </summary>
public class ScoreBridgeLumenhop : Behaviour
{
    /// <summary>Its x and y are the screen point of the score pop-ups.</summary>
    public Transform? ScreenCenterPositionReferenceTransform;
    public int ScoreForParBall = 20;
    public int ScoreReductionPerBallBeyondParBall = 5;

    private LumenhopGlassManager? _glasses;
    private GameplayManager? _manager;

    protected override void Start()
    {
        _glasses = LumenhopGlassManager.Instance;
        if (_glasses == null) Log.Error("ScoreBridgeLumenhop - no LumenhopGlassManager in the scene: glasses score nothing", this);
        else _glasses.OnGlassCountInsideChanged.AddListener(OnGlassCountInsideChanged);
        _manager = GameplayManager.Instance;
        if (_manager == null) Log.Error("ScoreBridgeLumenhop - no GameplayManager in the scene: no bonus is given", this);
        else _manager.OnGameWon.AddListener(OnGameWon);
    }

    protected override void OnDestroy()
    {
        if (Alive(_glasses)) _glasses!.OnGlassCountInsideChanged.RemoveListener(OnGlassCountInsideChanged);
        if (Alive(_manager)) _manager!.OnGameWon.RemoveListener(OnGameWon);
        _glasses = null;
        _manager = null;
    }

    /// <summary>The bonus for a level won with <paramref name="usedBalls"/> balls at a par of <paramref name="idealBalls"/>.</summary>
    public int GetBonus(int usedBalls, int idealBalls)
    {
        int extra = Math.Max(usedBalls - idealBalls, 0);
        return Math.Max(0, ScoreForParBall - extra * ScoreReductionPerBallBeyondParBall);
    }

    private void OnGlassCountInsideChanged(int delta)
    {
        var score = ScoreManager.Instance;
        if (score == null) return;
        var p = Alive(ScreenCenterPositionReferenceTransform) ? ScreenCenterPositionReferenceTransform!.Position : Vector3.Zero;
        score.AddToCurrentScore(delta, new Vector2(p.X, p.Y));
    }

    private void OnGameWon(int levelIndex)
    {
        var score = ScoreManager.Instance;
        var cannon = LumenhopCannonManager.Instance;
        if (score == null || cannon == null) return;
        var data = LevelManager.Instance?.CurrentLevelData;
        if (data is not LevelDataSerializable_Lumenhop record)
        {
            Log.Error("ScoreBridgeLumenhop - the current level record is not a LevelDataSerializable_Lumenhop: no bonus is given", this);
            return;
        }
        score.SetCurrentScore(score.CurrentScore + GetBonus(cannon.UsedBallCountThisLevel, record.IdealBallCount));
        score.SetDisplayScore(score.CurrentScore);
    }
}
