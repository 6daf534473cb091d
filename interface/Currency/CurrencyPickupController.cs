using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// A collectable worth some currency (a coin in the level). Touched by a <see cref="CurrencyPickupTrigger"/>
/// it pays once: through a flying icon credited on arrival, at once, or by flying itself to the counter;
/// then it announces the pickup and, by default, removes itself. Content can also pay through it any
/// number of times with <see cref="Invoke"/> and <see cref="DirectlyAddCurrencyAmount"/>.
/// </summary>
public class CurrencyPickupController : Behaviour
{
    private static SafeEvent s_onCurrencyPickedUp = new();

    static CurrencyPickupController()
    {
        Runtime.RegisterStaticReset(static () => s_onCurrencyPickedUp = new SafeEvent());
    }

    public int CurrencyAmount = 1;
    /// <summary>Pay through a flying icon of the <see cref="CurrencyVisualController"/>.</summary>
    public bool UseFloatingText = true;
    /// <summary>Without an icon, credit at once.</summary>
    public bool InstantlyAddCurrency = true;
    /// <summary>An amount of exactly 1 still uses the numbered icon.</summary>
    public bool DisplayCurrencyAmountTextIfSingle = true;
    public bool UseCustomCurrencySpawnOffset;
    /// <summary>Screen offset of the icon's start, used instead of the visual's default.</summary>
    public Vector3 CustomCurrencySpawnOffset;
    public Transform? MyTransform;
    /// <summary>Destroy the pickup's object after a contact pickup (one that flies itself goes when it lands).</summary>
    public bool DestroyOnTriggerEnter = true;
    public bool UsePickupTriggerPosition;
    public bool UsePickupID;
    public string PickupID = "";
    /// <summary>Without an icon and without instant credit, the pickup itself flies to the counter.</summary>
    public bool FlyToUI;
    public float FlyToUITime = 0.5f;
    public AnimationCurve FlyToUICurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>Distance from the camera of the flight's end point.</summary>
    public float FlyToUICameraDistance = 10f;
    public bool IsFlyingToUI;
    public float FlyToUICurrentTime;
    public Vector3 FlyToUIStartPosition;
    /// <summary>A trigger contact was already taken.</summary>
    public bool IsPickedUp;
    public EngineEventInt OnPickedUpAmount = new();
    public EngineEventVector3 OnPickedUpPosition = new();
    public EngineEvent OnPickedUp = new();

    /// <summary>Raised for every pickup of any currency pickup.</summary>
    public static SafeEvent OnCurrencyPickedUp => s_onCurrencyPickedUp;

    private bool _reportedFlightTarget;

    private Transform Own => Alive(MyTransform) ? MyTransform! : Transform;

    protected override void Reset()
    {
        MyTransform = Transform;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var trigger = other.GetComponentInParent<CurrencyPickupTrigger>();
        if (trigger == null || IsPickedUp) return;
        if (UsePickupID && !string.Equals(trigger.PickupID, PickupID, StringComparison.Ordinal)) return;
        IsPickedUp = true;
        Pickup(trigger);
    }

    /// <summary>Pays (when the trigger collects), announces the pickup, and removes the pickup when so set.</summary>
    public void Pickup(CurrencyPickupTrigger trigger)
    {
        var position = UsePickupTriggerPosition && Alive(trigger) ? trigger.Transform.Position : Own.Position;
        if (!Alive(trigger) || trigger.CollectOnPickup) SpawnCurrency(position);
        RaisePickedUp(position);
        // A pickup flying itself to the counter pays when it lands; destroyed now, it would never pay.
        if (DestroyOnTriggerEnter && !IsFlyingToUI) Destroy(SceneObject);
    }

    /// <summary>Pays <see cref="CurrencyAmount"/> in the first mode that is set: a flying icon from the
    /// position, at once, or the pickup flying itself from where it stands.</summary>
    public void SpawnCurrency(Vector3 worldSpacePosition)
    {
        if (UseFloatingText)
        {
            CurrencyVisualController.SpawnPayout(this, worldSpacePosition, CurrencyAmount, DisplayCurrencyAmountTextIfSingle,
                UseCustomCurrencySpawnOffset, CustomCurrencySpawnOffset);
        }
        else if (InstantlyAddCurrency)
        {
            CurrencyController.Credit(CurrencyAmount);
        }
        else if (FlyToUI)
        {
            IsFlyingToUI = true;
            FlyToUICurrentTime = 0f;
            FlyToUIStartPosition = Own.Position;
        }
    }

    /// <summary>Pays the amount as a contact would and announces it; takes no contact and removes nothing.</summary>
    public void Invoke(int currencyAmount)
    {
        CurrencyAmount = currencyAmount;
        var position = Own.Position;
        SpawnCurrency(position);
        RaisePickedUp(position);
    }

    /// <summary>Credits the amount at once and announces it; takes no contact and removes nothing.</summary>
    public void DirectlyAddCurrencyAmount(int currencyAmount)
    {
        CurrencyAmount = currencyAmount;
        CurrencyController.Credit(currencyAmount);
        RaisePickedUp(Own.Position);
    }

    public void InvokeOnPickedUpPosition() => OnPickedUpPosition.Invoke(Own.Position);

    private void RaisePickedUp(Vector3 position)
    {
        OnPickedUpAmount.Invoke(CurrencyAmount);
        OnPickedUpPosition.Invoke(position);
        OnPickedUp.Invoke();
        s_onCurrencyPickedUp.Invoke();
    }

    protected override void Update()
    {
        if (!IsFlyingToUI) return;
        FlyToUICurrentTime += Time.DeltaTime;
        float f = FlyToUITime > 0f ? Mathx.Clamp01(FlyToUICurve.Evaluate(FlyToUICurrentTime / FlyToUITime)) : 1f;
        if (TryFlightEnd(out var end)) Own.Position = Vector3.Lerp(FlyToUIStartPosition, end, f);
        else f = 1f; // nowhere to fly to: it lands where it is
        if (f < 1f) return;
        IsFlyingToUI = false;
        CurrencyController.Credit(CurrencyAmount);
        Destroy(SceneObject);
    }

    // The point at the set distance along the camera's ray through the counter icon, read every frame.
    private bool TryFlightEnd(out Vector3 end)
    {
        end = default;
        var target = CurrencyVisualController.Instance?.TargetRectTransform;
        var camera = CameraManager.Instance?.Camera;
        if (Alive(target) && camera != null && camera.IsAlive)
        {
            var screen = target!.Position;
            end = camera.ScreenPointToRay(new Vector3(screen.X, screen.Y, 0f)).GetPoint(FlyToUICameraDistance);
            return true;
        }
        if (!_reportedFlightTarget)
        {
            _reportedFlightTarget = true;
            Log.Error("CurrencyPickupController - no currency counter or gameplay camera to fly to; "
                + CurrencyAmount.ToString(CultureInfo.InvariantCulture) + " is credited where the pickup stands", this);
        }
        return false;
    }
}
