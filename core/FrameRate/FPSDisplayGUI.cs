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

    protected override void Start()
    {
        if (SceneObject.Transform.Parent == null) DontDestroyOnLoad(SceneObject);
        int height = Screen.Height * 2 / 100;
        var canvasObject = new SceneObject("FPS Display", rectTransform: true);
        canvasObject.Transform.SetParent(Transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = short.MaxValue;
        var labelObject = new SceneObject("FPS Label", rectTransform: true);
        var rect = (RectTransform)labelObject.Transform;
        rect.SetParent(canvasObject.Transform, false);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(Screen.Width, height);
        _label = labelObject.AddComponent<Text>();
        _label.RaycastTarget = false;
        _label.FontSize = height;
        _label.Color = Color.Red;
        _label.Alignment = TextAnchor.UpperLeft;
    }

    protected override void Update()
    {
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (_label == null || !_label.IsAlive) return;
        float ms = deltaTime * 1000f;
        float fps = deltaTime > 0f ? 1f / deltaTime : 0f;
        int msTenths = (int)MathF.Round(ms * 10f);
        int fpsRounded = (int)MathF.Round(fps);
        if (msTenths == _shownMsTenths && fpsRounded == _shownFps) return;
        _shownMsTenths = msTenths;
        _shownFps = fpsRounded;
        _label.Text = ms.ToString("0.0", CultureInfo.InvariantCulture) + "ms " + fps.ToString("0.", CultureInfo.InvariantCulture) + "fps";
    }
}
