using Platform;

/// <summary>
/// The main prank of a level, crafted from parts: every part the player picks up is ticked off once, and when the
/// last one is in, <see cref="OnPrankSpawnAwalible"/> arms the spawn area. The prank is then spawned once, at the
/// player. It also holds a mini prank of the level that goes with it.
/// </summary>
public class Quibbleton_PrankCrafter : Behaviour
{
    private static Quibbleton_PrankCrafter? s_instance;

    static Quibbleton_PrankCrafter()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    /// <summary>The crafter that took over last, or the scene's one while none did.</summary>
    public static Quibbleton_PrankCrafter? Instance
    {
        get
        {
            if (Alive(s_instance)) return s_instance;
            s_instance = FindObjectOfType<Quibbleton_PrankCrafter>();
            return s_instance;
        }
    }

    public List<PrankPart> Parts = new();
    public SceneObject? PrankTemplate;
    public SceneObject? MiniPrankGO;
    public EngineEvent OnPrankSpawnAwalible = new();
    public Transform? SpawnLocation;
    [ContentField] internal bool _hasSpawnedPrank;

    public bool HasSpawnedPrank => _hasSpawnedPrank;

    protected override void Awake()
    {
        if (Alive(s_instance) && !ReferenceEquals(s_instance, this)) Destroy(s_instance);
        s_instance = this;
    }

    protected override void OnDestroy()
    {
        if (Alive(MiniPrankGO)) Destroy(MiniPrankGO);
    }

    /// <summary>Ticks off the first part whose name contains <paramref name="part"/>: false when there is none or it is
    /// ticked already; true otherwise, raising <see cref="OnPrankSpawnAwalible"/> once the last part is in.</summary>
    public bool CollectPart(string part)
    {
        var parts = Parts;
        PrankPart? record = null;
        for (int i = 0; i < parts.Count && record == null; i++)
            if (parts[i] != null && parts[i].Part.Contains(part ?? "", StringComparison.Ordinal)) record = parts[i];
        if (record == null || record.Check) return false;
        record.Check = true;
        if (Alive(record.CheckImg)) record.CheckImg!.SetActive(true);
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] != null && !parts[i].Check) return true;
        OnPrankSpawnAwalible.Invoke();
        return true;
    }

    /// <summary>Spawns the main prank at the player, as a child of the crafter; once only.</summary>
    public void SpawnPrank()
    {
        if (_hasSpawnedPrank) return;
        if (!Alive(PrankTemplate))
        {
            Log.Error("Quibbleton_PrankCrafter - no PrankTemplate set on " + SceneObject.Name + ": no main prank is spawned", this);
            return;
        }
        var player = Quibbleton_LvlLoader.Instance?.Player;
        if (!Alive(player))
        {
            Log.Error("Quibbleton_PrankCrafter - no player (Quibbleton_LvlLoader.Player) to spawn the main prank at", this);
            return;
        }
        Instantiate(PrankTemplate!, player!.Position, System.Numerics.Quaternion.Identity, Transform);
        _hasSpawnedPrank = true;
    }
}
