using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// The currency counter on the interface canvas: shows the total, pulses its icon on every change, and
/// sends currency icons flying from where currency was earned to the counter. What an icon stands for is
/// credited when it arrives; an icon whose object is hidden or destroyed on the way credits it then, so
/// no earned currency is lost.
/// </summary>
public class CurrencyVisualController : Behaviour
{
    private static CurrencyVisualController? s_instance;

    static CurrencyVisualController()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    /// <summary>Parent of the flying icons.</summary>
    public RectTransform? RootRectTransform;
    /// <summary>The counter's icon, where every flight ends.</summary>
    public RectTransform? TargetRectTransform;
    public Text? CurrencyAmountText;
    public RichText? CurrencyAmountText_Rich;
    public RestartableScaleTween? RestartableScaleTweenCurrencyImage;
    /// <summary>The icon of a single unit, without a number (a disabled <see cref="FloatingText"/> at its root).</summary>
    public SceneObject? CurrencyFloatingTemplate;
    /// <summary>The icon that shows "+" and the amount.</summary>
    public SceneObject? CurrencyWithNumberFloatingTemplate;
    /// <summary>Added to the screen point where an icon starts.</summary>
    public Vector3 DefaultSourcePositionOffset;
    /// <summary>Added to the counter's world position where an icon ends.</summary>
    public Vector3 DefaultTargetPositionOffset;

    private CurrencyController? _currency;
    private readonly HashSet<FloatingText> _inFlight = new();

    /// <summary>The cached service, else the scene's single one (cached); never created.</summary>
    public static CurrencyVisualController? Instance
    {
        get
        {
            if (Alive(s_instance)) return s_instance;
            s_instance = Runtime.Current == null ? null : FindObjectOfType<CurrencyVisualController>();
            return s_instance;
        }
    }

    protected override void Awake()
    {
        var currency = CurrencyController.Instance;
        if (currency == null)
        {
            Log.Error("CurrencyVisualController - no CurrencyController in the scene; the counter shows nothing", this);
            return;
        }
        _currency = currency;
        currency.OnCurrencyChanged.AddListener(OnCurrencyChangedCallback);
        OnCurrencyChangedCallback(currency.CurrentCurrency);
    }

