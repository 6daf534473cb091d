using Platform;

/// <summary>
/// The marked spot where the main prank is set up. Once every part is collected the spot is armed (and the
/// collect stage completed); the player entering it then spawns the main prank and the spot goes away.
/// </summary>
public class Quibbleton_MainTrapPos : Behaviour
{
    public const string PlayerName = "Player";

    public EngineEvent OnSpawnAreaEntered = new();
    [ContentField] internal bool _canSpawn;

    private Quibbleton_PrankCrafter? _crafter;

    public bool CanSpawn => _canSpawn;

    protected override void Start()
    {
        _crafter = Quibbleton_PrankCrafter.Instance;
        if (_crafter == null)
        {
            Log.Warning("Quibbleton_MainTrapPos - no Quibbleton_PrankCrafter in the level: " + SceneObject.Name + " is never armed", this);
            return;
        }
        _crafter.OnPrankSpawnAwalible.AddListener(HandleSpawnAvailable);
    }

    protected override void OnDestroy()
    {
        if (Alive(_crafter)) _crafter!.OnPrankSpawnAwalible.RemoveListener(HandleSpawnAvailable);
        _crafter = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.SceneObject.Name.Contains(PlayerName, StringComparison.Ordinal)) return;
        if (_canSpawn)
        {
            if (Alive(_crafter)) _crafter!.SpawnPrank();
            SceneObject.SetActive(false);
        }
        OnSpawnAreaEntered.Invoke();
    }

    private void HandleSpawnAvailable()
    {
        Quibbleton_LvlProgresTracker.Instance?.CompletteStage(Stages.CollectParts);
        _canSpawn = true;
    }
}
