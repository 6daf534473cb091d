using System.Collections;
using Platform;

/// <summary>A timed "fever" mode: on for <see cref="FeverDuration"/> seconds of scaled time, cut short
/// when a level ends.</summary>
public class FeverManager : Behaviour
{
    internal const string FeverRoutine = "FeverCRT";

    private static FeverManager? s_instance;

    static FeverManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public float FeverDuration = 5f;
    public bool IsInFever;

    /// <summary>Raised with (is in fever, flag): the flag is true when fever starts and when it runs out,
    /// false when it is cut short.</summary>
    public readonly SafeEvent<bool, bool> OnIsInFeverChanged = new();

    private readonly WaitForSeconds _wait = new(0f);
    private Action<int>? _onLevelEnded;

    /// <summary>The cached manager, or the scene's manager while none is cached.</summary>
    public static FeverManager? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<FeverManager>();
            return s_instance;
        }
    }

    protected override void Start()
    {
        var manager = GameplayManager.Instance;
        if (manager == null)
        {
            Log.Error("FeverManager - no GameplayManager in the scene", this);
            return;
        }
        _onLevelEnded ??= HandleLevelEnded;
        manager.OnGameOver.AddListener(_onLevelEnded);
        manager.OnGameWon.AddListener(_onLevelEnded);
    }

    protected override void OnDestroy()
    {
        var manager = GameplayManager.Instance;
        if (manager == null || _onLevelEnded == null) return;
        manager.OnGameOver.RemoveListener(_onLevelEnded);
        manager.OnGameWon.RemoveListener(_onLevelEnded);
    }

    /// <summary>Starts the fever; a fever that runs already starts over with a full duration.</summary>
    public void StartFever()
    {
        StopCoroutine(FeverRoutine);
        IsInFever = true;
        OnIsInFeverChanged.Invoke(true, true);
        if (SceneObject.ActiveInHierarchy) StartCoroutine(FeverRoutine, FeverCRT());
    }

    public void StopFever(bool internalTimeout)
    {
        if (!internalTimeout) StopCoroutine(FeverRoutine);
        IsInFever = false;
        OnIsInFeverChanged.Invoke(false, internalTimeout);
    }

    private void HandleLevelEnded(int levelIndex) => StopFever(false);

    private IEnumerator FeverCRT()
    {
        _wait.Seconds = FeverDuration;
        yield return _wait;
        StopFever(true);
    }
}
