/*
 * Builds its own canvas and text below this object and shows frame time and rate on it. Update
 * smooths the unscaled frame time, lets FollowScreenSize adapt the label and rewrites the text
 * when a displayed number changes. The remembered numbers and sizes start at -1, so the first pass
 * fills everything in.
 */
using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>A development label in the top-left corner with the smoothed frame time and frame rate. It
/// survives scene loads.</summary>
public class FPSDisplayGUI : Behaviour
{
    /// <summary>The smoothed frame time in seconds.</summary>
    public float deltaTime;

    internal Text? _label;
    private int _shownMsTenths = -1;
    private int _shownFps = -1;
    private int _sizedWidth = -1;
    private int _sizedHeight = -1;

    protected override void Start()
    {
        // A child object is left out here, as it shares the lifetime of its parent.
        if (SceneObject.Transform.Parent == null) DontDestroyOnLoad(SceneObject);
        var canvasObject = new SceneObject("FPS Display", rectTransform: true);
        canvasObject.Transform.SetParent(Transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        // The highest value of the short range, to draw above canvases with a lower order.
        canvas.SortingOrder = short.MaxValue;
        var labelObject = new SceneObject("FPS Label", rectTransform: true);
        var rect = (RectTransform)labelObject.Transform;
        rect.SetParent(canvasObject.Transform, false);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = Vector2.Zero;
        _label = labelObject.AddComponent<Text>();
        // Keeps the label from catching pointer input meant for the game below it.
        _label.RaycastTarget = false;
        _label.Color = Color.Red;
        _label.Alignment = TextAnchor.UpperLeft;
        FollowScreenSize();
    }

    // The label is the screen's width and 2 % of its height (integer arithmetic), whatever the window does.
    private void FollowScreenSize()
    {
        if (_label == null || !_label.IsAlive) return;
        int w = Screen.Width, h = Screen.Height;
        if (w == _sizedWidth && h == _sizedHeight) return;
        _sizedWidth = w;
        _sizedHeight = h;
        // A screen 1080 high gives 2160 / 100 = 21.
        int height = h * 2 / 100;
        ((RectTransform)_label.Transform).SizeDelta = new Vector2(w, height);
        _label.FontSize = height;
    }

    protected override void Update()
    {
        // Moves a tenth of the way to the latest frame time: from 0.020 s, a frame of 0.030 s
        // gives 0.021 s. The value starts at 0, so the first frames show too short a time and too
        // high a rate.
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (_label == null || !_label.IsAlive) return;
        FollowScreenSize();
        float ms = deltaTime * 1000f;
        float fps = deltaTime > 0f ? 1f / deltaTime : 0f;
        // Compared at about the precision shown, tenths of a millisecond and whole frames, which
        // saves building a string for invisible changes.
        int msTenths = (int)MathF.Round(ms * 10f);
        int fpsRounded = (int)MathF.Round(fps);
        if (msTenths == _shownMsTenths && fpsRounded == _shownFps) return;
        _shownMsTenths = msTenths;
        _shownFps = fpsRounded;
        _label.Text = ms.ToString("0.0", CultureInfo.InvariantCulture) + "ms " + fps.ToString("0.", CultureInfo.InvariantCulture) + "fps";
    }
}
