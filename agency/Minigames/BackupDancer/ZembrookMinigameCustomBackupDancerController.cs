using System.Collections;
using System.Globalization;
using Platform;

/// <summary>
/// The backup dancer minigame: a row of dancers starts the same dance one after another, and the player's dancer
/// joins in when the player taps inside a time window that opens again and again; a late tap starts the dance
/// that much further into the clip, so it lines up with the others. The goal count of taps wins; a missed window
/// costs nothing.
/// </summary>
public class ZembrookMinigameCustomBackupDancerController : ZembrookMinigameCustomControllerBase
{
    internal const string RowRoutine = "CRT";
    internal const string WindowsRoutine = "PlayerDancerCRT";
    internal const string WindowRoutine = "PlayerTimeWindowCRT";

    [ContentField] internal List<ZembrookMinigameCustomBackupDancerEntityController> _dancerControllerList = new();
    [ContentField] internal ZembrookMinigameCustomBackupDancerEntityController? _playerDancerController;
    [ContentField] internal int _goalCount = 3;
    [ContentField] internal float _delayPerDancer = 0.5f;
    [ContentField] internal float _timeWindowDuration = 3f;
    /// <summary>The period at which a new window opens (the length of the dance clip).</summary>
    [ContentField] internal float _animationDuration;
    internal int _currentCount;
    public EngineEvent OnTimeWindowStart = new();
    public EngineEvent OnTappedInTimeWindow = new();
    public EngineEvent OnTimeWindowEnd = new();
    /// <summary>The new count, at setup and after every counted tap.</summary>
    public readonly SafeEvent<int> OnCurrentCountChanged = new();
    /// <summary>The open window's elapsed fraction, from 0 to below 1.</summary>
    public readonly SafeEvent<float> OnTapTimeChanged = new();

    private readonly WaitForSeconds _stagger = new(0f);
    private readonly WaitForSeconds _period = new(0f);
    private float _windowPeriod;
    private int _openWindowCount;

    public int GoalCount => _goalCount;
    public int CurrentCount => _currentCount;
    /// <summary>Whether a tap window is open now.</summary>
    public bool IsTimeWindowOpen => _openWindowCount > 0;

    public override void CustomStop()
    {
        base.CustomStop();
        StopCoroutine(RowRoutine);
        StopCoroutine(WindowsRoutine);
        StopCoroutine(WindowRoutine);
        _openWindowCount = 0;
    }

    public override void CustomSetup()
    {
        base.CustomSetup();
        for (int i = 0; i < _dancerControllerList.Count; i++)
            if (Alive(_dancerControllerList[i])) _dancerControllerList[i].Initialize();
        if (Alive(_playerDancerController)) _playerDancerController!.Initialize();
        _currentCount = 0;
        OnCurrentCountChanged.Invoke(0);
        if (!Alive(_playerDancerController) || !(_timeWindowDuration > 0f))
        {
            LoseForContentFault("ZembrookMinigameCustomBackupDancerController - "
                + (!Alive(_playerDancerController) ? "the player's dancer is missing"
                    : "the time window of " + _timeWindowDuration.ToString(CultureInfo.InvariantCulture) + " s is not positive")
                + " on \"" + SceneObject.Name + "\"; no tap can count and the minigame is lost");
            return;
        }
        _windowPeriod = _animationDuration;
        if (!(_animationDuration > 0f))
        {
            // With no period a window would open every frame, and one tap would count in all of them.
            _windowPeriod = _timeWindowDuration;
            Log.Error("ZembrookMinigameCustomBackupDancerController - the animation duration "
                + _animationDuration.ToString(CultureInfo.InvariantCulture) + " on \"" + SceneObject.Name
                + "\" is not positive; a new window opens as the last one closes, every "
                + _windowPeriod.ToString(CultureInfo.InvariantCulture) + " s", this);
        }
        StartCoroutine(RowRoutine, CRT());
    }

    private int PlayerIndex()
    {
        for (int i = 0; i < _dancerControllerList.Count; i++)
            if (_dancerControllerList[i] == _playerDancerController) return i;
        return -1;
    }

    // The row: every dancer but the player's starts the dance in turn, each slot a stagger after the last.
    private IEnumerator CRT()
    {
        int player = PlayerIndex();
        StartCoroutine(WindowsRoutine, PlayerDancerCRT());
        for (int i = 0; i < _dancerControllerList.Count; i++)
        {
            if (i != player && Alive(_dancerControllerList[i])) _dancerControllerList[i].CrossFade(0f, false);
            if (i < _dancerControllerList.Count - 1)
            {
                _stagger.Seconds = _delayPerDancer;
                yield return _stagger;
            }
        }
    }

    // The windows: the first in the player's slot of the row, then one every period.
    private IEnumerator PlayerDancerCRT()
    {
        int player = PlayerIndex();
        for (int i = 0; i < _dancerControllerList.Count; i++)
        {
            if (i == player)
            {
                StartCoroutine(WindowRoutine, PlayerTimeWindowCRT());
                break;
            }
            if (i < _dancerControllerList.Count - 1)
            {
                _stagger.Seconds = _delayPerDancer;
                yield return _stagger;
            }
        }
        while (true)
        {
            _period.Seconds = _windowPeriod;
            yield return _period;
            StartCoroutine(WindowRoutine, PlayerTimeWindowCRT());
        }
    }

    // One window: counts at most one tap, which starts the player's dance as far into the clip as the tap was late.
    private IEnumerator PlayerTimeWindowCRT()
    {
        _openWindowCount++;
        OnTimeWindowStart.Invoke();
        float t = 0f;
        bool tapped = false;
        while (t < _timeWindowDuration)
        {
            if (Input.GetMouseButtonDown(0))
            {
                tapped = true;
                break;
            }
            OnTapTimeChanged.Invoke(t / _timeWindowDuration);
            t += Time.DeltaTime;
            yield return null;
        }
        if (tapped)
        {
            _currentCount += 1;
            OnCurrentCountChanged.Invoke(_currentCount);
            if (Alive(_playerDancerController)) _playerDancerController!.CrossFade(t, _currentCount >= _goalCount);
            OnTappedInTimeWindow.Invoke();
        }
        _openWindowCount--;
        OnTimeWindowEnd.Invoke();
        if (_currentCount >= _goalCount) Win();
    }
}
