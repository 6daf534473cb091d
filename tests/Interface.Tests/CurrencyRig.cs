using System.Numerics;
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>A prefs store that counts the writes of each key and the saves to disk.</summary>
public sealed class CountingPrefs : IPrefsStore
{
    public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> Writes = new(StringComparer.Ordinal);
    public int Saves;

    public int WritesOf(string key) => Writes.TryGetValue(key, out var n) ? n : 0;
    public bool HasKey(string key) => Values.ContainsKey(key);
    public int GetInt(string key, int d) => Values.TryGetValue(key, out var v) && v is int i ? i : d;
    public float GetFloat(string key, float d) => Values.TryGetValue(key, out var v) && v is float x ? x : d;
    public string GetString(string key, string d) => Values.TryGetValue(key, out var v) && v is string s ? s : d;
    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value);
    public void DeleteKey(string key) => Values.Remove(key);
    public void DeleteAll() => Values.Clear();
    public void Save() => Saves++;

    private void Set(string key, object value)
    {
        Values[key] = value;
        Writes[key] = WritesOf(key) + 1;
    }
}

/// <summary>Subscribes to the currency service when it wakes, so it hears what the service announces at its own creation.</summary>
public sealed class CurrencyEarlyListener : Behaviour
{
    public readonly List<int> Heard = new();

    protected override void Awake() => CurrencyController.Instance?.OnCurrencyChanged.AddListener(Heard.Add);
}

/// <summary>
/// A currency scene on a 1080x1920 screen: a camera at (0, 0, −10) looking along +z (the world origin is the
/// screen centre) with the camera service, a canvas at scale 1 with the counter (icon at (900, 1800), a label,
/// a pulse on the icon), the currency service and its visual with a single-unit icon and a numbered icon,
/// both flying for <see cref="FlightTime"/> seconds.
/// </summary>
public sealed class CurrencyRig
{
    public const float FlightTime = 0.5f;
    public static readonly Vector3 CounterPosition = new(900f, 1800f, 0f);

    public CurrencyController Currency = null!;
    public CurrencyVisualController Visual = null!;
    public RectTransform Canvas = null!;
    public RectTransform IconRoot = null!;
    public RectTransform Counter = null!;
    public Text CounterText = null!;
    public RestartableScaleTween Pulse = null!;
    public Camera Camera = null!;

    public static CurrencyRig Build(HeadlessFixture f, Action<CurrencyRig>? more = null, float flightTime = FlightTime, bool early = false)
    {
        Screen.SetResolution(1080, 1920);
        var rig = new CurrencyRig();
        var single = IconTemplate(f, "Coin", flightTime, numbered: false);
        var numbered = IconTemplate(f, "Coin Number", flightTime, numbered: true);
        f.BuildScene(_ =>
        {
            if (early) new SceneObject("Early").AddComponent<CurrencyEarlyListener>();
            var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            rig.Camera = cameraObject.AddComponent<Camera>();
            cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
            cameraObject.AddComponent<CameraManager>().Camera = rig.Camera;

            rig.Currency = new SceneObject("Currency").AddComponent<CurrencyController>();

            var canvasObject = new SceneObject("Canvas", true);
            canvasObject.AddComponent<Canvas>();
            rig.Canvas = (RectTransform)canvasObject.Transform;
            rig.IconRoot = Child(rig.Canvas, "Icons");
            rig.Counter = Child(rig.Canvas, "Counter");
            rig.CounterText = Child(rig.Canvas, "Counter Text").SceneObject.AddComponent<Text>();
            rig.Pulse = rig.Counter.SceneObject.AddComponent<RestartableScaleTween>();
            rig.Pulse.TargetTransform = rig.Counter;
            rig.Pulse.Curve = AnimationCurve.Constant(0f, 1f, 2f);

            rig.Visual = canvasObject.AddComponent<CurrencyVisualController>();
            rig.Visual.RootRectTransform = rig.IconRoot;
            rig.Visual.TargetRectTransform = rig.Counter;
            rig.Visual.CurrencyAmountText = rig.CounterText;
            rig.Visual.RestartableScaleTweenCurrencyImage = rig.Pulse;
            rig.Visual.CurrencyFloatingTemplate = single;
            rig.Visual.CurrencyWithNumberFloatingTemplate = numbered;
            more?.Invoke(rig);
        });
        // The root canvas is placed on the screen when its scene is built; the counter goes where it is meant to be.
        rig.Counter.Position = CounterPosition;
        return rig;
    }

    public static RectTransform Child(Transform parent, string name)
    {
        var rt = (RectTransform)new SceneObject(name, true).Transform;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>An icon template: an image (and a label when numbered) with a disabled floating text that
    /// flies for the given time and removes itself when it lands.</summary>
    public static SceneObject IconTemplate(HeadlessFixture f, string name, float flightTime, bool numbered)
    {
        using (f.Runtime.BeginTemplateBuild())
        {
            var o = new SceneObject(name, true);
            o.AddComponent<Image>();
            var floating = o.AddComponent<FloatingText>();
            floating.Enabled = false;
            floating.Duration = flightTime;
            if (numbered)
            {
                var label = new SceneObject("Label", true);
                label.Transform.SetParent(o.Transform, false);
                floating.Text = label.AddComponent<Text>();
            }
            var destroy = o.AddComponent<DestroyEffect>();
            floating.OnCompleted.Bind(destroy.DestroyThisSceneObject);
            return o;
        }
    }

    /// <summary>The collector: a kinematic box with a currency trigger, far from everything until moved.</summary>
    public static CurrencyPickupTrigger Player(string name = "Player")
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(50f, 0f, 0f);
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return o.AddComponent<CurrencyPickupTrigger>();
    }

    /// <summary>A coin: a trigger box at the position with a currency pickup.</summary>
    public static CurrencyPickupController Pickup(Vector3 position, int amount, string name = "Coin Pickup")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        box.IsTrigger = true;
        var pickup = o.AddComponent<CurrencyPickupController>();
        pickup.EditorReset();
        pickup.CurrencyAmount = amount;
        return pickup;
    }

    /// <summary>The floating texts in the scene, in creation order.</summary>
    public static List<FloatingText> Icons()
    {
        var list = new List<FloatingText>();
        EngineObject.FindObjectsOfType(list, true);
        return list;
    }
}
