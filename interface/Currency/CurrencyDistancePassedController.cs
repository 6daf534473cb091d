using System.Numerics;
using Platform;

/// <summary>Pays currency for distance travelled: every time its distance tracker fires, an icon worth
/// <see cref="CurrencyAmountPerDistance"/> flies from the tracked position to the counter.</summary>
public class CurrencyDistancePassedController : Behaviour
{
    public int CurrencyAmountPerDistance = 1;
    /// <summary>An amount of exactly 1 still uses the numbered icon.</summary>
    public bool DisplayCurrencyAmountTextIfSingle = true;
    public DistancePassedTriggerController? DistanceController;
    public bool UseCustomCurrencySpawnOffset;
    public Vector3 CustomCurrencySpawnOffset;

    private DistancePassedTriggerController? _subscribed;

    protected override void Reset()
    {
        DistanceController = GetComponentInChildren<DistancePassedTriggerController>(true);
    }

    protected override void Start()
    {
        if (!Alive(DistanceController)) DistanceController = GetComponentInChildren<DistancePassedTriggerController>(true);
        if (!Alive(DistanceController))
        {
            Log.Error("CurrencyDistancePassedController - no DistancePassedTriggerController; nothing is paid for distance", this);
            return;
        }
        _subscribed = DistanceController;
        _subscribed!.OnDistancePassed.AddListener(OnDistancePassed);
    }

    protected override void OnDestroy()
    {
        if (Alive(_subscribed)) _subscribed!.OnDistancePassed.RemoveListener(OnDistancePassed);
        _subscribed = null;
    }

    /// <summary>One payout from the position the tracker reached.</summary>
    public void OnDistancePassed(Vector3 worldSpacePosition) =>
        CurrencyVisualController.SpawnPayout(this, worldSpacePosition, CurrencyAmountPerDistance, DisplayCurrencyAmountTextIfSingle,
            UseCustomCurrencySpawnOffset, CustomCurrencySpawnOffset);
}
