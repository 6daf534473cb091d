using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>Runs the demo's cube forward along the track after a short pause, at the lane position its
/// horizontal input gives, and keeps the camera behind it; it stops at the finish.</summary>
public sealed class CurrencyDemoRunner : Behaviour
{
    public HorizontalPositionInput? Steering;
    public Transform? Camera;
    public Vector3 CameraOffset = new(0f, 4.2f, -5.5f);
    public float CameraFollowX = 0.35f;

    private float _time;

    public bool Finished => Transform.Position.Z >= CurrencyDemo.TrackLength;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        var p = Transform.Position;
        if (_time >= CurrencyDemo.StartDelay && p.Z < CurrencyDemo.TrackLength)
            p.Z = MathF.Min(CurrencyDemo.TrackLength, p.Z + CurrencyDemo.RunSpeed * Time.DeltaTime);
        if (Steering != null) p.X = Steering.CurrentValue;
        Transform.Position = p;
        if (Camera != null) Camera.Position = new Vector3(p.X * CameraFollowX, 0f, p.Z) + CameraOffset;
    }
}

/// <summary>The demo's keys: T sends a pooled text that rides the marker, C completes every pooled text, R
/// resets the total, Enter loads the scene again (the saved total comes back). The hint line says when the
/// run is over.</summary>
public sealed class CurrencyDemoControls : Behaviour
{
    public CurrencyDemoRunner? Runner;
    public RectTransform? Marker;
    public Text? Hint;
    public int PooledSent;

    private static readonly string[] s_words = { "Nice!", "Great!", "Super!", "Wow!" };

    private bool _finishShown;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.T)) SendText();
        if (Input.GetKeyDown(KeyCode.C)) FloatingTextController.Instance?.ClearAllTexts();
        if (Input.GetKeyDown(KeyCode.R)) CurrencyController.Instance?.ResetCurrency();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) SceneManager.LoadScene("currency-demo");
        if (!_finishShown && Runner != null && Runner.Finished)
        {
            _finishShown = true;
            if (Hint != null) Hint.Text = "Finish! Enter runs again";
        }
    }

    private void SendText()
    {
        var service = FloatingTextController.Instance;
        if (service == null || Marker == null) return;
        service.SpawnScreenSpaceFloatingText(s_words[PooledSent % s_words.Length], Marker, Marker);
        PooledSent++;
    }
}

/// <summary>Turns a pickup in scaled time.</summary>
public sealed class CurrencyDemoSpin : Behaviour
{
    public Vector3 DegreesPerSecond = new(0f, 90f, 0f);
    public bool WorldSpace;

    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime, WorldSpace ? Space.World : Space.Self);
}

/// <summary>A score gem goes when the runner touches it, so it counts once.</summary>
public sealed class CurrencyDemoGem : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<CurrencyPickupTrigger>() != null) Destroy(SceneObject);
    }
}

/// <summary>Slides its rectangle from side to side in real time: the marker the pooled texts ride.</summary>
public sealed class CurrencyDemoMarker : Behaviour
{
    public float Swing = 300f;
    public float Speed = 1.3f;

    private float _time;
    private float _baseX = float.NaN;

    protected override void Update()
    {
        if (Transform is not RectTransform rt) return;
        if (float.IsNaN(_baseX)) _baseX = rt.AnchoredPosition.X;
        _time += Time.UnscaledDeltaTime;
        var p = rt.AnchoredPosition;
        rt.AnchoredPosition = new Vector2(_baseX + Swing * MathF.Sin(_time * Speed), p.Y);
    }
}

/// <summary>
/// Plays the currency demo by itself when the environment variable CURRENCY_DEMO is set, for screenshots:
/// from a total of 0, three pooled texts on the marker, a steer to the right with D and back to the left with
/// a drag. Not part of the game: only the scene builder adds it, and only when asked.
/// </summary>
public sealed class CurrencyScriptedDemo : Behaviour
{
    public const string EnvironmentVariable = "CURRENCY_DEMO";

    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    private readonly ScriptedInputSource _script = new();

    protected override void Awake()
    {
        Prefs.DeleteKey(CurrencyController.PPKey_Currency);
        Log.Info("CurrencyDemo - playing the currency demo by itself");
    }

    protected override void Start()
    {
        ScriptedInputChain.Attach(_script);
        _script.Tap(KeyCode.T, 20).Tap(KeyCode.T, 34).Tap(KeyCode.T, 48);
        _script.Press(KeyCode.D, 40).Release(KeyCode.D, 58);
        var from = new Vector2(Screen.Width * 0.6f, Screen.Height * 0.3f);
        _script.Drag(from, from - new Vector2(Screen.Width * 0.35f, 0f), 20, 0, 66);
    }
}
