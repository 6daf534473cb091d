/*
 * Shows the value of an FPSCounter and lets a key switch counter and canvas together. LateUpdate
 * first writes a changed value, then handles the key. The counter is looked up on first use and
 * kept while it is alive.
 */
using Platform;

/// <summary>Writes the counter on the same object into a text, coloured by thresholds; a key hides and
/// shows the display and pauses the counter.</summary>
public class FPSDisplayUI : Behaviour
{
    public Canvas? Canvas;
    public Text? Text;
    public KeyCode ToggleKey = KeyCode.F12;
    public string FPSFormat = "0.00";
    public float GreenThreshold = 59f;
    public float YellowThreshold = 30f;
    public Color GreenColor = new(0f, 1f, 0f, 1f);
    public Color YellowColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color RedColor = new(1f, 0f, 0f, 1f);

    internal FPSCounter? _counter;
    internal float _oldFPS;
    private bool _loggedNoCounter;

    protected override void LateUpdate()
    {
        var counter = Counter;
        if (counter == null) return;
        // While the canvas is missing or hidden, _oldFPS stays as it is, so a value measured
        // meanwhile is written once the canvas shows again. Exact comparison is enough, because
        // the counter sets FPS once per interval.
        if (Canvas != null && Canvas.Enabled && counter.FPS != _oldFPS)
        {
            float fps = counter.FPS;
            _oldFPS = fps;
            if (Text != null)
            {
                Text.Text = fps.ToString(FPSFormat, System.Globalization.CultureInfo.InvariantCulture);
                Text.Color = ColorFor(fps);
            }
        }
        if (Input.GetKeyDown(ToggleKey))
        {
            counter.Enabled = !counter.Enabled;
            // The canvas copies the counter's state instead of flipping its own, so the two agree
            // after one press even if they started out different.
            if (Canvas != null) Canvas.Enabled = counter.Enabled;
        }
    }

    /// <summary>Green above the green threshold, yellow above the yellow one, red otherwise.</summary>
    public Color ColorFor(float fps) => fps > GreenThreshold ? GreenColor : fps > YellowThreshold ? YellowColor : RedColor;

    private FPSCounter? Counter
    {
        get
        {
            if (_counter != null && _counter.IsAlive) return _counter;
            _counter = GetComponent<FPSCounter>();
            // A missing counter is reported once, but the lookup is repeated every frame, so one
            // added later is picked up.
            if (_counter == null && !_loggedNoCounter)
            {
                _loggedNoCounter = true;
                Log.Error("FPSDisplayUI - no FPSCounter on " + Name, this);
            }
            return _counter;
        }
    }
}