    protected override void OnDestroy()
    {
        if (Alive(_currency)) _currency!.OnCurrencyChanged.RemoveListener(OnCurrencyChangedCallback);
        _currency = null;
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Shows the total and restarts the counter icon's pulse (only while the icon is shown: a hidden
    /// one cannot run it).</summary>
    public void OnCurrencyChangedCallback(int amount)
    {
        LabelPair.Write(CurrencyAmountText, CurrencyAmountText_Rich, amount.ToString(CultureInfo.InvariantCulture));
        var pulse = RestartableScaleTweenCurrencyImage;
        if (Alive(pulse) && pulse!.SceneObject.ActiveInHierarchy) pulse.StartScale();
    }

    /// <summary>An icon worth 1, without a number, from the screen point of a world position.</summary>
    public void SpawnCurrencySingleAtPosition(Vector3 worldSpacePosition) =>
        SpawnCurrencySingleAtPosition(worldSpacePosition, DefaultSourcePositionOffset);

    public void SpawnCurrencySingleAtPosition(Vector3 worldSpacePosition, Vector3 customOffset) =>
        SpawnIcon(CurrencyFloatingTemplate, nameof(CurrencyFloatingTemplate), worldSpacePosition, 1, customOffset, false);

    /// <summary>An icon showing "+" and the amount, worth the amount.</summary>
    public void SpawnCurrencyCustomAmountAtPosition(Vector3 worldSpacePosition, int amount) =>
        SpawnCurrencyCustomAmountAtPosition(worldSpacePosition, amount, DefaultSourcePositionOffset);

    public void SpawnCurrencyCustomAmountAtPosition(Vector3 worldSpacePosition, int amount, Vector3 customOffset) =>
        SpawnIcon(CurrencyWithNumberFloatingTemplate, nameof(CurrencyWithNumberFloatingTemplate), worldSpacePosition, amount, customOffset, true);

    /// <summary>Credits an arrived icon's amount.</summary>
    public void OnFloatingTextCompletedSafeCallback(FloatingText item)
    {
        Release(item);
        CurrencyController.Credit(item.Amount);
    }

    /// <summary>How many icons are on their way.</summary>
    internal int InFlightCount => _inFlight.Count;

    /// <summary>The payout of a pickup or a distance: the numbered icon unless the amount is exactly 1 and
    /// the single icon is allowed; the component's own start offset when it uses one.</summary>
    internal static void SpawnPayout(EngineObject caller, Vector3 worldSpacePosition, int amount, bool displayAmountTextIfSingle,
        bool useCustomOffset, Vector3 customOffset)
    {
        var visual = Instance;
        if (visual == null)
        {
            Log.Error("CurrencyVisualController - no CurrencyVisualController in the scene; " + caller.Name + " credits "
                + amount.ToString(CultureInfo.InvariantCulture) + " at once", caller);
            CurrencyController.Credit(amount);
            return;
        }
        var offset = useCustomOffset ? customOffset : visual.DefaultSourcePositionOffset;
        if (amount != 1 || displayAmountTextIfSingle) visual.SpawnCurrencyCustomAmountAtPosition(worldSpacePosition, amount, offset);
        else visual.SpawnCurrencySingleAtPosition(worldSpacePosition, offset);
    }

    private void SpawnIcon(SceneObject? template, string templateField, Vector3 worldSpacePosition, int amount, Vector3 offset, bool numbered)
    {
        var camera = CameraManager.Instance?.Camera;
        string? missing = !Alive(template) ? templateField
            : !Alive(RootRectTransform) ? nameof(RootRectTransform)
            : !Alive(TargetRectTransform) ? nameof(TargetRectTransform)
            : camera == null || !camera.IsAlive ? "gameplay camera"
            : null;
        if (missing != null)
        {
            Log.Error("CurrencyVisualController - no " + missing + " for a currency icon; "
                + amount.ToString(CultureInfo.InvariantCulture) + " is credited at once", this);
            CurrencyController.Credit(amount);
            return;
        }

        if (!RootRectTransform!.SceneObject.ActiveInHierarchy)
        {
            // A hidden counter cannot show a flight (the icon would wait there unseen): the amount counts now.
            CurrencyController.Credit(amount);
            return;
        }

        var screen = camera!.WorldToScreenPoint(worldSpacePosition);
        var start = new Vector3(screen.X, screen.Y, 0f) + offset;
        var icon = EngineObject.Instantiate(template!, RootRectTransform!);
        icon.Transform.SetPositionAndRotation(start, Quaternion.Identity);
        var floating = icon.GetComponent<FloatingText>();
        if (floating == null)
        {
            Log.Error("CurrencyVisualController - the template " + template!.Name + " has no FloatingText on its root; "
                + amount.ToString(CultureInfo.InvariantCulture) + " is credited at once", this);
            Destroy(icon);
            CurrencyController.Credit(amount);
            return;
        }
        floating.ShouldOverrideEndPosition = true;
        floating.OverrideEndPosition = TargetRectTransform!.Position + DefaultTargetPositionOffset;
        if (numbered) floating.SetText("+" + amount.ToString(CultureInfo.InvariantCulture));
        floating.Amount = amount;
        // Listening before the run starts, so an icon that arrives inside the enable is still credited.
        _inFlight.Add(floating);
        floating.OnCompletedSafe.AddListener(OnFloatingTextCompletedSafeCallback);
        floating.OnRunAbandoned.AddListener(OnIconAbandoned);
        floating.Enabled = true;
    }

    // An icon hidden or destroyed on its way pays what it carries at that moment.
    private void OnIconAbandoned(FloatingText item)
    {
        if (Release(item)) CurrencyController.Credit(item.Amount);
    }

    // Each icon pays once: a later run of the same item (its object shown again) carries nothing more.
    private bool Release(FloatingText item)
    {
        if (!_inFlight.Remove(item)) return false;
        item.OnCompletedSafe.RemoveListener(OnFloatingTextCompletedSafeCallback);
        item.OnRunAbandoned.RemoveListener(OnIconAbandoned);
        return true;
    }
}
