using System.Collections;
using Platform;

/// <summary>
/// Hands the player mini pranks one at a time: 2 s after the wanted level is cleared it spawns one, picked at
/// random from <see cref="PrankTemplates"/>, unless the last one is still alive. The current one goes when the
/// level is torn down.
/// </summary>
public class Quibbleton_RandomMiniprank : Behaviour
{
    internal const string MiniPrankOnRoutine = "MiniPrankOn";
    public const float SpawnDelay = 2f;

    private static Quibbleton_RandomMiniprank? s_instance;

    static Quibbleton_RandomMiniprank()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    /// <summary>The spawner that took over last, or the scene's one while none did.</summary>
    public static Quibbleton_RandomMiniprank? Instance
    {
        get
        {
            if (Alive(s_instance)) return s_instance;
            s_instance = FindObjectOfType<Quibbleton_RandomMiniprank>();
            return s_instance;
        }
    }

    public List<SceneObject> PrankTemplates = new();
    [ContentField] internal SceneObject? _prenk;

    private readonly WaitForSeconds _spawnWait = new(SpawnDelay);
    private Quibbleton_PrankController? _controller;
    private GameplayManager? _manager;
    private bool _waiting;

    /// <summary>The current mini prank while it is alive.</summary>
    public SceneObject? Prank => Alive(_prenk) ? _prenk : null;

    protected override void Awake()
    {
        if (Alive(s_instance) && !ReferenceEquals(s_instance, this)) Destroy(s_instance);
        s_instance = this;
    }

    protected override void Start()
    {
        _controller = Quibbleton_PrankController.Instance;
        _controller?.OnResetWantedLevel.AddListener(ResetPrank);
        _manager = GameplayManager.Instance;
        _manager?.OnUnsetup.AddListener(HandleUnsetup);
    }

    // Deactivating the object stops the wait: a later reset may start it again.
    protected override void OnDisable()
    {
        if (!SceneObject.ActiveInHierarchy) _waiting = false;
    }

    protected override void OnDestroy()
    {
        if (Alive(_controller)) _controller!.OnResetWantedLevel.RemoveListener(ResetPrank);
        if (Alive(_manager)) _manager!.OnUnsetup.RemoveListener(HandleUnsetup);
        _controller = null;
        _manager = null;
    }

    /// <summary>With no mini prank alive, a new one comes 2 s later; a call while that wait runs changes nothing.</summary>
    public void ResetPrank()
    {
        if (Prank != null || _waiting) return;
        _waiting = StartCoroutine(MiniPrankOnRoutine, MiniPrankOn()) != null;
    }

    /// <summary>Spawns a mini prank picked at random from <see cref="PrankTemplates"/> at the scene root, unless one is
    /// still alive.</summary>
    public void NextPrank()
    {
        if (Prank != null) return;
        if (PrankTemplates.Count == 0)
        {
            Log.Error("Quibbleton_RandomMiniprank - the PrankTemplates list is empty: no mini prank is spawned", this);
            return;
        }
        int index = Rng.Range(0, PrankTemplates.Count);
        var template = PrankTemplates[index];
        if (!Alive(template))
        {
            Log.Error("Quibbleton_RandomMiniprank - PrankTemplates element " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is missing: no mini prank is spawned", this);
            return;
        }
        _prenk = Instantiate(template!);
    }

    /// <summary>A used-up mini prank lets go of its place, so that the next reset brings a new one.</summary>
    public void ClearPrank(SceneObject prank)
    {
        if (ReferenceEquals(_prenk, prank)) _prenk = null;
    }

    private void HandleUnsetup(bool isQuittingGameplay)
    {
        if (Alive(_prenk)) Destroy(_prenk);
        _prenk = null;
    }

    private IEnumerator MiniPrankOn()
    {
        yield return _spawnWait;
        _waiting = false;
        NextPrank();
    }
}
